using System.Numerics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.UI;

/// <summary>
/// Walks the UI of the loaded scenes in drawing order: canvases by <see cref="Canvas.SortOrder"/> (ties in scene
/// order), and inside a canvas the hierarchy depth-first, each object before its children, components in order.
/// Only active objects and enabled graphics take part.
/// </summary>
public static class UiDrawList
{
    /// <summary>Appends the UI of <paramref name="engine"/> as draw items, in drawing order.</summary>
    public static void Build(Engine engine, List<UiDrawItem> items)
    {
        foreach (Canvas canvas in RootCanvases(engine))
            Visit(canvas.Transform, UiLayout.CanvasSpace(canvas), 1f, (g, space, brightness) => items.Add(MakeItem(g, space, brightness)), pressEffects: true);
    }

    /// <summary>The graphics that the pointer can hit, with their screen rectangles (no press effects), in drawing order.</summary>
    internal static void CollectHitTargets(Engine engine, List<(Graphic Graphic, Rect Rect)> targets)
    {
        foreach (Canvas canvas in RootCanvases(engine))
            Visit(canvas.Transform, UiLayout.CanvasSpace(canvas), 1f, (g, space, _) =>
            {
                if (g.RaycastTarget) targets.Add((g, space.ScreenRect));
            }, pressEffects: false);
    }

    private static IEnumerable<Canvas> RootCanvases(Engine engine) =>
        engine.FindComponents<Canvas>()
            .Where(c => c.IsActiveAndEnabled && (c.Transform.Parent is null || UiLayout.FindCanvas(c.Transform.Parent) is null))
            .OrderBy(c => c.SortOrder);

    private static void Visit(Transform t, UiSpace space, float brightness, Action<Graphic, UiSpace, float> emit, bool pressEffects)
    {
        SceneObject obj = t.SceneObject;
        if (pressEffects && obj.GetComponent<Button>() is { IsPressed: true } button && button.IsActiveAndEnabled)
        {
            space = space.ScaledAbout(space.Rect.Center, new Vector2(button.PressedScale));
            brightness *= button.PressedBrightness;
        }
        foreach (Component c in obj.Components)
            if (c is Graphic g && g.IsActiveAndEnabled) emit(g, space, brightness);
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (!child.SceneObject.ActiveSelf) continue;
            Visit(child, UiLayout.Child(space, child), brightness, emit, pressEffects);
        }
    }

    private static UiDrawItem MakeItem(Graphic g, UiSpace space, float brightness)
    {
        float ppu = MathF.Min(MathF.Abs(space.Scale.X), MathF.Abs(space.Scale.Y));
        Color color = brightness == 1f ? g.Color : g.Color.Scaled(brightness);
        Rect rect = space.ScreenRect;
        switch (g)
        {
            case Image img:
                return new UiDrawItem
                {
                    Source = g,
                    Kind = UiDrawKind.Image,
                    Rect = rect,
                    Color = color,
                    PixelsPerUnit = ppu,
                    CornerRadius = Math.Clamp(img.CornerRadius * ppu, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f),
                    BorderColor = img.BorderColor,
                    BorderWidth = img.BorderWidth * ppu,
                    Shine = img.Shine,
                    Sprite = img.Sprite,
                    PreserveAspect = img.PreserveAspect,
                    ShadowColor = img.ShadowColor,
                    ShadowOffset = img.ShadowOffset * ppu,
                };
            case Text txt:
                return new UiDrawItem
                {
                    Source = g,
                    Kind = UiDrawKind.Text,
                    Rect = rect,
                    Color = color,
                    PixelsPerUnit = ppu,
                    Content = txt.Content,
                    Font = txt.Font,
                    FontSize = txt.FontSize * ppu,
                    Alignment = txt.Alignment,
                    ShrinkToFit = txt.ShrinkToFit,
                    LineSpacing = txt.LineSpacing,
                    OutlineColor = txt.OutlineColor,
                    OutlineWidth = txt.OutlineWidth * ppu,
                    ShadowColor = txt.ShadowColor,
                    ShadowOffset = txt.ShadowOffset * ppu,
                };
            default:
                return new UiDrawItem { Source = g, Kind = UiDrawKind.Image, Rect = rect, Color = color, PixelsPerUnit = ppu };
        }
    }
}
