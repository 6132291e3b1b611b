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
    // The canvases found this walk, kept between frames so that a frame leaves no garbage.
    [ThreadStatic] private static List<Canvas>? canvases;

    /// <summary>Appends the UI of <paramref name="engine"/> as draw items, in drawing order.</summary>
    public static void Build(Engine engine, List<UiDrawItem> items)
    {
        List<Canvas> roots = RootCanvases(engine);
        for (int i = 0; i < roots.Count; i++)
            Visit(roots[i].Transform, UiLayout.CanvasSpace(roots[i]), 1f, items, null);
        roots.Clear();
    }

    /// <summary>The graphics that the pointer can hit, with their screen rectangles (no press effects), in drawing order.</summary>
    internal static void CollectHitTargets(Engine engine, List<(Graphic Graphic, Rect Rect)> targets)
    {
        List<Canvas> roots = RootCanvases(engine);
        for (int i = 0; i < roots.Count; i++)
            Visit(roots[i].Transform, UiLayout.CanvasSpace(roots[i]), 1f, null, targets);
        roots.Clear();
    }

    /// <summary>Active canvases not inside another canvas, by sort order (ties in scene order), in a kept list.</summary>
    private static List<Canvas> RootCanvases(Engine engine)
    {
        List<Canvas> found = canvases ??= new List<Canvas>();
        found.Clear();
        engine.FindComponents(found);
        found.RemoveAll(static c => !c.IsActiveAndEnabled || (c.Transform.Parent is not null && UiLayout.FindCanvas(c.Transform.Parent) is not null));
        // Insertion sort: stable, and there are only a few canvases.
        for (int i = 1; i < found.Count; i++)
        {
            Canvas c = found[i];
            int j = i - 1;
            for (; j >= 0 && found[j].SortOrder > c.SortOrder; j--) found[j + 1] = found[j];
            found[j + 1] = c;
        }
        return found;
    }

    /// <summary>
    /// Walks one object and its active children: draw items go to <paramref name="items"/> (with the press effects of
    /// pressed buttons), hit targets to <paramref name="targets"/> (without them).
    /// </summary>
    private static void Visit(Transform t, UiSpace space, float brightness, List<UiDrawItem>? items, List<(Graphic Graphic, Rect Rect)>? targets)
    {
        SceneObject obj = t.SceneObject;
        if (items is not null && obj.GetComponent<Button>() is { IsPressed: true } button && button.IsActiveAndEnabled)
        {
            space = space.ScaledAbout(space.Rect.Center, new Vector2(button.PressedScale));
            brightness *= button.PressedBrightness;
        }
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            items?.Add(MakeItem(g, space, brightness));
            if (targets is not null && g.RaycastTarget) targets.Add((g, space.ScreenRect));
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (!child.SceneObject.ActiveSelf) continue;
            Visit(child, UiLayout.Child(space, child), brightness, items, targets);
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
