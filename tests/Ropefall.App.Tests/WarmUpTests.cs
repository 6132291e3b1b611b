using System.Globalization;
using System.Text;
using Ropefall.Engine;
using Ropefall.Game.Level;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.App.Tests;

/// <summary>The throwaway engine that warms the code up while the window opens leaves the game itself alone.</summary>
public class WarmUpTests
{
    [Fact]
    public async Task AGamePlayedBesideTheWarmUp_EndsExactlyAsOnePlayedAlone()
    {
        string alone = PlayLevel(3, beside: null);
        // Started with the game, so the two engines build their start screens and levels at the same time.
        Task<string?> warmUp = WarmUp.Start();
        string beside = PlayLevel(3, warmUp);

        Assert.Null(await warmUp);
        Assert.StartsWith("exit 0, ", alone, StringComparison.Ordinal); // the plan won: the whole level was played
        Assert.Equal(alone, beside);
    }

    /// <summary>Plays the level's stored plan headless to its outcome; the outcome and where everything ended up.</summary>
    private static string PlayLevel(int level, Task? beside)
    {
        using var data = new TempFolder();
        using GameEngine engine = GameBoot.Create(new EngineOptions { DataDirectory = data.Path, LogSink = static _ => { } });
        SaveSvc.PresetLevel(level);
        SwipePlan plan = SwipePlan.FromFile(Path.Combine(engine.Resources.Root, "plans", $"Stage{level}.json"))!;
        PlanPlayer player = PlanPlayer.Start(plan);
        var host = new HeadlessHost(engine);
        // The first frames run while the warm-up does.
        while (beside is { IsCompleted: false } && host.FramesRun < 600) host.Step(1);
        int code = player.RunToOutcome(host, 3000);

        var state = new StringBuilder().Append(CultureInfo.InvariantCulture, $"exit {code}, {LevelSys.Instance.Summary(engine.GameTime)}\n");
        foreach (Transform t in engine.FindComponents<Transform>())
            state.Append(CultureInfo.InvariantCulture, $"{t.SceneObject.Path} {t.Position.X:R} {t.Position.Y:R} {t.Position.Z:R}\n");
        return state.ToString();
    }
}
