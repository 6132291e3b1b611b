namespace Ropefall.Engine;

/// <summary>
/// One running game world: scenes, the frame loop, the game clock, the shared random generator and the plugged-in
/// systems. Each thread has at most one current engine (<see cref="Current"/>), which the static facades
/// (<see cref="Time"/>, <see cref="GameRandom"/>, <see cref="Log"/>...) use.
/// </summary>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic] private static Engine? current;

    private readonly List<Scene> loadedScenes = new();

    /// <summary>
    /// Creates an engine with no systems (see <see cref="CreateStandard"/> for one with the engine's own) that is not
    /// yet current: <see cref="MakeCurrent"/> or a host makes it so.
    /// </summary>
    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        logSink = Options.LogSink;
        captureLog = Options.CaptureLog;
        Verbose = Options.Verbose;
        Random = new SeededRandom(Options.RandomSeed);
        ScreenState = new ScreenState(Options.ScreenWidth, Options.ScreenHeight);
        DataDirectory = Options.DataDirectory ?? DefaultDataDirectory();
        ActiveScene = new Scene("Untitled");
        loadedScenes.Add(ActiveScene);
    }

    /// <summary>The current engine of this thread, or null.</summary>
    public static Engine? Current => current;

    /// <summary>The current engine of this thread; throws when there is none.</summary>
    public static Engine RequireCurrent() =>
        current ?? throw new InvalidOperationException("No engine is running on this thread.");

    /// <summary>Makes this engine the current one of the calling thread; returns it.</summary>
    public Engine MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        current = this;
        return this;
    }

    /// <summary>The options the engine was built with.</summary>
    public EngineOptions Options { get; }

    /// <summary>The shared random generator (seeded by <see cref="EngineOptions.RandomSeed"/>).</summary>
    public SeededRandom Random { get; }

    /// <summary>Screen size, display size and safe area, in pixels; hosts update it.</summary>
    public ScreenState ScreenState { get; }

    /// <summary>The persistent data folder (save file, preferences).</summary>
    public string DataDirectory { get; }

    /// <summary>Where scenes are built from when <see cref="LoadScene"/> asks for one.</summary>
    public ISceneSource? SceneSource { get; set; }

    /// <summary>Frames per second the host should aim for; -1 lets the host decide. Set by the game.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// True while the game asks the window not to show its picture yet, because what it shows first is still being
    /// built (the frames still run). A window host draws only the background meanwhile, for at most a few seconds.
    /// Default false.
    /// </summary>
    public bool HoldsPicture { get; set; }

    /// <summary>
    /// True while the game asks that every frame advance by exactly <see cref="SteadyFrameTime"/> of game time, as a
    /// headless run's frames do, whatever time a host gives it: something that physics moves while it is being built (a
    /// level's ropes taking hold of the bodies they carry) then comes out the same however slowly the frames go. It
    /// holds from the frame in which it is set, counted from the scene switch on. Default false.
    /// </summary>
    public bool SteadyFrames { get; set; }

    /// <summary>Unscaled seconds of a frame while <see cref="SteadyFrames"/> is set: 1/60.</summary>
    public const float SteadyFrameTime = 1f / 60f;

    /// <summary>
    /// True while the game wants its window to fill the display; a window host follows it, and sets it when the
    /// player changes it through the window itself. Default false (a window).
    /// </summary>
    public bool FullScreen { get; set; }

    /// <summary>True once the game asked to quit (or the App did, on a signal from another thread).</summary>
    public bool QuitRequested => quitRequested;

    /// <summary>Tells every live component that the application was paused (true) or resumed (false).</summary>
    public void ReportPause(bool paused)
    {
        foreach (Component c in SnapshotLive())
            if (!c.IsDestroyed) Call(c, paused, static (x, p) => x.OnApplicationPause(p), "pause report");
    }

    /// <summary>Tells every live component that the application is quitting.</summary>
    public void ReportQuit()
    {
        foreach (Component c in SnapshotLive())
            if (!c.IsDestroyed) Call(c, static x => x.OnApplicationQuit(), "quit report");
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    /// <remarks>Safe to call from any thread: the App calls it when the process is asked to end.</remarks>
    public void RequestQuit() => quitRequested = true;

    private volatile bool quitRequested;

    private static string DefaultDataDirectory()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "Ropefall");
    }
}
