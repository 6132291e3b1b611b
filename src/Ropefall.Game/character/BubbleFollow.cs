using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.UI;

namespace Ropefall.Game.Character;

/// <summary>
/// Keeps a piece of screen UI (the actor's speech bubble) over a point of the world: every frame its layout
/// rectangle's pivot is placed where <see cref="Anchor"/>'s position plus <see cref="Offset"/> appears on screen.
/// The rectangle should be anchored at its canvas's bottom-left corner (anchors (0, 0)).
/// </summary>
public class BubbleFollow : Component
{
    /// <summary>The world object to follow.</summary>
    public Transform? Anchor;

    /// <summary>World offset from the anchor's position, in metres. Default (0, 1, 0).</summary>
    public Vector3 Offset = Directions.Up;

    private LayoutRect? rect;

    protected override void OnStart()
    {
        rect = GetComponent<LayoutRect>();
        Follow();
    }

    protected override void OnTick() => Follow();

    private void Follow()
    {
        if (rect is null || Anchor is null || !Anchor.SceneObject.IsAlive()) return;
        Camera? camera = Camera.Main;
        Canvas? canvas = rect.Canvas;
        if (camera is null || canvas is null) return;
        Vector3 screen = camera.WorldToScreenPoint(Anchor.Position + Offset);
        float k = canvas.ScaleFactor;
        if (k <= 0f) return;
        rect.AnchoredPosition = new Vector2(screen.X, screen.Y) / k;
    }
}
