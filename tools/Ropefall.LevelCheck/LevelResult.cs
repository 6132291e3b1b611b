namespace Ropefall.LevelCheck;

/// <summary>One row of the checker's table: what a level is and how it did.</summary>
internal sealed class LevelResult
{
    public LevelResult(int level) => Level = level;

    public int Level { get; }

    /// <summary>True when the level has no stage.</summary>
    public bool Missing { get; set; }

    /// <summary>The level's idea as its winning plan names it.</summary>
    public string? Idea { get; set; }

    /// <summary>Cuttable ropes when play begins.</summary>
    public int Ropes { get; set; }

    /// <summary>Hazards in the level (see <see cref="LevelSurvey.HazardTypes"/>).</summary>
    public int Hazards { get; set; }

    /// <summary>Swipes of the winning plan.</summary>
    public int Swipes { get; set; }

    /// <summary>Seconds from Play to the win of the winning plan; null when it did not win.</summary>
    public float? WinTime { get; set; }

    /// <summary>How many of the winning plan's shifted variants (swipes 3 frames early or late) won, out of <see cref="RobustTotal"/>.</summary>
    public int RobustWins { get; set; }

    public int RobustTotal { get; set; }

    /// <summary>Random plans played, and how many of them won and how many lost the level (the rest ran out of time).</summary>
    public int RandomPlans { get; set; }

    public int RandomWins { get; set; }

    public int RandomFails { get; set; }

    /// <summary>Share of random plans that won, 0 to 1; null without random plans.</summary>
    public double? RandomWinRate => RandomPlans == 0 ? null : RandomWins / (double)RandomPlans;

    /// <summary>Share of random plans that lost the level (the actor was hurt), 0 to 1; null without random plans.</summary>
    public double? FailRate => RandomPlans == 0 ? null : RandomFails / (double)RandomPlans;

    /// <summary>The failed checks, each worded as the rest of "level N: ...".</summary>
    public List<string> Failures { get; } = new();
}
