/*
 * Gives RaylibHost.Run screenshot paths that cannot be written and expects an exception whose
 * message names the obstacle. ScreenshotProblem must return that same message for a bad path and
 * null for a usable one, so a caller can ask beforehand.
 */
namespace Ropefall.Engine.Raylib.Tests;

/// <summary>What the window host refuses before it opens a window: a screenshot with nowhere to go.</summary>
public sealed class RaylibHostRefusalTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void AScreenshotIntoAFolderThatIsNotThere_IsRefusedBeforeTheWindow_AndNoFolderIsCreated()
    {
        File.WriteAllText(folder.File("plain.txt"), "in the way");
        using Engine engine = TestEngine.Create();

        // The obstacles are a missing folder, a file used as a folder, and a folder given as the
        // picture itself.
        foreach ((string shot, string named) in new[]
        {
            (folder.File("no", "such", "shot.png"), folder.File("no")),
            (folder.File("plain.txt", "shot.png"), folder.File("plain.txt")),
            (folder.Path, folder.Path),
        })
        {
            var refused = Assert.Throws<InvalidOperationException>(() =>
                RaylibHost.Run(engine, new RaylibHostOptions { ScreenshotPath = shot, MaxFrames = 1, Audio = false }));
            Assert.Contains(named, refused.Message);
            Assert.Equal(refused.Message, RaylibHost.ScreenshotProblem(shot));
        }
        // Checked after all three refusals, so a folder left by any of them would show.
        Assert.Equal(["plain.txt"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));
        Assert.Null(RaylibHost.ScreenshotProblem(folder.File("shot.png")));
    }
}
