/*
 * Boots the whole game on a temporary data folder and drives it with the headless host, checking
 * start-up, project settings and the save file. Boot creates the engine, but the start-up under
 * test happens in the frames stepped afterwards, so tests prepare the save file before Boot and
 * preset a level between Boot and the first step. Results are read from the live services or from
 * the file at SaveFile.
 */
using Ropefall.Engine;
using Ropefall.Engine.Audio;
using Ropefall.Engine.Physics;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Tests.Shell;

/// <summary>The game booted from its shipped content and run by the headless host, as the App's --headless does.</summary>
public sealed class GameBootTests : IDisposable
{
    /// <summary>
    /// New for each test, as xUnit creates an instance per test. The engines are declared with
    /// using inside the tests, so they are disposed before this folder is.
    /// </summary>
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    private GameEngine Boot() => GameBoot.Create(TestEngine.Options(dataDirectory: data.Path));

    private string SaveFile => data.File("SaveData", "GameData.json");

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ThePicture_IsHeldUntilTheStartScreenAndEveryRopeOfItsLevelAreBuilt(int level)
    {
        using GameEngine engine = Boot();
        // Has to come before the first step, which starts the game on the saved level.
        SaveSvc.PresetLevel(level);
        var host = new HeadlessHost(engine);
        Assert.True(engine.HoldsPicture);

        int frames = 0;
        // The limit of 120 frames, two seconds, turns a picture that is never released into a
        // failure instead of an endless loop.
        while (engine.HoldsPicture && frames < 120)
        {
            // Read again on each pass, since the level appears only after some frames. The check
            // runs before the next step, so the picture must be released in the very frame that
            // finishes the last rope. A level with no ropes counted yet would compare 0 with 0,
            // hence the last condition.
            Ropefall.Game.Level.Level? built = Ropefall.Game.Level.LevelSys.Instance.CurrentLevel;
            Assert.False(built.IsAlive() && built.initDoneNum == built.allRopeNum && built.allRopeNum > 0,
                $"frame {frames}: every rope is built but the picture is still held");
            host.Step(1);
            frames++;
        }

        Assert.False(engine.HoldsPicture, "the picture is still held after two seconds");
        Ropefall.Game.Level.Level shown = Ropefall.Game.Level.LevelSys.Instance.CurrentLevel!;
        Assert.Equal(shown.allRopeNum, shown.initDoneNum);
        Assert.True(Ropefall.Game.UI.WindMgr.Instance.GetWind("StartWind")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheShippedShellScene_StartsUpCleanly_AndLeavesTheShellInTheLevelScene()
    {
        using GameEngine engine = Boot();

        new HeadlessHost(engine).Step(3);

        Assert.Equal(PathDefine.Level, engine.ActiveScene.Name);
        SceneObject? shell = engine.FindObject("Shell");
        Assert.NotNull(shell);
        // The active scene is now the level, so the shell is there only because it outlives scene
        // loads.
        Assert.True(engine.SurvivesLoads(shell!));
        foreach (Type t in new[] { typeof(GameRoot), typeof(SaveSvc), typeof(ResSvc), typeof(AudioSvc), typeof(StartSys) })
            Assert.NotNull(shell!.GetComponent(t));
        AudioSvc audio = shell!.GetComponent<AudioSvc>()!;
        Assert.True(audio.BgAudio.IsAlive());
        Assert.True(audio.UiAudio.IsAlive());
        Assert.Same(shell.Transform.Find("Canvas"), shell.GetComponent<GameRoot>()!.TFCanvas);
        Assert.Empty(engine.LogLines);
    }

    [Fact]
    public void TheButtonClick_PlaysAClipThatShipsWithTheGame()
    {
        using GameEngine engine = Boot();
        new HeadlessHost(engine).Step(2);
        AudioSvc audio = AudioSvc.Instance;

        audio.PlayUiAudio(PathDefine.ButClickMusic);

        Assert.Equal("click", audio.UiAudio!.Clip?.Name);
        // The list holds the click alone, so nothing else had started a sound in the first two
        // frames.
        Assert.Equal(["click"], ((SilentAudioBackend)AudioSystem.Get(engine).Backend).Started);
    }

    [Fact]
    public void TheProjectSettings_GiveTheEngineItsLayersTagsAndCollisionMatrix()
    {
        // A content folder of its own replaces the shipped one, so the expected numbers depend on
        // the text below alone.
        using var content = new TempFolder();
        File.WriteAllText(content.File("ProjectSettings.json"),
            """{ "layers": ["Default", "Glass", "Ghost"], "tags": ["Untagged", "Shiny"], "collisions": { "ignore": [["Ghost", "Glass"]] } }""");

        using GameEngine engine = GameBoot.Create(TestEngine.Options(dataDirectory: data.Path), content.Path);

        // A layer's number is its position in the list: Default 0, Glass 1, Ghost 2. An unknown
        // name gives -1.
        Assert.Equal(2, Layers.NameToLayer("Ghost"));
        Assert.Equal(-1, Layers.NameToLayer("Human"));
        // The file names the pair as Ghost, Glass and the check asks for Glass, Ghost: the order
        // doesn't matter. Glass still collides with itself.
        Assert.False(Layers.GetCollision(1, 2));
        Assert.True(Layers.GetCollision(1, 1));
        Assert.Contains("Shiny", Layers.Tags);
    }

    [Fact]
    public void AHeadlessRun_OnAnEmptyDataFolder_LeavesTheFreshRecord()
    {
        using GameEngine engine = Boot();

        int frames = new HeadlessHost(engine).Run(30);

        Assert.Equal(30, frames);
        // Compared as exact text, so a new saved field or another field order fails here as well.
        Assert.Equal("{\"CurrentLevelNum\":1,\"Coin\":0}", File.ReadAllText(SaveFile));
    }

    [Fact]
    public void AHeadlessRun_OverABrokenFile_ReplacesIt_AndKeepsTheBrokenOneAside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        // JSON cut off after the colon, which can't be parsed.
        File.WriteAllText(SaveFile, "{\"CurrentLevelNum\":");
        using GameEngine engine = Boot();

        new HeadlessHost(engine).Run(10);

        Assert.Equal("{\"CurrentLevelNum\":1,\"Coin\":0}", File.ReadAllText(SaveFile));
        // The unreadable text is kept unchanged beside the new file, under the same name with
        // ".bad" added.
        Assert.Equal("{\"CurrentLevelNum\":", File.ReadAllText(SaveFile + ".bad"));
    }

    [Fact]
    public void AHeadlessRun_KeepsAGoodFileAsItIs()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllText(SaveFile, "{\"CurrentLevelNum\":7,\"Coin\":60}");
        using GameEngine engine = Boot();

        new HeadlessHost(engine).Run(10);

        // Neither loading nor ten frames of play may alter a valid record.
        Assert.Equal("{\"CurrentLevelNum\":7,\"Coin\":60}", File.ReadAllText(SaveFile));
        Assert.Equal(7, engine.FindComponent<SaveSvc>()!.CurrentLevelNum);
    }

    [Fact]
    public void PresetLevel_SetsTheSavedLevelBeforeStartUp_AndKeepsTheCoins()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllText(SaveFile, "{\"CurrentLevelNum\":7,\"Coin\":60}");
        using GameEngine engine = Boot();

        // The preset replaces the 7 from the file, while the 60 coins are still loaded from it.
        SaveSvc.PresetLevel(12);
        new HeadlessHost(engine).Step(2);

        Assert.Equal(12, engine.FindComponent<SaveSvc>()!.CurrentLevelNum);
        Assert.Equal(60, engine.FindComponent<SaveSvc>()!.Coin);
        // 41 lies outside the accepted levels and is refused with an exception, not clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => SaveSvc.PresetLevel(41));
    }
}
