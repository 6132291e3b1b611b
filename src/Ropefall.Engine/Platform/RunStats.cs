using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine;

/// <summary>
/// The figures of a run, taken from its start to the moment they are read: frames per second and milliseconds per
/// frame of wall-clock time, what the last frame's 3D pass draws (draw calls and triangles, merged as the window
/// merges them), the rigid bodies of the physics world and the bytes the frame loop's thread allocated per frame.
/// </summary>
// The figures are about the machine, not the game: they read the wall clock on purpose.
#pragma warning disable RS0030
public sealed class RunStats
{
    private readonly long startTicks = Stopwatch.GetTimestamp();
    private readonly long startBytes = GC.GetAllocatedBytesForCurrentThread();
    private readonly long startFrame;
    private readonly List<MeshDraw> draws = new();
    private readonly DrawBatcher batcher = new();

    /// <summary>Starts counting now, on the thread that will run the frames of <paramref name="engine"/>.</summary>
    public RunStats(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        startFrame = engine.FrameCount;
    }

    /// <summary>
    /// The closing line of a run: <c>stats: fps F frame-ms M draws D triangles T bodies B alloc-bytes A</c>. Call it on
    /// the thread that ran the frames, with <paramref name="engine"/> current.
    /// </summary>
    public string Line(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        long frames = Math.Max(1, engine.FrameCount - startFrame);
        double seconds = Stopwatch.GetElapsedTime(startTicks).TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        // The draw calls and triangles the window's 3D pass sends for this frame: what the main camera sees, merged.
        draws.Clear();
        Camera? camera = Camera.FindMain(engine);
        SceneDrawList.Collect(engine, draws, camera, engine.ScreenState.Height);
        batcher.Build(draws, camera?.Transform.Position ?? Vector3.Zero);
        int bodies = engine.GetSystem<PhysicsWorld>() is { } world ? world.BodyCount : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"stats: fps {frames / Math.Max(seconds, 1e-9):0} frame-ms {seconds * 1000.0 / frames:0.000} draws {batcher.Count} triangles {batcher.TriangleCount} bodies {bodies} alloc-bytes {bytes / frames}");
    }
}
#pragma warning restore RS0030
