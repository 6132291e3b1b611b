namespace Ropefall.Game.Tests.Level;

/// <summary>The same level and the same swipes give the same game, frame for frame.</summary>
public class DeterminismTests
{
    [Theory]
    [InlineData(3)] // a swing and two cuts: the most physics of the five
    [InlineData(5)] // around-ropes and a moving plank
    public void ALevelPlayedTwice_WithTheSamePlan_FollowsTheSamePath(int level)
    {
        using LevelReplay first = LevelReplay.Run(level, LevelReplay.LoadPlan(level));
        using LevelReplay second = LevelReplay.Run(level, LevelReplay.LoadPlan(level));

        Assert.True(first.ActorPath.Count > 60, "the replay recorded too little play");
        Assert.Equal(first.ActorPath.Count, second.ActorPath.Count);
        for (int i = 0; i < first.ActorPath.Count; i++)
            Assert.True(first.ActorPath[i] == second.ActorPath[i], $"frame {i}: {first.ActorPath[i]} vs {second.ActorPath[i]}");
    }
}
