using System.Numerics;

namespace Ropefall.Engine.UI;

/// <summary>
/// The layout space of one UI object: its rectangle in canvas units and the mapping of those units to screen
/// pixels (screen = Offset + p × Scale, per axis), which carries every scale above and on the object.
/// </summary>
internal readonly record struct UiSpace(Rect Rect, Vector2 Offset, Vector2 Scale)
{
    public Vector2 ToScreen(Vector2 p) => Offset + p * Scale;

    public Rect ScreenRect => Rect.FromCorners(ToScreen(Rect.Min), ToScreen(Rect.Max));

    /// <summary>The same space scaled by <paramref name="k"/> about the point <paramref name="about"/> (canvas units).</summary>
    public UiSpace ScaledAbout(Vector2 about, Vector2 k) => this with { Offset = Offset + about * Scale * (Vector2.One - k), Scale = Scale * k };
}
