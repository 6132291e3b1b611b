using Ropefall.Engine.Content;

namespace Ropefall.App.Tests;

/// <summary>The App's --plan option: a headless replay of a level's plan ends with the outcome as its exit code.</summary>
public sealed class PlanCommandTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    private static string Plan(string name) => Path.Combine(ContentPaths.FindContentRoot(), "plans", name + ".json");

    [Theory]
    [InlineData("Stage1", 0)]
    [InlineData("Stage1.careless", 1)]
    public void AHeadlessReplay_ExitsWith0_OnlyWhenThePlanWins(string plan, int code)
    {
        Assert.Equal(code, Program.Main(["--headless", "--level", "1", "--plan", Plan(plan), "--data-dir", data.Path]));
    }

    [Fact]
    public void APlanFileThatCannotBeRead_EndsTheRunWith1()
    {
        string bad = data.File("bad.json");
        File.WriteAllText(bad, "{ \"steps\": [[\"press\", -1, 0, 0]] }");

        Assert.Equal(1, Program.Main(["--headless", "--plan", bad, "--data-dir", data.Path]));
        Assert.Equal(1, Program.Main(["--headless", "--plan", data.File("missing.json"), "--data-dir", data.Path]));
    }

    [Theory]
    [InlineData("--plan")]
    [InlineData("--plan", "x.json", "--sandbox", "list")]
    public void APlanWithoutAFileOrWithASandbox_IsABadCommandLine(params string[] args)
    {
        Assert.Equal(2, Program.Main(args));
    }
}
