using System.Numerics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.UI;

/// <summary>
/// A line (or lines, split at '\n') of text in a TrueType font, aligned inside its rectangle. Unlike images, texts
/// are not hit targets unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>A text that is not a hit target: taps go through it to what lies behind.</summary>
    public Text() => RaycastTarget = false;

    /// <summary>The text shown. Default empty.</summary>
    public string Content { get; set; } = "";

    /// <summary>Font; null uses <see cref="Font.DefaultName"/>. Default none.</summary>
    public Font? Font { get; set; }

    /// <summary>Letter height in canvas units. Default 60.</summary>
    public float FontSize { get; set; } = 60f;

    /// <summary>Where the text sits in its rectangle. Default <see cref="TextAlignment.MiddleCenter"/>.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Shrink the letters (never below half size) so that the text fits its rectangle. Default false.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Line height as a multiple of the font size. Default 1.15.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Colour of an outline around the letters; alpha 0 (the default) draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in canvas units. Default 4.</summary>
    public float OutlineWidth { get; set; } = 4f;

    /// <summary>Colour of a shadow under the letters; alpha 0 (the default) draws none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units, y up. Default (0, −6).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, -6f);
}
