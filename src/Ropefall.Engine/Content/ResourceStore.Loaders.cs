namespace Ropefall.Engine.Content;

public sealed partial class ResourceStore
{
    private readonly List<LoaderEntry> loaders = new();

    /// <summary>
    /// Registers a loader for assets of kind <typeparamref name="T"/> stored in files with one of the given extensions
    /// (without dot, tried in order: "png", "wav", "ogg"). The loader gets the store, the content path and the file
    /// on disk, and returns the asset or null (after logging a content error for a bad file). Loaders registered on a
    /// store come before the engine's own, in the order they were registered.
    /// </summary>
    public void RegisterLoader<T>(IEnumerable<string> extensions, Func<ResourceStore, string, string, T?> load) where T : class =>
        loaders.Add(LoaderEntry.ForFiles(typeof(T), extensions, (s, p, f) => load(s, p, f)));

    /// <summary>
    /// Registers a loader for JSON assets of kind <typeparamref name="T"/>: files content/&lt;path&gt;.json whose
    /// "kind" member is <paramref name="kind"/> ("material", "controller"). The store parses the file (and reports
    /// unreadable JSON) and hands the loader the parsed root.
    /// </summary>
    public void RegisterJsonLoader<T>(string kind, Func<JsonAsset, T?> load) where T : class =>
        loaders.Add(LoaderEntry.ForJson(typeof(T), kind, a => load(a)));

    private IEnumerable<LoaderEntry> LoadersFor(Type kind)
    {
        foreach (LoaderEntry e in loaders)
            if (e.Kind == kind) yield return e;
        foreach (LoaderEntry e in BuiltInLoaders)
            if (e.Kind == kind) yield return e;
    }

    private object? CallLoader(LoaderEntry entry, string path, string file, System.Text.Json.JsonElement? root)
    {
        if (root is null) FileReads++;
        try
        {
            return root is { } r
                ? entry.LoadJson!(new JsonAsset(this, path, file, DisplayName(file), r))
                : entry.LoadFile!(this, path, file);
        }
        catch (Exception ex)
        {
            ContentLog.Error(DisplayName(file), "$", $"could not load a {TypeNames.Of(entry.Kind)}: {ex.Message}");
            return null;
        }
    }

    private sealed class LoaderEntry
    {
        private LoaderEntry(Type kind, string[] extensions, string? jsonKind)
        {
            Kind = kind;
            Extensions = extensions;
            JsonKind = jsonKind;
        }

        public Type Kind { get; }

        public IReadOnlyList<string> Extensions { get; }

        /// <summary>The "kind" member the JSON files of this loader carry; null for other files.</summary>
        public string? JsonKind { get; }

        public Func<ResourceStore, string, string, object?>? LoadFile { get; private init; }

        public Func<JsonAsset, object?>? LoadJson { get; private init; }

        private static readonly string[] JsonExtension = ["json"];

        public static LoaderEntry ForFiles(Type kind, IEnumerable<string> extensions, Func<ResourceStore, string, string, object?> load)
        {
            string[] exts = extensions.Select(e => e.TrimStart('.')).ToArray();
            if (exts.Length == 0) throw new ArgumentException("A loader needs at least one file extension.", nameof(extensions));
            return new LoaderEntry(kind, exts, null) { LoadFile = load };
        }

        public static LoaderEntry ForJson(Type kind, string jsonKind, Func<JsonAsset, object?> load)
        {
            if (string.IsNullOrEmpty(jsonKind)) throw new ArgumentException("A JSON asset loader needs a kind.", nameof(jsonKind));
            return new LoaderEntry(kind, JsonExtension, jsonKind) { LoadJson = load };
        }
    }
}
