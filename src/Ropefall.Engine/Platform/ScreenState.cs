namespace Ropefall.Engine;

/// <summary>Pixel sizes of the screen the game draws to, of the physical display, and the safe area.</summary>
public sealed class ScreenState
{
    internal ScreenState(int width, int height) => Set(width, height, width, height);

    /// <summary>Drawing width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Drawing height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>Native width of the display in pixels.</summary>
    public int NativeWidth { get; private set; }

    /// <summary>Native height of the display in pixels.</summary>
    public int NativeHeight { get; private set; }

    /// <summary>The safe area (x, y, width, height) in pixels, origin bottom-left. Default: the whole screen.</summary>
    public (float X, float Y, float Width, float Height) SafeArea { get; private set; }

    /// <summary>Sets the sizes; the safe area becomes the whole native display unless given.</summary>
    public void Set(int width, int height, int nativeWidth, int nativeHeight,
        (float X, float Y, float Width, float Height)? safeArea = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A screen needs a positive size.");
        Width = width;
        Height = height;
        NativeWidth = Math.Max(1, nativeWidth);
        NativeHeight = Math.Max(1, nativeHeight);
        SafeArea = safeArea ?? (0f, 0f, NativeWidth, NativeHeight);
    }
}
