using Ropefall.Engine;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.App;

/// <summary>
/// While the window opens (which is mostly the graphics driver's work), a throwaway engine of the game builds the
/// start screen and its level headless on a thread of its own, so that the code, the types and the reflection tables
/// the game's first frames use are loaded and compiled before those frames run (or while they run, where compiling
/// takes longer than opening the window: the game's frames never wait for it). The game's own engine is not touched:
/// the throwaway one has its own content store, clock, random numbers and preferences, saves into a folder of its own
/// that is removed afterwards, and logs nothing.
/// </summary>
internal static class WarmUp
{
    /// <summary>Frames the throwaway engine runs: the start screen's, its level's, and the first one shown.</summary>
    internal const int Frames = 3;

    /// <summary>
    /// Starts the warm-up; the task ends when it is done, and never faults: what went wrong comes back as a line to
    /// report (the game's own engine will meet and log the same problem in its own words).
    /// </summary>
    public static Task<string?> Start() => Task.Factory.StartNew(Run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static string? Run()
    {
        string data = Path.Combine(Path.GetTempPath(), "ropefall-warmup-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(data);
            using (GameEngine engine = GameBoot.Create(new EngineOptions { DataDirectory = data, LogSink = static _ => { } }))
                new HeadlessHost(engine).Step(Frames);
            return null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return $"the start-up warm-up failed ({ex.GetType().Name}: {ex.Message}); the first frames only take longer";
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
