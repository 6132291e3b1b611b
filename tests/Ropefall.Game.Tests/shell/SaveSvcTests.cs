/*
 * Follows the save record, a level number and a coin count, from loading through changes to the
 * JSON file on disk. The tests share one temporary data folder, and creating another engine on it
 * plays the part of the next launch. SaveSvc reads the file while it is being added to the shell
 * object, so a test prepares the disk before calling NewShell. Changes set needSave and are
 * written by the next frame tick, whereas pause and quit write at once. The remaining tests cover
 * damaged, unreadable and unwritable files, where the player's data must survive and the log must
 * stay short.
 */
using System.Diagnostics;
using System.Text;
using Ropefall.Engine;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Tests.Shell;

public sealed class SaveSvcTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string SaveFile => folder.File("SaveData", "GameData.json");

    /// <summary>
    /// Name under which a damaged save is first kept aside; when it is taken, a number is added, as
    /// in ".bad.2".
    /// </summary>
    private string BadFile => SaveFile + ".bad";

    /// <summary>
    /// Uses the same data folder on every call, so a second engine within one test finds what the
    /// first one left.
    /// </summary>
    private GameEngine NewEngine() => TestEngine.Create(TestEngine.Options(dataDirectory: folder.Path));

    /// <summary>
    /// Needs an engine created beforehand, since the scene object joins the current one. The save
    /// file is loaded before this returns.
    /// </summary>
    private static SaveSvc NewShell() => new SceneObject("Shell").AddComponent<SaveSvc>();

    private void WriteSaveFile(string text)
    {
        // The service creates this folder when it writes, so before a first launch it has to be
        // made here.
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllText(SaveFile, text);
    }

    [Fact]
    public void FirstLaunch_GivesLevel1And0Coins_AndWritesNothingUntilAChange()
    {
        using GameEngine engine = NewEngine();
        SaveSvc save = NewShell();

        // Several frames pass to show that ticks without a change write nothing.
        engine.Run(3);

        Assert.Equal(1, save.CurrentLevelNum);
        Assert.Equal(0, save.Coin);
        Assert.False(File.Exists(SaveFile));
        Assert.True(save.IsFisrtPlay());

        save.Coin = 5;
        engine.Run(1);
        Assert.False(save.IsFisrtPlay());
    }

    [Fact]
    public void Changes_AreWrittenAtTheNextFrameTick_AsOneCompactUtf8Record()
    {
        using GameEngine engine = NewEngine();
        SaveSvc save = NewShell();
        engine.Run(1);

        save.CurrentLevelNum = 2;
        save.Coin = 20;
        save.CurrentLevelNum = 3;
        save.Coin = 40;
        // Setting a property just marks the record as changed. The four assignments above
        // therefore end in a single write holding the last values, 3 and 40.
        Assert.False(File.Exists(SaveFile));
        Assert.True(save.needSave);

        engine.Run(1);

        // Comparing bytes and not text also rules out a byte order mark, which reading the file as
        // text would hide.
        Assert.Equal(Encoding.UTF8.GetBytes("{\"CurrentLevelNum\":3,\"Coin\":40}"), File.ReadAllBytes(SaveFile));
        Assert.False(save.needSave);
        Assert.False(File.Exists(SaveFile + ".tmp"));
    }

    [Fact]
    public void WrappingPastTheLastLevel_FiresTheUpdateTwice_AndTheFileHoldsLevel1()
    {
        using GameEngine engine = NewEngine();
        SaveSvc save = NewShell();
        engine.Run(1);
        var seen = new List<int>();
        // The handlers read the property back, so they also prove that the new value is in place
        // before the event is raised. The negated copy tells the second handler from the first and
        // fixes their order.
        save.CurrentLevelNumUpdate += () => seen.Add(save.CurrentLevelNum);
        save.CurrentLevelNumUpdate += () => seen.Add(-save.CurrentLevelNum);

        // 41 is one past the last level, 40. The setter accepts it and raises the event; the step
        // back to 1 is a second change, and the file sees just the final value.
        save.CurrentLevelNum = 41;
        save.CurrentLevelNum = 1;
        engine.Run(1);

        Assert.Equal(new[] { 41, -41, 1, -1 }, seen);
        Assert.Equal("{\"CurrentLevelNum\":1,\"Coin\":0}", File.ReadAllText(SaveFile));
    }

    [Fact]
    public void Pause_WritesAtOnceEvenWithoutAChange_AndResumingWritesNothing()
    {
        using GameEngine engine = NewEngine();
        NewShell();
        engine.Run(1);

        engine.ReportPause(true);
        Assert.Equal("{\"CurrentLevelNum\":1,\"Coin\":0}", File.ReadAllText(SaveFile));

        // With the file gone, any write on resuming or in the frame after it would be noticed as
        // the file coming back.
        File.Delete(SaveFile);
        engine.ReportPause(false);
        engine.Run(1);
        Assert.False(File.Exists(SaveFile));
    }

    [Fact]
    public void AChangePendingAtPause_IsWrittenByThePauseAndAgainAtTheFirstTickAfterResuming()
    {
        using GameEngine engine = NewEngine();
        SaveSvc save = NewShell();
        engine.Run(1);

        save.Coin = 60;
        engine.ReportPause(true);
        Assert.Equal("{\"CurrentLevelNum\":1,\"Coin\":60}", File.ReadAllText(SaveFile));
        // Writing on pause leaves the flag set, so the first tick after resuming writes the same
        // record again. Code that relies on needSave must not take a pause for a finished save.
        Assert.True(save.needSave);

        File.Delete(SaveFile);
        engine.ReportPause(false);
        engine.Run(1);
        Assert.Equal("{\"CurrentLevelNum\":1,\"Coin\":60}", File.ReadAllText(SaveFile));
    }

    [Fact]
    public void Quit_WritesAtOnce()
    {
        using GameEngine engine = NewEngine();
        NewShell();
        engine.Run(1);

        engine.ReportQuit();

        Assert.Equal("{\"CurrentLevelNum\":1,\"Coin\":0}", File.ReadAllText(SaveFile));
    }

    [Fact]
    public void ASavedRun_IsRestoredAtTheNextLaunch_AndItsFileLeftAsItIs()
    {
        // The first launch lives in its own block so that its engine is disposed before the second
        // one opens the same folder.
        using (GameEngine engine = NewEngine())
        {
            SaveSvc save = NewShell();
            save.CurrentLevelNum = 7;
            save.Coin = 60;
            engine.Run(1);
        }
        byte[] before = File.ReadAllBytes(SaveFile);

        using (GameEngine engine = NewEngine())
        {
            SaveSvc save = NewShell();
            engine.Run(2);
            Assert.Equal(7, save.CurrentLevelNum);
            Assert.Equal(60, save.Coin);
            Assert.Empty(engine.LogLines);
            // Quitting writes without a change being pending, so the comparison below also shows
            // that a loaded record is written back byte for byte.
            engine.ReportQuit();
        }
        Assert.Equal(before, File.ReadAllBytes(SaveFile));
    }

    [Fact]
    public void AFileThatIsNotJson_IsReported_WithItsLineAndColumnFromOne()
    {
        // The second line is "Coin" in quotes (columns 1 to 6), a colon (7), a space (8) and then
        // the brace at column 9, where a value was expected.
        WriteSaveFile("{\"CurrentLevelNum\":3,\n\"Coin\": }");
        using GameEngine engine = NewEngine();

        NewShell();

        Assert.Contains("(unreadable JSON at line 2, column 9: ", Assert.Single(engine.LogLines));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"CurrentLevelNum\":3,\"Coin\":")]
    [InlineData("[3, 40]")]
    [InlineData("null")]
    public void AFileThatIsNotARecord_GivesTheFreshRecord_IsKeptAside_AndLogsOneError(string text)
    {
        // The cases include valid JSON of the wrong shape: an array and a bare null are handled
        // like broken text, because no member can be taken from them.
        WriteSaveFile(text);
        using GameEngine engine = NewEngine();

        SaveSvc save = NewShell();

        Assert.Equal(1, save.CurrentLevelNum);
        Assert.Equal(0, save.Coin);
        Assert.Equal(text, File.ReadAllText(BadFile));
        string line = Assert.Single(engine.LogLines);
        Assert.StartsWith("error: ", line);
        Assert.Contains("GameData.json", line);
        Assert.Contains("GameData.json.bad", line);

        // Quitting forces a write, which puts the fresh record under the normal name and must
        // leave the copy that was kept aside untouched.
        engine.ReportQuit();
        Assert.Equal("{\"CurrentLevelNum\":1,\"Coin\":0}", File.ReadAllText(SaveFile));
        Assert.Equal(text, File.ReadAllText(BadFile));
    }

    [Theory]
    [InlineData("{\"CurrentLevelNum\":12}", 12, 0)]
    [InlineData("{\"Coin\":80}", 1, 80)]
    [InlineData("{}", 1, 0)]
    [InlineData("{\"currentlevelnum\":3}", 1, 0)]
    [InlineData("{\"CurrentLevelNum\":0,\"Coin\":80}", 1, 80)]
    [InlineData("{\"CurrentLevelNum\":41,\"Coin\":80}", 1, 80)]
    [InlineData("{\"CurrentLevelNum\":-3,\"Coin\":80}", 1, 80)]
    [InlineData("{\"CurrentLevelNum\":\"3\",\"Coin\":40}", 1, 40)]
    [InlineData("{\"CurrentLevelNum\":3.5,\"Coin\":40}", 1, 40)]
    [InlineData("{\"CurrentLevelNum\":3,\"Coin\":99999999999}", 3, int.MaxValue)]
    [InlineData("{\"CurrentLevelNum\":40,\"Coin\":-5}", 40, 0)]
    [InlineData(" { \"Coin\" : 7 , \"CurrentLevelNum\" : 9 , \"Extra\": true } ", 9, 7)]
    public void AFileWithMembersItCannotUse_KeepsWhatItCan_IsKeptAsideFirst_AndWarnsOnce(string text, int level, int coin)
    {
        // Each member is judged alone. A level that is absent, not a whole number or outside 1 to
        // 40 becomes 1 and is not clamped, so 41 gives 1. Coins are clamped: 99999999999 gives
        // int.MaxValue and -5 gives 0. Names are case-sensitive, and an unknown member is enough
        // to have the file kept aside, because the next write would drop it.
        WriteSaveFile(text);
        using GameEngine engine = NewEngine();

        SaveSvc save = NewShell();

        Assert.Equal(level, save.CurrentLevelNum);
        Assert.Equal(coin, save.Coin);
        Assert.Equal(text, File.ReadAllText(BadFile));
        string line = Assert.Single(engine.LogLines);
        // A warning and not an error, since part of the record, or at least its shape, was usable.
        Assert.StartsWith("warning: ", line);
        Assert.Contains("GameData.json.bad", line);

        engine.ReportQuit();
        Assert.Equal($"{{\"CurrentLevelNum\":{level},\"Coin\":{coin}}}", File.ReadAllText(SaveFile));
        Assert.Equal(text, File.ReadAllText(BadFile));
    }

    [Theory]
    [InlineData("{\"CurrentLevelNum\":1,\"Coin\":0}", 1, 0)]
    [InlineData(" { \"Coin\" : 7 ,\n \"CurrentLevelNum\" : 9 } ", 9, 7)]
    [InlineData("{\"CurrentLevelNum\":40,\"Coin\":2147483647}", 40, int.MaxValue)]
    public void AValidFile_IsReadWithoutALogLine_AndNothingIsKeptAside(string text, int level, int coin)
    {
        // Spacing, line breaks and member order do not count as damage, and both limits of the
        // level range, 1 and 40, are accepted.
        WriteSaveFile(text);
        using GameEngine engine = NewEngine();

        SaveSvc save = NewShell();

        Assert.Equal(level, save.CurrentLevelNum);
        Assert.Equal(coin, save.Coin);
        Assert.Empty(engine.LogLines);
        Assert.False(File.Exists(BadFile));
    }

    [Theory]
    [MemberData(nameof(UnreadableEntry.Kinds), MemberType = typeof(UnreadableEntry))]
    public void AnEntryThatCannotBeRead_IsNeverReplaced_AndPlayGoesOnInMemory(string kind)
    {
        // Puts the entry in place of the save file and returns a check that tells later whether it
        // is still as it was made.
        Func<bool> untouched = UnreadableEntry.Make(kind, SaveFile);
        using GameEngine engine = NewEngine();

        SaveSvc save = NewShell();

        Assert.Equal((1, 0), (save.CurrentLevelNum, save.Coin));
        string line = Assert.Single(engine.LogLines);
        Assert.StartsWith("error: ", line);
        Assert.Contains("GameData.json", line);

        // From here on the three routes to a write are tried in turn: ticks with a pending change,
        // a pause and a quit. None may touch the entry, while the values in memory keep changing.
        save.CurrentLevelNum = 5;
        save.Coin = 20;
        engine.Run(3);
        engine.ReportPause(true);
        engine.ReportQuit();

        Assert.Equal((5, 20), (save.CurrentLevelNum, save.Coin));
        Assert.True(untouched(), $"the {kind} at GameData.json was changed");
        Assert.Single(engine.LogLines);
        // The folder listing also rules out a copy kept aside and a leftover temporary.
        Assert.Equal(["GameData.json"], Directory.GetFileSystemEntries(folder.File("SaveData")).Select(Path.GetFileName));
    }

    [NotRootFact]
    public void AFileWithoutReadPermission_IsNeverReplaced_AndPlayGoesOnInMemory()
    {
        WriteSaveFile("{\"CurrentLevelNum\":7,\"Coin\":60}");
        // Permission bits do not bind the root user, so this situation can be set up just for an
        // ordinary account.
        UnreadableEntry.SetPermissions(SaveFile, UnixFileMode.None);
        using GameEngine engine = NewEngine();

        SaveSvc save = NewShell();
        save.Coin = 20;
        engine.Run(2);
        engine.ReportQuit();

        // Read access has to come back before the test can look at the content. A replaced file
        // would show 20 coins in place of 60.
        UnreadableEntry.SetPermissions(SaveFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("{\"CurrentLevelNum\":7,\"Coin\":60}", File.ReadAllText(SaveFile));
        Assert.StartsWith("error: ", Assert.Single(engine.LogLines));
        Assert.False(File.Exists(BadFile));
    }

    [Fact]
    public void AKeptCopy_NeverOverwritesAnOlderOne_NorWritesThroughALink()
    {
        WriteSaveFile("broken 3");
        string victim = folder.File("victim.txt");
        File.WriteAllText(victim, "not yours");
        // The first name for a kept copy is a link to a file elsewhere, and the second is an older
        // copy. Writing to either would destroy something, so the new copy has to move on to
        // ".bad.3".
        File.CreateSymbolicLink(BadFile, victim);
        File.WriteAllText(BadFile + ".2", "broken 2");
        using GameEngine engine = NewEngine();

        NewShell();

        Assert.Equal("not yours", File.ReadAllText(victim));
        Assert.Equal(victim, new FileInfo(BadFile).LinkTarget);
        Assert.Equal("broken 2", File.ReadAllText(BadFile + ".2"));
        Assert.Equal("broken 3", File.ReadAllText(BadFile + ".3"));
        Assert.Contains("GameData.json.bad.3", Assert.Single(engine.LogLines));
    }

    [Fact]
    public void AFolderAtTheOldTemporaryName_StandsInTheWayOfNoWrite()
    {
        Directory.CreateDirectory(SaveFile + ".tmp");
        // The file inside keeps the folder from being empty and shows afterwards that neither the
        // write nor the clearing of leftovers removed anything.
        File.WriteAllText(Path.Combine(SaveFile + ".tmp", "keep.txt"), "mine");
        using GameEngine engine = NewEngine();
        SaveSvc save = NewShell();

        save.Coin = 20;
        engine.Run(1);

        Assert.Equal("{\"CurrentLevelNum\":1,\"Coin\":20}", File.ReadAllText(SaveFile));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(SaveFile + ".tmp", "keep.txt")));
        Assert.Empty(engine.LogLines);
    }

    [Fact]
    public void TemporariesLeftByWritesThatWereCutOff_AreCleared_ButNotThoseOfARunningGame()
    {
        int gone;
        // Runs a command that ends at once, to obtain a process id that no longer belongs to a
        // running process.
        using (var ended = Process.Start("true"))
        {
            ended.WaitForExit();
            gone = ended.Id;
        }
        WriteSaveFile("{\"CurrentLevelNum\":7,\"Coin\":60}");
        // A temporary's name carries the id of the process that wrote it. Process 1 runs as long
        // as the system does, so its file counts as in use, while the one with the ended id and
        // the older name without an id may go.
        string old = SaveFile + ".tmp", cutOff = $"{SaveFile}.{gone}-0123abcd.tmp", running = $"{SaveFile}.1-0123abcd.tmp";
        foreach (string leftover in new[] { old, cutOff, running }) File.WriteAllText(leftover, "{\"CurrentLevel");
        using GameEngine engine = NewEngine();

        SaveSvc save = NewShell();

        Assert.Equal(7, save.CurrentLevelNum);
        // No frame has run yet, so the clearing belongs to the creation of the service.
        Assert.False(File.Exists(old));
        Assert.False(File.Exists(cutOff));
        Assert.True(File.Exists(running), "the temporary of a running process (init) was removed");
        Assert.Empty(engine.LogLines);
    }

    [Fact]
    public void AFailedWrite_IsOneErrorLine_IsTriedAgainEveryTick_AndAWriteThatWorksAgainSaysSo()
    {
        // A plain file where the save folder belongs makes every write fail.
        File.WriteAllText(folder.File("SaveData"), "in the way");
        using GameEngine engine = NewEngine();
        SaveSvc save = NewShell();
        // Sits on another object to show that failing writes do not hold up the frame for other
        // components.
        var ticking = new SceneObject("Other").AddComponent<TickCounter>();
        engine.Run(1);

        save.Coin = 20;
        engine.Run(3);
        engine.ReportPause(true);

        Assert.True(save.needSave);
        // One frame before the change and three after it; the pause adds no tick.
        Assert.Equal(4, ticking.Ticks);
        // Three failed ticks and a failed pause come to one line, because a repeated failure is
        // not logged again.
        string line = Assert.Single(engine.LogLines);
        Assert.StartsWith("error: ", line);
        Assert.Contains("GameData.json", line);

        // With the obstacle gone, the flag that is still set brings about the write in the next
        // frame, without any new change.
        File.Delete(folder.File("SaveData"));
        engine.Run(1);
        Assert.False(save.needSave);
        Assert.Equal("{\"CurrentLevelNum\":1,\"Coin\":20}", File.ReadAllText(SaveFile));
        Assert.Equal(2, engine.LogLines.Count);
        Assert.DoesNotContain("error:", engine.LogLines[1]);
    }

    [Fact]
    public void PresetLevel_WithAFolderThatCannotBeWritten_PlaysThatLevelInMemory_WithOneErrorLine()
    {
        File.WriteAllText(folder.File("SaveData"), "in the way");
        using GameEngine engine = NewEngine();

        // A static call made before the component exists; the service added next takes the level
        // from it in place of its usual one.
        SaveSvc.PresetLevel(9);
        SaveSvc save = NewShell();
        engine.Run(3);
        engine.ReportQuit();

        Assert.Equal(9, save.CurrentLevelNum);
        // The failure is logged once, although three frames and the quit follow.
        Assert.StartsWith("error: ", Assert.Single(engine.LogLines));
        Assert.Equal("in the way", File.ReadAllText(folder.File("SaveData")));
    }

    [Fact]
    public void PresetLevel_OnASaveThatCannotBeRead_PlaysThatLevel_AndLeavesTheFileAsItIs()
    {
        Func<bool> untouched = UnreadableEntry.Make(UnreadableEntry.Folder, SaveFile);
        using GameEngine engine = NewEngine();

        SaveSvc.PresetLevel(9);
        SaveSvc save = NewShell();
        engine.Run(3);
        engine.ReportQuit();

        Assert.Equal(9, save.CurrentLevelNum);
        Assert.True(untouched());
        // The line names the level being played, so the log explains why it differs from the one
        // in the save.
        Assert.Contains("level 9", Assert.Single(engine.LogLines));
    }

    [Fact]
    public void Continue_WithAlmostTheMostCoinsTheGameCounts_StopsThere()
    {
        using var game = new GameStage();
        // Leaves room for five more coins, so a larger reward would wrap to a negative number if
        // it were added without a limit.
        game.Save.Coin = int.MaxValue - 5;
        game.Start.ClickBtnPlay();
        // Kept so that RunUntilRebuilt can tell the level that was won from the one built after
        // it.
        Ropefall.Game.Level.Level won = game.Built;
        game.Sys.Win();
        game.RunUntilRebuilt(won);

        game.Win.ClickBtnCon();

        Assert.Equal(int.MaxValue, game.Save.Coin);
    }

    [Fact]
    public void ClearUserData_DeletesTheFileAndPreferences_AndTheRunningServiceWritesAgainLater()
    {
        using GameEngine engine = NewEngine();
        SaveSvc save = NewShell();
        save.Coin = 20;
        Preferences.SetInt("volume", 3);
        Preferences.Save();
        engine.Run(1);
        Assert.True(File.Exists(SaveFile));

        SaveSvc.ClearUserData();

        Assert.False(File.Exists(SaveFile));
        Assert.False(Preferences.HasKey("volume"));
        // Clearing removes what is stored but does not reset the running service, which still
        // holds its record in memory.
        Assert.Equal(20, save.Coin);
        // An explicit request is needed because no property changes here, so nothing else would
        // mark the record for writing.
        save.RequestSave();
        engine.Run(1);
        Assert.Equal("{\"CurrentLevelNum\":1,\"Coin\":20}", File.ReadAllText(SaveFile));
    }

    private sealed class TickCounter : Component
    {
        public int Ticks;

        protected override void OnTick() => Ticks++;
    }
}
