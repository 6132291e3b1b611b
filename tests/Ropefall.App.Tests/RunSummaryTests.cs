namespace Ropefall.App.Tests;

/// <summary>A run without a window ends with one line on what happened; the game's debug lines only with --verbose.</summary>
public sealed class RunSummaryTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    public static TheoryData<string[], string, bool> Runs => new()
    {
        // Level 3 won by its plan: the walk into the goal logs its debug line ("移动完成") with --verbose only.
        { ["--level", "3", "--plan", "content/plans/Stage3.json"], "run: level 3, 1 won, 0 lost, ", false },
        { ["--level", "3", "--plan", "content/plans/Stage3.json", "--verbose"], "run: level 3, 1 won, 0 lost, ", true },
        { ["--frames", "60"], "run: level 1, not played, 1.00 s of game time", false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void AHeadlessRun_EndsWithOneLineOnWhatHappened(string[] args, string closing, bool debugLines)
    {
        string[] plan = args.Select(a => a.StartsWith("content/", StringComparison.Ordinal)
            ? Path.Combine(AppContext.BaseDirectory, a) : a).ToArray();
        AppRun run = AppProcess.Run([.. plan, "--headless", "--data-dir", data.Path]);

        Assert.StartsWith(closing, run.ErrLines[^1], StringComparison.Ordinal);
        // Just before it, the figures of the run: a level always draws something and has bodies.
        var stats = System.Text.RegularExpressions.Regex.Match(run.ErrLines[^2],
            @"^stats: fps \d+ frame-ms \d+\.\d+ draws (\d+) triangles (\d+) bodies (\d+) alloc-bytes \d+$");
        Assert.True(stats.Success, run.ErrLines[^2]);
        Assert.All(stats.Groups.Values.Skip(1), g => Assert.True(int.Parse(g.Value, System.Globalization.CultureInfo.InvariantCulture) > 0, g.Value));
        Assert.Equal(debugLines, run.ErrLines.Contains("移动完成"));
        Assert.DoesNotContain(run.ErrLines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }
}
