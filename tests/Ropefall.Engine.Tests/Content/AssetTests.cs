/*
 * Exercises the store's loading of engine assets (materials, meshes, audio clips) and of value
 * types such as colours, curves and layer masks. Each test writes JSON into a fresh
 * ContentFixture, loads it by a path without extension, and compares both the loaded values and
 * the exact error list. Templates are instantiated to reach a component whose members hold the
 * assets. Assets are expected to be shared by reference, while a curve belongs to the instance
 * that holds it.
 */
using System.Numerics;
using Ropefall.Engine.Audio;
using Ropefall.Engine.Content;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Content;

public class AssetTests
{
    [Fact]
    public void EngineAssetKinds_LoadByPath_AndAreSharedBetweenTemplates()
    {
        using var fx = new ContentFixture();
        // The fixture's folder starts with nothing but settings, so a real clip is copied in for
        // the store to decode.
        string realClick = Path.Combine(ContentPaths.FindContentRoot(), "ResAudios", "click.wav");
        Directory.CreateDirectory(Path.Combine(fx.Root, "ResAudios"));
        File.Copy(realClick, Path.Combine(fx.Root, "ResAudios", "click.wav"));
        fx.Write("Materials/Glass.json", """
            { "kind": "material", "color": "#3366FF", "alpha": 0.5, "blend": "Transparent", "textureScale": [2, 1], "doubleSided": true }
            """);
        fx.Write("Meshes/Pad.json", """{ "kind": "mesh", "primitive": "RoundedCube", "size": [1, 0.2, 1], "radius": 0.05 }""");
        fx.Write("objects/A.json", """
            { "name": "A", "components": [{ "type": "Looks", "Material": "Materials/Glass", "Slots": ["Materials/Glass", null],
                                            "Mesh": "Meshes/Pad", "Clip": "ResAudios/click" }] }
            """);
        fx.Write("objects/B.json", """{ "name": "B", "components": [{ "type": "Looks", "Material": "Materials/Glass" }] }""");

        // Two separate templates name the same material; instantiating both gives the two
        // references that are compared for identity below.
        Looks a = fx.Store.Load<Template>("objects/A")!.Instantiate().GetComponent<Looks>()!;
        Looks b = fx.Store.Load<Template>("objects/B")!.Instantiate().GetComponent<Looks>()!;

        Assert.Empty(fx.Errors);
        Material m = a.Material!;
        Assert.Equal("Materials/Glass", m.Name);
        // The hex bytes divide by 255: 0x33 is 51/255 = 0.2, 0x66 is 102/255 = 0.4 and 0xFF is 1.
        // The fourth value comes from the separate "alpha" member.
        Assert.Equal(new Color(0.2f, 0.4f, 1f, 0.5f), m.Color);
        Assert.Equal(MaterialBlend.Transparent, m.Blend);
        Assert.Equal(new Vector2(2, 1), m.TextureScale);
        Assert.True(m.DoubleSided);
        // One material object serves both templates, so a change made through one component shows
        // in the other.
        Assert.Same(m, b.Material);
        // A null slot keeps its place in the list, so the positions of the slots after it would
        // not shift.
        Assert.Equal(new[] { m, null }, a.Slots);
        Assert.Equal(new Vector3(1, 0.2f, 1), a.Mesh!.BoundsSize);
        // The clip is named by its file alone, whereas the material above carries its whole path.
        Assert.Equal("click", a.Clip!.Name);
        Assert.True(a.Clip.Length > 0);
        Assert.NotNull(fx.Store.Load<AudioClip>("ResAudios/click"));
    }

