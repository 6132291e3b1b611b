using System.Text.Json;

namespace Ropefall.Engine.Content;

public sealed partial class ResourceStore
{
    /// <summary>
    /// Reads every file of the content folder the way the game would (templates, scenes, JSON assets by kind, and
    /// files of the registered kinds by extension), so every content problem shows up as its error line at once; a
    /// JSON asset of a kind no loader knows is reported too. Returns how many files were read. Meant for checks and
    /// tools, not for the game's start-up.
    /// </summary>
    public int CheckAll()
    {
        int count = 0;
        var files = Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories)
            .Select(f => System.IO.Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (string rel in files)
        {
            string ext = System.IO.Path.GetExtension(rel).TrimStart('.');
            string path = ext.Length == 0 ? rel : rel[..^(ext.Length + 1)];
            if (ext.Length == 0 || !IsValidPath(path)) continue;
            if (ext == "json") count += CheckJson(rel, path) ? 1 : 0;
            else
            {
                bool any = false;
                foreach (LoaderEntry e in AllLoaders().Where(e => e.JsonKind is null && e.Extensions.Contains(ext)).DistinctBy(e => e.Kind))
                {
                    Load(e.Kind, path);
                    any = true;
                }
                if (any) count++;
            }
        }
        return count;
    }

    private bool CheckJson(string rel, string path)
    {
        if (path == System.IO.Path.GetFileNameWithoutExtension(ContentPaths.MarkerFile))
        {
            settings = ReadSettings();
            return true;
        }
        string file = System.IO.Path.Combine(Root, rel);
        string? kind;
        bool isScene;
        using (JsonDocument? doc = ParseFile(file))
        {
            if (doc is null) return true; // reported
            kind = KindOf(doc.RootElement);
            isScene = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("scene", out _);
        }
        if (isScene)
        {
            if (path.StartsWith("Scenes/", StringComparison.Ordinal) && path.IndexOf('/', 7) < 0)
            {
                scenes.Remove(path[7..]);
                LoadScene(path[7..]);
            }
            else ContentLog.Error(DisplayName(file), "$", "a scene file belongs in content/Scenes/");
            return true;
        }
        if (kind is null)
        {
            Load<Template>(path);
            return true;
        }
        LoaderEntry? entry = AllLoaders().FirstOrDefault(e => e.JsonKind == kind);
        if (entry is null) ContentLog.Error(DisplayName(file), "$.kind", $"no loader knows the asset kind \"{kind}\"");
        else Load(entry.Kind, path);
        return true;
    }

    private IEnumerable<LoaderEntry> AllLoaders()
    {
        return loaders.Concat(BuiltInLoaders);
    }
}
