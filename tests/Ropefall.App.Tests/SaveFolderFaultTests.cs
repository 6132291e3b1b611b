using Ropefall.Engine.Content;

namespace Ropefall.App.Tests;

/// <summary>
/// The App on a save folder that cannot be written or a disk that is full: one error line, the game plays on in
/// memory, and the file on the disk stays whole.
/// </summary>
public sealed class SaveFolderFaultTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    private string SaveFile => data.File("SaveData", "GameData.json");

    private static string Plan(string name) => Path.Combine(ContentPaths.FindContentRoot(), "plans", name + ".json");

    private void WriteSaveFile(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllText(SaveFile, text);
    }

    private static string[] Errors(AppRun run) => run.ErrLines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Level_WithADataFolderThatIsAFile_IsOneErrorLine_AndThatLevelIsPlayedInMemory()
    {
        string notAFolder = data.File("plain.txt");
        File.WriteAllText(notAFolder, "in the way");

        AppRun run = AppProcess.Run(["--headless", "--level", "2", "--plan", Plan("Stage2"), "--data-dir", notAFolder]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("plan: Play pressed on level 2", run.ErrLines);
        Assert.Contains("GameData.json", Assert.Single(Errors(run)));
        Assert.Equal("in the way", File.ReadAllText(notAFolder));
    }

    [Fact]
    public void OnAFullDisk_TheSaveFileIsNeverReplaced_NoTemporaryIsLeft_AndTheLevelIsPlayedInMemory()
    {
        WriteSaveFile("{\"CurrentLevelNum\":5,\"Coin\":40}");

        AppRun run = AppProcess.Run(["--headless", "--level", "2", "--plan", Plan("Stage2"), "--data-dir", data.Path], fileSizeLimitKb: 0);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("plan: Play pressed on level 2", run.ErrLines);
        Assert.Contains("GameData.json", Assert.Single(Errors(run)));
        Assert.Equal("{\"CurrentLevelNum\":5,\"Coin\":40}", File.ReadAllText(SaveFile));
        Assert.Equal(["GameData.json"], Directory.GetFileSystemEntries(data.File("SaveData")).Select(Path.GetFileName));
    }

    [Fact]
    public void OnAFullDisk_ACopyThatCouldNotBeFinishedIsRemoved_AndTheFileItWasOfIsLeftAsItIs()
    {
        // 8 KB of save cut off in the middle: it must be kept aside before it is replaced, and the copy stops at 4 KB.
        string text = "{\"CurrentLevelNum\":5,\"Coin\":40,\"Note\":\"" + new string('x', 8000);
        WriteSaveFile(text);

        AppRun run = AppProcess.Run(["--headless", "--frames", "30", "--data-dir", data.Path], fileSizeLimitKb: 4);

        Assert.True(run.ExitCode == 0, run.ToString());
        string line = Assert.Single(Errors(run));
        Assert.Contains("no copy", line);
        Assert.Equal(text, File.ReadAllText(SaveFile));
        Assert.Equal(["GameData.json"], Directory.GetFileSystemEntries(data.File("SaveData")).Select(Path.GetFileName));
    }
}
