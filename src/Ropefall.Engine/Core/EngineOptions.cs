namespace Ropefall.Engine;

/// <summary>How an engine is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for the save file and preferences; null means the per-user data folder of the OS.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Seed of the shared random generator. Default 20261222.</summary>
    public int RandomSeed { get; init; } = 20261222;

    /// <summary>Screen width in pixels before a host sets it. Default 540.</summary>
    public int ScreenWidth { get; init; } = 540;

    /// <summary>Screen height in pixels before a host sets it. Default 960.</summary>
    public int ScreenHeight { get; init; } = 960;

    /// <summary>Where log lines go; null sends them to <see cref="Log.DefaultSink"/>.</summary>
    public Action<string>? LogSink { get; init; }

    /// <summary>Keep every log line in <see cref="Engine.LogLines"/> (tests read them). Default false.</summary>
    public bool CaptureLog { get; init; }

    /// <summary>Most fixed steps one frame may run; the rest of a long frame is dropped. Default 8.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 8;
}
