using System.Numerics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.UI;

/// <summary>
/// A rectangle of plain colour or a sprite tinted by the colour, optionally with rounded corners and a soft drop
/// shadow (the look of a mobile game button).
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; null draws the plain colour. Default none.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius in canvas units (plain colour only); clamped to half the shorter side. Default 0.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keep the sprite's proportions inside the rectangle (centred). Default false.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Colour of a border inside the edge (plain colour only); alpha 0 (the default) draws none.</summary>
    public Color BorderColor { get; set; } = Color.Clear;

    /// <summary>Border thickness in canvas units. Default 6.</summary>
    public float BorderWidth { get; set; } = 6f;

    /// <summary>Strength 0..1 of a soft light band over the upper half (a glossy button). Default 0.</summary>
    public float Shine { get; set; }

    /// <summary>Colour of the shadow drawn under the image; alpha 0 (the default) draws none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units, y up (negative y drops it below). Default (0, −10).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, -10f);
}
