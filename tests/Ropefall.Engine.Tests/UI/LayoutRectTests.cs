/*
 * Checks how layout rectangles turn anchors, position, size delta and pivot into screen pixels,
 * and how the canvas picks its scale. MakeCanvas sets the engine's screen size and adds the
 * canvas, then AddRect hangs rectangles below it or below one another; the draw list tests borrow
 * both helpers. Inputs are in canvas units, while ScreenRect is in pixels with y growing upwards
 * from the bottom-left corner. Each test owns its engine and disposes it at the end.
 */
using System.Numerics;
using Ropefall.Engine.UI;

namespace Ropefall.Engine.Tests.UI;

public class LayoutRectTests
{
    internal static SceneObject MakeCanvas(Engine engine, int width = 540, int height = 960)
    {
        engine.ScreenState.Set(width, height, width, height);
        var obj = new SceneObject("Canvas");
        obj.AddComponent<Canvas>();
        return obj;
    }

    /// <summary>
    /// The pivot is nullable because a plain Vector2 parameter could only default to (0, 0), which
    /// is a valid pivot of its own (the lower-left corner). Null stands for the centre.
    /// </summary>
    internal static LayoutRect AddRect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position,
        Vector2 sizeDelta, Vector2? pivot = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        LayoutRect r = obj.AddComponent<LayoutRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.AnchoredPosition = position;
        r.SizeDelta = sizeDelta;
        r.Pivot = pivot ?? new Vector2(0.5f);
        return r;
    }

    // Canvas 540 × 960 px: 0.5 px per canvas unit, 1080 × 1920 units.
    [Theory]
    // anchor min      anchor max     position    size delta   pivot        → screen rect (px)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 0.5f, 0.5f, 245f, 455f, 50f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 0f, 0.5f, 0.5f, 0f, 0f, 540f, 960f)]
    [InlineData(1f, 1f, 1f, 1f, -20f, -20f, 200f, 100f, 1f, 1f, 430f, 900f, 100f, 50f)]    // top-right corner, inset
    [InlineData(0f, 0f, 1f, 0f, 0f, 30f, -40f, 120f, 0.5f, 0f, 10f, 15f, 520f, 60f)]      // bottom strip with margins
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0f, 0f, 0f, 300f, 0.5f, 0.5f, 135f, 405f, 270f, 150f)]
    public void ScreenRect_FollowsAnchorsPositionSizeAndPivot(float aminX, float aminY, float amaxX, float amaxY, float posX,
        float posY, float sizeX, float sizeY, float pivX, float pivY, float x, float y, float w, float h)
    {
        using var engine = TestEngine.Create();
        SceneObject canvas = MakeCanvas(engine);
        // Bottom strip row traced: the anchors span 0 to 1080 units at y = 0, and the size delta
        // makes that 1080 - 40 = 1040 wide and 120 high. The pivot (0.5, 0) sits at (540, 30), so
        // the lower-left corner is (20, 30), which at half a pixel per unit gives (10, 15, 520,
        // 60).
        LayoutRect r = AddRect(canvas, "Panel", new(aminX, aminY), new(amaxX, amaxY), new(posX, posY), new(sizeX, sizeY), new(pivX, pivY));

        Assert.Equal(new Rect(x, y, w, h), r.ScreenRect);
    }

    [Fact]
    public void Canvas_FitsTheReferenceScreen_OnAnyShape()
    {
        using var engine = TestEngine.Create();
        Canvas canvas = MakeCanvas(engine, 1080, 2340).GetComponent<Canvas>()!;
        // The expected scales match the smaller of width / 1080 and height / 1920: here 1 against
        // about 1.22.
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Equal(new Rect(0f, 0f, 1080f, 2340f), canvas.Rect);   // a taller phone shows more height

        // The same canvas is read again after the screen changes, so its scale must follow the
        // current screen. 1080 / 1920 = 0.5625 is now the smaller ratio, and 1080 px / 0.5625
        // gives back 1920 units of height.
        engine.ScreenState.Set(1920, 1080, 1920, 1080);
        Assert.Equal(0.5625f, canvas.ScaleFactor);
        Assert.Equal(1920f, canvas.Rect.Height, 3);
    }

    [Fact]
    public void Children_LayOutInsideTheirParent_AndScaleWithIt()
    {
        using var engine = TestEngine.Create();
        SceneObject canvas = MakeCanvas(engine);
        LayoutRect panel = AddRect(canvas, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        LayoutRect corner = AddRect(panel.SceneObject, "Corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100f, 100f), Vector2.Zero);

        Assert.Equal(new Rect(0f, 0f, 50f, 50f), corner.ScreenRect);

        // Halving the panel about its centre pulls the corner halfway to the middle.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // The panel's centre is at (270, 480) px. The corner's origin moves from (0, 0) to half
        // that, (135, 240), and its 50 px side shrinks to 25.
        Assert.Equal(new Rect(135f, 240f, 25f, 25f), corner.ScreenRect);

        // An object without a layout rectangle passes its parent's space through.
        var plain = new SceneObject("Group");
        plain.Transform.SetParent(canvas.Transform, false);
        LayoutRect inner = AddRect(plain, "Inner", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Assert.Equal(new Rect(0f, 0f, 540f, 960f), inner.ScreenRect);
    }

    [Fact]
    public void SafeAreaAnchors_ShrinkAFillingPanel_ToTheSafeArea()
    {
        using var engine = TestEngine.Create();
        SceneObject canvas = MakeCanvas(engine, 1080, 2340);
        LayoutRect panel = AddRect(canvas, "Safe", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

        // A notch of 132 px at the top and 102 px at the bottom, as fractions of the native screen.
        panel.AnchorMin = new Vector2(0f, 102f / 2340f);
        panel.AnchorMax = new Vector2(1f, (2340f - 132f) / 2340f);

        Rect r = panel.ScreenRect;
        // At 1080 x 2340 one unit is one pixel, so the fractions come back as 102 px and 2106 px.
        // Two decimals are compared because the divisions round in float.
        Assert.Equal(102f, r.Y, 2);
        Assert.Equal(2340f - 132f - 102f, r.Height, 2);
    }

    [Fact]
    public void ObjectsOutsideACanvas_HaveNoScreenRect()
    {
        using var engine = TestEngine.Create();
        LayoutRect loose = new SceneObject("Loose").AddComponent<LayoutRect>();

        Assert.Equal(default, loose.ScreenRect);
        Assert.Null(loose.Canvas);
        // The zero point is the origin of the empty rectangle, the likeliest point to be taken as
        // a hit by mistake.
        Assert.False(loose.Contains(Vector2.Zero));
    }
}
