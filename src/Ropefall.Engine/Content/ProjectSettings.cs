using System.Text.Json;

namespace Ropefall.Engine.Content;

/// <summary>
/// The project-wide names content refers to: layers (index = layer number, at most 32), tags, and the layer pairs
/// that do not collide (every other pair does). Read from content/ProjectSettings.json.
/// </summary>
public sealed record ProjectSettings
{
    /// <summary>Most layers a project can have (a layer mask is 32 bits).</summary>
    public const int MaxLayers = 32;

    /// <summary>Layer names; the index is the layer number. Layer 0 is "Default".</summary>
    public IReadOnlyList<string> Layers { get; init; } = new[] { "Default" };

    /// <summary>Tag names; "Untagged" is always among them.</summary>
    public IReadOnlyList<string> Tags { get; init; } = new[] { "Untagged" };

    /// <summary>Layer pairs (by number) that do not collide; order within a pair does not matter.</summary>
    public IReadOnlyList<(int A, int B)> IgnoredPairs { get; init; } = Array.Empty<(int, int)>();

    /// <summary>Settings with only the "Default" layer and the "Untagged" tag, where everything collides.</summary>
    public static ProjectSettings Default { get; } = new();

    /// <summary>The number of the layer with this name, or -1.</summary>
    public int LayerIndex(string name)
    {
        for (int i = 0; i < Layers.Count; i++)
            if (Layers[i] == name) return i;
        return -1;
    }

    /// <summary>The name of layer <paramref name="layer"/>, or "" when it has none.</summary>
    public string LayerName(int layer) => layer >= 0 && layer < Layers.Count ? Layers[layer] : "";

    /// <summary>True when <paramref name="tag"/> is one of the project's tags.</summary>
    public bool HasTag(string tag) => Tags.Contains(tag);

    /// <summary>True unless the pair of layers is listed as ignored.</summary>
    public bool LayersCollide(int a, int b)
    {
        foreach ((int x, int y) in IgnoredPairs)
            if ((x == a && y == b) || (x == b && y == a)) return false;
        return true;
    }

    /// <summary>
    /// Reads the settings from parsed JSON; problems are logged as content errors against <paramref name="file"/> and
    /// skipped.
    /// </summary>
    public static ProjectSettings FromJson(JsonElement root, string file)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            ContentLog.Error(file, "$", $"expected an object, got {ContentJson.Describe(root.ValueKind)}");
            return Default;
        }
        var layers = new List<string>();
        var tags = new List<string>();
        var ignored = new List<(int, int)>();
        foreach (JsonProperty p in root.EnumerateObject())
        {
            string path = ContentJson.Member("$", p.Name);
            switch (p.Name)
            {
                case "layers":
                    ReadNames(p.Value, path, file, layers);
                    break;
                case "tags":
                    ReadNames(p.Value, path, file, tags);
                    break;
                case "collisions":
                    break; // read once the layers are known
                default:
                    ContentLog.Error(file, path, $"unknown member \"{p.Name}\"");
                    break;
            }
        }
        if (layers.Count == 0) layers.Add("Default");
        else if (layers[0] != "Default")
            ContentLog.Error(file, "$.layers[0]", $"layer 0 must be \"Default\", got \"{layers[0]}\"");
        if (layers.Count > MaxLayers)
        {
            ContentLog.Error(file, "$.layers", $"at most {MaxLayers} layers, got {layers.Count}; the rest are dropped");
            layers.RemoveRange(MaxLayers, layers.Count - MaxLayers);
        }
        if (!tags.Contains("Untagged")) tags.Insert(0, "Untagged");

        var settings = new ProjectSettings { Layers = layers, Tags = tags };
        if (root.TryGetProperty("collisions", out JsonElement collisions))
            ReadCollisions(collisions, file, settings, ignored);
        return settings with { IgnoredPairs = ignored };
    }

    private static void ReadNames(JsonElement e, string path, string file, List<string> into)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            ContentLog.Error(file, path, $"expected an array of names, got {ContentJson.Describe(e.ValueKind)}");
            return;
        }
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            string itemPath = ContentJson.Index(path, i++);
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(item.GetString()))
                ContentLog.Error(file, itemPath, $"expected a name, got {ContentJson.Describe(item.ValueKind)}");
            else if (into.Contains(item.GetString()!))
                ContentLog.Error(file, itemPath, $"\"{item.GetString()}\" is listed twice");
            else
                into.Add(item.GetString()!);
        }
    }

    private static void ReadCollisions(JsonElement e, string file, ProjectSettings settings, List<(int, int)> ignored)
    {
        const string path = "$.collisions";
        if (e.ValueKind != JsonValueKind.Object)
        {
            ContentLog.Error(file, path, $"expected an object, got {ContentJson.Describe(e.ValueKind)}");
            return;
        }
        foreach (JsonProperty p in e.EnumerateObject())
        {
            string memberPath = ContentJson.Member(path, p.Name);
            if (p.Name != "ignore")
            {
                ContentLog.Error(file, memberPath, $"unknown member \"{p.Name}\"");
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.Array)
            {
                ContentLog.Error(file, memberPath, $"expected an array of layer pairs, got {ContentJson.Describe(p.Value.ValueKind)}");
                continue;
            }
            int i = 0;
            foreach (JsonElement pair in p.Value.EnumerateArray())
            {
                string pairPath = ContentJson.Index(memberPath, i++);
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2 ||
                    pair[0].ValueKind != JsonValueKind.String || pair[1].ValueKind != JsonValueKind.String)
                {
                    ContentLog.Error(file, pairPath, "expected a pair of layer names [\"A\", \"B\"]");
                    continue;
                }
                int a = settings.LayerIndex(pair[0].GetString()!), b = settings.LayerIndex(pair[1].GetString()!);
                if (a < 0 || b < 0)
                {
                    ContentLog.Error(file, pairPath, $"unknown layer \"{(a < 0 ? pair[0] : pair[1]).GetString()}\"");
                    continue;
                }
                ignored.Add((a, b));
            }
        }
    }
}
