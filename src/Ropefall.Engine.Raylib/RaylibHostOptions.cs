namespace Ropefall.Engine.Raylib;

/// <summary>How the window host runs.</summary>
public sealed class RaylibHostOptions
{
    /// <summary>Initial window width in pixels. Default <see cref="EngineOptions.DefaultScreenWidth"/> (540).</summary>
    public int WindowWidth { get; init; } = EngineOptions.DefaultScreenWidth;

    /// <summary>Initial window height in pixels. Default <see cref="EngineOptions.DefaultScreenHeight"/> (960).</summary>
    public int WindowHeight { get; init; } = EngineOptions.DefaultScreenHeight;

    /// <summary>Window title. Default "Ropefall".</summary>
    public string Title { get; init; } = "Ropefall";

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits. Default null.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Write a PNG of the picture (letterbox bars left out) after the last frame; null writes none. Default null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Seconds per frame fed to the engine instead of the measured frame time, for reproducible runs; null uses the
    /// measured time. Default: 1/60 when a screenshot is asked for, otherwise null.
    /// </summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>The content folder (for the default font); null looks for "content" next to the program and above the working folder.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>
    /// Remember the window's size and position in the preferences (<see cref="WindowPlacement"/>): the window opens as
    /// it was left (centred instead when that place is off every monitor), and what it is at quit is kept for the next
    /// run; while it fills the screen, what it was before counts. False opens it at <see cref="WindowWidth"/> ×
    /// <see cref="WindowHeight"/>, centred, and leaves what is remembered as it is. Default false.
    /// </summary>
    public bool RememberPlacement { get; init; }

    /// <summary>
    /// The window's icon, a PNG file; null takes "Sprites/Icon.png" of the content folder (see <see cref="ContentRoot"/>),
    /// and the window goes without one when there is none. Default null.
    /// </summary>
    public string? IconPath { get; init; }

    /// <summary>
    /// Draw frames as fast as they come, without waiting for the engine's <see cref="Engine.TargetFrameRate"/> (for
    /// measuring what a frame costs). Default false.
    /// </summary>
    public bool Uncapped { get; init; }

    /// <summary>
    /// Work started on another thread before <see cref="RaylibHost.Run"/>, that runs while the window opens and beside
    /// the first frames (a warm-up of the game's code, say). A line it ends with is logged as a warning; the task must
    /// not fault. A run that ends first waits for it before it returns. Default null: none.
    /// </summary>
    public Task<string?>? StartUpWork { get; init; }

    /// <summary>
    /// Whether the window may run a frame behind the game, so that the GL and the game work at the same time (see
    /// <see cref="Raylib.FrameOverlap"/>). Default <see cref="FrameOverlap.Auto"/>: while frames have no time to spare.
    /// </summary>
    public FrameOverlap FrameOverlap { get; init; } = FrameOverlap.Auto;

    /// <summary>Open the sound device. Default true; without a device the game runs silently.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Show the stats overlay from the first frame (F3 switches it in the window). Default false.</summary>
    public bool ShowStats { get; init; }
}
