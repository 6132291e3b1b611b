namespace Ropefall.Engine.Rendering;

/// <summary>How a material's colour combines with what is behind it.</summary>
public enum MaterialBlend
{
    /// <summary>Covers what is behind; a colour alpha below 1 still blends (so fades work on any material).</summary>
    Opaque = 0,

    /// <summary>Alpha blending, drawn after opaque objects, farthest first.</summary>
    Transparent = 1,

    /// <summary>Adds its colour (times alpha) to what is behind: glows, sparks.</summary>
    Additive = 2,
}
