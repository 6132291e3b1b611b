using Ropefall.Engine.Content;

namespace Ropefall.Testing;

/// <summary>
/// A content folder made of links to the shipped content, with some files of its own in place of or beside the
/// shipped ones: a level changed for one test, a plan broken on purpose. A file given no text is left out. The shipped
/// content is never touched.
/// </summary>
public sealed class LinkedContent : IDisposable
{
    private readonly TempFolder folder = new();

    public LinkedContent(params (string Path, string? Text)[] files)
    {
        string shipped = ContentPaths.FindContentRoot();
        Link(shipped, Root, files.Select(f => f.Path.Split('/')).ToList());
        foreach ((string path, string? text) in files)
            if (text is not null) File.WriteAllText(Path.Combine(Root, path), text);
    }

    /// <summary>The text of the shipped file at <paramref name="path"/> (below content/), to change for a test.</summary>
    public static string Shipped(string path) => File.ReadAllText(Path.Combine(ContentPaths.FindContentRoot(), path));

    public string Root => folder.Path;

    // Links every entry of `from` into `to`, except the folders on the way to an own file (made and filled alike)
    // and the own files themselves.
    private static void Link(string from, string to, List<string[]> own)
    {
        Directory.CreateDirectory(to);
        foreach (string entry in Directory.EnumerateFileSystemEntries(from))
        {
            string name = Path.GetFileName(entry);
            List<string[]> below = own.Where(p => p.Length > 1 && p[0] == name).Select(p => p[1..]).ToList();
            if (below.Count > 0)
            {
                Link(entry, Path.Combine(to, name), below);
                continue;
            }
            if (own.Any(p => p.Length == 1 && p[0] == name)) continue;
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(Path.Combine(to, name), entry);
            else File.CreateSymbolicLink(Path.Combine(to, name), entry);
        }
    }

    public void Dispose()
    {
        // Links go first, so that the clean-up never reaches into the shipped content.
        foreach (string entry in Directory.EnumerateFileSystemEntries(Root, "*", SearchOption.AllDirectories).Reverse())
            if (new FileInfo(entry).LinkTarget is not null) File.Delete(entry);
        folder.Dispose();
    }
}
