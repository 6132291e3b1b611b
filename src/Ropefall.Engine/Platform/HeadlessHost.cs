namespace Ropefall.Engine;

/// <summary>
/// Drives an engine's frame loop without a window, sound or input device: every frame advances exactly
/// <see cref="FrameTime"/> of unscaled time, so a run is the same every time. Tests, tools, benchmarks and the App's
/// --headless mode use it.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>Unscaled seconds per frame: 1/60.</summary>
    public const float FrameTime = 1f / 60f;

    private readonly Engine engine;

    /// <summary>A host that runs the frames of <paramref name="engine"/>.</summary>
    public HeadlessHost(Engine engine) => this.engine = engine;

    /// <summary>Frames run so far by this host.</summary>
    public long FramesRun { get; private set; }

    /// <summary>
    /// Runs up to <paramref name="frames"/> frames, stopping early after a frame in which the game asked to quit.
    /// Returns the number of frames run. No quit report is delivered; see <see cref="Quit"/> and <see cref="Run"/>.
    /// </summary>
    public int Step(int frames)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), "A run needs zero or more frames.");
        engine.MakeCurrent();
        int n = 0;
        while (n < frames && !engine.QuitRequested)
        {
            engine.Frame(FrameTime);
            n++;
            FramesRun++;
        }
        return n;
    }

    /// <summary>Ends the run: delivers the quit report to every live component and writes the preference store if it changed.</summary>
    public void Quit()
    {
        engine.MakeCurrent();
        engine.ReportQuit();
        Preferences.Save();
    }

    /// <summary>Runs up to <paramref name="frames"/> frames (fewer if the game asks to quit), then <see cref="Quit"/>. Returns the frames run.</summary>
    public int Run(int frames)
    {
        int n = Step(frames);
        Quit();
        return n;
    }
}
