using System.Numerics;

namespace Ropefall.Engine.Rendering;

/// <summary>
/// Where the game's portrait picture sits in a window of another shape: the largest rectangle of the game's
/// aspect that fits, centred, with bars on the other axis. Window coordinates are pixels from the window's
/// top-left corner, y down (as the windowing system reports them); screen coordinates are the game's pixels,
/// origin bottom-left of the picture, y up.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    /// <summary>The picture of aspect <paramref name="aspectWidth"/> : <paramref name="aspectHeight"/> fitted into the window.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int aspectWidth, int aspectHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        double scale = Math.Min(windowWidth / (double)aspectWidth, windowHeight / (double)aspectHeight);
        int w = Math.Clamp((int)Math.Round(aspectWidth * scale), 1, windowWidth);
        int h = Math.Clamp((int)Math.Round(aspectHeight * scale), 1, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window position (top-left origin, y down) as a game screen position (bottom-left origin, y up).</summary>
    public Vector2 WindowToScreen(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    /// <summary>A game screen position (bottom-left origin) as a window position (top-left origin).</summary>
    public Vector2 ScreenToWindow(Vector2 screen) => new(screen.X + X, Y + Height - screen.Y);
}
