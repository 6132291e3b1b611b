namespace Ropefall.Engine.Physics;

/// <summary>A set of layers as a 32-bit mask: bit n stands for layer n. Converts to and from int.</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Every layer.</summary>
    public static readonly LayerMask Everything = new(-1);

    /// <summary>No layer.</summary>
    public static readonly LayerMask Nothing = new(0);

    /// <summary>
    /// The mask of the named layers of the current engine's settings. Unknown names add nothing.
    /// </summary>
    public static int GetMask(params ReadOnlySpan<string> layerNames)
    {
        LayerSettings settings = LayerSettings.Get(Engine.RequireCurrent());
        int mask = 0;
        foreach (string name in layerNames)
        {
            int layer = settings.NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <inheritdoc cref="LayerSettings.NameToLayer"/>
    public static int NameToLayer(string name) => Layers.NameToLayer(name);

    /// <inheritdoc cref="LayerSettings.LayerToName"/>
    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    /// <summary>True when the mask holds <paramref name="layer"/>.</summary>
    public bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The mask's bits: bit i set for layer i.</summary>
    public static implicit operator int(LayerMask mask) => mask.Value;

    /// <summary>The mask whose bit i (of <paramref name="value"/>) holds layer i.</summary>
    public static implicit operator LayerMask(int value) => new(value);
}
