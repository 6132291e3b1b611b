using System.Numerics;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Platform;

public class RunStatsTests
{
    /// <summary>Makes a kilobyte of garbage at every frame tick.</summary>
    private sealed class Litter : Component
    {
        public static object? Last;

        protected internal override void OnTick() => Last = new byte[1000];
    }

    [Fact]
    public void Recent_CoversTheLastHalfSecond_ItsGarbagePerFrame_AndWhatTheLastFrameDraws()
    {
        using var engine = TestEngine.Create();
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        eye.AddComponent<Camera>();
        var cube = new SceneObject("Cube");
        MeshRenderer r = cube.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.CreateCube();
        r.Materials = [new Material("Red", Color.Red)];
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 5, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<RigidBody>();
        engine.Run(30); // warm: the first frames build things once
        var stats = new RunStats(engine);
        new SceneObject("Litter").AddComponent<Litter>();
        Assert.Null(stats.Recent);

        StatsFigures? given = null;
        bool Refresh(Action<StatsFigures>? refreshed)
        {
            for (int frames = 0; frames < 200; frames++)
            {
                engine.Frame(1f / 60f);
                Thread.Sleep(10);
                if (stats.Sample(engine, refreshed)) return true;
            }
            return false;
        }

        GC.KeepAlive(new byte[1_000_000]); // in the first half second only
        // What is done with the figures (a megabyte of text, say) is not counted in the next half second.
        Assert.True(Refresh(f =>
        {
            given = f;
            GC.KeepAlive(new byte[1_000_000]);
        }), "no figures after 200 frames of at least 10 ms");
        Assert.Equal(stats.Recent, given);
        Assert.True(given!.Value.AllocBytes > 10_000, $"the first half second's megabyte is missing: {given}");
        bool refreshed = Refresh(null);
        Assert.True(refreshed, "no figures after 200 frames of at least 10 ms");
        StatsFigures f = stats.Recent!.Value;
        // The kilobyte of every frame, and not the megabyte of the half second before (20 kB a frame or more).
        Assert.InRange(f.AllocBytes, 1000, 4000);
        Assert.Equal(1, f.Draws);
        Assert.Equal(2, f.Triangles); // the face towards the camera: faces turned away are not sent
        Assert.Equal(1, f.Bodies);
        Assert.InRange(f.FrameMs, 10.0, 1000.0);
        Assert.InRange(f.FrameMsMax, f.FrameMs, 1000.0);
        Assert.Equal(1000.0 / f.FrameMs, f.Fps, 1e-6);
        Assert.False(stats.Sample(engine), "new figures after no time at all");
    }
}
