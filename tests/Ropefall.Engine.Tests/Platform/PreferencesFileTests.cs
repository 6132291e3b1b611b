/*
 * Puts a bad entry at prefs.json, uses the static Preferences, then checks the disk and the
 * engine's log. Three outcomes are kept apart: an entry that cannot be read is left alone and
 * saving skips it; text that can be read but is no store is set aside as ".bad" and replaced; a
 * failed write is tried again at the next Save. In the first two cases the entry must exist before
 * Preferences is first used.
 */
namespace Ropefall.Engine.Tests.Platform;

/// <summary>
/// What happens to "prefs.json" when it cannot be read or used: nothing the player had is ever lost, and each problem
/// is one line.
/// </summary>
public sealed class PreferencesFileTests
{
    private static string PrefsFile(Engine engine) => Path.Combine(engine.DataDirectory, "prefs.json");

    [Theory]
    [MemberData(nameof(UnreadableEntry.Kinds), MemberType = typeof(UnreadableEntry))]
    public void AnEntryThatCannotBeRead_GivesAnEmptyStore_AndIsNeverReplaced(string kind)
    {
        using Engine engine = TestEngine.Create();
        Func<bool> untouched = UnreadableEntry.Make(kind, PrefsFile(engine));

        Assert.False(Preferences.HasKey("volume"));
        string line = Assert.Single(engine.LogLines);
        Assert.StartsWith("error: ", line);
        Assert.Contains("prefs.json", line);

        Preferences.SetInt("volume", 3);
        Preferences.Save();
        // The second Save shows that neither the refusal to write nor its silence wears off after
        // one try.
        Preferences.Save();

        // The value still lives in memory, although it does not reach the disk.
        Assert.Equal(3, Preferences.GetInt("volume"));
        Assert.True(untouched(), $"the {kind} at prefs.json was changed");
        Assert.Single(engine.LogLines);
        // No ".bad" copy or temporary file may appear beside the entry either.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(engine.DataDirectory).Select(Path.GetFileName));
    }

    [NotRootFact]
    public void AFileWithoutReadPermission_GivesAnEmptyStore_AndIsNeverReplaced()
    {
        using Engine engine = TestEngine.Create();
        string file = PrefsFile(engine);
        File.WriteAllText(file, "{\"volume\":7}");
        UnreadableEntry.SetPermissions(file, UnixFileMode.None);

        Assert.False(Preferences.HasKey("volume"));
        Preferences.SetInt("volume", 3);
        Preferences.Save();

        // Permission has to come back before the test itself can read the file and compare it.
        UnreadableEntry.SetPermissions(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("{\"volume\":7}", File.ReadAllText(file));
        Assert.StartsWith("error: ", Assert.Single(engine.LogLines));
    }

    [Theory]
    [InlineData("{\"volume\": 7,")]
    [InlineData("[1, 2]")]
    [InlineData("\"volume\"")]
    [InlineData("")]
    public void AFileThatIsNotAStore_IsKeptAsideByteForByte_BeforeItIsReplaced(string text)
    {
        using Engine engine = TestEngine.Create();
        string file = PrefsFile(engine);
        File.WriteAllText(file, text);

        Preferences.SetInt("volume", 3);
        Preferences.Save();

        Assert.Equal(text, File.ReadAllText(file + ".bad"));
        Assert.Equal("{\"volume\":3}", File.ReadAllText(file));
        string line = Assert.Single(engine.LogLines);
        Assert.Contains("prefs.json.bad", line);
    }

    [Fact]
    public void AFailedWrite_IsOneLine_HoweverOftenItIsTried_AndAWriteThatWorksAgainSaysSo()
    {
        using Engine engine = TestEngine.Create();
        // A folder where the file belongs makes every write fail.
        string file = PrefsFile(engine);
        Preferences.SetInt("volume", 3);
        // The folder comes only after SetInt, so the store is first used while nothing is there to
        // read. Made earlier, it would be an unreadable entry, and Save would not write even once
        // the folder was gone.
        Directory.CreateDirectory(file);

        Preferences.Save();
        Preferences.Save();
        Preferences.Save();

        Assert.StartsWith("error: ", Assert.Single(engine.LogLines));
        Directory.Delete(file);
        Preferences.Save();
        Assert.Equal("{\"volume\":3}", File.ReadAllText(file));
        // Three failures gave one line, and the first success after them adds the second.
        Assert.Equal(2, engine.LogLines.Count);
        Assert.DoesNotContain("error:", engine.LogLines[1]);
    }
}
