
/*
 * Calls Program.Main inside the test process and judges a run by its returned exit code and the
 * save file left in the temporary data folder. xUnit builds a new instance per test case, so no
 * case sees another's save.
 */
namespace Ropefall.App.Tests;

/// <summary>The App's entry point run in this process, as `dotnet run --project src/Ropefall.App -- ...` runs it.</summary>
public sealed class AppTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    private string SaveFile => data.File("SaveData", "GameData.json");

    [Theory]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--level", "0", "--headless")]
    [InlineData(0, "--help")]
    public void TheExitCode_TellsABadCommandLineFromHelp(int code, params string[] args)
    {
        Assert.Equal(code, Program.Main(args));
    }

    [Fact]
    public void AHeadlessRun_ExitsWith0_AndLeavesTheSaveFile()
    {
        int code = Program.Main(["--headless", "--frames", "20", "--data-dir", data.Path]);

        Assert.Equal(0, code);
        Assert.Equal("{\"CurrentLevelNum\":1,\"Coin\":0}", File.ReadAllText(SaveFile));
    }

    [Fact]
    public void Level_SetsTheSavedLevelBeforeStartUp()
    {
        // WriteAllText creates the file but not its folder, so SaveData has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllText(SaveFile, "{\"CurrentLevelNum\":3,\"Coin\":40}");

        int code = Program.Main(["--headless", "--level", "9", "--frames", "2", "--data-dir", data.Path]);

        Assert.Equal(0, code);
        // Coins stay at 40 while the level goes from 3 to 9: the option changes one field of the
        // existing save.
        Assert.Equal("{\"CurrentLevelNum\":9,\"Coin\":40}", File.ReadAllText(SaveFile));
    }
}
