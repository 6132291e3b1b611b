using System.Numerics;
using Ropefall.Engine.Tweening;

namespace Ropefall.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour (multiplied with the texture and the mesh's vertex colours), an optional
/// texture, blending and lighting flags. Materials are shared between renderers; a renderer that needs to change
/// one alone asks for its own copy (<see cref="Renderer.GetOwnMaterial"/>).
/// </summary>
public sealed partial class Material : IHasAlpha
{
    /// <summary>A white, lit, opaque material without texture, named <paramref name="name"/>.</summary>
    public Material(string name = "") => Name = name;

    /// <summary>A lit, opaque material without texture, of colour <paramref name="color"/>.</summary>
    public Material(string name, Color color) : this(name) => Color = color;

    /// <summary>Asset path ("Materials/Red") or a name given in code.</summary>
    public string Name { get; set; }

    /// <summary>Surface colour; its alpha fades the surface. Default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha, 0..1 (fades set it); red, green and blue stay.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Optional texture, sampled with the mesh's texture coordinates. Default none.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Multiplier of the texture coordinates. Default (1, 1).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Added to the texture coordinates after scaling. Default (0, 0).</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Blending with what lies behind. Default <see cref="MaterialBlend.Opaque"/>.</summary>
    public MaterialBlend Blend { get; set; }

    /// <summary>Ignore the light: the surface shows its plain colour. Default false.</summary>
    public bool Unlit { get; set; }

    /// <summary>Draw back faces too (thin sheets, shards). Default false.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Draw nothing at all (hides an object without deactivating it). Default false.</summary>
    public bool Invisible { get; set; }

    /// <summary>
    /// Light the surface gives off, added to its lit (or unlit) colour whatever the lighting; alpha is not used.
    /// Default black: no glow. The material property "_EmissionColor".
    /// </summary>
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>Strength of the soft bright rim at grazing angles, 0..1. Default 0.3.</summary>
    public float Rim { get; set; } = 0.3f;

    /// <summary>Strength of the highlight, 0..1. Default 0.25.</summary>
    public float Gloss { get; set; } = 0.25f;

    /// <summary>True when the surface must be drawn with blending: transparent or additive, or a colour alpha below 1.</summary>
    public bool NeedsBlending => Blend != MaterialBlend.Opaque || Color.A < 0.999f;

    /// <summary>A copy with the same values and named colours (the texture is shared).</summary>
    public Material Clone()
    {
        var copy = (Material)MemberwiseClone();
        if (namedColors is not null) copy.namedColors = new Dictionary<int, Color>(namedColors);
        return copy;
    }

    /// <inheritdoc/>
    public override string ToString() => $"Material \"{Name}\" {Color.ToHex()}";
}
