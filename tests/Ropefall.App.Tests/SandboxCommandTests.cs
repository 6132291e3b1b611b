/*
 * Compares the App's sandbox options with the SandboxScenes table, so a scene added there is
 * covered without editing the first test. Bad options are checked both in the parser and through
 * the exit code.
 */
using Ropefall.Game.Sandbox;

namespace Ropefall.App.Tests;

/// <summary>How the App opens the table of sandbox scenes: `--sandbox NAME`, `--sandbox list`.</summary>
public class SandboxCommandTests
{
    [Fact]
    public void SandboxList_PrintsTheScenes_AndNamesOpenThem()
    {
        Assert.Equal(0, Program.Main(["--sandbox", "list"]));
        string list = SandboxScenes.Describe();
        // Names are padded to the longest one so the summaries line up: with a longest name of 6,
        // "rope" gets 2 spaces of padding before the 2-space gap.
        int width = SandboxScenes.All.Max(s => s.Name.Length);
        Assert.All(SandboxScenes.All, s => Assert.Contains($"{s.Name.PadRight(width)}  {s.Summary}", list));
        // Equal counts mean the description holds no heading or other extra line.
        Assert.Equal(SandboxScenes.All.Count, list.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);

        foreach (string name in SandboxScenes.Names)
            Assert.Equal(name, CommandLine.Parse(["--sandbox", name], out _)!.Sandbox);
    }

    /// <summary>
    /// Matching is case-sensitive: "rope" opens a scene, "Rope" is an error. The first value is
    /// only the failure message.
    /// </summary>
    [Theory]
    [InlineData("no such scene", "--sandbox", "nope")]
    [InlineData("no name", "--sandbox")]
    [InlineData("names are exact", "--sandbox", "Rope")]
    [InlineData("a level of the game", "--sandbox", "rope", "--level", "3")]
    public void ABadSandboxOption_IsAnErrorWithTheUsage(string why, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.False(string.IsNullOrEmpty(error), why);
        Assert.Equal(2, Program.Main(args));
    }

    [Fact]
    public void AHeadlessSandboxRun_ExitsWith0_AndLeavesTheGamesSaveAlone()
    {
        using var data = new TempFolder();

        int code = Program.Main(["--sandbox", "rope", "--headless", "--frames", "30", "--data-dir", data.Path]);

        Assert.Equal(0, code);
        Assert.False(File.Exists(data.File("SaveData", "GameData.json")));
    }
}
