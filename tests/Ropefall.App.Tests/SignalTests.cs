using System.Diagnostics;

namespace Ropefall.App.Tests;

/// <summary>Ctrl+C (SIGINT) and SIGTERM end the game the way quitting does: the quit report is delivered and the save written.</summary>
public sealed class SignalTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    private string SaveFile => data.File("SaveData", "GameData.json");

    /// <summary>
    /// Frames the App is given: far more than it runs before the signal comes (a few hundred), few enough that an App
    /// the test lost track of ends by itself within a minute or two.
    /// </summary>
    private const string Frames = "60000";

    [Theory]
    [InlineData("INT", 130)]
    [InlineData("TERM", 143)]
    public void ASignal_EndsAHeadlessRunAsAQuit(string signal, int code)
    {
        // --level makes the game write its save at the first frame: then it is running.
        Process app = AppProcess.Start(["--headless", "--frames", Frames, "--level", "3", "--data-dir", data.Path], defaultSignals: true);
        try
        {
            const string Saved = "{\"CurrentLevelNum\":3,\"Coin\":0}";
            var waited = Stopwatch.StartNew();
            while (!(File.Exists(SaveFile) && File.ReadAllText(SaveFile) == Saved))
            {
                if (app.HasExited) Assert.Fail("the App ended before it saved: " + AppProcess.Finish(app));
                Assert.True(waited.Elapsed < TimeSpan.FromMinutes(2), "the App never wrote its save");
                Thread.Sleep(20);
            }
            // Only the quit report writes the save again, and it writes the record in memory over this one.
            string replaced = SaveFile + ".test";
            File.WriteAllText(replaced, "{\"CurrentLevelNum\":3,\"Coin\":77}");
            File.Move(replaced, SaveFile, overwrite: true);

            // The shell's own kill: a minimal system may have no kill program.
            using (Process kill = Process.Start("bash", ["-c", "kill -s \"$0\" \"$1\"", signal, app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();
            AppRun run = AppProcess.Finish(app);

            Assert.True(run.ExitCode == code, run.ToString());
            Assert.Equal(Saved, File.ReadAllText(SaveFile));
            Assert.DoesNotContain(run.ErrLines, l => l.StartsWith("error:", StringComparison.Ordinal));
        }
        finally
        {
            // Whatever went wrong, the App never outlives its test.
            try
            {
                if (!app.HasExited) app.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It has ended, or was disposed after it ended.
            }
        }
    }
}
