namespace Ropefall.Engine.Physics;

/// <summary>
/// The layer and tag table of one engine, from the project settings: up to 32 named layers, the tags, and the
/// collision matrix that decides which layer pairs collide and which trigger pairs report. Reach it through
/// <see cref="Layers"/> (current engine) or <see cref="Get"/>.
/// </summary>
public sealed class LayerSettings : EngineSystem
{
    /// <summary>Number of layers: 32 (layer masks are 32-bit).</summary>
    public const int Count = 32;

    /// <summary>
    /// Layer names a fresh engine knows, by index, until project settings are applied: "Default" (layer 0) only. The
    /// game's layers come from its project settings.
    /// </summary>
    public static readonly IReadOnlyList<string> DefaultLayerNames = ["Default"];

    /// <summary>Tags a fresh engine knows until project settings are applied: "Untagged" only.</summary>
    public static readonly IReadOnlyList<string> DefaultTags = ["Untagged"];

    private readonly string[] names = new string[Count];
    private readonly uint[] collides = new uint[Count];
    private readonly List<string> tags = new();

    /// <summary>A table with the <see cref="DefaultLayerNames"/> and <see cref="DefaultTags"/>, every pair colliding.</summary>
    public LayerSettings() => Configure(DefaultLayerNames, DefaultTags);

    /// <summary>The settings of <paramref name="engine"/>.</summary>
    /// <exception cref="InvalidOperationException">The engine was built without a layer table.</exception>
    public static LayerSettings Get(Engine engine) => engine.RequireSystem<LayerSettings>();

    /// <summary>Bumped whenever the matrix changes; the physics world re-reads pairs when it moves.</summary>
    internal int Version { get; private set; }

    /// <summary>Every known tag, in the order the settings list them.</summary>
    public IReadOnlyList<string> Tags => tags;

    /// <summary>
    /// Replaces the table. <paramref name="layerNames"/> gives the name of each layer by index (null or empty: unused
    /// slot; at most 32). Every layer pair collides except the <paramref name="ignoredPairs"/>, given by layer name.
    /// </summary>
    /// <exception cref="ArgumentException">More than 32 layers, a duplicate name, or a pair naming an unknown layer.</exception>
    public void Configure(IReadOnlyList<string?> layerNames, IEnumerable<string> tagNames,
        IEnumerable<(string A, string B)>? ignoredPairs = null)
    {
        if (layerNames.Count > Count)
            throw new ArgumentException($"At most {Count} layers can be named; got {layerNames.Count}.", nameof(layerNames));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < layerNames.Count; i++)
        {
            string? n = layerNames[i];
            if (!string.IsNullOrEmpty(n) && !seen.Add(n))
                throw new ArgumentException($"The layer name \"{n}\" is used twice.", nameof(layerNames));
        }
        for (int i = 0; i < Count; i++) names[i] = i < layerNames.Count ? layerNames[i] ?? "" : "";
        Array.Fill(collides, uint.MaxValue);
        tags.Clear();
        foreach (string t in tagNames)
            if (!tags.Contains(t)) tags.Add(t);
        if (!tags.Contains("Untagged")) tags.Insert(0, "Untagged");
        if (ignoredPairs is not null)
        {
            foreach ((string a, string b) in ignoredPairs)
            {
                int ia = NameToLayer(a), ib = NameToLayer(b);
                if (ia < 0) throw new ArgumentException($"The collision matrix names the unknown layer \"{a}\".", nameof(ignoredPairs));
                if (ib < 0) throw new ArgumentException($"The collision matrix names the unknown layer \"{b}\".", nameof(ignoredPairs));
                SetCollision(ia, ib, false);
            }
        }
        Version++;
    }

    /// <summary>
    /// Replaces the table, with the pairs that do not collide given by layer number (as the project settings file
    /// reader gives them).
    /// </summary>
    public void Configure(IReadOnlyList<string?> layerNames, IEnumerable<string> tagNames, IEnumerable<(int A, int B)> ignoredLayerPairs)
    {
        Configure(layerNames, tagNames);
        foreach ((int a, int b) in ignoredLayerPairs) SetCollision(a, b, false);
    }

    /// <summary>The index of the layer called <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of layer <paramref name="layer"/>, or "" for an unused or out-of-range index.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : "";

    /// <summary>True when colliders on the two layers collide (and, for triggers, report). Default true.</summary>
    public bool GetCollision(int layerA, int layerB)
    {
        if ((uint)layerA >= Count || (uint)layerB >= Count) return false;
        return (collides[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>Sets whether the two layers collide (symmetric).</summary>
    public void SetCollision(int layerA, int layerB, bool collide)
    {
        if ((uint)layerA >= Count || (uint)layerB >= Count)
            throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are numbered 0 to 31.");
        if (collide)
        {
            collides[layerA] |= 1u << layerB;
            collides[layerB] |= 1u << layerA;
        }
        else
        {
            collides[layerA] &= ~(1u << layerB);
            collides[layerB] &= ~(1u << layerA);
        }
        Version++;
    }

    /// <summary>Bit mask of the layers that <paramref name="layer"/> collides with.</summary>
    public int CollisionMask(int layer) => (uint)layer < Count ? unchecked((int)collides[layer]) : 0;

    /// <summary>True when <paramref name="tag"/> is one of the settings' tags.</summary>
    public bool IsTag(string tag) => tags.Contains(tag);
}
