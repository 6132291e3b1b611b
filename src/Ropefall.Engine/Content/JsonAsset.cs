using System.Text.Json;

namespace Ropefall.Engine.Content;

/// <summary>
/// What a JSON asset loader gets: the parsed file (valid only during the call), its paths, the store (to load the
/// assets it refers to) and a way to report problems as content error lines.
/// </summary>
public sealed class JsonAsset
{
    internal JsonAsset(ResourceStore store, string path, string file, string displayFile, JsonElement root)
    {
        Store = store;
        Path = path;
        File = file;
        DisplayFile = displayFile;
        Root = root;
    }

    /// <summary>The store loading the asset; use <see cref="ResourceStore.LoadShared{T}"/> for the assets it names.</summary>
    public ResourceStore Store { get; }

    /// <summary>The content path, without extension ("Materials/Red").</summary>
    public string Path { get; }

    /// <summary>The file on disk.</summary>
    public string File { get; }

    /// <summary>The file as error lines name it ("content/Materials/Red.json").</summary>
    public string DisplayFile { get; }

    /// <summary>The file's root value; do not keep it after the loader returns.</summary>
    public JsonElement Root { get; }

    /// <summary>Logs "error: content/&lt;file&gt;: &lt;json path&gt;: &lt;problem&gt;".</summary>
    public void Error(string jsonPath, string problem) => ContentLog.Error(DisplayFile, jsonPath, problem);
}
