/*
 * Covers the link between renderers and what they draw. The first tests look at material slots:
 * arrays are copied on the way in and out, and a renderer's own material is a copy made on
 * request. The next two show that a mesh renderer takes its mesh from a filter on the same object,
 * and adds one when needed. The last two check how hex colour texts are parsed.
 */
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Rendering;

public class MaterialSlotTests
{
    [Fact]
    public void MaterialArray_IsCopiedInAndOut()
    {
        using var engine = TestEngine.Create();
        MeshRenderer r = new SceneObject("Box").AddComponent<MeshRenderer>();
        var red = new Material("Red", Color.Red);
        var slots = new Material?[] { red, null, red };

        r.Materials = slots;
        // Neither this write nor the next reaches the renderer: one changes the caller's array
        // after it was handed over, the other an array the getter returned. Slot 0 stays red and
        // slot 1 stays null.
        slots[0] = null;
        r.Materials[1] = red;

        Assert.Equal(3, r.MaterialCount);
        Assert.Same(red, r.GetMaterial(0));
        Assert.Null(r.GetMaterial(1));
        // An index past the three slots gives null and does not throw.
        Assert.Null(r.GetMaterial(7));
    }

    [Fact]
    public void OwnMaterial_IsACopy_SoAFadeLeavesOtherRenderersAlone()
    {
        using var engine = TestEngine.Create();
        var shared = new Material("Shared", Color.Red);
        MeshRenderer a = new SceneObject("A").AddComponent<MeshRenderer>();
        MeshRenderer b = new SceneObject("B").AddComponent<MeshRenderer>();
        a.Material = shared;
        b.Material = shared;

        Material own = a.GetOwnMaterial();
        own.Color = own.Color.WithAlpha(0f);

        // Asking again returns the same copy, so a fade can call this every frame without losing
        // its progress.
        Assert.Same(own, a.GetOwnMaterial());
        Assert.Same(own, a.Material);
        Assert.Same(shared, b.Material);
        Assert.Equal(1f, shared.Color.A);
        Assert.True(own.NeedsBlending);
    }

    [Fact]
    public void MeshRenderer_DrawsTheMeshOfItsFilter_WithTheObjectsTransform()
    {
        using var engine = TestEngine.Create();
        var obj = new SceneObject("Box");
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        Assert.Null(r.GetMesh());

        Mesh cube = Mesh.CreateCube();
        obj.AddComponent<MeshFilter>().Mesh = cube;
        obj.Transform.Position = new System.Numerics.Vector3(1f, 2f, 3f);

        Assert.Same(cube, r.GetMesh());
        Assert.Equal(obj.Transform.LocalToWorld, r.GetWorldMatrix());
    }

    [Fact]
    public void SettingTheRenderersMesh_PutsItInAFilter()
    {
        using var engine = TestEngine.Create();
        var obj = new SceneObject("Ball");
        MeshRenderer r = obj.AddComponent<MeshRenderer>();

        Mesh ball = Mesh.CreateSphere();
        r.Mesh = ball;

        MeshFilter filter = Assert.Single(obj.GetComponents<MeshFilter>());
        Assert.Same(ball, filter.Mesh);
        // Null empties the existing filter, which stays on the object.
        r.Mesh = null;
        Assert.Single(obj.GetComponents<MeshFilter>());
        Assert.Null(filter.Mesh);
    }

    /// <summary>
    /// Hex 80 is 128, hence 128 / 255. Six digits imply an alpha of 1, and the hash and outer
    /// spaces are optional.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("00000080", 0f, 0f, 0f, 128f / 255f)]
    [InlineData(" #ffffff ", 1f, 1f, 1f, 1f)]
    public void ColorFromHex_ReadsSixAndEightDigitForms(string hex, float r, float g, float b, float a)
    {
        Color c = Color.FromHex(hex);
        Assert.Equal(new Color(r, g, b, a), c);
    }

    [Theory]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("")]
    public void ColorFromHex_RejectsOtherTexts(string hex) => Assert.False(Color.TryParseHex(hex, out _));
}
