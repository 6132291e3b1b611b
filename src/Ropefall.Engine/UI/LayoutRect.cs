using System.Numerics;

namespace Ropefall.Engine.UI;

/// <summary>
/// Places a UI object inside its parent's rectangle. Anchors are fractions of the parent (0 left/bottom, 1
/// right/top); the anchored position (canvas units) moves the pivot away from the anchor point; the size delta
/// (canvas units) is added to the size the anchors span. The pivot (fractions of the own rectangle) is the point
/// that the anchored position places and that the transform's local X/Y scale shrinks or grows about.
/// With both anchors at one point, the size delta is simply the size.
/// </summary>
public sealed class LayoutRect : Component
{
    /// <summary>Lower-left anchor, fractions of the parent rectangle. Default (0.5, 0.5).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, fractions of the parent rectangle. Default (0.5, 0.5).</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, canvas units. Default (0, 0).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the anchored span, canvas units. Default (100, 100).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Pivot, fractions of the own rectangle. Default (0.5, 0.5), the centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Makes the rectangle fill its parent exactly (anchors 0 and 1, no offsets).</summary>
    public void SetFill()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>The rectangle inside <paramref name="parent"/> (same units), before any scale.</summary>
    public Rect Place(Rect parent)
    {
        Vector2 a0 = parent.Min + parent.Size * AnchorMin;
        Vector2 a1 = parent.Min + parent.Size * AnchorMax;
        Vector2 size = a1 - a0 + SizeDelta;
        Vector2 pivotAt = Vector2.Lerp(a0, a1, Pivot) + AnchoredPosition;
        Vector2 min = pivotAt - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The canvas this rectangle lays out in, or null when it is not below one.</summary>
    public Canvas? Canvas => UiLayout.FindCanvas(Transform);

    /// <summary>The rectangle in its parent's canvas units (scales ignored); empty when not below a canvas.</summary>
    public Rect LocalRect => UiLayout.SpaceOf(Transform)?.Rect ?? default;

    /// <summary>The rectangle on screen in pixels, origin bottom-left, with every scale applied; empty when not below a canvas.</summary>
    public Rect ScreenRect => UiLayout.SpaceOf(Transform)?.ScreenRect ?? default;

    /// <summary>True when the screen point (pixels, origin bottom-left) lies inside <see cref="ScreenRect"/>.</summary>
    public bool Contains(Vector2 screenPoint) => UiLayout.SpaceOf(Transform) is { } s && s.ScreenRect.Contains(screenPoint);
}
