using System.Numerics;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.UI;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Ropefall.Engine.Raylib;

/// <summary>
/// The one place where engine conventions meet Raylib's: colours, matrices (the engine uses row vectors, Raylib
/// column vectors, so every matrix is transposed), and UI rectangles (the engine's screen has its origin at the
/// bottom-left, Raylib's 2D drawing at the top-left).
/// </summary>
internal static class RaylibConvert
{
    public static RlColor ToRaylib(this Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>An engine matrix (row vectors, <c>v * M</c>) as Raylib expects it (column vectors, <c>M * v</c>).</summary>
    public static Matrix4x4 ToRaylib(this Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>A screen rectangle (origin bottom-left) as a rectangle in a picture of <paramref name="pictureHeight"/> pixels drawn from the top-left.</summary>
    public static RlRectangle ToRaylib(this Rect r, float pictureHeight) =>
        new(r.X, pictureHeight - r.Y - r.Height, r.Width, r.Height);

    /// <summary>A screen point (origin bottom-left) as a point drawn from the top-left.</summary>
    public static Vector2 ToTopLeft(Vector2 p, float pictureHeight) => new(p.X, pictureHeight - p.Y);
}
