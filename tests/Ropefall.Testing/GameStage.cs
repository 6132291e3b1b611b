using Ropefall.Engine;
using Ropefall.Game.Level;
using Ropefall.Game.Shell;
using Ropefall.Game.UI;
using GameEngine = Ropefall.Engine.Engine;
using GameLevel = Ropefall.Game.Level.Level;

namespace Ropefall.Testing;

/// <summary>
/// The whole game booted headless from the shipped content (shell scene, canvas, level scene, level templates) on a
/// fresh data folder, with a level number saved and run up to the start screen, that level built behind it. Tests drive
/// it through the windows' handlers and the game clock.
/// </summary>
public sealed class GameStage : IDisposable
{
    /// <param name="level">the level number saved before start-up; 1 is what a first launch plays.</param>
    /// <param name="width">screen width in pixels.</param>
    /// <param name="height">screen height in pixels.</param>
    /// <param name="beforeLevel">runs after the start-up frame, before the level scene is built.</param>
    public GameStage(int level = 1, int width = 1080, int height = 1920, Action? beforeLevel = null)
    {
        Engine = GameBoot.Create(TestEngine.Options(width, height));
        if (level != 1) SaveSvc.PresetLevel(level);
        // Frame 1 builds the shell and runs the start-up; frame 2 builds the level scene and its level.
        Engine.Run(1);
        beforeLevel?.Invoke();
        Engine.Run(1);
    }

    public GameEngine Engine { get; }

    /// <summary>
    /// A test engine (<see cref="TestEngine.Create(EngineOptions?)"/>) whose resource store is the game's shipped content
    /// as <see cref="GameBoot"/> makes it: templates, assets and project settings (layers, tags, collision pairs). No
    /// scene is loaded.
    /// </summary>
    public static GameEngine ContentEngine(EngineOptions? options = null)
    {
        GameEngine engine = TestEngine.Create(options);
        engine.Resources = GameBoot.CreateStore();
        return engine;
    }

    public LevelSys Sys => InThisGame(static () => LevelSys.Instance);

    public WindMgr Mgr => InThisGame(static () => WindMgr.Instance);

    public SaveSvc Save => InThisGame(static () => SaveSvc.Instance);

    /// <summary>Reads one of the game's singletons from this game's engine, whichever engine was current.</summary>
    private T InThisGame<T>(Func<T> read)
    {
        Engine.MakeCurrent();
        return read();
    }

    public StartWind Start => Mgr.GetWind<StartWind>(WindType.StartWind)!;

    public StageWind Stage => Mgr.GetWind<StageWind>(WindType.StageWind)!;

    public WinWind Win => Mgr.GetWind<WinWind>(WindType.WinWind)!;

    public bool IsOpen(WindType wind) => Mgr.GetWind(wind.ToString())!.SceneObject.ActiveSelf;

    /// <summary>The windows that are open now.</summary>
    public WindType[] OpenWindows => Enum.GetValues<WindType>().Where(IsOpen).ToArray();

    /// <summary>The level built last; it must still exist.</summary>
    public GameLevel Built
    {
        get
        {
            GameLevel? level = Sys.CurrentLevel;
            Assert.True(level.IsAlive(), "no level is built");
            return level;
        }
    }

    public float Now => Engine.GameTime;

    public void Run(int frames) => Engine.Run(frames);

    public void RunSeconds(float seconds) => Engine.RunSeconds(seconds);

    /// <summary>Runs frames until <paramref name="done"/> holds (checked after each frame); returns the game time it took.</summary>
    public float RunUntil(Func<bool> done, float maxSeconds = 10f)
    {
        float start = Now;
        while (!done())
        {
            Assert.True(Now - start < maxSeconds, $"still waiting after {maxSeconds} s of game time");
            Engine.Frame(TestEngine.Frame);
        }
        return Now - start;
    }

    /// <summary>Runs frames until a new level replaces <paramref name="old"/>; returns the game time it took.</summary>
    public float RunUntilRebuilt(GameLevel old, float maxSeconds = 10f) =>
        RunUntil(() => Sys.CurrentLevel != old && Sys.CurrentLevel.IsAlive(), maxSeconds);

    /// <summary>The error lines logged so far.</summary>
    public IReadOnlyList<string> Errors => Engine.Errors();

    public void Dispose() => Engine.Dispose();
}
