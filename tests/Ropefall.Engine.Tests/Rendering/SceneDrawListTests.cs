/*
 * Tests how the active renderers of a scene become a flat list of draws. The first class collects
 * without a camera and checks the pairing of sub-meshes with material slots, and the tube built
 * for a rope. The second passes a camera and a pixel size, which leaves out objects beyond the
 * view and swaps small shapes for coarser meshes. In both, objects join the scene simply by being
 * created while the test engine is alive, so the engine comes first.
 */
using System.Numerics;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.Ropes;

namespace Ropefall.Engine.Tests.Rendering;

public class SceneDrawListTests
{
    private static List<MeshDraw> Collect(Engine engine)
    {
        var draws = new List<MeshDraw>();
        SceneDrawList.Collect(engine, draws);
        return draws;
    }

    [Fact]
    public void EachSubMesh_IsDrawnWithItsSlot_AndEmptyOrInvisibleSlotsDrawNothing()
    {
        using var engine = TestEngine.Create();
        var obj = new SceneObject("Shards");
        var mesh = new Mesh { Vertices = new Vector3[9] };
        // Every sub-mesh gets three vertices of its own; s = 1, for example, uses 3, 4 and 5.
        for (int s = 0; s < 3; s++) mesh.SetTriangles(new[] { 3 * s, 3 * s + 1, 3 * s + 2 }, s);
        var red = new Material("Red", Color.Red);
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = new Material?[] { red, null, new Material("Invisible") { Invisible = true } };
        new SceneObject("Off").AddComponent<MeshRenderer>().Mesh = Mesh.CreateCube();   // no material at all

        // Slot 1 is null, slot 2 is invisible and the second object has no material, which leaves
        // one draw out of four candidates.
        MeshDraw d = Assert.Single(Collect(engine));
        Assert.Equal(0, d.SubMesh);
        Assert.Same(red, d.Material);

        r.Materials = new Material?[] { red, red, red };
        Assert.Equal(new[] { 0, 1, 2 }, Collect(engine).Select(x => x.SubMesh));
        // Deactivating the object removes its draws although its renderer and materials are
        // unchanged.
        obj.SetActive(false);
        Assert.Empty(Collect(engine));
    }

    [Fact]
    public void ARope_IsDrawnAsATube_InItsStripes_FadedByItsTint()
    {
        using var engine = TestEngine.Create();
        var obj = new SceneObject("Rope");
        RopeRenderer look = obj.AddComponent<RopeRenderer>();
        look.Thickness = 0.08f;
        look.UvScale = new Vector2(1f, 3f);
        look.StripeColors = new[] { new Vector4(1f, 0f, 0f, 1f), new Vector4(1f, 1f, 1f, 1f) };
        Rope rope = obj.AddComponent<Rope>();
        var template = new RopeTemplate();
        template.Path.AddControlPoint(new Vector3(0f, 3f, 0f), Vector3.Zero, Vector3.Zero, new Vector3(0f, 1f, 0f), 0.1f, 0.1f, 1f, 1, Vector4.One, "start");
        template.Path.AddControlPoint(new Vector3(3f, 3f, 0f), Vector3.Zero, Vector3.Zero, new Vector3(0f, 1f, 0f), 0.1f, 0.1f, 1f, 1, Vector4.One, "end");
        template.Path.Commit();
        rope.Template = template;

        MeshDraw d = Assert.Single(Collect(engine));
        Assert.Same(look, d.Source);
        Assert.Equal(new Vector2(1f, 3f), d.Material.TextureScale);
        // The stripe colours reach the material as pixels of a texture, so red must be among them.
        Assert.Contains(new Color(1f, 0f, 0f), d.Material.Texture!.GetPixels()!);
        Assert.False(d.Material.NeedsBlending);
        // The tube runs along the rope, as thick as the rope says.
        Assert.Equal(3f + 2f * 0.08f, d.Mesh.BoundsSize.X, 3);
        // Thickness acts as a radius: 0.08 on either side of the path makes a height of 0.16.
        Assert.Equal(0.16f, d.Mesh.BoundsSize.Y, 3);

        // Only alpha changes. It must arrive in the material's colour, and any value below 1 here
        // has to switch blending on.
        look.Tint = new Vector4(1f, 1f, 1f, 0.25f);
        MeshDraw faded = Assert.Single(Collect(engine));
        Assert.Equal(0.25f, faded.Material.Color.A);
        Assert.True(faded.Material.NeedsBlending);

        // A thicker rope rebuilds its tube; the rope's material is already its own, so a fade through it shows.
        look.Thickness = 0.2f;
        Assert.Equal(0.4f, Assert.Single(Collect(engine)).Mesh.BoundsSize.Y, 3);
        // The material of the very first draw is still in use after the tint and thickness
        // changes, so asking for an own one makes no further copy.
        Assert.Same(d.Material, look.GetOwnMaterial());
    }
}

