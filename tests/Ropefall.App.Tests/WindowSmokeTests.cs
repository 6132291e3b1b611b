using static Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Ropefall.App.Tests;

public class WindowSmokeTests
{
    [NeedsDisplayFact]
    public void AScreenshotRun_EndsWithTheFiguresOfTheRun()
    {
        using var data = new TempFolder();
        AppRun run = AppProcess.Run(["--screenshot", Path.Combine(data.Path, "shot.png"), "--frames", "5", "--data-dir", data.Path]);

        Assert.Matches(@"^stats: fps \d+ frame-ms \d+\.\d+ draws [1-9]\d* triangles [1-9]\d* bodies [1-9]\d* alloc-bytes \d+$",
            run.ErrLines[^1]);
    }

    [NeedsDisplayFact]
    public void Screenshot_OfTheStartScreen_IsAPortraitPictureWithContent()
    {
        using var data = new TempFolder();
        string shot = Path.Combine(data.Path, "start.png");
        int code = Program.Main(["--screenshot", shot, "--frames", "30", "--data-dir", data.Path]);
        Assert.Equal(0, code);

        RlImage img = LoadImage(shot);
        try
        {
            Assert.True(img.Height > img.Width, $"expected portrait, got {img.Width}x{img.Height}");
            // A finished start screen has sky, ground, title and buttons: many distinct colours, not one fill.
            var colours = new HashSet<int>();
            for (int y = 0; y < img.Height; y += 8)
                for (int x = 0; x < img.Width; x += 8)
                {
                    var c = GetImageColor(img, x, y);
                    colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                }
            Assert.True(colours.Count > 40, $"the picture looks blank: {colours.Count} colours");
        }
        finally
        {
            UnloadImage(img);
        }
    }
}
