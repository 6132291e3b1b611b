/*
 * Drives a trail through a running engine and checks the ribbon mesh it builds from screen points:
 * when points expire, where the vertices land, how strokes stay apart and how alpha falls with
 * age. Each test creates the engine, then the camera and trail through MakeScene, and runs one
 * frame before the first stroke. Points are given in pixels while the mesh is in world space, so
 * positions are compared by projecting vertices back through the same camera.
 */
using System.Numerics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Rendering;

public class TrailRendererTests
{
    private static (Camera Camera, TrailRenderer Trail) MakeScene()
    {
        // The tag makes this the main camera. The trail is not handed a camera here, so the scene
        // has to contain one.
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 5f, -13f);
        Camera camera = cam.AddComponent<Camera>();
        TrailRenderer trail = new SceneObject("Trail").AddComponent<TrailRenderer>();
        return (camera, trail);
    }

    [Fact]
    public void Points_VanishOneLifetimeAfterTheyWereAdded()
    {
        using Engine engine = TestEngine.Create();
        (_, TrailRenderer trail) = MakeScene();
        engine.Run(1);
        trail.BeginStroke(new Vector2(100, 100));
        engine.RunSeconds(0.1f);
        trail.AddPoint(new Vector2(200, 100));
        Assert.Equal(2, trail.PointCount);

        // The first point is now 0.3 s old and the second 0.2 s, so just the second is left.
        // Another 0.1 s brings that one to 0.3 s as well, and the mesh must empty with it.
        engine.RunSeconds(0.2f);
        Assert.Equal(new[] { new Vector2(200, 100) }, trail.GetPoints());
        engine.RunSeconds(0.1f);
        Assert.Equal(0, trail.PointCount);
        Assert.Equal(0, trail.GetMesh()!.VertexCount);
    }

    [Fact]
    public void Ribbon_LiesOnTheGivenPixels_InFrontOfTheScene()
    {
        using Engine engine = TestEngine.Create();
        (Camera camera, TrailRenderer trail) = MakeScene();
        engine.Run(1);
        trail.BeginStroke(new Vector2(100, 300));
        trail.AddPoint(new Vector2(400, 300));

        Mesh mesh = trail.GetMesh()!;
        Assert.Equal(12, mesh.VertexCount); // six across at each point
        Assert.Equal(30, mesh.IndexCount);  // five quads between them
        // Vertices come in runs of six per point: 0 to 5 belong to (100, 300) and 6 to 11 to (400,
        // 300). The average of a run is the centre of the ribbon there.
        Vector3[] v = mesh.Vertices;
        // The vertices across each point straddle it on screen, symmetrically, across the direction of the stroke.
        Vector3 mid0 = camera.WorldToScreenPoint(v[..6].Aggregate(Vector3.Zero, (a, b) => a + b) / 6f);
        Vector3 mid1 = camera.WorldToScreenPoint(v[6..].Aggregate(Vector3.Zero, (a, b) => a + b) / 6f);
        Assert.Equal(100f, mid0.X, 1);
        Assert.Equal(300f, mid0.Y, 1);
        Assert.Equal(400f, mid1.X, 1);
        Assert.Equal(300f, mid1.Y, 1);
        Assert.True(mid0.Z < 1f, "the ribbon lies just beyond the near plane");
        // Within a run, index 0 is the outer rim and index 2 the core. The stroke runs along X, so
        // the ribbon's width shows up in Y alone and the rim keeps X = 100.
        Vector3 rim = camera.WorldToScreenPoint(v[0]), core = camera.WorldToScreenPoint(v[2]);
        Assert.Equal(100f, rim.X, 1);
        Assert.True(Math.Abs(rim.Y - 300f) > Math.Abs(core.Y - 300f), "the glow lies outside the core");
        Color[] colors = mesh.Colors;
        Assert.Equal(0f, colors[0].A);
        // Index 8 is 6 + 2, the core at the second point, which was added last and has not aged.
        Assert.Equal(1f, colors[8].A, 3);
    }

    [Fact]
    public void Strokes_AreNeverJoined()
    {
        using Engine engine = TestEngine.Create();
        (_, TrailRenderer trail) = MakeScene();
        engine.Run(1);
        trail.BeginStroke(new Vector2(100, 300));
        trail.AddPoint(new Vector2(200, 300));
        trail.BeginStroke(new Vector2(100, 800));
        trail.AddPoint(new Vector2(200, 800));

        Mesh mesh = trail.GetMesh()!;
        // Two strokes of two points give 2 x 2 x 6 vertices. Joining them would add another five
        // quads, 90 indices instead of 60.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(60, mesh.IndexCount); // five quads along each stroke, none between the strokes
    }

    [Fact]
    public void Ribbon_FadesTowardsItsOldestPoint()
    {
        using Engine engine = TestEngine.Create();
        (_, TrailRenderer trail) = MakeScene();
        engine.Run(1);
        trail.BeginStroke(new Vector2(100, 300));
        engine.RunSeconds(0.15f);
        trail.AddPoint(new Vector2(400, 300));

        Color[] colors = trail.GetMesh()!.Colors;
        // This point is 0.15 s old, partway through its life, so its core must be partly faded but
        // still visible.
        Assert.InRange(colors[2].A, 0.3f, 0.5f); // the core at the older point
        Assert.Equal(1f, colors[8].A, 3);        // the core at the newest point
    }
}
