using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ropefall.Engine.Input;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.UI;

namespace Ropefall.Engine.Raylib.Tests;

/// <summary>What the window's mouse becomes: the strokes Raylib's frames hide, recovered, and clicks inside one frame.</summary>
[Collection(RealWindow.Name)]
public class PointerSourceTests
{
    // A 400 × 400 window shown whole: screen y = 400 - window y.
    private static readonly Letterbox Whole = new(0, 0, 400, 400);

    private static MouseFrame Up(float x, float y, float dx, float dy) => new(false, false, false, new(x, y), new(dx, dy));

    /// <summary>
    /// Frames as Raylib shows them (measured in a real window driven by xdotool, 10 frames a second): the button's
    /// state at the end of the frame, the position, and the gesture tracker's drag vector in window pixels.
    /// </summary>
    private static readonly Dictionary<string, (MouseFrame[] Frames, string Events)> Cases = new()
    {
        ["hover moves only"] = ([Up(100, 100, 100, 100), Up(300, 300, 300, 300), Up(300, 300, 300, 300)], ""),
        // mousemove 150 150 click 1: no press or release is seen, the vector drops to zero.
        ["click inside one frame"] = ([Up(100, 100, 100, 100), Up(150, 150, 0, 0)], "Down 150,250 | Up 150,250"),
        // mousedown at 50,50, moves to 100,60 and 200,80, mouseup: the vector is the way from the press.
        ["flick inside one frame"] = ([Up(50, 50, 50, 50), Up(200, 80, 150, 30)], "Down 50,350 | Up 200,320"),
        // A second click without a move between: the vector stays zero but the pointer has moved.
        ["click after a click"] = ([Up(100, 100, 100, 100), Up(150, 150, 0, 0), Up(30, 40, 0, 0)],
            "Down 150,250 | Up 150,250 | Down 30,360 | Up 30,360"),
        // Pressed in a frame in which it also moved: the press was where the vector points back to.
        ["press that moved in its frame"] = ([Up(50, 50, 50, 50), new(true, true, false, new(200, 80), new(150, 30)),
            new(true, false, false, new(250, 80), new(200, 30)), new(false, false, true, new(300, 90), new(250, 40))],
            "Down 50,350 | Move 200,320 | Move 250,320 | Up 300,310"),
        // After a release the vector keeps the last stroke until the pointer moves: nothing new happened.
        ["still after a release"] = ([new(true, true, false, new(10, 10), new(0, 0)), new(false, false, true, new(60, 10), new(50, 0)),
            Up(60, 10, 50, 0), Up(80, 10, 80, 10)], "Down 10,390 | Up 60,390"),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void RaylibFrames_BecomeTheWholeStroke(string name)
    {
        (MouseFrame[] frames, string expected) = Cases[name];
        var source = new RaylibPointerSource { Box = Whole };

        string seen = string.Join(" | ", frames.SelectMany(f => source.Read(f).Events!).Select(Show));

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void AClickInsideOneFrame_PressesAButton_ThroughThePointerAndTheUi()
    {
        using Engine engine = TestEngine.Create(400, 400);
        int clicks = 0;
        Button button = CentreButton();
        button.OnClick.AddListener(() => clicks++);
        var frames = new Queue<MouseFrame>([Up(30, 30, 30, 30), Up(200, 200, 0, 0), Up(200, 200, 0, 0)]);
        var raylib = new RaylibPointerSource { Box = Whole };
        Pointer.SetSource(new Feed(() => raylib.Read(frames.Count > 0 ? frames.Dequeue() : Up(200, 200, 0, 0))));

        engine.Run(4);

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The real thing: a window, and xdotool clicking and flicking in it with press and release sent at once (they
    /// arrive inside one frame). The click presses the button; the flick reaches the game with both of its ends.
    /// </summary>
    [NeedsDisplayFact(Tool = "xdotool")]
    public void InARealWindow_AOneFrameClickPresses_AndAOneFrameFlickKeepsItsEnds()
    {
        using Engine engine = TestEngine.Create(225, 400);
        int clicks = 0;
        CentreButton().OnClick.AddListener(() => clicks++);
        string title = "pointer-" + Guid.NewGuid().ToString("N");
        var driver = new SceneObject("Driver").AddComponent<XdotoolDriver>();
        driver.Title = title;
        driver.Script = new()
        {
            // Other test runs may open their windows on the same display at the same time, centred like this one:
            // move this window into a corner and raise it before every command, so the pointer lands on it.
            [3] = "windowmove {0} 0 0",
            [6] = "mousemove --window {0} 40 60",
            [12] = "mousemove --window {0} 112 200 click 1",
            [18] = "mousemove --window {0} 20 50",
            [24] = Flick,
            // A loaded X server can hold a flick back past the frame it was sent in; two more chances keep the test
            // about what arrives, not about the machine's load. A one-frame flick that loses its ends fails all three.
            [32] = "mousemove --window {0} 20 50",
            [36] = Flick,
            [44] = "mousemove --window {0} 20 50",
            [48] = Flick,
        };

        int rc = RaylibHost.Run(engine, new RaylibHostOptions
        {
            WindowWidth = 225,
            WindowHeight = 400,
            MaxFrames = 60,
            Title = title,
            Audio = false,
        });

        Assert.Equal(0, rc);
        Assert.Null(driver.Failure);
        Assert.Equal(1, clicks);
        string[] flicks = driver.Seen
            .Where(f => f.Frame > 24 && f.Events.Any(e => e.Kind == PointerEventKind.Down))
            .Select(f => string.Join(" | ", f.Events.Select(Show))).ToArray();
        Assert.True(flicks.Length > 0, "no flick arrived with its press");
        Assert.All(flicks, f => Assert.Equal("Down 20,350 | Up 200,320", f));
    }

    private const string Flick = "mousedown 1 mousemove --window {0} 100 60 mousemove --window {0} 200 80 mouseup 1";

    private static Button CentreButton()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = new SceneObject("Button");
        obj.Transform.SetParent(canvas.Transform, false);
        LayoutRect r = obj.AddComponent<LayoutRect>();
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f);
        r.SizeDelta = new Vector2(600f, 300f);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    private static string Show(PointerEvent e) =>
        string.Create(CultureInfo.InvariantCulture, $"{e.Kind} {MathF.Round(e.Position.X)},{MathF.Round(e.Position.Y)}");

    private sealed class Feed(Func<PointerSample> read) : IPointerSource
    {
        public PointerSample Read() => read();
    }

    /// <summary>Runs xdotool at given frames against the window named <see cref="Title"/>, and writes down the strokes the game sees.</summary>
    private sealed class XdotoolDriver : Component
    {
        public string Title = "";
        public Dictionary<long, string> Script = new();
        public readonly List<(long Frame, PointerEvent[] Events)> Seen = new();
        public string? Failure;
        private string? window;

        protected override void OnTick()
        {
            if (Pointer.Events.Count > 0) Seen.Add((Time.FrameCount, Pointer.Events.ToArray()));
            if (!Script.TryGetValue(Time.FrameCount, out string? command)) return;
            window ??= Xdotool($"search --name ^{Title}$").Split('\n')[0].Trim();

            Xdotool(string.Format(CultureInfo.InvariantCulture, "windowraise {0} " + command, window));
        }

        private string Xdotool(string args)
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            string output = p.StandardOutput.ReadToEnd();
            string error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) Failure ??= $"xdotool {args}: {error}";
            return output;
        }
    }
}