public class SceneDrawListViewTests
{
    /// <summary>
    /// The camera stands at z = -13 and keeps its default rotation, facing +Z towards the balls at
    /// z = 0.
    /// </summary>
    private static Camera MakeCamera()
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = new Vector3(0f, 5.25f, -13f);
        Camera cam = obj.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        return cam;
    }

    /// <summary>
    /// The scale multiplies the mesh's radius of 0.5, so a ball of scale 4 has a radius of 2 and
    /// one of scale 0 has no size.
    /// </summary>
    private static MeshRenderer Ball(string name, Vector3 at, float scale, Mesh mesh)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        obj.Transform.LocalScale = new Vector3(scale);
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name);
        return r;
    }

    [Fact]
    public void SeenThroughACamera_OnlyWhatItSeesIsDrawn_AndSmallShapesWithFewerTriangles()
    {
        using var engine = TestEngine.Create();
        Camera cam = MakeCamera();
        Mesh sphere = Mesh.CreateSphere(0.5f, 32, 18);
        Ball("Head", new Vector3(0f, 5f, 0f), 4f, sphere);
        Ball("Eye", new Vector3(0.5f, 5f, 0f), 0.05f, sphere);
        // At z = -20 this ball is behind the camera, while the next one is in front of it but far
        // off to the side.
        Ball("Behind", new Vector3(0f, 5f, -20f), 1f, sphere);
        Ball("FarLeft", new Vector3(-30f, 5f, 0f), 1f, sphere);
        Ball("Gone", new Vector3(0f, 5f, 0f), 0f, sphere);
        // With a radius of 0.5 the ball reaches from x = -3.8 to -2.8, so a test of its centre
        // alone would wrongly drop it.
        Ball("Edge", new Vector3(-3.3f, 5f, 0f), 1f, sphere);   // its centre is just outside the view, its side inside
        // Bounds that were never worked out for the new vertices say nothing: such a mesh is drawn as it is.
        var loose = new Mesh("Loose") { Vertices = new[] { new Vector3(0f, 5f, 0f), new Vector3(1f, 5f, 0f), new Vector3(0f, 6f, 0f) } };
        loose.SetTriangles(new[] { 0, 1, 2 }, 0);
        // Stands as far to the left as the ball that is left out, so only its unusable bounds
        // explain why it is still drawn.
        Ball("Loose", new Vector3(-30f, 0f, 0f), 1f, loose);

        var draws = new List<MeshDraw>();
        SceneDrawList.Collect(engine, draws, cam, 960f);

        Assert.Equal(new[] { "Head", "Eye", "Edge", "Loose" }, draws.Select(d => d.Source.SceneObject.Name));
        Assert.Same(sphere, draws[0].Mesh);
        // The eye is 80 times smaller than the head at about the same distance, so it gets a mesh
        // with under a quarter of the indices.
        Assert.True(draws[1].Mesh.IndexCount * 4 < sphere.IndexCount);

        // Without a camera, every draw is there at full detail (scaled to nothing or not).
        draws.Clear();
        SceneDrawList.Collect(engine, draws);
        // Six balls and the loose mesh make seven. The loose one was created last and has a mesh
        // of its own, so the next check takes only the first six.
        Assert.Equal(7, draws.Count);
        Assert.All(draws.Take(6), d => Assert.Same(sphere, d.Mesh));
    }
}
