using Ropefall.Engine.Audio;
using Ropefall.Game.Level;

namespace Ropefall.Game.Tests.Level;

/// <summary>Every event a player expects to hear plays its sound, in a real replay of a level.</summary>
public class EventSoundTests
{
    // 5: cut, the spring (the actor lands on it), the goal (reached in flight), the landing there and the win;
    // 10: cut and the fail.
    [Theory]
    [InlineData(5, false, new[] { "click", "cut", "boing", "coin", "thud", "win" })]
    [InlineData(10, true, new[] { "click", "cut", "fail" })]
    public void AReplay_PlaysTheSoundOfEveryEvent_InOrder(int level, bool careless, string[] expected)
    {
        using LevelReplay replay = LevelReplay.Run(level, LevelReplay.LoadPlan(level, careless));
        var silent = (SilentAudioBackend)AudioSystem.Get(replay.Engine).Backend;
        List<string> heard = silent.Started.Select(Path.GetFileNameWithoutExtension).Select(n => n!).ToList();

        // Each expected sound, in this order (others may come between).
        int at = 0;
        foreach (string name in expected)
        {
            int found = heard.IndexOf(name, at);
            Assert.True(found >= 0, $"level {level}: no \"{name}\" after the sounds before it; heard: {string.Join(", ", heard)}");
            at = found + 1;
        }
        Assert.Equal(careless ? PlanPlayer.PlanOutcome.Failed : PlanPlayer.PlanOutcome.Won, replay.Player.Outcome);
    }
}
