namespace Ropefall.Engine;

/// <summary>How an engine is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for the save file and preferences; null means the per-user data folder of the OS.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Seed of the shared random generator. Default 20261222.</summary>
    public int RandomSeed { get; init; } = 20261222;

    /// <summary>The default screen (and window) width in pixels: 540, half the 1080 × 1920 reference screen.</summary>
    public const int DefaultScreenWidth = 540;

    /// <summary>The default screen (and window) height in pixels: 960.</summary>
    public const int DefaultScreenHeight = 960;

    /// <summary>Screen width in pixels before a host sets it. Default <see cref="DefaultScreenWidth"/>.</summary>
    public int ScreenWidth { get; init; } = DefaultScreenWidth;

    /// <summary>Screen height in pixels before a host sets it. Default <see cref="DefaultScreenHeight"/>.</summary>
    public int ScreenHeight { get; init; } = DefaultScreenHeight;

    /// <summary>Where log lines go; null sends them to <see cref="Log.DefaultSink"/>.</summary>
    public Action<string>? LogSink { get; init; }

    /// <summary>Keep every log line in <see cref="Engine.LogLines"/> (tests read them). Default false.</summary>
    public bool CaptureLog { get; init; }

    /// <summary>Write debug lines (<see cref="Log.Debug"/>) to the log sink too. Default false.</summary>
    public bool Verbose { get; init; }

    /// <summary>Most fixed steps one frame may run; the rest of a long frame is dropped. Default 8.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 8;

    /// <summary>
    /// Keep and draw diagnostic lines and collider outlines (<see cref="Rendering.DebugDraw"/>); for developers, never in
    /// normal play. Default false.
    /// </summary>
    public bool DebugDraw { get; init; }
}
