using System.Globalization;
using Ropefall.Game.Shell;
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
        // One point per level of the game; a level not rated leaves a gap in the lines.
        Dictionary<int, LevelResult> rated = report.Levels.Where(r => r.RandomWinRate is not null).ToDictionary(r => r.Level);
        double[] levels = Enumerable.Range(1, Constant.MaxLevelNum).Select(n => (double)n).ToArray();
        double[] Series(Func<LevelResult, double> share) =>
            levels.Select(n => rated.TryGetValue((int)n, out LevelResult? r) ? share(r) * 100.0 : double.NaN).ToArray();

        var plot = new Plot();
        UseGameFont(plot, contentRoot);
        plot.Title($"Difficulty: {report.RandomPlans} random plans per level (seed {report.Seed})");
        plot.XLabel("level");
        plot.YLabel("share of random plans, %");

        var win = plot.Add.Scatter(levels, Series(r => r.RandomWinRate!.Value));
        win.LegendText = "random win rate (lower is harder)";
        win.LineWidth = 2.5f;
        win.MarkerSize = 8f;
        win.Color = new Color(46, 160, 67);
        var fail = plot.Add.Scatter(levels, Series(r => r.FailRate!.Value));
        fail.LegendText = "fail rate (the actor was hurt)";
        fail.LineWidth = 1.5f;
        fail.MarkerSize = 6f;
        fail.LinePattern = LinePattern.Dashed;
        fail.Color = new Color(214, 57, 57);

        // Past the first ten levels no level should win at random more often than level 5.
        if (rated.TryGetValue(LevelChecker.YardstickLevel, out LevelResult? yardstick))
        {
            var bar = plot.Add.Line(LevelChecker.FirstLevels + 0.5, yardstick.RandomWinRate!.Value * 100.0,
                Constant.MaxLevelNum + 0.5, yardstick.RandomWinRate!.Value * 100.0);
            bar.LinePattern = LinePattern.Dotted;
            bar.LineWidth = 1.5f;
            bar.Color = new Color(46, 160, 67);
            bar.LegendText = $"level {LevelChecker.YardstickLevel}: levels after {LevelChecker.FirstLevels} stay below";
        }

        // Room above 100 % for the legend, so that it hides no level's point; the ticks stop at 100.
        plot.Axes.SetLimits(0.5, Constant.MaxLevelNum + 0.5, -3, 128);
        var percent = new ScottPlot.TickGenerators.NumericManual();
        for (int p = 0; p <= 100; p += 10) percent.AddMajor(p, p.ToString(CultureInfo.InvariantCulture));
        plot.Axes.Left.TickGenerator = percent;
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
