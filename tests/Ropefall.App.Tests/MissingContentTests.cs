/*
 * Starts a copy of the App in a separate process, because the tests need its real standard error
 * and a program folder without content. CopyTheApp fills a folder inside the temporary one, a test
 * may then add a partial content folder, and Run starts the copy and returns its exit code and
 * error lines. The copy must exist before Run is called.
 */
using System.Diagnostics;

namespace Ropefall.App.Tests;

/// <summary>
/// The App started from a folder of its own, as an installed copy would be, with its content folder gone or broken:
/// one plain line names what is missing and the exit code is 1.
/// </summary>
public sealed class MissingContentTests : IDisposable
{
    private readonly TempFolder install = new();

    public void Dispose() => install.Dispose();

    /// <summary>Copies the App's binaries (not its content) into a folder far from any other content folder.</summary>
    private string CopyTheApp()
    {
        string app = install.File("app");
        Directory.CreateDirectory(app);
        // Lists only the top level of the test output, so a content folder beside the binaries is
        // not copied.
        foreach (string file in Directory.EnumerateFiles(AppContext.BaseDirectory))
        {
            string name = Path.GetFileName(file);
            // && binds tighter than ||: a file is taken if it starts with "Ropefall." and lacks
            // "Tests", or if it is one of the three named libraries. Ropefall.dll passes,
            // Ropefall.App.Tests.dll does not.
            if (name.StartsWith("Ropefall.", StringComparison.Ordinal) && !name.Contains("Tests", StringComparison.Ordinal) ||
                name is "Jitter2.dll" or "Raylib-cs.dll" or "SharpGLTF.Core.dll")
                File.Copy(file, Path.Combine(app, name));
        }
        return app;
    }

    private (int Code, string[] Lines) Run(string app)
    {
        // Reuses the dotnet that runs the tests when this process is one; under another host
        // program it falls back to the dotnet on the PATH.
        string host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            WorkingDirectory = install.Path,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (string arg in new[] { Path.Combine(app, "Ropefall.dll"), "--headless", "--frames", "5", "--data-dir", install.File("data") })
            start.ArgumentList.Add(arg);
        using Process process = Process.Start(start)!;
        string stderr = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the App ended");
        // Dropping empty entries keeps the final newline from counting as a second line, which
        // Assert.Single in the tests relies on.
        return (process.ExitCode, stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void NoContentFolder_IsOnePlainLine_AndExitCode1()
    {
        string app = CopyTheApp();

        (int code, string[] lines) = Run(app);

        Assert.Equal(1, code);
        string line = Assert.Single(lines);
        // The whole text is compared, so the App's folder must appear with a trailing separator
        // and the working folder, its parent, without one.
        Assert.Equal($"error: no content/ folder with a ProjectSettings.json was found next to {app}{Path.DirectorySeparatorChar} " +
                     $"or above it, nor above the working folder {install.Path}; the game cannot start without its content", line);
    }

    [Fact]
    public void AContentFolderWithoutProjectSettings_NamesTheMissingFile_AndExitCode1()
    {
        string app = CopyTheApp();
        // A stage file makes the content folder exist without its ProjectSettings.json, so the
        // error must name that file instead of reporting that no content folder was found.
        Directory.CreateDirectory(Path.Combine(app, "content", "stage"));
        File.WriteAllText(Path.Combine(app, "content", "stage", "Stage1.json"), """{ "name": "Stage1" }""");

        (int code, string[] lines) = Run(app);

        Assert.Equal(1, code);
        Assert.Equal($"error: {Path.Combine(app, "content", "ProjectSettings.json")} is missing; the game cannot start without it",
            Assert.Single(lines));
    }
}
