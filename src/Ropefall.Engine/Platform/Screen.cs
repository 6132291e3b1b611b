namespace Ropefall.Engine;

/// <summary>The current engine's screen, in pixels, origin bottom-left.</summary>
public static class Screen
{
    private static ScreenState State => Engine.RequireCurrent().ScreenState;

    /// <summary>Drawing width in pixels.</summary>
    public static int Width => State.Width;

    /// <summary>Drawing height in pixels.</summary>
    public static int Height => State.Height;

    /// <summary>Native display width in pixels.</summary>
    public static int NativeWidth => State.NativeWidth;

    /// <summary>Native display height in pixels.</summary>
    public static int NativeHeight => State.NativeHeight;

    /// <summary>Safe area in pixels (x, y, width, height), origin bottom-left.</summary>
    public static (float X, float Y, float Width, float Height) SafeArea => State.SafeArea;
}
