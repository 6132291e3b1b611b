/*
 * Checks the flat list of draw items that UiDrawList.Build makes from the canvases in a scene, and
 * typing into an input field after a scripted tap. The scenes are built with the helpers of
 * LayoutRectTests on a 540 x 960 screen, so lengths in canvas units come out halved in the items.
 * The list belongs to the caller, who clears it before building into it again.
 */
using System.Numerics;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.UI;

namespace Ropefall.Engine.Tests.UI;

public class UiDrawListTests
{
    [Fact]
    public void Items_ComeInHierarchyOrder_CanvasesBySortOrder_SkippingInactiveAndDisabled()
    {
        using var engine = TestEngine.Create();
        SceneObject back = LayoutRectTests.MakeCanvas(engine);
        var front = new SceneObject("Front");
        front.AddComponent<Canvas>().SortOrder = 5;
        // The banner gets its image before the back canvas has any, so creation order alone would
        // list it first. Only the sort order of 5 puts it last.
        LayoutRect banner = LayoutRectTests.AddRect(front, "Banner", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        banner.SceneObject.AddComponent<Image>();

        LayoutRect panel = LayoutRectTests.AddRect(back, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        panel.SceneObject.AddComponent<Image>();
        LayoutRect title = LayoutRectTests.AddRect(panel.SceneObject, "Title", new(0.5f), new(0.5f), Vector2.Zero, new(600f, 120f));
        title.SceneObject.AddComponent<Text>().Content = "STAGE 7";
        LayoutRect hidden = LayoutRectTests.AddRect(panel.SceneObject, "Hidden", new(0.5f), new(0.5f), Vector2.Zero, new(10f, 10f));
        hidden.SceneObject.AddComponent<Image>();
        // Two separate ways to be left out: this object is inactive as a whole, while "Off" below
        // stays active and only its image is disabled.
        hidden.SceneObject.SetActive(false);
        LayoutRect off = LayoutRectTests.AddRect(panel.SceneObject, "Off", new(0.5f), new(0.5f), Vector2.Zero, new(10f, 10f));
        off.SceneObject.AddComponent<Image>().Enabled = false;
        // A second child of the back canvas, made after the panel's children: it must follow the
        // panel's whole subtree, which shows that the walk goes depth first.
        LayoutRect last = LayoutRectTests.AddRect(back, "Last", new(0.5f), new(0.5f), Vector2.Zero, new(10f, 10f));
        last.SceneObject.AddComponent<Image>();

        var items = new List<UiDrawItem>();
        UiDrawList.Build(engine, items);

        Assert.Equal(new[] { "Panel", "Title", "Last", "Banner" }, items.Select(i => i.Source.Name));
        UiDrawItem text = items[1];
        Assert.Equal(UiDrawKind.Text, text.Kind);
        Assert.Equal("STAGE 7", text.Content);
        Assert.Equal(30f, text.FontSize);            // 60 canvas units at 0.5 px per unit
        // 600 x 120 units are 300 x 60 px; centred, that leaves (540 - 300) / 2 = 120 to the left
        // and (960 - 60) / 2 = 450 below.
        Assert.Equal(new Rect(120f, 450f, 300f, 60f), text.Rect);
    }

    [Fact]
    public void CornerRadiusShadowAndBorder_AreInPixels_AndTheRadiusNeverExceedsHalfTheShorterSide()
    {
        using var engine = TestEngine.Create();
        SceneObject canvas = LayoutRectTests.MakeCanvas(engine);
        LayoutRect pill = LayoutRectTests.AddRect(canvas, "Pill", new(0.5f), new(0.5f), Vector2.Zero, new(400f, 100f));
        Image img = pill.SceneObject.AddComponent<Image>();
        img.CornerRadius = 30f;
        img.ShadowColor = Color.Black.WithAlpha(0.3f);
        img.BorderColor = Color.White;

        var items = new List<UiDrawItem>();
        UiDrawList.Build(engine, items);
        Assert.Equal(15f, items[0].CornerRadius);
        // The test sets only colours for shadow and border, so the offset and the width come from
        // the image's defaults. A negative y points down.
        Assert.Equal(new Vector2(0f, -5f), items[0].ShadowOffset);
        Assert.Equal(3f, items[0].BorderWidth);

        // The pill is 200 x 50 px, so the limit is 25 px. The first radius, 15 px, stays below it;
        // 500 units would be 250 px and is cut to 25.
        img.CornerRadius = 500f;
        items.Clear();
        UiDrawList.Build(engine, items);
        Assert.Equal(25f, items[0].CornerRadius);
    }

    [Fact]
    public void InputField_TakesTypedText_AfterATap_AndShowsThePlaceholderWhileEmpty()
    {
        using var engine = TestEngine.Create();
        SceneObject canvas = LayoutRectTests.MakeCanvas(engine);
        LayoutRect box = LayoutRectTests.AddRect(canvas, "Name", new(0.5f), new(0.5f), Vector2.Zero, new(600f, 120f));
        box.SceneObject.AddComponent<Image>();
        InputField field = box.SceneObject.AddComponent<InputField>();
        field.TextComponent = LayoutRectTests.AddRect(box.SceneObject, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero)
            .SceneObject.AddComponent<Text>();
        field.Placeholder = LayoutRectTests.AddRect(box.SceneObject, "Hint", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero)
            .SceneObject.AddComponent<Text>();
        field.CharacterLimit = 5;
        // The tap lands in the middle of the box, which covers x 120 to 420 and y 450 to 510 in
        // pixels.
        var pointer = new Ropefall.Engine.Input.ScriptedPointer().Tap(0.05f, new Vector2(270f, 480f));
        Ropefall.Engine.Input.Pointer.SetSource(pointer);
        UiSystem ui = engine.GetSystem<UiSystem>()!;

        // No field has the focus before the tap, so this text must be dropped and not kept for
        // later.
        ui.TypeText("ignored");
        Assert.Equal("", field.Content);
        // Ten frames are about 0.17 s, enough to pass the tap at 0.05 s.
        for (int i = 0; i < 10; i++) engine.Frame(1f / 60f);
        Assert.True(field.IsFocused);
        // Focus alone does not hide the placeholder; the first typed text does.
        Assert.True(field.Placeholder.Enabled);

        ui.TypeText("Ropefall");
        // The eight letters are cut to the limit of five; the text is not refused as a whole.
        Assert.Equal("Ropef", field.Content);
        Assert.Equal("Ropef", field.TextComponent.Content);
        Assert.False(field.Placeholder.Enabled);
        ui.Backspace();
        Assert.Equal("Rope", field.Content);
    }
}
