using System.Text.Json;
using Ropefall.Engine.Content;
using Ropefall.Game.Level;

namespace Ropefall.LevelCheck.Tests;

/// <summary>
/// The checker run as from the command line over level 1 of a content folder in which one thing was broken on
/// purpose: it exits with 1 and says, in a line that names the level and the check, what broke; the same line is in
/// the JSON. Unbroken, level 1 passes every check.
/// </summary>
public class BrokenLevelTests
{
    private static readonly string WinningPlan = LinkedContent.Shipped("plans/Stage1.json");
    private static readonly string Stage = LinkedContent.Shipped("stage/Stage1.json");

    /// <summary>The shipped level 1 with its rope and its actor 2 m to the left, where the stored swipe misses them.</summary>
    private static string RopeMoved() =>
        Replace(Replace(Stage, "\"position\": [0, 8.9, 0]", "\"position\": [-2, 8.9, 0]"), "\"position\": [0, 5.6, 0]", "\"position\": [-2, 5.6, 0]");

    private static string Replace(string text, string from, string to)
    {
        Assert.Contains(from, text, StringComparison.Ordinal);
        return text.Replace(from, to, StringComparison.Ordinal);
    }

    public static TheoryData<string, string, string?, string> Breakages() => new()
    {
        // what breaks, the file, its new text (null: the file is gone), the start of the failure line
        { "a plan that misses", "plans/Stage1.json", Replace(Replace(WinningPlan, "685]", "395]"), "645]", "395]"),
            "level 1: the winning plan did not win (no win after 20.00 s)" },
        { "a rope moved", "stage/Stage1.json", RopeMoved(), "level 1: the winning plan did not win" },
        { "a careless plan that wins", "plans/Stage1.careless.json", WinningPlan, "level 1: the careless plan won (at " },
        { "no careless plan", "plans/Stage1.careless.json", null, "level 1: no careless plan \"plans/Stage1.careless\"" },
        { "a plan without its idea", "plans/Stage1.json", Replace(WinningPlan, "\"idea\": \"cut a rope\",", ""), "level 1: the winning plan names no idea" },
        { "a bad field in the level", "stage/Stage1.json", Replace(Stage, "\"scale\": [2.2, 0.36, 0.6]", "\"scale\": \"wide\""),
            "level 1: error line: content/stage/Stage1.json: $.children[1].scale:" },
        { "a goal off screen", "stage/Stage1.json", Replace(Stage, "\"name\": \"Goal\", \"position\": [0, 0.5, 0]", "\"name\": \"Goal\", \"position\": [0, -3, 0]"),
            "level 1: the goal is not on screen when the level begins" },
        { "no stage", "stage/Stage1.json", null, "level 1: missing: there is no stage \"stage/Stage1\"" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void ABrokenLevel_FailsTheCheck_WithALineNamingTheLevelAndTheCheck(string what, string file, string? text, string expected)
    {
        using var content = new LinkedContent((file, text));
        using var folder = new TempFolder();
        string json = folder.File("report.json");

        (int code, string output, string errors) = Checker.Run("--levels", "1", "--random", "0", "--threads", "4", "--content", content.Root, "--json", json);

        Assert.True(code == 1, $"{what}: exit code {code}\n{errors}");
        string[] failures = errors.Split('\n').Where(l => l.StartsWith("error: ", StringComparison.Ordinal)).Select(l => l["error: ".Length..]).ToArray();
        Assert.True(failures.Any(l => l.StartsWith(expected, StringComparison.Ordinal)), $"{what}: no \"{expected}\" in\n{errors}");
        Assert.All(failures, l => Assert.StartsWith("level 1: ", l, StringComparison.Ordinal));
        using JsonDocument report = JsonDocument.Parse(File.ReadAllText(json));
        Assert.False(report.RootElement.GetProperty("passed").GetBoolean());
        Assert.Equal(failures, report.RootElement.GetProperty("failures").EnumerateArray().Select(e => e.GetString()));
        Assert.Contains("failed", output, StringComparison.Ordinal);
    }

    [Fact]
    public void APlanThatWinsJustInTime_FailsTheRobustnessCheck_ThreeFramesLater()
    {
        // The stored swipe moved so late that the win comes 1.5 frames before the time limit.
        using var data = new TempFolder();
        SwipePlan stored = SwipePlan.FromFile(Path.Combine(ContentPaths.FindContentRoot(), "plans", "Stage1.json"))!;
        float win = LevelReplay.Run(1, stored, null, data.Path).PlaySeconds;
        float late = LevelReplay.TimeLimit - win - 1.5f / 60f;
        string plan = WinningPlan.Replace("1.0, 172", Seconds(1.0f + late) + ", 172", StringComparison.Ordinal)
            .Replace("1.2, 368", Seconds(1.2f + late) + ", 368", StringComparison.Ordinal);
        using var content = new LinkedContent(("plans/Stage1.json", plan));

        (int code, _, string errors) = Checker.Run("--levels", "1", "--random", "0", "--content", content.Root);

        Assert.True(code == 1, errors);
        string[] failures = errors.Split('\n').Where(l => l.StartsWith("error: ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["error: level 1: the winning plan with every swipe 3 frames later did not win (no win after 20.00 s)"], failures);
    }

    private static string Seconds(float t) => t.ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void TheShippedFirstLevel_PassesEveryCheck_AndEveryRandomPlanWinsIt()
    {
        using var folder = new TempFolder();
        string json = folder.File("report.json");

        (int code, string output, string errors) = Checker.Run("--levels", "1", "--random", "6", "--json", json);

        Assert.True(code == 0, errors);
        Assert.DoesNotContain("error:", errors, StringComparison.Ordinal);
        Assert.Contains("every check passed", errors, StringComparison.Ordinal);
        Assert.Contains("cut a rope", output, StringComparison.Ordinal);
        using JsonDocument report = JsonDocument.Parse(File.ReadAllText(json));
        JsonElement level = Assert.Single(report.RootElement.GetProperty("levels").EnumerateArray());
        Assert.Equal("cut a rope", level.GetProperty("idea").GetString());
        Assert.Equal(1, level.GetProperty("ropes").GetInt32());
        Assert.Equal(2, level.GetProperty("robustness").GetProperty("won").GetInt32());
        // One rope over the goal: any cut wins, so a random plan that always reaches for a rope always wins.
        Assert.Equal(1.0, level.GetProperty("randomWinRate").GetDouble());
    }
}
