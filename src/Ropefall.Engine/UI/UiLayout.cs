using System.Numerics;

namespace Ropefall.Engine.UI;

/// <summary>Layout of UI objects: from the canvas down through layout rectangles and their scales.</summary>
internal static class UiLayout
{
    /// <summary>The nearest canvas on the object or above it.</summary>
    public static Canvas? FindCanvas(Transform t)
    {
        for (Transform? x = t; x is not null; x = x.Parent)
            if (x.SceneObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    /// <summary>The space of the canvas itself: the screen in canvas units.</summary>
    public static UiSpace CanvasSpace(Canvas canvas)
    {
        float k = canvas.ScaleFactor;
        return new UiSpace(canvas.Rect, Vector2.Zero, new Vector2(k, k));
    }

    /// <summary>The space of <paramref name="t"/>, or null when it is not below a canvas.</summary>
    public static UiSpace? SpaceOf(Transform t)
    {
        if (t.SceneObject.GetComponent<Canvas>() is { } canvas) return CanvasSpace(canvas);
        if (t.Parent is null) return null;
        UiSpace? parent = SpaceOf(t.Parent);
        return parent is null ? null : Child(parent.Value, t);
    }

    /// <summary>The space of <paramref name="t"/> laid out inside <paramref name="parent"/>.</summary>
    public static UiSpace Child(UiSpace parent, Transform t)
    {
        LayoutRect? lr = t.SceneObject.GetComponent<LayoutRect>();
        if (lr is null) return parent;
        Rect r = lr.Place(parent.Rect);
        Vector3 s = t.LocalScale;
        var space = new UiSpace(r, parent.Offset, parent.Scale);
        if (s.X == 1f && s.Y == 1f) return space;
        return space.ScaledAbout(r.Min + r.Size * lr.Pivot, new Vector2(s.X, s.Y));
    }
}
