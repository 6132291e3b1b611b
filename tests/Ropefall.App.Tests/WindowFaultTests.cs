/*
 * Runs the App with settings that must make it fail and checks the exit code, the single error
 * line and the disk. Each test gets its own temporary folder, which Dispose clears away, and
 * passes a "game" data folder that is not there yet. That folder still being absent afterwards
 * shows that the App failed before creating anything.
 */
namespace Ropefall.App.Tests;

/// <summary>
/// What the App does when the window or the screenshot cannot be made: one error line and exit code 1, before
/// anything is created, instead of a crash.
/// </summary>
public sealed class WindowFaultTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    /// <summary>An X display name that no server answers.</summary>
    private static string DeadDisplay()
    {
        // Goes up from 237 until a number has neither a socket nor a lock file, so a running
        // server's display is not picked.
        for (int n = 237; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return $":{n}";
    }

    [Fact]
    public void ADisplayThatIsNotRunning_IsOneErrorLine_AndExitCode1()
    {
        string display = DeadDisplay();

        AppRun run = AppProcess.Run(["--frames", "2", "--data-dir", data.File("game")],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 1, run.ToString());
        string line = Assert.Single(run.ErrLines);
        Assert.StartsWith("error: ", line);
        Assert.Contains(display, line);
        Assert.False(Directory.Exists(data.File("game")));
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("missing")]
    public void AScreenshotIntoAFolderThatCannotHoldIt_IsOneErrorLine_ExitCode1_AndNothingIsCreated(string folder)
    {
        string plain = data.File("plain.txt");
        File.WriteAllText(plain, "in the way");
        // "a file" puts a plain file where a folder is needed; "missing" nests two absent folders,
        // and the error must name the outer one, "no".
        string shot = folder == "a file" ? Path.Combine(plain, "shot.png") : data.File("no", "such", "shot.png");

        AppRun run = AppProcess.Run(["--screenshot", shot, "--frames", "2", "--data-dir", data.File("game")]);

        Assert.True(run.ExitCode == 1, run.ToString());
        string line = Assert.Single(run.ErrLines);
        Assert.StartsWith("error: ", line);
        Assert.Contains(folder == "a file" ? plain : data.File("no"), line);
        Assert.Equal(["plain.txt"], Directory.GetFileSystemEntries(data.Path).Select(Path.GetFileName));
        Assert.Equal("in the way", File.ReadAllText(plain));
    }
}
