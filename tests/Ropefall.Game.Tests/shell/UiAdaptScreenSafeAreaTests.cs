/*
 * Checks how UiAdaptScreenSafeArea turns the screen's safe area into anchors on its LayoutRect. A
 * helper builds a canvas with an offset panel, running the engine lets the component's start hook
 * fit it, and the anchors and offsets are then read back. The screen state has to be set before
 * the first run to have an effect, because a later change does not refit the panel.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.UI;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Tests.Shell;

public class UiAdaptScreenSafeAreaTests
{
    private static LayoutRect Panel(bool withFit = true)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(canvas.Transform);
        LayoutRect rect = panel.AddComponent<LayoutRect>();
        // These non-zero values make the later checks meaningful: a zero offset and size can then
        // only come from the fitting.
        rect.AnchorMin = new Vector2(0.2f, 0.3f);
        rect.AnchoredPosition = new Vector2(15f, -4f);
        rect.SizeDelta = new Vector2(300f, 120f);
        if (withFit) panel.AddComponent<UiAdaptScreenSafeArea>();
        return rect;
    }

    /// <summary>
    /// The anchors are the safe area's edges divided by the native size: 102 / 2340 for the lower Y
    /// and (102 + 2106) / 2340 = 2208 / 2340 for the upper. The third row renders at half the
    /// native size but expects the second row's anchors, so dividing by the render size would fail
    /// there.
    /// </summary>
    [Theory]
    // render size, native size, safe area (x, y, w, h), expected anchors
    [InlineData(540, 960, 540, 960, 0f, 0f, 540f, 960f, 0f, 0f, 1f, 1f)]
    [InlineData(1080, 2340, 1080, 2340, 0f, 102f, 1080f, 2106f, 0f, 102f / 2340f, 1f, 2208f / 2340f)]
    [InlineData(540, 1170, 1080, 2340, 0f, 102f, 1080f, 2106f, 0f, 102f / 2340f, 1f, 2208f / 2340f)]
    [InlineData(2340, 1080, 2340, 1080, 132f, 0f, 2076f, 1080f, 132f / 2340f, 0f, 2208f / 2340f, 1f)]
    public void ThePanel_IsAnchoredToTheSafeArea_OverTheNativeDisplaySize(
        int w, int h, int nw, int nh, float x, float y, float sw, float sh, float minX, float minY, float maxX, float maxY)
    {
        using GameEngine engine = TestEngine.Create();
        engine.ScreenState.Set(w, h, nw, nh, (x, y, sw, sh));
        LayoutRect rect = Panel();

        engine.Run(1);

        Assert.Equal(minX, rect.AnchorMin.X, 5);
        Assert.Equal(minY, rect.AnchorMin.Y, 5);
        Assert.Equal(maxX, rect.AnchorMax.X, 5);
        Assert.Equal(maxY, rect.AnchorMax.Y, 5);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(Vector2.Zero, rect.SizeDelta);
    }

    [Fact]
    public void ThePanel_IsFittedOnceAtStart_NotAgainWhenTheScreenChanges()
    {
        using GameEngine engine = TestEngine.Create();
        LayoutRect rect = Panel();
        engine.Run(1);

        // A refit would give 96 / 960 = 0.1 and (96 + 768) / 960 = 0.9 as the Y anchors, so 0 and
        // 1 show that the first fitting was kept.
        engine.ScreenState.Set(540, 960, 540, 960, (0f, 96f, 540f, 768f));
        engine.Run(3);

        Assert.Equal(Vector2.Zero, rect.AnchorMin);
        Assert.Equal(Vector2.One, rect.AnchorMax);
    }

    [Fact]
    public void APanelWithoutALayoutRect_IsAContentErrorThatNamesIt()
    {
        using GameEngine engine = TestEngine.Create();
        new SceneObject("Bare").AddComponent<UiAdaptScreenSafeArea>();

        engine.Run(1);

        Assert.Contains(engine.LogLines, l => l.StartsWith("error: Bare: UiAdaptScreenSafeArea (start hook)", StringComparison.Ordinal) && l.Contains("LayoutRect"));
    }
}
