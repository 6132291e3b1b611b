using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Rendering;
using Ropefall.Game.UI;

namespace Ropefall.Game.Tests.UI;

public class BackdropTests
{
    /// <summary>A camera with a backdrop, looking at a cube 10 m ahead.</summary>
    private static (Camera Camera, Backdrop Sky) Scene()
    {
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0.5f, 5f, -13f);
        eye.Transform.EulerAngles = new Vector3(6f, 10f, 0f);
        Camera camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        Backdrop sky = eye.AddComponent<Backdrop>();
        sky.TopColor = Color.FromHex("#5FB4F0");
        sky.BottomColor = Color.FromHex("#E4F5FF");
        var cube = new SceneObject("Cube");
        cube.Transform.Position = eye.Transform.Position + eye.Transform.Forward * 10f;
        MeshRenderer box = cube.AddComponent<MeshRenderer>();
        box.Mesh = Mesh.CreateCube(1f);
        box.Material = new Material("Cube");
        return (camera, sky);
    }

    /// <summary>A point of a draw in normalised device coordinates of the camera: x and y −1..1 across the picture, z −1..1 near to far.</summary>
    private static Vector3 Ndc(Camera camera, MeshDraw draw, Vector3 local)
    {
        Vector4 clip = Vector4.Transform(new Vector4(Vector3.Transform(local, draw.World), 1f), camera.ViewProjectionMatrix);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>Checks where on the picture (x, y in normalised device coordinates) a point landed, whatever its depth.</summary>
    private static void AssertOnPicture(Vector2 expected, Vector3 ndc, string? what = null) =>
        AssertNear(new Vector3(expected, ndc.Z), ndc, 1e-3f, what);

    private static MeshDraw DrawOf(Engine.Engine engine, Component source)
    {
        var draws = new List<MeshDraw>();
        SceneDrawList.Collect(engine, draws);
        return Assert.Single(draws, d => d.Source == source);
    }

    [Theory]
    [InlineData(540, 960, 45f)]
    [InlineData(1080, 2340, 52f)] // a taller phone, with the start-up's wider field of view
    [InlineData(800, 700, 30f)]
    public void TheSky_IsAnOrdinaryDraw_ThatFillsTheViewBehindEverythingElse(int width, int height, float fov)
    {
        using var engine = TestEngine.Create(width, height);
        (Camera camera, Backdrop sky) = Scene();
        camera.FieldOfView = fov;

        MeshDraw draw = DrawOf(engine, sky);
        Assert.True(draw.Material.Unlit);
        Assert.False(draw.Material.NeedsBlending);
        ReadOnlySpan<Vector3> v = draw.Mesh.VertexSpan;
        ReadOnlySpan<Color> c = draw.Mesh.ColorSpan;
        // The first six vertices are the gradient's rows: top, haze, bottom, each left then right.
        (float Y, Color Color)[] rows = [(1f, sky.TopColor), (1f - 2f * Backdrop.HazeAt, sky.SkyAt(Backdrop.HazeAt)), (-1f, sky.BottomColor)];
        for (int row = 0; row < 3; row++)
        {
            Assert.Equal(rows[row].Color, c[2 * row]);
            AssertOnPicture(new Vector2(-1f, rows[row].Y), Ndc(camera, draw, v[2 * row]), $"row {row} left");
            AssertOnPicture(new Vector2(1f, rows[row].Y), Ndc(camera, draw, v[2 * row + 1]), $"row {row} right");
        }
        MeshDraw cube = DrawOf(engine, engine.FindComponent<MeshRenderer>()!);
        float cubeDepth = Ndc(camera, cube, Vector3.Zero).Z, skyDepth = Ndc(camera, draw, v[0]).Z;
        Assert.InRange(skyDepth, cubeDepth, 1f); // behind the cube, in front of the far plane
        for (int i = 6; i < v.Length; i++) // the clouds are in front of the sky and behind the cube
            Assert.InRange(Ndc(camera, draw, v[i]).Z, cubeDepth, skyDepth);
    }

    [Fact]
    public void TheSky_FollowsTheCameraAndItsSettings_AndCloudsCanBeLeftOut()
    {
        using var engine = TestEngine.Create();
        (Camera camera, Backdrop sky) = Scene();
        Mesh mesh = DrawOf(engine, sky).Mesh;
        int withClouds = mesh.VertexCount;

        camera.Transform.Position += new Vector3(3f, -2f, 1f);
        camera.FieldOfView = 60f;
        sky.Clouds = false;
        MeshDraw draw = DrawOf(engine, sky);

        Assert.Equal(6, draw.Mesh.VertexCount);
        Assert.True(withClouds > 6);
        AssertOnPicture(new Vector2(1f, -1f), Ndc(camera, draw, draw.Mesh.VertexSpan[5]));
        camera.Enabled = false;
        var draws = new List<MeshDraw>();
        SceneDrawList.Collect(engine, draws);
        Assert.DoesNotContain(draws, d => d.Source == sky); // no view to fill
    }

    [Fact]
    public void TheGame_DrawsItsSkyFromTheShellCamera_WithTheContentsColours()
    {
        using var stage = new GameStage();
        Camera camera = Camera.FindMain(stage.Engine)!;
        Backdrop sky = camera.GetComponent<Backdrop>()!;

        Assert.Equal(Color.FromHex("#5FB4F0"), DrawOf(stage.Engine, sky).Mesh.ColorSpan[0]);
        Assert.Equal(Color.FromHex("#E4F5FF"), sky.BottomColor);
    }
}
