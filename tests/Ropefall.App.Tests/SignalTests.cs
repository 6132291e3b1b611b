using System.Diagnostics;

namespace Ropefall.App.Tests;

/// <summary>Ctrl+C (SIGINT) and SIGTERM end the game the way quitting does: the quit report is delivered and the save written.</summary>
public sealed class SignalTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    private string SaveFile => data.File("SaveData", "GameData.json");

    [Theory]
    [InlineData("INT", 130)]
    [InlineData("TERM", 143)]
    public void ASignal_EndsAHeadlessRunAsAQuit(string signal, int code) =>
        SignalEndsTheRunAsAQuit(["--headless", "--frames", "100000000"], signal, code);

    private void SignalEndsTheRunAsAQuit(string[] mode, string signal, int code)
    {
        // --level makes the game write its save at the first frame: then it is running.
        Process app = AppProcess.Start([.. mode, "--level", "3", "--data-dir", data.Path], defaultSignals: true);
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
}
