/*
 * Plays stored and empty swipe plans on a headless engine and checks how the replay ends: won,
 * failed for want of a level, or still unfinished at a frame limit. Each test creates its engine
 * first, starts a PlanPlayer on it, then steps frames until IsDone turns true. The loops carry a
 * frame cap, so a stuck replay fails an assertion instead of hanging the run.
 */
using Ropefall.Engine.Input;
using Ropefall.Game.Level;
using Ropefall.Game.Shell;
using static Ropefall.Game.Level.PlanPlayer;

namespace Ropefall.Game.Tests.Level;

public class PlanPlayerTests
{
    [Fact]
    public void AReplay_TellsWhatHappenedInOrder_AndHandsThePointerBackWhenItEnds()
    {
        using Ropefall.Engine.Engine engine = GameBoot.Create(TestEngine.Options());
        var mouse = new ScriptedPointer();
        // Set before Start, because the replay has to give back the very source it found, which
        // the AssertSame check below compares.
        engine.RequireSystem<PointerSystem>().Source = mouse;
        PlanPlayer player = PlanPlayer.Start(LevelReplay.LoadPlan(1));

        for (int i = 0; i < 1200 && !player.IsDone; i++) engine.Frame(TestEngine.Frame);

        Assert.Equal(PlanOutcome.Won, player.Outcome);
        // The prefixes "at 1." pin the cut and the release to the second second of play without
        // fixing the decimals.
        Assert.Collection(player.Events,
            e => Assert.Equal("Play pressed on level 1", e),
            e => Assert.StartsWith("cut Line at 1.", e),
            e => Assert.StartsWith("actor released at 1.", e),
            e => Assert.StartsWith("won at ", e));
        Assert.Contains("plan: Play pressed on level 1", engine.LogLines);
        Assert.Same(mouse, engine.GetSystem<PointerSystem>()!.Source);
        Assert.Equal(2, SaveSvc.Instance.CurrentLevelNum);
    }

    [Fact]
    public void AReplayWithoutALevel_GivesUp_InsteadOfWaitingForever()
    {
        using Ropefall.Engine.Engine engine = TestEngine.Create();
        PlanPlayer player = PlanPlayer.Start(new SwipePlan([]));

        // The cap has to outlast the player's own wait for a level, or IsDone would still be false
        // here.
        for (int i = 0; i < 700 && !player.IsDone; i++) engine.Frame(TestEngine.Frame);

        Assert.True(player.IsDone);
        Assert.Equal(PlanOutcome.Failed, player.Outcome);
        Assert.StartsWith("no level built after", player.Events.Single());
        Assert.Equal(0f, player.PlaySeconds);
    }

    [Theory]
    [InlineData(null, 0)]   // to the win
    [InlineData(90, 1)]     // stopped before Play: no outcome is not a win
    public void RunToOutcome_StepsUntilTheReplayEndsOrTheFrameLimit_ThenQuits(int? limit, int code)
    {
        using Ropefall.Engine.Engine engine = GameBoot.Create(TestEngine.Options());
        PlanPlayer player = PlanPlayer.Start(LevelReplay.LoadPlan(1));
        var host = new Ropefall.Engine.HeadlessHost(engine);

        Assert.Equal(code, player.RunToOutcome(host, limit));

        Assert.Equal(limit is null, player.IsDone);
        if (limit is int frames) Assert.Equal(frames, host.FramesRun);
        Assert.True(File.Exists(Path.Combine(engine.DataDirectory, "SaveData", "GameData.json")), "the quit report writes the save");
    }
}
