using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.UI;

namespace Ropefall.Game.Character;

/// <summary>
/// Keeps a piece of screen UI (the actor's speech bubble) over a point of the world: every frame its layout
/// rectangle's pivot is placed where <see cref="Anchor"/>'s position plus <see cref="Offset"/> appears on screen.
/// The rectangle should be anchored at its canvas's bottom-left corner (anchors (0, 0)). Where the bubble would
/// run past the right edge of the screen (an actor hanging near it), it shows on the other side of the anchor
/// instead, mirrored: the offset's x turns round, the bubble ends where it would have begun, and its children
/// placed at a point (the little thought dots) move to the mirrored places.
/// </summary>
public class BubbleFollow : Component
{
    /// <summary>The world object to follow.</summary>
    public Transform? Anchor;

    /// <summary>World offset from the anchor's position, in metres. Default (0, 1, 0).</summary>
    public Vector3 Offset = Directions.Up;

    private LayoutRect? rect;
    private (LayoutRect Rect, float X)[] dots = [];
    private bool mirrored;

    /// <summary>True while the bubble shows on the left of its anchor, because the right side runs off the screen.</summary>
    public bool Mirrored => mirrored;

    protected override void OnStart()
    {
        rect = GetComponent<LayoutRect>();
        var list = new List<(LayoutRect, float)>();
        foreach (Transform child in Transform.Children)
            if (child.SceneObject.GetComponent<LayoutRect>() is { } r && r.AnchorMin == r.AnchorMax)
                list.Add((r, r.AnchoredPosition.X));
        dots = [.. list];
        Follow();
    }

    protected override void OnTick() => Follow();

    private void Follow()
    {
        if (rect is null || Anchor is null || !Anchor.SceneObject.IsAlive()) return;
        Camera? camera = Camera.Main;
        Canvas? canvas = rect.Canvas;
        if (camera is null || canvas is null) return;
        float k = canvas.ScaleFactor;
        if (k <= 0f) return;
        Vector3 screen = camera.WorldToScreenPoint(Anchor.Position + Offset);
        Vector2 at = new Vector2(screen.X, screen.Y) / k;
        float width = rect.SizeDelta.X;
        bool mirror = at.X + width > canvas.Rect.Width;
        if (mirror)
        {
            Vector3 left = camera.WorldToScreenPoint(Anchor.Position + new Vector3(-Offset.X, Offset.Y, Offset.Z));
            at = new Vector2(left.X / k - width, left.Y / k);
        }
        rect.AnchoredPosition = at;
        if (mirror == mirrored) return;
        mirrored = mirror;
        foreach ((LayoutRect dot, float x) in dots)
            dot.AnchoredPosition = new Vector2(mirror ? width - x - dot.SizeDelta.X : x, dot.AnchoredPosition.Y);
    }
}
