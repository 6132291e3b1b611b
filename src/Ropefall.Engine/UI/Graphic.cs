using Ropefall.Engine.Rendering;
using Ropefall.Engine.Tweening;

namespace Ropefall.Engine.UI;

/// <summary>Base of the visible UI pieces (images, texts): a colour with alpha, and whether the pointer can hit it.</summary>
public abstract class Graphic : Component, IHasAlpha
{
    /// <summary>Colour multiplied into the piece; alpha 0 makes it invisible (it can still be hit). Default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha, 0..1 (fades set it).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Whether the pointer hits this piece (and so the button it belongs to). Default true.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The piece's rectangle on screen in pixels, origin bottom-left; empty when not below a canvas.</summary>
    public Rect ScreenRect => UiLayout.SpaceOf(Transform)?.ScreenRect ?? default;
}
