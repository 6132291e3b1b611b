namespace Ropefall.LevelCheck.Tests;

/// <summary>The difficulty curve must rise: no level after 10 wins more often at random than level 5, and 31–40 are harder than 1–10.</summary>
public class CurveTests
{
    /// <summary>A level that won <paramref name="wins"/> of 10 random plans; none were played for a negative count.</summary>
    private static LevelResult Rated(int level, int wins) =>
        wins < 0 ? new LevelResult(level) : new LevelResult(level) { RandomPlans = 10, RandomWins = wins };

    public static TheoryData<int[], int[], string[]> Curves() => new()
    {
        // levels, random wins of 10 for each, the warnings
        { [1, 5, 11, 31, 40], [9, 5, 4, 1, 0], [] },
        // Level 6 may be easier than 5 (one new idea at a time); level 12 may not.
        { [5, 6, 12], [5, 8, 6], ["curve: level 12 is easier than level 5 (random win rate 60% against 50%)"] },
        { [1, 10, 35], [3, 3, 3], ["curve: levels 31-40 are not harder than levels 1-10 (random win rate 30% against 30%)"] },
        // Without level 5, or without random plans, there is nothing to compare.
        { [12, 5, 31], [9, -1, -1], [] },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void TheCurve_IsWarnedOfWhereItFalls(int[] levels, int[] wins, string[] expected) =>
        Assert.Equal(expected, LevelChecker.CurveWarnings(levels.Select((n, i) => Rated(n, wins[i])).ToList()));

    [Fact]
    public void CurveWarnings_AreFailures_OnlyWhenTheRunHoldsTheCurve()
    {
        CheckReport Report(bool strict) => new()
        {
            Levels = [Rated(5, 5), Rated(12, 6)],
            NotBuilt = [],
            ContentRoot = "",
            RandomPlans = 10,
            Seed = 1,
            CurveWarnings = ["curve: level 12 is easier than level 5"],
            StrictCurve = strict,
        };

        Assert.True(Report(strict: false).Passed);
        Assert.Equal(["curve: level 12 is easier than level 5"], Report(strict: true).Failures);
    }
}
