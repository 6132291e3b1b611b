namespace Ropefall.Engine.Content;

/// <summary>Where the game's content folder is on disk.</summary>
public static class ContentPaths
{
    /// <summary>Name of the content folder, next to the binaries and at the top of the repository.</summary>
    public const string FolderName = "content";

    /// <summary>The file that marks a folder as the game's content root.</summary>
    public const string MarkerFile = "ProjectSettings.json";

    /// <summary>
    /// The content folder: first "content" next to the running binary (the build copies it there), then the nearest
    /// "content" folder holding a ProjectSettings.json in the binary's folder or one of its parents, then the same
    /// search from the working folder (so <c>dotnet run</c> from a source folder finds the repository's content).
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">No content folder was found (the message is <see cref="DescribeMissing"/>).</exception>
    public static string FindContentRoot() =>
        TryFindContentRoot() ?? throw new DirectoryNotFoundException(DescribeMissing());

    /// <summary>
    /// What is missing when <see cref="TryFindContentRoot"/> finds nothing, in one plain sentence for people: the
    /// content folder that lacks its <see cref="MarkerFile"/> ("/opt/ropefall/content/ProjectSettings.json is missing;
    /// ..."), or, when there is no content folder at all, where it was looked for.
    /// </summary>
    public static string DescribeMissing()
    {
        foreach (string? start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (DirectoryInfo? dir = string.IsNullOrEmpty(start) ? null : new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = System.IO.Path.Combine(dir.FullName, FolderName);
                if (Directory.Exists(candidate))
                    return $"{System.IO.Path.Combine(candidate, MarkerFile)} is missing; the game cannot start without it";
            }
        }
        return $"no {FolderName}/ folder with a {MarkerFile} was found next to {AppContext.BaseDirectory} or above it, " +
               $"nor above the working folder {Directory.GetCurrentDirectory()}; the game cannot start without its content";
    }

    /// <summary>Like <see cref="FindContentRoot"/>, but null when there is none.</summary>
    public static string? TryFindContentRoot()
    {
        string? found = SearchUp(AppContext.BaseDirectory);
        if (found is not null) return found;
        return SearchUp(Directory.GetCurrentDirectory());
    }

    private static string? SearchUp(string? start)
    {
        for (DirectoryInfo? dir = string.IsNullOrEmpty(start) ? null : new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            string candidate = System.IO.Path.Combine(dir.FullName, FolderName);
            if (File.Exists(System.IO.Path.Combine(candidate, MarkerFile))) return candidate;
        }
        return null;
    }
}
