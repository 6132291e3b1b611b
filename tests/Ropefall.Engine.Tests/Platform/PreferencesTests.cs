/*
 * Checks that numbers a float or an int cannot hold make Preferences return the caller's default
 * instead of throwing.
 */
namespace Ropefall.Engine.Tests.Platform;

public class PreferencesTests
{
    [Fact]
    public void OddNumbers_AreStoredOrReadBack_WithoutThrowing()
    {
        using Engine engine = TestEngine.Create();
        Directory.CreateDirectory(engine.DataDirectory);
        // 1e400 is beyond even a double, and 1e12 is beyond an int (about 2.1e9 at most), so both
        // reads below give their defaults, 7 and 3.
        File.WriteAllText(Path.Combine(engine.DataDirectory, "prefs.json"), """{"huge": 1e400, "text": "x", "ok": 2.5, "count": 1e12}""");

        Assert.Equal(7f, Preferences.GetFloat("huge", 7f));
        Assert.Equal(7f, Preferences.GetFloat("text", 7f));
        Assert.Equal(2.5f, Preferences.GetFloat("ok"));
        Assert.Equal(3, Preferences.GetInt("count", 3));

        Preferences.SetFloat("nan", float.NaN);
        Preferences.SetFloat("far", float.PositiveInfinity);
        Preferences.Save();
        Assert.Equal(1f, Preferences.GetFloat("nan", 1f));
    }
}
