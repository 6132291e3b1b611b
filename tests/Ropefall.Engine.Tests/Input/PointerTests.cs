using System.Numerics;
using Ropefall.Engine.Input;

namespace Ropefall.Engine.Tests.Input;

public class PointerTests
{
    private const float Dt = 1f / 60f;

    private readonly record struct Seen(long Frame, bool Held, bool Pressed, bool Released, Vector2 Position);

    /// <summary>Records what a component sees of the pointer in its frame tick.</summary>
    private sealed class Watcher : Component
    {
        public readonly List<Seen> Frames = new();

        protected internal override void OnTick() =>
            Frames.Add(new Seen(Time.FrameCount, Pointer.IsHeld, Pointer.WasPressed, Pointer.WasReleased, Pointer.Position));
    }

    private static List<Seen> Run(ScriptedPointer script, int frames)
    {
        using var engine = TestEngine.Create();
        Pointer.SetSource(script);
        Watcher w = new SceneObject("Watcher").AddComponent<Watcher>();
        for (int i = 0; i < frames; i++) engine.Frame(Dt);
        return w.Frames;
    }

    [Fact]
    public void PressAndRelease_AreReportedOnce_InTheFrameTheyHappen()
    {
        // Frame n runs at game time n/60; the press at 0.05 s is seen in frame 3, the release at 0.1 s in frame 6.
        List<Seen> f = Run(new ScriptedPointer().Press(0.05f, new(10f, 20f)).Release(0.1f, new(10f, 20f)), 8);

        Assert.Equal(new long[] { 3 }, f.Where(s => s.Pressed).Select(s => s.Frame));
        Assert.Equal(new long[] { 6 }, f.Where(s => s.Released).Select(s => s.Frame));
        Assert.Equal(new long[] { 3, 4, 5 }, f.Where(s => s.Held).Select(s => s.Frame));
    }

    [Fact]
    public void ASwipe_GlidesBetweenItsEnds_FrameByFrame()
    {
        List<Seen> f = Run(new ScriptedPointer().Swipe(0f, new(0f, 100f), new(600f, 100f), 0.1f), 8);

        // 0.1 s of swipe over 600 px: 100 px per frame, still held when it reaches the end, released a frame later.
        Assert.Equal(new[] { 100f, 200f, 300f, 400f, 500f, 600f }, f.Take(6).Select(s => MathF.Round(s.Position.X)));
        Assert.True(f[5].Held);
        Assert.True(f[6].Released);
        Assert.Equal(600f, f[6].Position.X, 2);
    }

    [Fact]
    public void ATapInsideOneFrame_ShowsPressAndRelease_WithoutBeingHeld()
    {
        List<Seen> f = Run(new ScriptedPointer().Tap(0.021f, new(5f, 5f), 0.005f), 3);

        Seen s = Assert.Single(f, x => x.Pressed);
        Assert.True(s.Released);
        Assert.False(s.Held);
    }

    /// <summary>Records the stroke each frame shows.</summary>
    private sealed class StrokeWatcher : Component
    {
        public readonly List<string> Frames = new();

        protected internal override void OnTick() =>
            Frames.Add(string.Join(" ", Pointer.Events.Select(e => $"{e.Kind.ToString()[0]}{e.Position.X:0}")));
    }

    private static List<string> Strokes(IPointerSource source, int frames)
    {
        using var engine = TestEngine.Create();
        Pointer.SetSource(source);
        StrokeWatcher w = new SceneObject("Watcher").AddComponent<StrokeWatcher>();
        for (int i = 0; i < frames; i++) engine.Frame(Dt);
        return w.Frames;
    }

    [Fact]
    public void AStrokeInsideOneFrame_ShowsEveryPointInOrder()
    {
        // Frame 3 (0.05 s) takes press, two moves and the release, all between 0.034 and 0.05 s.
        var script = new ScriptedPointer().Press(0.035f, new(10f, 0f)).MoveTo(0.04f, new(20f, 0f)).MoveTo(0.045f, new(30f, 0f))
            .Release(0.048f, new(40f, 0f));

        Assert.Equal(new[] { "", "", "D10 M20 M30 U40", "" }, Strokes(script, 4));
    }

    /// <summary>A source that tells only the state at each read, as a window library does.</summary>
    private sealed class StateOnly(params PointerSample[] samples) : IPointerSource
    {
        private int next;

        public PointerSample Read() => samples[Math.Min(next++, samples.Length - 1)];
    }

    [Fact]
    public void ASourceWithoutEvents_GetsThemMadeFromItsState()
    {
        static PointerSample S(bool held, float x, bool pressed = false, bool released = false) => new(held, pressed, released, new(x, 0f));

        List<string> seen = Strokes(new StateOnly(S(false, 1f), S(true, 2f), S(true, 3f), S(true, 3f),
            S(true, 4f, pressed: true, released: true), S(false, 5f), S(false, 6f, pressed: true, released: true), S(false, 7f)), 8);

        // Up, down, moved, held still, lifted and pressed again, up, a tap shorter than a frame, up.
        Assert.Equal(new[] { "", "D2", "M3", "M3", "U4 D4", "U5", "D6 U6", "" }, seen);
    }

    [Fact]
    public void WithoutASource_ThePointerIsNeverHeld()
    {
        using var engine = TestEngine.Create();
        engine.Frame(Dt);

        Assert.False(Pointer.IsHeld);
        Assert.False(Pointer.WasPressed);
        Assert.Equal(Vector2.Zero, Pointer.Position);
    }

    [Fact]
    public void ScriptSteps_MustComeInTimeOrder() =>
        Assert.Throws<ArgumentException>(() => new ScriptedPointer().Press(1f, Vector2.Zero).Release(0.5f, Vector2.Zero));
}
