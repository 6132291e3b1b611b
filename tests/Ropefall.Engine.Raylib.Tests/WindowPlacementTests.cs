/*
 * Checks where a window is placed, first as plain arithmetic on made-up monitors and then with a
 * real window. The arithmetic tests call PlaceOn directly, while the preference tests create an
 * engine over a data folder and go through its prefs.json. The window tests add a component that
 * notes the window's place on each tick, let RaylibHost.Run play a fixed number of frames, and
 * then examine the notes and the file. An engine must exist before preferences or scene objects
 * are used, because those calls are not handed one.
 */
using System.Text.Json;
using static Raylib_cs.Raylib;

namespace Ropefall.Engine.Raylib.Tests;

/// <summary>Where the window opens: where the player left it, unless that is off every monitor.</summary>
public class WindowPlacementTests
{
    private static readonly WindowPlacement Main = new(0, 0, 1920, 1080);
    /// <summary>
    /// Covers x from -1280 to 0 and y from 200 to 1224. Starting 200 lower than the main monitor
    /// leaves an area above it that belongs to no monitor.
    /// </summary>
    private static readonly WindowPlacement LeftOfMain = new(-1280, 200, 1280, 1024);

    /// <summary>
    /// Remembered placement first, expected one second. Centring 540x960 on the main monitor gives
    /// x = (1920 - 540) / 2 = 690 and y = (1080 - 960) / 2 = 60. With x = 1850, 70 pixels still
    /// show and the place is kept; with x = 1900 only 20 show and it is not. The gap row ends at y
    /// = 60, inside a box drawn round both monitors but on neither of them, so monitors must be
    /// tested one by one.
    /// </summary>
    public static TheoryData<string, WindowPlacement, WindowPlacement> Placements => new()
    {
        { "on the main monitor: kept", new(300, 40, 540, 960), new(300, 40, 540, 960) },
        { "on the monitor left of the main one: kept", new(-1000, 300, 540, 960), new(-1000, 300, 540, 960) },
        { "mostly off the right edge, a corner still to take hold of: kept", new(1850, 900, 540, 960), new(1850, 900, 540, 960) },
        { "only a sliver on the screen: centred", new(1900, 100, 540, 960), new(690, 60, 540, 960) },
        { "where a monitor used to be: centred", new(4000, 2000, 540, 960), new(690, 60, 540, 960) },
        { "above every monitor: centred", new(100, -2000, 540, 960), new(690, 60, 540, 960) },
        { "in the gap above the left monitor: centred", new(-1200, -900, 540, 960), new(690, 60, 540, 960) },
        { "taller than the monitor it is on: as tall as that monitor", new(-1000, 200, 540, 2000), new(-1000, 200, 540, 1024) },
        { "taller than any, and off them: centred, as tall as the main one", new(5000, 0, 600, 1400), new(660, 0, 600, 1080) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ARememberedPlacement_IsKeptWhileOnAMonitor_ElseCentredOnTheMainOne(string what, WindowPlacement remembered, WindowPlacement placed)
    {
        Assert.True(placed == remembered.PlaceOn([Main, LeftOfMain]), $"{what}: got {remembered.PlaceOn([Main, LeftOfMain])}");
    }

    /// <summary>
    /// With an empty list there is nothing to centre on or to limit the height by, so a placement
    /// that the table above would move comes back unchanged.
    /// </summary>
    [Fact]
    public void WithNoMonitorKnown_TheRememberedPlacementStands() =>
        Assert.Equal(new WindowPlacement(4000, 2000, 540, 960), new WindowPlacement(4000, 2000, 540, 960).PlaceOn([]));

    /// <summary>
    /// Each row spoils one thing and leaves the rest usable, so a null result can be put down to
    /// that one cause.
    /// </summary>
    public static TheoryData<string, string?> Stored => new()
    {
        { "nothing remembered", null },
        { "a key missing", """{"window.x": 10, "window.y": 20, "window.width": 300}""" },
        { "a size too small", """{"window.x": 10, "window.y": 20, "window.width": 100, "window.height": 480}""" },
        { "a position that is not a whole number", """{"window.x": "left", "window.y": 20, "window.width": 300, "window.height": 480}""" },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void PreferencesWithoutAUsablePlacement_RememberNone(string what, string? prefs)
    {
        using Engine engine = TestEngine.Create();
        // Written after the engine is created, so the test relies on preferences being read from
        // disk later than that. The null row writes nothing.
        if (prefs is not null) File.WriteAllText(Path.Combine(engine.DataDirectory, "prefs.json"), prefs);
        Assert.True(WindowPlacement.Remembered() is null, what);
    }

    [Fact]
    public void APlacementRemembered_IsReadBackFromTheFile_AtTheNextLaunch()
    {
        // Both engines get this same folder; it is the only thing that carries the placement from
        // one to the other.
        string data = TestEngine.NewDataFolder();
        // The first engine is disposed at the end of this block, before the second starts, so the
        // values below must come from the file and not from memory.
        using (Engine first = TestEngine.Create(TestEngine.Options(dataDirectory: data)))
        {
            // An unrelated key, to show that remembering a placement does not drop other
            // preferences.
            Preferences.SetString("other", "kept");
            new WindowPlacement(-700, 35, 360, 640).Remember();
            Preferences.Save();
        }
        using Engine second = TestEngine.Create(TestEngine.Options(dataDirectory: data));
        Assert.Equal(new WindowPlacement(-700, 35, 360, 640), WindowPlacement.Remembered());
        Assert.Equal("kept", Preferences.GetString("other"));
    }
}

/// <summary>The window host opens the window where it was left and keeps where it is at quit.</summary>
[Collection(RealWindow.Name)]
public class WindowPlacementWindowTests
{
    /// <summary>Records the window's place every frame and, at one frame, moves and resizes it as a player would.</summary>
    private sealed class WindowWatch : Component
    {
        public readonly List<WindowPlacement> Seen = new();
        public (int Frame, WindowPlacement To)? Move;
        public (int Width, int Height) Monitor;

        protected override void OnTick()
        {
            System.Numerics.Vector2 at = GetWindowPosition();
            // Index 0 is the first tick. The place is noted before any move below, so the tick
            // that moves the window still records the old place.
            Seen.Add(new WindowPlacement((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight()));
            // Noted while the window is open, because raylib can only answer for monitors then and
            // the tests read it after the host has returned.
            Monitor = (GetMonitorWidth(0), GetMonitorHeight(0));
            // Count was just raised, so Frame counts from 1: with Frame = 4 the move follows the
            // fourth note, and Seen[4] is the first that can show it.
            if (Move is { } m && Seen.Count == m.Frame)
            {
                SetWindowSize(m.To.Width, m.To.Height);
                SetWindowPosition(m.To.X, m.To.Y);
            }
        }
    }

    private static Dictionary<string, JsonElement> PrefsFile(Engine engine)
    {
        string file = Path.Combine(engine.DataDirectory, "prefs.json");
        return File.Exists(file) ? JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(file))! : new();
    }

    /// <summary>
    /// Plays a scene holding only the watch and returns it with its notes. The 180x320 asked for
    /// here differs from the 171x304 in the files and the 198x352 moved to, so a size tells which
    /// source won.
    /// </summary>
    private static WindowWatch Run(Engine engine, bool remember, (int, WindowPlacement)? move = null, int frames = 12)
    {
        WindowWatch watch = new SceneObject("Watch").AddComponent<WindowWatch>();
        watch.Move = move;
        int rc = RaylibHost.Run(engine, new RaylibHostOptions
        {
            WindowWidth = 180,
            WindowHeight = 320,
            MaxFrames = frames,
            Audio = false,
            RememberPlacement = remember,
        });
        Assert.Equal(0, rc);
        return watch;
    }

    [NeedsDisplayFact]
    public void TheWindow_OpensWhereItWasLeft_AndWhereItIsAtQuit_IsRememberedForNextTime()
    {
        using Engine engine = TestEngine.Create();
        File.WriteAllText(Path.Combine(engine.DataDirectory, "prefs.json"), """{"window.x": 30, "window.y": 25, "window.width": 171, "window.height": 304}""");
        var moved = new WindowPlacement(60, 40, 198, 352);
        WindowWatch watch = Run(engine, remember: true, move: (4, moved));

        // The second tick is read, well before the move at tick 4.
        Assert.Equal(new WindowPlacement(30, 25, 171, 304), watch.Seen[1]);
        // Of 12 ticks, 8 come after the move, which gives the window system time to carry it out.
        Assert.Equal(moved, watch.Seen[^1]);
        Dictionary<string, JsonElement> file = PrefsFile(engine);
        // The engine is not yet disposed, so the host itself must have written the file by the
        // time Run returned.
        Assert.Equal((60, 40, 198, 352), (file["window.x"].GetInt32(), file["window.y"].GetInt32(), file["window.width"].GetInt32(), file["window.height"].GetInt32()));
    }

    [NeedsDisplayFact]
    public void ARememberedPlaceOffEveryMonitor_OpensTheWindowCentred()
    {
        using Engine engine = TestEngine.Create();
        File.WriteAllText(Path.Combine(engine.DataDirectory, "prefs.json"), """{"window.x": 9000, "window.y": 7000, "window.width": 171, "window.height": 304}""");
        WindowWatch watch = Run(engine, remember: true);
        (int mw, int mh) = watch.Monitor;

        WindowPlacement seen = watch.Seen[^1];
        Assert.Equal((171, 304), (seen.Width, seen.Height));
        // The expected corner uses whole-number division, and 171 is odd, so one pixel either way
        // is allowed for rounding. On a 1920 wide monitor x would be (1920 - 171) / 2 = 874.
        Assert.True(Math.Abs(seen.X - (mw - 171) / 2) <= 1 && Math.Abs(seen.Y - (mh - 304) / 2) <= 1, $"{seen} on a {mw}x{mh} monitor");
    }

    [NeedsDisplayFact]
    public void NotRemembering_OpensTheSizeAskedFor_AndLeavesWhatIsRememberedAsItWas()
    {
        using Engine engine = TestEngine.Create();
        const string remembered = """{"window.x": 30, "window.y": 25, "window.width": 171, "window.height": 304}""";
        File.WriteAllText(Path.Combine(engine.DataDirectory, "prefs.json"), remembered);
        // The window is moved as well, so there is a new place that could wrongly be saved at
        // quit.
        WindowWatch watch = Run(engine, remember: false, move: (3, new WindowPlacement(50, 50, 198, 352)), frames: 6);

        Assert.Equal((180, 320), (watch.Seen[1].Width, watch.Seen[1].Height));
        // Compared as text, so even rewriting the same values in another layout would fail.
        Assert.Equal(remembered, File.ReadAllText(Path.Combine(engine.DataDirectory, "prefs.json")));
    }

    [NeedsDisplayFact]
    public void AnIconThatIsNoPicture_IsOneErrorLine_AndTheWindowOpensWithoutOne()
    {
        using Engine engine = TestEngine.Create();
        string icon = Path.Combine(engine.DataDirectory, "Icon.png");
        File.WriteAllText(icon, "not a picture");
        int rc = RaylibHost.Run(engine, new RaylibHostOptions { WindowWidth = 180, WindowHeight = 320, MaxFrames = 3, Audio = false, IconPath = icon });

        Assert.Equal(0, rc);
        // Single demands exactly one error line; other log lines are let through by the filter.
        string line = Assert.Single(engine.LogLines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains("Icon.png: the window icon could not be read", line);
    }
}
