using System.Numerics;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.Tests.Core;

namespace Ropefall.Engine.Tests.Rendering;

public class TrailRendererTests
{
    private static (Camera Camera, TrailRenderer Trail) MakeScene()
    {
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
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(6, mesh.IndexCount);
        Vector3[] v = mesh.Vertices;
        // The two edge vertices of each point straddle it on screen, across the direction of the stroke.
        Vector3 mid0 = camera.WorldToScreenPoint((v[0] + v[1]) / 2f);
        Vector3 mid1 = camera.WorldToScreenPoint((v[2] + v[3]) / 2f);
        Assert.Equal(100f, mid0.X, 1);
        Assert.Equal(300f, mid0.Y, 1);
        Assert.Equal(400f, mid1.X, 1);
        Assert.True(mid0.Z < 1f, "the ribbon lies just beyond the near plane");
        Vector3 edge = camera.WorldToScreenPoint(v[0]);
        Assert.Equal(100f, edge.X, 1);
        Assert.NotEqual(300f, edge.Y, 1);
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
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(12, mesh.IndexCount); // two quads, none between the strokes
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
        Assert.InRange(colors[0].A, 0.3f, 0.5f);
        Assert.Equal(1f, colors[2].A, 3);
    }
}
