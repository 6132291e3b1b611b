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
    public void TheFirstPicture_IsLoggedOnce_WhenTheHeldFramesAreOver()
    {
        using var data = new TempFolder();
        AppRun run = AppProcess.Run(["--verbose", "--frames", "12", "--data-dir", data.Path]);

        Assert.True(run.ExitCode == 0, run.ToString());
        string[] lines = run.ErrLines.Where(l => l.StartsWith("window: first picture", StringComparison.Ordinal)).ToArray();
        string line = Assert.Single(lines);
        var m = System.Text.RegularExpressions.Regex.Match(line, @"^window: first picture at frame (\d+), \d+ ms after the process started$");
        Assert.True(m.Success, line);
        // The first frame only builds the start screen; its level, and so the picture, comes later.
        Assert.InRange(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 2, 12);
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

    [NeedsDisplayFact]
    public void Stats_DrawsItsPanelInTheBottomLeftCorner_AndOnlyWhenAsked()
    {
        using var data = new TempFolder();
        string plain = Path.Combine(data.Path, "plain.png"), stats = Path.Combine(data.Path, "stats.png");
        // A second and a half, so that the panel has its first half second of figures.
        Assert.Equal(0, Program.Main(["--screenshot", plain, "--frames", "90", "--data-dir", data.Path]));
        Assert.Equal(0, Program.Main(["--screenshot", stats, "--frames", "90", "--data-dir", data.Path, "--stats"]));

        // The corner under the panel is darker with it; the top of the picture is the same picture either way.
        (double cornerPlain, double topPlain) = Brightness(plain);
        (double cornerStats, double topStats) = Brightness(stats);
        Assert.True(cornerStats < cornerPlain - 40, $"no dark panel in the corner: {cornerStats:0} against {cornerPlain:0}");
        Assert.Equal(topPlain, topStats, 12.0);
    }

    /// <summary>Mean brightness (0..255) of a patch in the bottom-left corner and of one at the top centre.</summary>
    private static (double Corner, double Top) Brightness(string file)
    {
        RlImage img = LoadImage(file);
        try
        {
            double Patch(int x0, int y0)
            {
                double sum = 0;
                int n = 0;
                for (int y = y0; y < y0 + 20; y++)
                    for (int x = x0; x < x0 + 60; x++, n++)
                    {
                        var c = GetImageColor(img, x, y);
                        sum += (c.R + c.G + c.B) / 3.0;
                    }
                return sum / n;
            }
            return (Patch(img.Width / 12, img.Height - img.Height / 12), Patch(img.Width / 2 - 30, img.Height / 4));
        }
        finally
        {
            UnloadImage(img);
        }
    }
}
