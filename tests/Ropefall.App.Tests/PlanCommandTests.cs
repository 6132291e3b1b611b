/*
 * Covers the three exit codes of a --plan run: 0 for a plan that wins, 1 for one that does not, 2
 * for unusable input or arguments. Most cases call Program.Main in this process. The cases that
 * check the wording of the error go through AppProcess, which captures standard error.
 */
using Ropefall.Engine.Content;

namespace Ropefall.App.Tests;

/// <summary>The App's --plan option: a headless replay of a level's plan ends with the outcome as its exit code.</summary>
public sealed class PlanCommandTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    private static string Plan(string name) => Path.Combine(ContentPaths.FindContentRoot(), "plans", name + ".json");

    /// <summary>
    /// Both plans are played on level 1, so only the plan's steps can account for the different
    /// exit code.
    /// </summary>
    [Theory]
    [InlineData("Stage1", 0)]
    [InlineData("Stage1.careless", 1)]
    public void AHeadlessReplay_ExitsWith0_OnlyWhenThePlanWins(string plan, int code)
    {
        Assert.Equal(code, Program.Main(["--headless", "--level", "1", "--plan", Plan(plan), "--data-dir", data.Path]));
    }

    [Fact]
    public void APlanFileThatCannotBeRead_IsBadInput_ExitCode2()
    {
        string bad = data.File("bad.json");
        File.WriteAllText(bad, "{ \"kind\": \"plan\", \"steps\": [[\"press\", -1, 0, 0]] }");

        // Three kinds of bad input share code 2: a file with a negative number in its step, a path
        // with no file, and a folder given in place of a file.
        Assert.Equal(2, Program.Main(["--headless", "--plan", bad, "--data-dir", data.Path]));
        Assert.Equal(2, Program.Main(["--headless", "--plan", data.File("missing.json"), "--data-dir", data.Path]));
        Assert.Equal(2, Program.Main(["--headless", "--plan", data.Path, "--data-dir", data.Path]));
    }

    [Theory]
    [InlineData("{\n  \"kind\": \"plan\",\n  \"steps\": [[\"press\", 1, 0, 0],, ]\n}", "line 3")]
    [InlineData("{\n  \"kind\": \"mesh\",\n  \"steps\": []\n}", "line 2")]
    [InlineData("{\n  \"steps\": []\n}", "line 1")]
    [InlineData("{\n  \"kind\": \"plan\",\n  \"steps\": [\n    [\"press\", 1, 1e400, 0]\n  ]\n}", "line 4")]
    [InlineData("{\n  \"kind\": \"plan\",\n  \"steps\": [\n    [\"press\", 1, 0, 0],\n    [\"move\", 2, 100, 1e39]\n  ]\n}", "line 5")]
    [InlineData("{\n  \"kind\": \"plan\",\n  \"steps\": [\n    [\"press\", -1, 0, 0]\n  ]\n}", "line 4")]
    [InlineData("{\n  \"kind\": \"plan\",\n  \"screen\": [540, 1e39],\n  \"steps\": []\n}", "line 3")]
    public void APlanFileThatCannotBeUsed_IsOneLineInPlainWords_WithItsLineFromOne(string text, string line)
    {
        string bad = data.File("bad.json");
        File.WriteAllText(bad, text);

        AppRun run = AppProcess.Run(["--headless", "--plan", bad, "--data-dir", data.Path]);

        Assert.True(run.ExitCode == 2, run.ToString());
        string error = Assert.Single(run.ErrLines);
        Assert.StartsWith($"error: {bad}: {line}", error);
        // "$" and "LineNumber" are how System.Text.Json messages give a path and a zero-based
        // line; neither may leak into the plain wording.
        Assert.DoesNotContain("$", error);
        Assert.DoesNotContain("LineNumber", error);
    }

    [Theory]
    [InlineData("--plan")]
    [InlineData("--plan", "x.json", "--sandbox", "list")]
    public void APlanWithoutAFileOrWithASandbox_IsABadCommandLine(params string[] args)
    {
        Assert.Equal(2, Program.Main(args));
    }
}
