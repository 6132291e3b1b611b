/*
 * Checks how a 540 by 960 picture is fitted into windows of other shapes, and how positions
 * convert between window and picture.
 */
using System.Numerics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Rendering;

public class LetterboxTests
{
    /// <summary>
    /// In the last case height is the limit: 540 * 1080 / 960 = 607.5 is expected as 608, and half
    /// of the remaining 1312 gives x = 656.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 960, 270, 0, 540, 960)]     // wide window: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]     // tall window: bars above and below
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    public void Fit_CentresTheLargestPortraitPicture(int ww, int wh, int x, int y, int w, int h) =>
        Assert.Equal(new Letterbox(x, y, w, h), Letterbox.Fit(ww, wh, 540, 960));

    [Fact]
    public void WindowPositions_MapToScreenPixels_WithOriginBottomLeft()
    {
        Letterbox box = Letterbox.Fit(1080, 960, 540, 960);

        Assert.Equal(new Vector2(0f, 960f), box.WindowToScreen(new Vector2(270f, 0f)));    // top-left of the picture
        Assert.Equal(new Vector2(540f, 0f), box.WindowToScreen(new Vector2(810f, 960f)));  // bottom-right
        Assert.Equal(new Vector2(100f, 200f), box.WindowToScreen(box.ScreenToWindow(new Vector2(100f, 200f))));
    }
}