    [Fact]
    public void BadAssetMembers_AreReportedOnce_AndTheAssetStillLoads()
    {
        using var fx = new ContentFixture();
        // The bad colour and the unknown member surround a valid gloss, which must still be
        // applied.
        fx.Write("Materials/Odd.json", """{ "kind": "material", "color": "#33", "gloss": 0.5, "shiny": true }""");
        fx.Write("Meshes/Odd.json", """{ "kind": "mesh", "primitive": "Sphere", "radius": -1, "segment": 3 }""");
        // An unknown primitive leaves no shape to fall back on, so this load yields null, unlike
        // the other bad files here.
        fx.Write("Meshes/None.json", """{ "kind": "mesh", "primitive": "Teapot" }""");
        // Sizes and counts out of all proportion would ask for infinite sizes or billions of vertices.
        fx.Write("Meshes/Huge.json", """{ "kind": "mesh", "primitive": "Sphere", "radius": 1e400, "segments": 100000, "rings": 2000000000 }""");

        Material? m = fx.Store.Load<Material>("Materials/Odd");
        Mesh? mesh = fx.Store.Load<Mesh>("Meshes/Odd");
        Mesh? none = fx.Store.Load<Mesh>("Meshes/None");
        Mesh? huge = fx.Store.Load<Mesh>("Meshes/Huge");

        Assert.Equal(0.5f, m!.Gloss);
        Assert.NotNull(mesh);
        Assert.Null(none);
        // The three rejected members leave their defaults in force, so the vertex count matches
        // that of a sphere made with no arguments.
        Assert.Equal(Mesh.CreateSphere().VertexCount, huge!.VertexCount);
        // The comparison is ordered: files in the order they were loaded, then members in the
        // order they stand in each file.
        Assert.Equal(new[]
        {
            "error: content/Materials/Odd.json: $.color: expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got \"#33\"",
            "error: content/Materials/Odd.json: $.shiny: unknown member \"shiny\" of a Material",
            "error: content/Meshes/Odd.json: $.radius: expected a positive number, got -1",
            "error: content/Meshes/Odd.json: $.segment: unknown member \"segment\" of this mesh",
            "error: content/Meshes/None.json: $.primitive: unknown primitive \"Teapot\"; expected Cube, RoundedCube, Sphere, Capsule, Cylinder, Plane or Quad",
            "error: content/Meshes/Huge.json: $.radius: expected a positive number up to 1000000, got 1e400",
            "error: content/Meshes/Huge.json: $.segments: expected a whole number from 1 to 256, got 100000",
            "error: content/Meshes/Huge.json: $.rings: expected a whole number from 1 to 256, got 2000000000",
        }, fx.Errors);
    }

    [Fact]
    public void ColoursCurvesAndLayerMasks_AreReadFromContent_AndEveryInstanceOwnsItsCurve()
    {
        using var fx = new ContentFixture();
        Template t = fx.Template("objects/Fade", """
            { "name": "Fade", "components": [{ "type": "Holder", "Paint": [1, 0.5, 0], "Curve": {"linear": [0, 0, 2, 1]},
                                "Sight": "Human, Obstacle", "Masks": [["Rope"], "Everything", "Nothing", 6] }] }
            """);

        Holder a = t.Instantiate().GetComponent<Holder>()!, b = t.Instantiate().GetComponent<Holder>()!;
        // The third key goes to the first instance only; the second must still have its two keys.
        a.Curve!.AddKey(3f, 5f);

        Assert.Empty(fx.Errors);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), a.Paint);
        // The linear curve runs from value 0 at time 0 to value 1 at time 2, so time 1 gives 0.5.
        Assert.Equal(0.5f, b.Curve!.Evaluate(1f), 4);
        Assert.Equal(2, b.Curve.Length);
        // A layer's bit is its index in the fixture's settings: Human is 5 and Obstacle 7, giving
        // 32 + 128 = 160.
        Assert.Equal((1 << 5) | (1 << 7), a.Sight.Value);
        // A mask can be a list of names, one of two keywords or a plain number. Rope is layer 9,
        // so its bit is 512; "Everything" sets all bits, which reads as -1; 6 is taken as the bits
        // themselves.
        Assert.Equal(new[] { 1 << 9, -1, 0, 6 }, a.Masks.Select(m => m.Value));
    }
}
