using Ropefall.Engine;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Tests;

/// <summary>A headless engine for game tests: captured log, fixed 1/60 s frames.</summary>
internal static class GameTestEngine
{
    public const float Frame = 1f / 60f;

    /// <summary>A fresh engine whose data folder is a throw-away one, so no test ever touches the player's save.</summary>
    public static GameEngine Create() =>
        new(new EngineOptions { CaptureLog = true, LogSink = _ => { }, DataDirectory = NewDataFolder() });

    private static readonly string DataRoot =
        Path.Combine(Path.GetTempPath(), $"ropefall-game-tests-{Environment.ProcessId}");

    /// <summary>A new empty folder below this test run's data root; the root goes when the test process ends.</summary>
    public static string NewDataFolder()
    {
        string dir = Path.Combine(DataRoot, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    static GameTestEngine()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(DataRoot, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }

    public static void Run(this GameEngine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Frame(Frame);
    }

    public static void RunSeconds(this GameEngine engine, float seconds) => engine.Run((int)MathF.Round(seconds * 60f));
}
