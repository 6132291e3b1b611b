using ScottPlot;

namespace Ropefall.LevelCheck;

/// <summary>
/// The difficulty curve as a picture: the random win rate of every checked level (the difficulty figure: lower is
/// harder) and its fail rate, in per cent, against the level number. Text is set in the game's own font, so the
/// picture is the same on machines with no fonts installed.
/// </summary>
internal static class DifficultyPlot
{
    public const int Width = 900, Height = 420;

    private const string FontName = "Ropefall";

    private static readonly object FontGate = new();
    private static bool fontAdded;

    public static void Save(CheckReport report, string file, string contentRoot)
    {
        List<LevelResult> rated = report.Levels.Where(r => r.RandomWinRate is not null).ToList();
        double[] levels = rated.Select(r => (double)r.Level).ToArray();

        var plot = new Plot();
        UseGameFont(plot, contentRoot);
        plot.Title($"Difficulty: {report.RandomPlans} random plans per level (seed {report.Seed})");
        plot.XLabel("level");
        plot.YLabel("share of random plans, %");

        var win = plot.Add.Scatter(levels, rated.Select(r => r.RandomWinRate!.Value * 100.0).ToArray());
        win.LegendText = "random win rate (lower is harder)";
        win.LineWidth = 2.5f;
        win.MarkerSize = 8f;
        win.Color = new Color(46, 160, 67);
        var fail = plot.Add.Scatter(levels, rated.Select(r => r.FailRate!.Value * 100.0).ToArray());
        fail.LegendText = "fail rate (the actor was hurt)";
        fail.LineWidth = 1.5f;
        fail.MarkerSize = 6f;
        fail.LinePattern = LinePattern.Dashed;
        fail.Color = new Color(214, 57, 57);

        plot.Axes.SetLimits(0.5, Ropefall.Game.Shell.Constant.MaxLevelNum + 0.5, -3, 103);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.Legend.IsVisible = true;
        plot.Legend.Alignment = Alignment.UpperRight;

        string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder is not null) Directory.CreateDirectory(folder);
        plot.SavePng(file, Width, Height);
    }

    private static void UseGameFont(Plot plot, string contentRoot)
    {
        string ttf = Path.Combine(contentRoot, Ropefall.Engine.UI.Font.DefaultName + ".ttf");
        if (!File.Exists(ttf)) return;
        lock (FontGate)
        {
            if (!fontAdded) Fonts.AddFontFile(FontName, ttf, bold: false, italic: false);
            fontAdded = true;
        }
        plot.Font.Set(FontName);
    }
}
