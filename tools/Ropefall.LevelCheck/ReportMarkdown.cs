using System.Globalization;
using System.Text;

namespace Ropefall.LevelCheck;

/// <summary>
/// The checker's table as Markdown, written into a document between the lines <see cref="Begin"/> and
/// <see cref="End"/>, so that docs/levels.md keeps its own text around a table that the checker refreshes.
/// </summary>
internal static class ReportMarkdown
{
    public const string Begin = "<!-- level table -->";

    public const string End = "<!-- end of level table -->";

    public static string Table(CheckReport report)
    {
        var md = new StringBuilder();
        md.Append("| ").AppendJoin(" | ", ReportTable.Columns).Append(" |\n");
        md.Append('|').AppendJoin("", ReportTable.Columns.Select(c => c is "idea" or "checks" ? "---|" : "---:|")).Append('\n');
        foreach (LevelResult r in report.Levels)
            md.Append("| ").AppendJoin(" | ", ReportTable.Cells(r).Select(c => c.Replace("|", "\\|", StringComparison.Ordinal))).Append(" |\n");
        md.Append('\n').Append(CultureInfo.InvariantCulture, $"{report.RandomPlans} random plans per level, seed {report.Seed}.");
        if (report.NotBuilt.Count > 0) md.Append(CultureInfo.InvariantCulture, $" Levels without a stage yet: {Program.Ranges(report.NotBuilt)}.");
        md.Append('\n');
        return md.ToString();
    }

    /// <summary>
    /// <paramref name="document"/> with the lines between its <see cref="Begin"/> and <see cref="End"/> lines replaced by
    /// the table; null when it lacks either line.
    /// </summary>
    public static string? Replace(string document, CheckReport report)
    {
        string newline = document.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n";
        List<string> lines = document.Split(newline).ToList();
        int begin = lines.FindIndex(l => l.Trim() == Begin);
        int end = lines.FindIndex(l => l.Trim() == End);
        if (begin < 0 || end < begin) return null;
        List<string> table = Table(report).TrimEnd('\n').Split('\n').ToList();
        lines.RemoveRange(begin + 1, end - begin - 1);
        lines.InsertRange(begin + 1, table);
        return string.Join(newline, lines);
    }
}
