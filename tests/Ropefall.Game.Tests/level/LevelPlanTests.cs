using System.Numerics;
using Ropefall.Game.Level;
using Ropefall.Game.Objects;
using Ropefall.Game.Shell;
using static Ropefall.Game.Level.PlanPlayer;

namespace Ropefall.Game.Tests.Level;

/// <summary>
/// Every level is played through the real game by its stored plans: the winning plan wins within 15 s, also
/// with its cuts a few frames early or late; doing nothing and the careless plan do not win; the actor and the goal
/// are on screen from the start and the actor stays in frame on the way. Where a level has a hazard, the careless plan
/// ends in the actor's death, the fail and the same level begun again.
/// </summary>
public class LevelPlanTests
{
    /// <summary>Every level of the game, 1 to the last: a level that is deleted or fails to load fails here.</summary>
    public static readonly int[] Levels = Enumerable.Range(1, Constant.MaxLevelNum).ToArray();

    /// <summary>The levels of <see cref="Levels"/> where a careless plan kills the actor (a pit, spikes, a blast...).</summary>
    public static readonly int[] HazardLevels = [4, 7, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37, 38, 39, 40];

    /// <summary>Three frames of 1/60 s.</summary>
    private const float Slack = 3f / 60f;

    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        foreach (int n in Levels) data.Add(n);
        return data;
    }

    public static TheoryData<int> LevelsWithAHazard()
    {
        var data = new TheoryData<int>();
        foreach (int n in HazardLevels) data.Add(n);
        return data;
    }

    /// <summary>Each level with its plan unchanged, all swipes moved together, and each swipe moved alone.</summary>
    public static TheoryData<int, int, float> WinningVariants()
    {
        var data = new TheoryData<int, int, float>();
        foreach (int n in Levels)
        {
            data.Add(n, -1, 0f);
            data.Add(n, -1, -Slack);
            data.Add(n, -1, Slack);
            int swipes = LevelReplay.LoadPlan(n).SwipeCount;
            if (swipes < 2) continue;
            for (int s = 0; s < swipes; s++)
            {
                data.Add(n, s, -Slack);
                data.Add(n, s, Slack);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WinningVariants))]
    public void WinningPlan_Wins_EvenWithItsSwipesAFewFramesOff(int level, int swipe, float shift)
    {
        SwipePlan plan = LevelReplay.LoadPlan(level).Shifted(shift, swipe);
        using var replay = LevelReplay.Run(level, plan);

        Assert.True(replay.Player.Outcome == PlanOutcome.Won, $"level {level}: {replay.Story}");
        Assert.True(replay.Player.PlaySeconds <= LevelReplay.TimeLimit);
        Assert.Empty(replay.Errors);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void WinningPlan_KeepsTheActorInFrame(int level)
    {
        using var replay = LevelReplay.Run(level, LevelReplay.LoadPlan(level));

        Assert.NotEmpty(replay.ActorPath);
        foreach (Vector3 p in replay.ActorPath)
        {
            Vector2 s = replay.OnScreen(p);
            Assert.True(s.X >= 0f && s.X <= 540f && s.Y >= 0f && s.Y <= 960f, $"level {level}: the actor left the frame at {p}");
        }
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void DoingNothing_NeverWins(int level)
    {
        using var replay = LevelReplay.Run(level, new SwipePlan([]));

        Assert.NotEqual(PlanOutcome.Won, replay.Player.Outcome);
        Assert.False(replay.Actor!.IsRealease, $"level {level}: the actor came free without a cut");
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void CarelessPlan_DoesNotWin(int level)
    {
        SwipePlan careless = LevelReplay.LoadPlan(level, careless: true);
        Assert.True(careless.SwipeCount > 0, "a careless plan still swipes");
        using var replay = LevelReplay.Run(level, careless);

        Assert.True(replay.Player.Outcome != PlanOutcome.Won, $"level {level}: {replay.Story}");
    }

    [Theory]
    [MemberData(nameof(LevelsWithAHazard))]
    public void CarelessPlan_KillsTheActor_AndTheSameLevelBeginsAgain(int level)
    {
        using var replay = LevelReplay.Run(level, LevelReplay.LoadPlan(level, careless: true));

        Assert.True(replay.Player.Outcome == PlanOutcome.Failed, $"level {level}: {replay.Story}");
        Assert.True(replay.Actor!.IsDead, $"level {level}: the level failed but the actor lives");
        Ropefall.Game.Level.Level failed = LevelSys.Instance.CurrentLevel!;
        // The fail fades in and reloads two seconds after it; give it three.
        for (int i = 0; i < 180 && LevelSys.Instance.CurrentLevel == failed; i++) replay.Engine.Frame(TestEngine.Frame);

        Assert.NotSame(failed, LevelSys.Instance.CurrentLevel);
        Assert.True(LevelSys.Instance.IsBegin, $"level {level}: the level came back without play begun");
        Assert.Equal(level, SaveSvc.Instance.CurrentLevelNum);
        Assert.Empty(replay.Errors);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void ActorAndGoal_AreOnScreen_WhenTheLevelStarts(int level)
    {
        using var replay = LevelReplay.Run(level, new SwipePlan([]), timeLimit: 0.1f);

        Vector3 actor = replay.Actor!.Transform.Position;
        GoalZone goal = Assert.Single(LevelSys.Instance.CurrentLevel!.SceneObject.GetComponentsInChildren<GoalZone>());
        foreach (Vector3 p in new[] { actor + new Vector3(0f, 0.6f, 0f), actor - new Vector3(0f, 0.6f, 0f), goal.Transform.Position })
        {
            Vector2 s = replay.OnScreen(p);
            Assert.True(s.X >= 20f && s.X <= 520f && s.Y >= 20f && s.Y <= 940f, $"level {level}: {p} is off screen at {s}");
        }
    }
}
