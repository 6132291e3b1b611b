namespace Ropefall.Engine.Raylib;

/// <summary>
/// Where the window stands on the desktop and how big its drawing area is, in desktop pixels (origin at the top left
/// of the desktop, y down, as the window system counts): what the window host remembers in the preferences between
/// runs.
/// </summary>
/// <param name="X">Left edge of the window's drawing area.</param>
/// <param name="Y">Top edge of the window's drawing area.</param>
/// <param name="Width">Width of the drawing area.</param>
/// <param name="Height">Height of the drawing area.</param>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>Preference keys of the remembered placement.</summary>
    public const string XKey = "window.x", YKey = "window.y", WidthKey = "window.width", HeightKey = "window.height";

    /// <summary>The smallest window, in pixels (a quarter of the default window).</summary>
    public const int MinWidth = 135, MinHeight = 240;

    /// <summary>
    /// How much of the window, in pixels each way, must lie on one monitor for it to count as on the screen: enough to
    /// see it and take hold of it. A smaller window must lie wholly on one.
    /// </summary>
    public const int MinVisible = 64;

    /// <summary>
    /// The placement remembered in the preferences, or null when there is none or it cannot be used (a key missing,
    /// a size under <see cref="MinWidth"/> × <see cref="MinHeight"/>).
    /// </summary>
    public static WindowPlacement? Remembered()
    {
        if (!Preferences.HasKey(XKey) || !Preferences.HasKey(YKey) || !Preferences.HasKey(WidthKey) || !Preferences.HasKey(HeightKey))
            return null;
        const int none = int.MinValue;
        int x = Preferences.GetInt(XKey, none), y = Preferences.GetInt(YKey, none);
        int w = Preferences.GetInt(WidthKey, none), h = Preferences.GetInt(HeightKey, none);
        if (x == none || y == none || w < MinWidth || h < MinHeight) return null;
        return new WindowPlacement(x, y, w, h);
    }

    /// <summary>Keeps this placement in the preferences (written with them, on quit).</summary>
    public void Remember()
    {
        Preferences.SetInt(XKey, X);
        Preferences.SetInt(YKey, Y);
        Preferences.SetInt(WidthKey, Width);
        Preferences.SetInt(HeightKey, Height);
    }

    /// <summary>
    /// True when at least <see cref="MinVisible"/> pixels each way of the window (all of a smaller one) lie on one of
    /// <paramref name="monitors"/>, given as placements of their own.
    /// </summary>
    public bool IsOnAny(IReadOnlyList<WindowPlacement> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        int needW = Math.Min(MinVisible, Width), needH = Math.Min(MinVisible, Height);
        foreach (WindowPlacement m in monitors)
        {
            int w = Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X);
            int h = Math.Min(Y + Height, m.Y + m.Height) - Math.Max(Y, m.Y);
            if (w >= needW && h >= needH) return true;
        }
        return false;
    }

    /// <summary>
    /// Where the window goes at launch: where it was when it is still on a monitor, otherwise centred on
    /// <paramref name="monitors"/>' first (with no monitor known, as it is). Either way no bigger than that monitor.
    /// </summary>
    public WindowPlacement PlaceOn(IReadOnlyList<WindowPlacement> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0) return this;
        bool on = IsOnAny(monitors);
        WindowPlacement home = on ? MonitorMostUnder(monitors) : monitors[0];
        int w = Math.Clamp(Width, MinWidth, Math.Max(MinWidth, home.Width));
        int h = Math.Clamp(Height, MinHeight, Math.Max(MinHeight, home.Height));
        if (on) return this with { Width = w, Height = h };
        return new WindowPlacement(home.X + (home.Width - w) / 2, home.Y + (home.Height - h) / 2, w, h);
    }

    private WindowPlacement MonitorMostUnder(IReadOnlyList<WindowPlacement> monitors)
    {
        WindowPlacement best = monitors[0];
        long most = -1;
        foreach (WindowPlacement m in monitors)
        {
            long w = Math.Max(0, Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X));
            long h = Math.Max(0, Math.Min(Y + Height, m.Y + m.Height) - Math.Max(Y, m.Y));
            if (w * h > most) (most, best) = (w * h, m);
        }
        return best;
    }
}
