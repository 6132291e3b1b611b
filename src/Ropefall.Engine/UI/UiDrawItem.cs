using System.Numerics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.UI;

/// <summary>
/// One UI piece ready to draw, in screen pixels (origin bottom-left), with every scale, press effect and tint
/// applied. Items come in drawing order: later items cover earlier ones.
/// </summary>
public readonly record struct UiDrawItem
{
    public required Graphic Source { get; init; }
    public required UiDrawKind Kind { get; init; }

    /// <summary>Rectangle in pixels, origin bottom-left.</summary>
    public required Rect Rect { get; init; }

    /// <summary>Final colour (the graphic's colour times any press darkening).</summary>
    public required Color Color { get; init; }

    /// <summary>Pixels per canvas unit at this item (all scales applied).</summary>
    public required float PixelsPerUnit { get; init; }

    /// <summary>Image: corner radius in pixels.</summary>
    public float CornerRadius { get; init; }

    /// <summary>Image: border colour (alpha 0: none) and width in pixels; shine 0..1.</summary>
    public Color BorderColor { get; init; }
    public float BorderWidth { get; init; }
    public float Shine { get; init; }

    public Sprite? Sprite { get; init; }
    public bool PreserveAspect { get; init; }

    /// <summary>Shadow colour (alpha 0: none) and offset in pixels, y up.</summary>
    public Color ShadowColor { get; init; }
    public Vector2 ShadowOffset { get; init; }

    /// <summary>Text: content, font (null: the default), letter height in pixels, alignment.</summary>
    public string? Content { get; init; }
    public Font? Font { get; init; }
    public float FontSize { get; init; }
    public TextAlignment Alignment { get; init; }
    public bool ShrinkToFit { get; init; }
    public float LineSpacing { get; init; }

    /// <summary>Text outline colour (alpha 0: none) and width in pixels.</summary>
    public Color OutlineColor { get; init; }
    public float OutlineWidth { get; init; }
}
