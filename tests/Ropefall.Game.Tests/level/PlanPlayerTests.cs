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
        engine.RequireSystem<PointerSystem>().Source = mouse;
        PlanPlayer player = PlanPlayer.Start(LevelReplay.LoadPlan(1));

        for (int i = 0; i < 1200 && !player.IsDone; i++) engine.Frame(TestEngine.Frame);

        Assert.Equal(PlanOutcome.Won, player.Outcome);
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

        for (int i = 0; i < 700 && !player.IsDone; i++) engine.Frame(TestEngine.Frame);

        Assert.True(player.IsDone);
        Assert.Equal(PlanOutcome.Failed, player.Outcome);
        Assert.StartsWith("no level built after", player.Events.Single());
        Assert.Equal(0f, player.PlaySeconds);
    }
}
