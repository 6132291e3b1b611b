using Ropefall.Game.Level;
using Ropefall.Game.UI;

namespace Ropefall.Game.Tests.Level;

/// <summary>A level that can no longer be won says so: "TRY AGAIN" and a pulsing Restart, and nothing else changes.</summary>
public class DeadEndTests
{
    private static StageWind Stage(LevelReplay r)
    {
        r.Engine.MakeCurrent();
        return WindMgr.Instance.GetWind<StageWind>(WindType.StageWind)!;
    }

    private sealed record Seen(float ReleasedAt, float HintAt, bool Pulsing);

    private static (LevelReplay Replay, Seen Seen) Play(int level, bool careless) => Play(level, LevelReplay.LoadPlan(level, careless));

    private static (LevelReplay Replay, Seen Seen) Play(int level, SwipePlan plan)
    {
        float releasedAt = -1f, hintAt = -1f;
        bool pulsing = false;
        LevelReplay replay = LevelReplay.Run(level, plan, eachFrame: r =>
        {
            if (releasedAt < 0f && r.Actor is { IsRealease: true }) releasedAt = r.Player.PlaySeconds;
            StageWind stage = Stage(r);
            if (hintAt < 0f && stage.IsTryAgainShown)
            {
                hintAt = r.Player.PlaySeconds;
                pulsing = stage.RestartPulse is { Enabled: true };
            }
        });
        return (replay, new Seen(releasedAt, hintAt, pulsing));
    }

    // Careless plans that leave the actor standing beside the goal (3: cut mid-swing; 8: cut before the platform comes;
    // 9: dropped onto the windmill's hub).
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(9)]
    public void AReleasedActorAtRestOutsideTheGoal_ShowsTryAgain_AfterThreeSeconds(int level)
    {
        (LevelReplay replay, Seen seen) = Play(level, careless: true);
        using (replay)
        {
            Assert.True(seen.HintAt > 0f, $"level {level}: no hint ({replay.Story})");
            Assert.True(seen.HintAt - seen.ReleasedAt >= Ropefall.Game.Level.Level.DeadEndSeconds,
                $"level {level}: the hint came {seen.HintAt - seen.ReleasedAt:0.00} s after the release");
            Assert.True(seen.Pulsing, "Restart pulses with the hint");
            Assert.Equal(PlanPlayer.PlanOutcome.TimedOut, replay.Player.Outcome);
        }
    }

    [Fact]
    public void AnActorWalkingIntoAWallItCannotPass_ShowsTryAgain()
    {
        // Level 36 with the bomb dropped 0.6 s late: it goes off on the turning bar, the wall stays, and the actor, dropped
        // well, lands on the walk zone and walks into the wall for good.
        SwipePlan won = LevelReplay.LoadPlan(36);
        int firstRelease = won.Steps.ToList().FindIndex(st => st.Action == SwipePlan.PointerAction.Release);
        SwipePlan late = new(won.Steps.Select((st, i) => i <= firstRelease ? st with { Time = st.Time + 0.6f } : st), won.Screen);
        (LevelReplay replay, Seen seen) = Play(36, late);
        using (replay)
        {
            Assert.True(replay.Actor is { IsRealease: true, isMove: true }, $"the actor should still be walking ({replay.Story})");
            Assert.True(seen.HintAt > 0f, $"no hint for an actor walking on the spot ({replay.Story})");
            Assert.True(seen.HintAt - seen.ReleasedAt >= Ropefall.Game.Level.Level.DeadEndSeconds);
            Assert.True(seen.Pulsing);
        }
    }

    public static TheoryData<int, bool> NotDeadEnds => new()
    {
        { 3, false },   // won: the actor walks into the goal
        { 6, false },   // won: the walk zone walks the actor off the ledge
        { 36, false },  // won: a long walk through the gap the bomb made
        { 4, true },    // one rope cut, the actor still hangs on the other: the player can still cut it
    };

    [Theory]
    [MemberData(nameof(NotDeadEnds))]
    public void APlayThatIsWonOrCanGoOn_ShowsNoHint(int level, bool careless)
    {
        (LevelReplay replay, Seen seen) = Play(level, careless);
        using (replay)
            Assert.True(seen.HintAt < 0f, $"level {level}: a hint at {seen.HintAt:0.00} s ({replay.Story})");
    }

    [Fact]
    public void Restart_TakesTheHintAway()
    {
        (LevelReplay replay, Seen seen) = Play(3, careless: true);
        using (replay)
        {
            Assert.True(seen.HintAt > 0f);
            StageWind stage = Stage(replay);
            Ropefall.Game.Level.Level? old = LevelSys.Instance.CurrentLevel;
            stage.ClickBtnRestart();
            for (int i = 0; i < 5 && LevelSys.Instance.CurrentLevel == old; i++) replay.Engine.Run(1);

            Assert.NotSame(old, LevelSys.Instance.CurrentLevel);
            Assert.False(stage.IsTryAgainShown);
            Assert.False(stage.RestartPulse!.Enabled);
        }
    }
}
