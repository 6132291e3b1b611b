using System.Numerics;
using System.Runtime.CompilerServices;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.UI;
using static Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Ropefall.Engine.Raylib.Tests;

/// <summary>Draws in a real window and reads the screenshot back.</summary>
[Collection(RealWindow.Name)]
public class RaylibHostTests
{
    private static readonly (Vector3 At, Color Color)[] Markers =
    {
        (new Vector3(-1.2f, 3.6f, 1f), new Color(1f, 0f, 0f)),
        (new Vector3(2.3f, -1.8f, 2f), new Color(0f, 1f, 0f)),
        (new Vector3(0.3f, 2.4f, -3f), new Color(0f, 0f, 1f)),
    };

    [NeedsDisplayTheory]
    [InlineData(225, 400)]   // exactly the portrait shape
    [InlineData(400, 400)]   // letterboxed: bars left and right, cut off by the screenshot
    public void DrawnPixels_AreWhereTheEngineProjectsThem(int windowWidth, int windowHeight)
    {
        using var engine = TestEngine.Create();
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(1f, 2f, -9f);
        camObj.Transform.EulerAngles = new Vector3(8f, -6f, 0f);
        Camera cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        cam.BackgroundColor = Color.FromHex("#3060C0");
        foreach ((Vector3 at, Color color) in Markers)
        {
            var m = new SceneObject("Marker");
            m.Transform.Position = at;
            m.AddComponent<MeshFilter>().Mesh = Mesh.CreateSphere(0.07f);
            m.AddComponent<MeshRenderer>().Material = new Material("Marker", color) { Unlit = true };
        }
        LayoutRect r = AddBadge(new Vector2(40f, 40f), 240f, Color.FromHex("#FF00FF"));

        string shot = Path.Combine(Path.GetTempPath(), $"ropefall-shot-{Guid.NewGuid():N}.png");
        int rc = RaylibHost.Run(engine, new RaylibHostOptions
        {
            WindowWidth = windowWidth,
            WindowHeight = windowHeight,
            MaxFrames = 3,
            ScreenshotPath = shot,
            Audio = false,
        });
        Assert.Equal(0, rc);
        RlImage img = LoadImage(shot);
        try
        {
            // The picture is 9:16, and the engine's screen had its size.
            Assert.Equal(225, img.Width);
            Assert.Equal(400, img.Height);
            Assert.Equal((225, 400), (engine.ScreenState.Width, engine.ScreenState.Height));

            foreach ((Vector3 at, Color color) in Markers)
            {
                Vector3 s = cam.WorldToScreenPoint(at);
                AssertPixel(img, s.X, s.Y, color, $"marker at {at}");
            }
            Rect badgeRect = r.ScreenRect;
            AssertPixel(img, badgeRect.Center.X, badgeRect.Center.Y, Color.FromHex("#FF00FF"), "UI badge");
            AssertPixel(img, img.Width / 2f, img.Height - 1f, cam.BackgroundColor, "background at the top of the picture");
        }
        finally
        {
            UnloadImage(img);
            File.Delete(shot);
        }
    }

    [NeedsDisplayFact]
    public void TheEdgesOfThe3DPicture_AreSmoothed()
    {
        // A flat white card turned a little on black: without smoothing its sloping edges are white or black only.
        using var engine = TestEngine.Create();
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0f, 0f, -6f);
        Camera cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = Color.Black;
        var card = new SceneObject("Card");
        card.Transform.EulerAngles = new Vector3(0f, 0f, 17f);
        card.AddComponent<MeshFilter>().Mesh = Mesh.CreateQuad(2f);
        card.AddComponent<MeshRenderer>().Material = new Material("Card", Color.White) { Unlit = true };

