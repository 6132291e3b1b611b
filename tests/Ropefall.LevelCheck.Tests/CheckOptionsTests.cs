/*
 * Checks how command-line text becomes CheckOptions, and what the user sees when it cannot. Good
 * input goes straight to ParseLevels or Parse; bad input goes through Checker.Run, so that the
 * exit code and the printed message are covered as well.
 */
namespace Ropefall.LevelCheck.Tests;

public class CheckOptionsTests
{
    [Theory]
    [InlineData("1-3,2,7", new[] { 1, 2, 3, 7 })]
    [InlineData(" 40 ", new[] { 40 })]
    [InlineData("5-5,1", new[] { 5, 1 })]
    public void ALevelList_GivesEachLevelOnce_InTheOrderGiven(string text, int[] expected)
    {
        // A repeat is dropped at its later place, so 1-3,2,7 gives 1, 2, 3, 7. Nothing is sorted:
        // 5-5,1 stays 5, 1.
        Assert.Equal(expected, CheckOptions.ParseLevels(text, out string? error));
        Assert.Null(error);
    }

    [Theory]
    [InlineData("--levels", "0")]
    [InlineData("--levels", "41")]
    [InlineData("--levels", "3-1")]
    [InlineData("--levels", "1-2-3")]
    [InlineData("--levels", "1,,2")]
    [InlineData("--random", "-1")]
    [InlineData("--threads", "0")]
    [InlineData("--seed", "x")]
    [InlineData("--levels")]
    [InlineData("--fast")]
    public void ABadCommandLine_ExitsWithTwo_AndNamesTheProblem(params string[] args)
    {
        (int code, _, string errors) = Checker.Run(args);

        Assert.Equal(2, code);
        Assert.StartsWith("error: ", errors, StringComparison.Ordinal);
        Assert.Contains("usage: Ropefall.LevelCheck", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void TheOptions_AreReadAsGiven()
    {
        CheckOptions o = CheckOptions.Parse(["--random", "7", "--seed", "-3", "--json", "a.json", "--plot", "b.png", "--threads", "2",
            "--content", "dir", "--curve", "--levels", "2-4"], out _)!;

        Assert.Equal((7, -3, "a.json", "b.png", 2, "dir", true), (o.RandomPlans, o.Seed, o.JsonFile, o.PlotFile, o.Threads, o.ContentRoot, o.StrictCurve));
        Assert.Equal([2, 3, 4], o.Levels!);
        // Without --levels the list is null, not empty, which keeps "none named" distinct.
        Assert.Null(CheckOptions.Parse([], out _)!.Levels);
    }
}
