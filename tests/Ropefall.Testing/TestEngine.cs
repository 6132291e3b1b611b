using Ropefall.Engine;

namespace Ropefall.Testing;

/// <summary>
/// Engines for tests, all built here: headless, log captured (and kept off the console), a throw-away data folder so
/// no test ever touches the player's save, and frames of exactly 1/60 s.
/// </summary>
public static class TestEngine
{
    /// <summary>The length of one test frame in seconds.</summary>
    public const float Frame = 1f / 60f;

    private static readonly EngineOptions Defaults = new();

    private static readonly string DataRoot = Path.Combine(Path.GetTempPath(), $"ropefall-tests-{Environment.ProcessId}");

    static TestEngine()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(DataRoot, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }

    /// <summary>
    /// Options for a test engine: the log captured and kept off the console (<paramref name="logSink"/> sees every line
    /// if given), a screen of <paramref name="width"/> × <paramref name="height"/> pixels, a fresh data folder unless
    /// <paramref name="dataDirectory"/> names one, and the engine's own random seed unless <paramref name="randomSeed"/>
    /// is given. For the boot code of the game and the sandbox too.
    /// </summary>
    public static EngineOptions Options(int width = 540, int height = 960, string? dataDirectory = null,
        Action<string>? logSink = null, int? randomSeed = null) =>
        new()
        {
            CaptureLog = true,
            LogSink = logSink ?? (_ => { }),
            DataDirectory = dataDirectory ?? NewDataFolder(),
            ScreenWidth = width,
            ScreenHeight = height,
            RandomSeed = randomSeed ?? Defaults.RandomSeed,
        };

    /// <summary>
    /// A new engine with the standard systems on <paramref name="options"/> (<see cref="Options"/> when null), made the
    /// current one of the thread.
    /// </summary>
    public static Engine.Engine Create(EngineOptions? options = null) =>
        Engine.Engine.CreateStandard(options ?? Options()).MakeCurrent();

    /// <summary>A new engine whose screen is <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static Engine.Engine Create(int width, int height) => Create(Options(width, height));

    /// <summary>A new empty folder below this test run's data root; the root goes when the test process ends.</summary>
    public static string NewDataFolder()
    {
        string dir = Path.Combine(DataRoot, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="Frame"/> seconds.</summary>
    public static void Run(this Engine.Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Frame(Frame);
    }

    /// <summary>Runs as many frames as make <paramref name="seconds"/> of game time, rounded to the nearest frame.</summary>
    public static void RunSeconds(this Engine.Engine engine, float seconds) => engine.Run((int)MathF.Round(seconds / Frame));
}