        string shot = Path.Combine(Path.GetTempPath(), $"ropefall-edges-{Guid.NewGuid():N}.png");
        Assert.Equal(0, RaylibHost.Run(engine, new RaylibHostOptions { WindowWidth = 225, WindowHeight = 400, MaxFrames = 3, ScreenshotPath = shot, Audio = false }));
        RlImage img = LoadImage(shot);
        try
        {
            int white = 0, between = 0;
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    int v = GetImageColor(img, x, y).G;
                    if (v > 235) white++;
                    else if (v > 20) between++;
                }
            Assert.True(white > 2000, $"the card covers {white} white pixels");
            // Its outline is some 300 pixels long; most of its stair steps are blended.
            Assert.True(between > 150, $"only {between} pixels along the card's edges are blended");
        }
        finally
        {
            UnloadImage(img);
            File.Delete(shot);
        }
    }

    /// <summary>Moves its object a little every frame and counts its frames.</summary>
    private sealed class Drift : Component
    {
        public Vector3 Step;
        public int Ticks;

        protected override void OnTick()
        {
            Ticks++;
            Transform.Position += Step;
        }
    }

    [NeedsDisplayFact]
    public void OverlappingFrames_DrawTheSamePictures_AndRunTheSameUpdates()
    {
        // A ball and a UI badge that move every frame, further than a frame's step from the points looked at: a
        // picture drawn from the frame before or after its own shows them somewhere else.
        (byte[] Pixels, int Ticks) Run(FrameOverlap overlap)
        {
            using var engine = TestEngine.Create();
            var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camObj.Transform.Position = new Vector3(0f, 0f, -8f);
            Camera cam = camObj.AddComponent<Camera>();
            cam.BackgroundColor = Color.FromHex("#203040");
            var ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(-2f, -1f, 0f);
            ball.AddComponent<MeshFilter>().Mesh = Mesh.CreateSphere(0.4f);
            ball.AddComponent<MeshRenderer>().Material = new Material("Ball", Color.FromHex("#E04020")) { Unlit = true };
            Drift drift = ball.AddComponent<Drift>();
            drift.Step = new Vector3(0.25f, 0.2f, 0f);
            LayoutRect r = AddBadge(Vector2.Zero, 120f, Color.FromHex("#FFD000"));
            r.SceneObject.AddComponent<Drift>().Step = new Vector3(23f, 31f, 0f);

            string shot = Path.Combine(Path.GetTempPath(), $"ropefall-overlap-{Guid.NewGuid():N}.png");
            try
            {
                Assert.Equal(0, RaylibHost.Run(engine, new RaylibHostOptions
                {
                    WindowWidth = 225,
                    WindowHeight = 400,
                    MaxFrames = 12,
                    ScreenshotPath = shot,
                    Audio = false,
                    FrameOverlap = overlap,
                }));
                RlImage img = LoadImage(shot);
                try
                {
                    // The last picture is the last frame's: the ball's leading edge and the badge's far corner are
                    // where they ended up.
                    Vector3 ahead = ball.Transform.Position + (0.3f * Vector3.Normalize(drift.Step));
                    Vector3 s = cam.WorldToScreenPoint(ahead);
                    AssertPixel(img, s.X, s.Y, Color.FromHex("#E04020"), $"{overlap}: the ball's leading edge");
                    Rect badgeRect = r.ScreenRect;
                    string where = $"{overlap}: the badge's far corner";
                    AssertPixel(img, badgeRect.Max.X - 6f, badgeRect.Max.Y - 6f, Color.FromHex("#FFD000"), where);
                }
                finally
                {
                    UnloadImage(img);
                }
                return (File.ReadAllBytes(shot), drift.Ticks);
            }
            finally
            {
                File.Delete(shot);
            }
        }

        (byte[] one, int oneTicks) = Run(FrameOverlap.Never);
        (byte[] other, int otherTicks) = Run(FrameOverlap.Always);
        Assert.Equal(12, oneTicks);
        Assert.Equal(12, otherTicks);
        Assert.True(one.AsSpan().SequenceEqual(other), "the last picture differs between overlapping frames and not");
    }

    /// <summary>A square UI image of <paramref name="size"/> pixels on a canvas of its own, placed from the bottom-left corner.</summary>
    private static LayoutRect AddBadge(Vector2 at, float size, Color color)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var badge = new SceneObject("Badge");
        badge.Transform.SetParent(canvas.Transform, false);
        LayoutRect r = badge.AddComponent<LayoutRect>();
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.AnchoredPosition = at;
        r.SizeDelta = new Vector2(size, size);
        badge.AddComponent<Image>().Color = color;
        return r;
    }

    /// <summary>Checks the pixel at screen point (x, y), origin bottom-left.</summary>
    private static void AssertPixel(RlImage img, float x, float y, Color expected, string what)
    {
        Assert.True(x >= 0 && y >= 0 && x < img.Width && y < img.Height, $"{what}: ({x:0}, {y:0}) is outside the picture");
        Raylib_cs.Color c = GetImageColor(img, (int)x, img.Height - 1 - (int)y);
        var (r, g, b, _) = expected.ToBytes();
        int off = Math.Abs(c.R - r) + Math.Abs(c.G - g) + Math.Abs(c.B - b);
        Assert.True(off < 30, $"{what}: pixel ({x:0}, {y:0}) is ({c.R}, {c.G}, {c.B}), expected ({r}, {g}, {b})");
    }

    private sealed class QuitFromAnotherThread : Component
    {
        public int Ticks;
        public int QuitReports;

        protected override void OnTick()
        {
            // As the App's signal handler does: the request comes from a thread of its own.
            if (++Ticks == 5) new Thread(Engine.RequestQuit).Start();
        }

        protected override void OnApplicationQuit() => QuitReports++;
    }

    [NeedsDisplayFact]
    public void AQuitAskedFromAnotherThread_EndsTheWindow_DeliversTheQuitReport_AndWritesThePreferences()
    {
        using var engine = TestEngine.Create();
        QuitFromAnotherThread watcher = new SceneObject("Watcher").AddComponent<QuitFromAnotherThread>();
        Preferences.SetInt("volume", 3);

        int rc = RaylibHost.Run(engine, new RaylibHostOptions { WindowWidth = 90, WindowHeight = 160, MaxFrames = 600, Audio = false });

        Assert.Equal(0, rc);
        Assert.InRange(watcher.Ticks, 5, 300);
        Assert.Equal(1, watcher.QuitReports);
        Assert.Equal("{\"volume\":3}", File.ReadAllText(Path.Combine(engine.DataDirectory, "prefs.json")));
    }

    [NeedsDisplayFact]
    public void StartUpWork_RunsBesideTheFrames_AndARunThatEndsFirstWaitsForIt_AndLogsItsLine()
    {
        using var engine = TestEngine.Create();
        using var release = new ManualResetEventSlim();
        var framesBeside = new StrongBox<long>();
        Task<string?> work = Task.Factory.StartNew<string?>(() =>
        {
            // Still busy a while after the last frame, so that only the end of the run can see it end.
            if (!release.Wait(TimeSpan.FromSeconds(20))) return "the frames waited for the work";
            Thread.Sleep(300);
            return "the warm-up had a problem";
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var watcher = new SceneObject("Watcher").AddComponent<ReleaseAfterFrames>();
        watcher.Release = release;
        watcher.FramesBeside = framesBeside;

        int rc = RaylibHost.Run(engine, new RaylibHostOptions { WindowWidth = 90, WindowHeight = 160, MaxFrames = 3, Audio = false, StartUpWork = work });

        Assert.Equal(0, rc);
        // The frames did not wait for the work; the run's end did, and logged what the work ended with.
        Assert.Equal(3, framesBeside.Value);
        Assert.True(work.IsCompleted);
        Assert.Single(engine.LogLines, "warning: the warm-up had a problem");
    }

    /// <summary>Counts its frames and lets the start-up work end after the last one.</summary>
    private sealed class ReleaseAfterFrames : Component
    {
        public ManualResetEventSlim Release = null!;
        public StrongBox<long> FramesBeside = null!;

        protected override void OnTick()
        {
            FramesBeside.Value++;
            if (FramesBeside.Value == 3) Release.Set();
        }
    }
}
