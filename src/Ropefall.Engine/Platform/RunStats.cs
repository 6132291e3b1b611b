using System.Diagnostics;
using System.Numerics;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine;

/// <summary>
/// The figures of a run (see <see cref="StatsFigures"/>): frames per second and milliseconds per frame of wall-clock
/// time, what the last frame's 3D pass draws (draw calls and triangles, merged as the window merges them), the rigid
/// bodies of the physics world and the bytes the frame loop's thread allocated per frame. <see cref="Line"/> gives them from the start of the run;
/// <see cref="Sample"/>, called after every frame, keeps those of the last half second in <see cref="Recent"/>.
/// </summary>
// The figures are about the machine, not the game: they read the wall clock on purpose.
#pragma warning disable RS0030
public sealed class RunStats
{
    /// <summary>Seconds of wall-clock time each figure of <see cref="Recent"/> covers: 0.5.</summary>
    public const double RecentSeconds = 0.5;

    private readonly long startTicks = Stopwatch.GetTimestamp();
    private readonly long startBytes = GC.GetAllocatedBytesForCurrentThread();
    private readonly long startFrame;
    private readonly List<MeshDraw> draws = new();
    private readonly DrawBatcher batcher = new();

    // The stretch of frames Sample is measuring now.
    private long windowTicks, windowBytes, windowFrame, lastTicks;
    private double windowMaxMs;

    /// <summary>Starts counting now, on the thread that will run the frames of <paramref name="engine"/>.</summary>
    public RunStats(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        startFrame = engine.FrameCount;
        windowFrame = startFrame;
        windowTicks = lastTicks = startTicks;
        windowBytes = startBytes;
    }

    /// <summary>The figures of the last whole half second that <see cref="Sample"/> measured; null before the first.</summary>
    public StatsFigures? Recent { get; private set; }

    /// <summary>
    /// The closing line of a run: <c>stats: fps F frame-ms M draws D triangles T bodies B alloc-bytes A</c>, over the
    /// whole run. Call it on the thread that ran the frames, with <paramref name="engine"/> current.
    /// </summary>
    public string Line(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        long frames = Math.Max(1, engine.FrameCount - startFrame);
        double seconds = Stopwatch.GetElapsedTime(startTicks).TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        return "stats: " + Figures(engine, frames, seconds, bytes, 0);
    }

    /// <summary>
    /// Counts the frame that just ended (call it after each, on the frame loop's thread); once half a second has
    /// passed since the last figures, <see cref="Recent"/> gets those of that half second, <paramref name="refreshed"/>
    /// (when given) is called with them, and this returns true. What that costs (making the figures and what
    /// <paramref name="refreshed"/> does, such as the text that shows them) is left out of the next half second's
    /// figures. Allocates nothing but when it returns true.
    /// </summary>
    public bool Sample(Engine engine, Action<StatsFigures>? refreshed = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        long now = Stopwatch.GetTimestamp();
        windowMaxMs = Math.Max(windowMaxMs, Stopwatch.GetElapsedTime(lastTicks, now).TotalMilliseconds);
        lastTicks = now;
        double seconds = Stopwatch.GetElapsedTime(windowTicks, now).TotalSeconds;
        long frames = engine.FrameCount - windowFrame;
        if (seconds < RecentSeconds || frames <= 0) return false;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - windowBytes;
        StatsFigures figures = Figures(engine, frames, seconds, bytes, windowMaxMs);
        Recent = figures;
        refreshed?.Invoke(figures);
        windowTicks = now;
        windowFrame = engine.FrameCount;
        windowMaxMs = 0;
        // What the figures themselves cost is left out of the next half second's.
        windowBytes = GC.GetAllocatedBytesForCurrentThread();
        return true;
    }

    private StatsFigures Figures(Engine engine, long frames, double seconds, long bytes, double maxMs)
    {
        // The draw calls and triangles the window's 3D pass sends for this frame: what the main camera sees, merged
        // (without a main camera the window draws no 3D at all).
        draws.Clear();
        Camera? camera = Camera.FindMain(engine);
        if (camera is not null) SceneDrawList.Collect(engine, draws, camera, engine.ScreenState.Height);
        batcher.Build(draws, camera?.Transform.Position ?? Vector3.Zero);
        int drawCount = batcher.Count;
        long triangles = batcher.TriangleCount;
        draws.Clear(); // the list would keep the meshes of a finished level alive
        int bodies = engine.GetSystem<PhysicsWorld>() is { } world ? world.BodyCount : 0;
        return new StatsFigures(frames / Math.Max(seconds, 1e-9), seconds * 1000.0 / frames, maxMs, drawCount, triangles, bodies, bytes / frames);
    }
}
#pragma warning restore RS0030
