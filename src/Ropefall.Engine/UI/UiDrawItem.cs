using System.Numerics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.UI;

/// <summary>
/// One UI piece ready to draw, in screen pixels (origin bottom-left), with every scale, press effect and tint
/// applied. Items come in drawing order: later items cover earlier ones.
/// </summary>
public readonly record struct UiDrawItem
{
    /// <summary>The image or text component this item draws.</summary>
    public required Graphic Source { get; init; }

    /// <summary>Whether this item is an image or a text.</summary>
    public required UiDrawKind Kind { get; init; }

    /// <summary>Rectangle in pixels, origin bottom-left.</summary>
    public required Rect Rect { get; init; }

    /// <summary>Final colour (the graphic's colour times any press darkening).</summary>
    public required Color Color { get; init; }

    /// <summary>Pixels per canvas unit at this item (all scales applied).</summary>
    public required float PixelsPerUnit { get; init; }

    /// <summary>Image: corner radius in pixels.</summary>
    public float CornerRadius { get; init; }

    /// <summary>Image: border colour; alpha 0 draws no border.</summary>
    public Color BorderColor { get; init; }

    /// <summary>Image: border width in pixels.</summary>
    public float BorderWidth { get; init; }

    /// <summary>Image: strength of the glossy highlight across the top, 0 (none) to 1.</summary>
    public float Shine { get; init; }

    /// <summary>Image: the picture drawn inside the rectangle, tinted by <see cref="Color"/>; null fills it plainly.</summary>
    public Sprite? Sprite { get; init; }

    /// <summary>Image: true fits the sprite inside the rectangle at its own aspect ratio instead of stretching it.</summary>
    public bool PreserveAspect { get; init; }

    /// <summary>Shadow colour; alpha 0 draws no shadow.</summary>
    public Color ShadowColor { get; init; }

    /// <summary>Shadow offset from the item in pixels, y up.</summary>
    public Vector2 ShadowOffset { get; init; }

    /// <summary>Text: the characters shown, lines split at '\n'.</summary>
    public string? Content { get; init; }

    /// <summary>Text: the font; null uses <see cref="UI.Font.DefaultName"/>.</summary>
    public Font? Font { get; init; }

    /// <summary>Text: letter height in pixels.</summary>
    public float FontSize { get; init; }

    /// <summary>Text: where the lines sit inside <see cref="Rect"/>.</summary>
    public TextAlignment Alignment { get; init; }

    /// <summary>Text: true shrinks the letters (down to half size) until the lines fit inside <see cref="Rect"/>.</summary>
    public bool ShrinkToFit { get; init; }

    /// <summary>Text: distance from one line to the next, as a multiple of <see cref="FontSize"/>.</summary>
    public float LineSpacing { get; init; }

    /// <summary>Text: outline colour; alpha 0 draws no outline.</summary>
    public Color OutlineColor { get; init; }

    /// <summary>Text: outline width in pixels.</summary>
    public float OutlineWidth { get; init; }
}
