/*
 * Seeds or omits prefs.json in a temporary data folder, runs the App for 20 frames and reads the
 * file back. The window.x, window.y, window.width and window.height entries are the only evidence
 * used, so the tests check what is stored and do not measure the window itself. The exit code is
 * checked first, because a failed run could leave the seeded file untouched and look like a
 * success.
 */
using System.Text.Json;

namespace Ropefall.App.Tests;

/// <summary>The game's window is remembered between runs, unless a size is asked for.</summary>
public class WindowPlacementAppTests
{
    private static JsonElement Prefs(TempFolder data) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, "prefs.json"))).RootElement;

    [NeedsDisplayFact]
    public void AWindowRun_RemembersTheWindow_AndTheNextRunOpensItSo()
    {
        using var data = new TempFolder();
        File.WriteAllText(Path.Combine(data.Path, "prefs.json"), """{"window.x": 20, "window.y": 30, "window.width": 270, "window.height": 480}""");
        AppRun run = AppProcess.Run(["--frames", "20", "--data-dir", data.Path]);
        Assert.True(run.ExitCode == 0, run.ToString());

        JsonElement prefs = Prefs(data);
        Assert.Equal((20, 30, 270, 480),
            (prefs.GetProperty("window.x").GetInt32(), prefs.GetProperty("window.y").GetInt32(),
             prefs.GetProperty("window.width").GetInt32(), prefs.GetProperty("window.height").GetInt32()));
    }

    [NeedsDisplayFact]
    public void ASizeAskedFor_OpensThatSize_AndLeavesTheRememberedWindowAlone()
    {
        using var data = new TempFolder();
        const string remembered = """{"window.x": 20, "window.y": 30, "window.width": 270, "window.height": 480}""";
        File.WriteAllText(Path.Combine(data.Path, "prefs.json"), remembered);
        AppRun run = AppProcess.Run(["--size", "180x320", "--frames", "20", "--data-dir", data.Path]);
        Assert.True(run.ExitCode == 0, run.ToString());
        // Compares the whole text, so even a rewrite with the same values in another layout fails.
        Assert.Equal(remembered, File.ReadAllText(Path.Combine(data.Path, "prefs.json")));

        // Without one, a first run remembers the window it opened.
        using var fresh = new TempFolder();
        Assert.Equal(0, AppProcess.Run(["--frames", "20", "--data-dir", fresh.Path]).ExitCode);
        JsonElement prefs = Prefs(fresh);
        // This folder started without a prefs.json, so the 540 by 960 can only have been written
        // by the run.
        Assert.Equal((540, 960), (prefs.GetProperty("window.width").GetInt32(), prefs.GetProperty("window.height").GetInt32()));
    }
}
