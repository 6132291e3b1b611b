using System.Diagnostics;
using System.Globalization;
using Ropefall.Engine;
using Spectre.Console;

namespace Ropefall.LevelCheck;

/// <summary>
/// Entry point of the level checker: reads the command line, checks the levels, shows progress on standard error,
/// prints the table on standard output and writes the JSON and the plot when asked. Exit code 0 when every check
/// passed, 1 when any failed (one line each on standard error), 2 for a bad command line.
/// </summary>
internal static class Program
{
    internal static int Main(string[] args)
    {
        Log.DefaultSink = static line => Console.Error.WriteLine(line);
        // Numbers in the table, the JSON and the failure lines read the same on every machine.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        return Run(args, Console.Out, Console.Error, liveProgress: !Console.IsErrorRedirected, wideTable: Console.IsOutputRedirected);
    }

    /// <summary>
    /// One run of the checker on <paramref name="args"/>: the table goes to <paramref name="output"/>, progress and every
    /// other line to <paramref name="errors"/>. Returns the exit code.
    /// </summary>
    /// <param name="args"></param>
    /// <param name="output"></param>
    /// <param name="errors"></param>
    /// <param name="liveProgress">draw a progress bar that updates in place (on a terminal) instead of plain lines.</param>
    /// <param name="wideTable">lay the table out 160 columns wide (for output that is not a terminal, which has no width).</param>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, bool liveProgress = false, bool wideTable = true)
    {
        CheckOptions? options = CheckOptions.Parse(args, out string? error);
        if (options is null)
        {
            errors.WriteLine("error: " + error);
            errors.Write(CheckOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            output.Write(CheckOptions.Usage);
            return 0;
        }
        // A document that cannot take the table is refused before the long part of the work.
        string? document = null;
        if (options.MarkdownFile is string md)
        {
            document = File.Exists(md) ? File.ReadAllText(md) : null;
            if (document is null || !document.Contains(ReportMarkdown.Begin, StringComparison.Ordinal) || !document.Contains(ReportMarkdown.End, StringComparison.Ordinal))
            {
                errors.WriteLine($"error: {md} needs the lines \"{ReportMarkdown.Begin}\" and \"{ReportMarkdown.End}\" to write the table between");
                return 2;
            }
        }

        var clock = Stopwatch.StartNew();
        CheckReport report = liveProgress ? WithProgressBar(options, errors) : WithProgressLines(options, errors);
        clock.Stop();

        IAnsiConsole table = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(output) });
        if (wideTable) table.Profile.Width = 160;
        table.Write(ReportTable.Build(report));
        table.WriteLine();

        if (report.NotBuilt.Count > 0)
            errors.WriteLine($"levels without a stage yet, not checked: {Ranges(report.NotBuilt)}");
        foreach (string w in report.CurveWarnings) errors.WriteLine((report.StrictCurve ? "error: " : "warning: ") + w);
        if (options.JsonFile is string json)
        {
            WriteFile(json, ReportJson.Write(report));
            errors.WriteLine($"wrote {json}");
        }
        if (options.PlotFile is string plot)
        {
            DifficultyPlot.Save(report, plot, report.ContentRoot);
            errors.WriteLine($"wrote {plot}");
        }

        if (options.MarkdownFile is string markdown && ReportMarkdown.Replace(document!, report) is string updated)
        {
            File.WriteAllText(markdown, updated);
            errors.WriteLine($"wrote the table into {markdown}");
        }

        List<string> failures = report.Failures.ToList();
        foreach (string f in failures) errors.WriteLine("error: " + f);
        int checkedLevels = report.Levels.Count(l => !l.Missing);
        string seconds = clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture);
        errors.WriteLine(failures.Count == 0
            ? $"{checkedLevels} levels checked in {seconds} s on {options.Threads} threads: every check passed"
            : $"{checkedLevels} levels checked in {seconds} s on {options.Threads} threads: {failures.Count} failed");
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>Runs the check with a line of progress per tenth of each stage's work.</summary>
    private static CheckReport WithProgressLines(CheckOptions options, TextWriter errors)
    {
        int shown = -1;
        string stage = "";
        return new LevelChecker(options, (what, done, all) =>
        {
            int tenth = done * 10 / all;
            if (what == stage && tenth == shown) return;
            stage = what;
            shown = tenth;
            errors.WriteLine($"{what}: {done}/{all}");
        }).Run();
    }

    /// <summary>Runs the check with a live progress bar.</summary>
    private static CheckReport WithProgressBar(CheckOptions options, TextWriter errors)
    {
        IAnsiConsole console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(errors) });
        CheckReport? report = null;
        console.Progress()
            .AutoClear(true)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                var tasks = new Dictionary<string, ProgressTask>();
                report = new LevelChecker(options, (what, done, all) =>
                {
                    if (!tasks.TryGetValue(what, out ProgressTask? task)) tasks[what] = task = ctx.AddTask(what, maxValue: all);
                    task.Value = done;
                }).Run();
            });
        return report!;
    }

    private static void WriteFile(string file, string text)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder is not null) Directory.CreateDirectory(folder);
        File.WriteAllText(file, text);
    }

    /// <summary>"7, 11-40" for 7, 11, 12, ..., 40.</summary>
    internal static string Ranges(IReadOnlyList<int> sorted)
    {
        var parts = new List<string>();
        for (int i = 0; i < sorted.Count;)
        {
            int j = i;
            while (j + 1 < sorted.Count && sorted[j + 1] == sorted[j] + 1) j++;
            parts.Add(j == i ? sorted[i].ToString(CultureInfo.InvariantCulture) : $"{sorted[i]}-{sorted[j]}");
            i = j + 1;
        }
        return string.Join(", ", parts);
    }
}
