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

    /// <summary>
    /// Sets the public settable members of <paramref name="target"/> from the members of the root object, with the
    /// value rules of templates (numbers, enums, vectors, colours, lists, assets by path). A member "textureScale" sets
    /// <c>TextureScale</c>. Members in <paramref name="skip"/> ("kind" always) are left to the caller; any other
    /// member that does not fit is reported and skipped. False when the root is not an object.
    /// </summary>
    public bool SetMembers(object target, params string[] skip)
    {
        if (Root.ValueKind != JsonValueKind.Object)
        {
            Error("$", $"expected an object, got {ContentJson.Describe(Root.ValueKind)}");
            return false;
        }
        var scope = new FileScope(DisplayFile);
        var reader = new ValueReader(Store, scope, allowReferences: false);
        var ctx = new BuildContext(null);
        var nowhere = new NodeRecipe();
        foreach (JsonProperty p in Root.EnumerateObject())
        {
            if (p.Name == "kind" || skip.Contains(p.Name)) continue;
            string path = ContentJson.Member("$", p.Name);
            string name = p.Name.Length > 0 ? char.ToUpperInvariant(p.Name[0]) + p.Name[1..] : p.Name;
            ContentMember? m = ContentMember.Find(target.GetType(), name);
            if (m is null)
            {
                Error(path, $"unknown member \"{p.Name}\" of a {TypeNames.Of(target.GetType())}");
                continue;
            }
            if (!m.CanSet)
            {
                Error(path, $"{TypeNames.Of(target.GetType())}.{name} cannot be set");
                continue;
            }
            ValueRecipe? v = reader.Read(p.Value, m.Type, path, nowhere);
            if (v is not null) ctx.SetMember(target, new MemberRecipe(m, v, DisplayFile, path));
        }
        return true;
    }

    /// <summary>Logs "error: content/&lt;file&gt;: &lt;json path&gt;: &lt;problem&gt;".</summary>
    public void Error(string jsonPath, string problem) => ContentLog.Error(DisplayFile, jsonPath, problem);
}
