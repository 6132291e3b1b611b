/*
 * Lays a check report out as a console table, and supplies the headings and cell texts that the
 * Markdown table reuses. Cells are matched to headings by position alone, so a change to the
 * columns must be made in both row shapes too.
 */
using System.Globalization;
using Spectre.Console;

namespace Ropefall.LevelCheck;

/// <summary>The checker's table: one row per level, as the console shows it.</summary>
internal static class ReportTable
{
    public static readonly string[] Columns =
        ["level", "idea", "ropes", "hazards", "swipes", "win time", "robustness", "random win", "fail rate", "checks"];

    /// <summary>The cells of a level's row, as text.</summary>
    public static string[] Cells(LevelResult r)
    {
        string level = r.Level.ToString(CultureInfo.InvariantCulture);
        // This row also needs ten entries, with blanks for the unmeasured values, to keep "failed"
        // under "checks".
        if (r.Missing) return [level, "(missing)", "", "", "", "", "", "", "", "failed"];
        return
        [
            level,
            r.Idea ?? "?",
            r.Ropes.ToString(CultureInfo.InvariantCulture),
            r.Hazards.ToString(CultureInfo.InvariantCulture),
            r.Swipes.ToString(CultureInfo.InvariantCulture),
            r.WinTime is float t ? LevelChecker.Seconds(t) : "no win",
            $"{r.RobustWins}/{r.RobustTotal}",
            r.RandomWinRate is double w ? LevelChecker.Percent(w) : "-",
            r.FailRate is double fr ? LevelChecker.Percent(fr) : "-",
            r.Failures.Count == 0 ? "ok" : $"{r.Failures.Count} failed",
        ];
    }

    public static Table Build(CheckReport report)
    {
        var table = new Table().Border(TableBorder.Rounded);
        foreach (string c in Columns)
        {
            var column = new TableColumn(c);
            // Text columns are picked out by heading, so a renamed one would become right-aligned
            // unless it is changed here too.
            if (c != "idea" && c != "checks") column.RightAligned();
            table.AddColumn(column);
        }
        foreach (LevelResult r in report.Levels)
        {
            string[] cells = Cells(r);
            bool ok = r.Failures.Count == 0;
            // Escaping keeps square brackets in an idea from being parsed as style tags. Only the
            // last cell is coloured, by the level's failure count.
            table.AddRow(cells.Select((text, i) =>
                i == cells.Length - 1 ? new Markup(Markup.Escape(text), new Style(ok ? Color.Green : Color.Red)) : new Markup(Markup.Escape(text))));
        }
        table.Caption($"{report.RandomPlans} random plans per level, seed {report.Seed}");
        return table;
    }
}
