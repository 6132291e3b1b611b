using System.Text.Json;

namespace Ropefall.Engine.Content;

/// <summary>
/// Loads content by path without extension, case-sensitive ("stage/Stage7", "ResAudios/click"): object templates
/// and every asset kind a loader is registered for. A path with no asset of the asked kind gives null with no log
/// line (the caller decides); a file that exists but is bad gives null with one error line. <see cref="Load{T}"/>
/// reads the store on every call; <see cref="LoadShared{T}"/> keeps what it loaded for the whole run (content that
/// names an asset uses it, so every template naming "Materials/Red" shares one material).
/// </summary>
public sealed partial class ResourceStore
{
    private readonly Dictionary<(Type, string), object?> shared = new();
    private readonly Dictionary<string, FileScope> scenes = new(StringComparer.Ordinal);
    private readonly HashSet<string> templatesBeingRead = new(StringComparer.Ordinal);
    private ProjectSettings? settings;

    /// <summary>A store over the content folder <paramref name="contentRoot"/> (see <see cref="ContentPaths"/>).</summary>
    public ResourceStore(string contentRoot)
    {
        Root = System.IO.Path.GetFullPath(contentRoot);
    }

    /// <summary>The content folder on disk.</summary>
    public string Root { get; }

    /// <summary>How many asset, template and scene files the store has read so far (the project settings not counted).</summary>
    public int FileReads { get; private set; }

    /// <summary>Layers, tags and collision pairs from content/ProjectSettings.json, read on first use.</summary>
    public ProjectSettings Settings
    {
        get => settings ??= ReadSettings();
        set => settings = value;
    }

    // ---- loading ---------------------------------------------------------------------------------------------

    /// <summary>
    /// The asset of kind <typeparamref name="T"/> at <paramref name="path"/>, freshly read; null when there is none
    /// (or no loader for that kind), with no log line.
    /// </summary>
    public T? Load<T>(string path) where T : class => (T?)Load(typeof(T), path);

    /// <inheritdoc cref="Load{T}"/>
    public object? Load(Type kind, string path)
    {
        if (kind == typeof(Template)) return LoadTemplate(path, shell: null);
        if (!IsValidPath(path)) return null;
        foreach (LoaderEntry entry in LoadersFor(kind))
        {
            foreach (string ext in entry.Extensions)
            {
                string file = FilePath(path, ext);
                if (!FileExistsExactly(file)) continue;
                if (entry.JsonKind is null) return CallLoader(entry, path, file, null);

                using JsonDocument? doc = ParseFile(file);
                if (doc is null) return null;
                if (KindOf(doc.RootElement) != entry.JsonKind) continue;
                return CallLoader(entry, path, file, doc.RootElement);
            }
        }
        return null;
    }

    /// <summary>
    /// Like <see cref="Load{T}"/>, but each (kind, path) is read once per store and the result (null included) kept
    /// for the whole run. Content references to assets go through here.
    /// </summary>
    public T? LoadShared<T>(string path) where T : class => (T?)LoadShared(typeof(T), path);

    /// <inheritdoc cref="LoadShared{T}"/>
    public object? LoadShared(Type kind, string path)
    {
        if (shared.TryGetValue((kind, path), out object? known)) return known;
        if (kind == typeof(Template))
        {
            // The template is listed before it is read, so a template field may name the template being read.
            var shell = new Template(path);
            shared[(kind, path)] = shell;
            Template? t = LoadTemplate(path, shell);
            shared[(kind, path)] = t;
            return t;
        }
        object? asset = Load(kind, path);
        shared[(kind, path)] = asset;
        return asset;
    }

    /// <summary>True when <paramref name="kind"/> can be loaded by path (templates and every registered kind).</summary>
    public bool HasLoader(Type kind) => kind == typeof(Template) || LoadersFor(kind).Any();

    /// <summary>True when the store has a file for <paramref name="path"/> with extension <paramref name="extension"/>.</summary>
    public bool HasFile(string path, string extension) => IsValidPath(path) && FileExistsExactly(FilePath(path, extension));

    /// <summary>The file as error lines name it: "content/" and its path below the content folder.</summary>
    public string DisplayName(string file) =>
        $"{ContentPaths.FolderName}/{System.IO.Path.GetRelativePath(Root, file).Replace('\\', '/')}";

    // ---- templates and scenes --------------------------------------------------------------------------------

    /// <summary>The template that a nested "template" member names, read once per store; null with the problem.</summary>
    internal Template? LoadNestedTemplate(string path, out string problem)
    {
        problem = "";
        if (templatesBeingRead.Contains(path))
        {
            problem = $"template \"{path}\" contains itself";
            return null;
        }
        var t = (Template?)LoadShared(typeof(Template), path);
        if (t is null) problem = $"no template at \"{path}\"";
        return t;
    }

    private Template? LoadTemplate(string path, Template? shell)
    {
        if (!IsValidPath(path)) return null;
        string file = FilePath(path, "json");
        if (!FileExistsExactly(file)) return null;
        using JsonDocument? doc = ParseFile(file);
        if (doc is null) return null;
        JsonElement root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Object && (KindOf(root) is not null || root.TryGetProperty("scene", out _)))
            return null; // another kind of JSON asset, or a scene
        var compiler = new TemplateCompiler(this, DisplayName(file));
        bool outermost = templatesBeingRead.Add(path);
        NodeRecipe? node;
        try
        {
            node = compiler.CompileTemplate(root);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A fault in reading must not take the game down either: the template is treated as bad content.
            ContentLog.Error(DisplayName(file), "$", $"could not read the template: {ex.GetType().Name}: {ex.Message}");
            node = null;
        }
        finally
        {
            if (outermost) templatesBeingRead.Remove(path);
        }
        if (node is null) return null;
        shell ??= new Template(path);
        shell.Root = node;
        return shell;
    }

    /// <summary>The roots of content/Scenes/&lt;name&gt;.json, read once per store; null when there is no such scene.</summary>
    internal FileScope? LoadScene(string sceneName)
    {
        if (scenes.TryGetValue(sceneName, out FileScope? known)) return known;
        string path = "Scenes/" + sceneName;
        if (!IsValidPath(path)) return null;
        string file = FilePath(path, "json");
        if (!FileExistsExactly(file)) return null;
        using JsonDocument? doc = ParseFile(file);
        if (doc is null) return null;
        var compiler = new TemplateCompiler(this, DisplayName(file));
        try
        {
            if (!compiler.CompileScene(doc.RootElement, sceneName)) return null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            ContentLog.Error(DisplayName(file), "$", $"could not read the scene: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
        scenes[sceneName] = compiler.Scope;
        return compiler.Scope;
    }

    // ---- files -----------------------------------------------------------------------------------------------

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
        try
        {
            return ContentJson.Parse(File.ReadAllText(file));
        }
        catch (JsonException ex)
        {
            string where = ex.LineNumber is { } line ? $" at line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}" : "";
            ContentLog.Error(DisplayName(file), "$", $"unreadable JSON{where}: {FirstSentence(ex.Message)}");
        }
        catch (IOException ex)
        {
            ContentLog.Error(DisplayName(file), "$", $"cannot read the file: {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            ContentLog.Error(DisplayName(file), "$", $"cannot read the file: {ex.Message}");
        }
        return null;
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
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
