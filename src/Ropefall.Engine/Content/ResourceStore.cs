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
    private ProjectSettings? settings;

    /// <summary>
    /// A store over the content folder <paramref name="contentRoot"/> (see <see cref="ContentPaths"/>) whose content
    /// can name the component classes of the engine and of <paramref name="componentAssemblies"/> (the game's, a
    /// test's). Asset kinds beyond the engine's own are added with <see cref="RegisterLoader{T}"/> and
    /// <see cref="RegisterJsonLoader{T}"/>.
    /// </summary>
    public ResourceStore(string contentRoot, IEnumerable<System.Reflection.Assembly>? componentAssemblies = null)
    {
        Root = System.IO.Path.GetFullPath(contentRoot);
        ComponentTypes = new ComponentTypes(componentAssemblies);
    }

    /// <summary>The content folder on disk.</summary>
    public string Root { get; }

    /// <summary>The component classes this store's content can name.</summary>
    public ComponentTypes ComponentTypes { get; }

    /// <summary>How many asset, template and scene files the store has read so far (the project settings not counted).</summary>
    public int FileReads { get; private set; }

    /// <summary>Layers, tags and collision pairs from content/ProjectSettings.json, read on first use.</summary>
    public ProjectSettings Settings
    {
        get => settings ??= ReadSettings();
        set => settings = value;
    }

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
}
