using System.Text.Json;

namespace Ropefall.Engine.Content;

public sealed partial class ResourceStore
{
    private string FilePath(string path, string ext) => System.IO.Path.Combine(Root, path + "." + ext);

    /// <summary>Paths are "/"-separated names below the content folder; anything else names nothing.</summary>
    private static bool IsValidPath(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\\') || path.Contains(':')) return false;
        foreach (string part in path.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }

    /// <summary>True when the file exists with exactly this spelling (paths are case-sensitive on every system).</summary>
    private bool FileExistsExactly(string file)
    {
        if (!File.Exists(file)) return false;
        if (OperatingSystem.IsLinux()) return true;
        // Case-insensitive file systems: compare every segment below the root with the names on disk.
        string relative = System.IO.Path.GetRelativePath(Root, file);
        string dir = Root;
        foreach (string part in relative.Split(System.IO.Path.DirectorySeparatorChar))
        {
            string? actual = Directory.EnumerateFileSystemEntries(dir, part).Select(System.IO.Path.GetFileName).FirstOrDefault();
            if (actual != part) return false;
            dir = System.IO.Path.Combine(dir, part);
        }
        return true;
    }

    /// <summary>The parsed file, or null after logging why it cannot be read.</summary>
    private JsonDocument? ParseFile(string file, bool counted = true)
    {
        if (counted) FileReads++;
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ContentLog.Error(DisplayName(file), "$", $"cannot read the file: {ex.Message}");
            return null;
        }
        return ContentJson.ParseOrReport(text, DisplayName(file));
    }

    /// <summary>The "kind" member of a JSON asset ("material", "controller"...), or null for templates.</summary>
    private static string? KindOf(JsonElement root) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty("kind", out JsonElement k) && k.ValueKind == JsonValueKind.String
            ? k.GetString()
            : null;

    private ProjectSettings ReadSettings()
    {
        string file = System.IO.Path.Combine(Root, ContentPaths.MarkerFile);
        if (!File.Exists(file)) return ProjectSettings.Default;
        using JsonDocument? doc = ParseFile(file, counted: false);
        return doc is null ? ProjectSettings.Default : ProjectSettings.FromJson(doc.RootElement, DisplayName(file));
    }
}
