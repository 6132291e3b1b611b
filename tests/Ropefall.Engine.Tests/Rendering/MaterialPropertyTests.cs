/*
 * Pins down how a material stores colours under property names. A name can be turned into a
 * number, and both forms must reach the same value, which the typed Color and EmissionColor
 * properties also read. Later tests check that a renderer's own copy has a separate set of values,
 * and that a material loaded from JSON content fills the same property.
 */
using Ropefall.Engine.Rendering;
using Ropefall.Engine.Tests.Content;

namespace Ropefall.Engine.Tests.Rendering;

public class MaterialPropertyTests
{
    [Fact]
    public void EmissionColor_SetByNameOrNumber_IsTheDrawnGlow()
    {
        var m = new Material("Bomb");
        int id = Material.PropertyToID("_EmissionColor");
        // A new material reads black here, so the colour read after the next step can only come
        // from the set by number.
        Assert.Equal(Color.Black, m.EmissionColor);

        m.SetColor(id, new Color(0.4f, 0f, 0f, 1f));
        Assert.Equal(new Color(0.4f, 0f, 0f, 1f), m.EmissionColor);
        Assert.Equal(m.EmissionColor, m.GetColor("_EmissionColor"));

        m.SetColor("_EmissionColor", Color.Red);
        Assert.Equal(Color.Red, m.GetColor(id));
        Assert.Equal(Color.White, m.Color); // the surface colour is a property of its own
    }

    [Fact]
    public void PropertyNumbers_AreStable_AndTellNamesApart()
    {
        // The same name gives the same number every time; the numbers of different names differ.
        string[] names = ["_Color", "_EmissionColor", "_emissionColor", "_MainTex", "_Glow", ""];
        // Two spellings that differ only in case, and the empty name, must each get a number of
        // their own.
        int[] ids = names.Select(Material.PropertyToID).ToArray();
        Assert.Equal(ids, names.Select(Material.PropertyToID).ToArray());
        Assert.Equal(names.Length, ids.Distinct().Count());
    }

    [Fact]
    public void ColourProperties_ReadBackWhatWasSet_AndOtherNamesAreKeptApart()
    {
        var m = new Material("Paint");
        m.SetColor("_Color", Color.Blue);
        m.SetColor("_Glow", Color.Green);

        Assert.Equal(Color.Blue, m.Color);
        Assert.Equal(Color.Green, m.GetColor("_Glow"));
        Assert.Equal(Color.Black, m.EmissionColor);
        Assert.True(m.HasProperty("_Glow"));
        Assert.False(m.HasProperty("_Shine"));
        // A name that was never set reads as clear, while the unset emission colour above reads as
        // black.
        Assert.Equal(Color.Clear, m.GetColor("_Shine"));
    }

    [Fact]
    public void AnOwnCopy_GlowsAlone()
    {
        using var engine = TestEngine.Create();
        var shared = new Material("Bomb", Color.Gray);
        // Set before the copy is made, so the copy starts with a stored value. If both materials
        // held the same store, the blue written below would show up in the shared one.
        shared.SetColor("_Glow", Color.Green);
        MeshRenderer a = new SceneObject("A").AddComponent<MeshRenderer>();
        MeshRenderer b = new SceneObject("B").AddComponent<MeshRenderer>();
        a.Material = shared;
        b.Material = shared;

        Material own = a.GetOwnMaterial();
        own.SetColor("_EmissionColor", Color.Red);
        own.SetColor("_Glow", Color.Blue);

        Assert.Equal(Color.Black, b.Material.EmissionColor);
        Assert.Equal(Color.Green, shared.GetColor("_Glow"));
        Assert.Equal(Color.Blue, own.GetColor("_Glow"));
    }

    [Fact]
    public void EmissionColor_IsReadFromMaterialContent()
    {
        using var fx = new ContentFixture();
        fx.Write("Materials/Lava.json", """{ "kind": "material", "color": "#202020", "emissionColor": "#FF8000" }""");

        Material m = fx.Store.Load<Material>("Materials/Lava")!;

        // Checked before the colour, so that a reported content error fails the test under its own
        // name.
        Assert.Empty(fx.Errors);
        Assert.Equal(Color.FromHex("#FF8000"), m.GetColor("_EmissionColor"));
    }
}
