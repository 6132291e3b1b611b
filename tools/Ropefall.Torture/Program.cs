/*
 * Runs the torture suite from the command line, or one of its child modes. Main offers the
 * arguments to ChildModes first and reads them as suite options only when no child mode takes
 * them. It then clears folders left by dead suites, makes a work folder named after its own
 * process id, and passes one Options and one Checks through the four parts in turn. Time skips the
 * parts that were not asked for, and the failures counted in Checks decide the exit code. Bad
 * options end the run with code 2 before any folder is touched.
 */
using System.Diagnostics;
using System.Globalization;
using Ropefall.Engine;

namespace Ropefall.Torture;

/// <summary>How much of each part to run, and where.</summary>
internal sealed class Options
{
    public int Kills = 200;
    public int Mutations = 300;
    public int Attempts = 1000;
    public bool Replay = true;
    public int Seed = 1;
    public int Jobs = Math.Clamp(Environment.ProcessorCount, 1, 8);
    /// <summary>
    /// These names must match, case included, the ones Main passes to Time.
    /// </summary>
    public HashSet<string> Parts = new(StringComparer.Ordinal) { "kill", "fuzz", "soak", "replay" };
    public string WorkFolder = "";

    /// <summary>The counts of a long run: five times the kills, ten times the mutations and the attempts.</summary>
    public void Large()
    {
        Kills = 1000;
        Mutations = 3000;
        Attempts = 10000;
    }
}

/// <summary>
/// The torture suite: kill test, content fuzzing, soak and replay, each check one line, then "N passed, M failed";
/// the exit code is 1 when anything failed. Its child modes are what the checks run in separate processes.
/// </summary>
internal static class Program
{
    public const string Usage = """
        usage: Ropefall.Torture [--large] [--only kill,fuzz,soak,replay] [--kills N] [--mutations N] [--attempts N]
                                [--seed N] [--jobs N]

          (no option)    the counts CI runs: 200 kills, 300 content mutations, 1000 soak attempts, replay of every plan
          --large        1000 kills, 3000 mutations, 10000 soak attempts
          --only LIST    run only these parts
          --kills N      kills of the saving child
          --mutations N  mutated content files, each run in a child
          --attempts N   random-swipe attempts of the soak
          --seed N       seed of every random choice (default 1): the same seed makes the same kills, mutations and swipes
          --jobs N       child processes at once (default: the cores, at most 8)

        """;

    internal static int Main(string[] args)
    {
        // Set before the child modes run, so that it holds for them too: log lines go to stderr,
        // while stdout carries lines a parent reads, such as "saved N".
        Log.DefaultSink = static line => Console.Error.WriteLine(line);
        // Must come before the option loop, which would reject a child's first word, such as
        // "save-loop", as an unknown option.
        if (args.Length > 0 && ChildModes.TryRun(args, out int code)) return code;

        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then steps past it: for "--seed 7" at
            // i = 0 it returns "7" and leaves i at 1.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            // Next has already moved i to the value, so args[i - 1] is the option to name. Only
            // digits pass: a sign, a blank or a number above int.MaxValue is refused, while 0 is
            // accepted.
            int Number() => int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                ? n : throw new ArgumentException($"{args[i - 1]} needs a whole number");
            try
            {
                switch (args[i])
                {
                    // Options apply from left to right: "--large --kills 50" makes 50 kills,
                    // "--kills 50 --large" makes 1000.
                    case "--large": o.Large(); break;
                    case "--only": o.Parts = new HashSet<string>(Next().Split(','), StringComparer.Ordinal); break;
                    case "--kills": o.Kills = Number(); break;
                    case "--mutations": o.Mutations = Number(); break;
                    case "--attempts": o.Attempts = Number(); break;
                    case "--seed": o.Seed = Number(); break;
                    // At least 1, because ParallelOptions refuses a degree of 0 and the fuzzing
                    // needs a content copy for each job.
                    case "--jobs": o.Jobs = Math.Max(1, Number()); break;
                    case "--help" or "-h": Console.Out.Write(Usage); return 0;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            catch (ArgumentException ex)
            {
                Console.Error.WriteLine("error: " + ex.Message);
                Console.Error.Write(Usage);
                return 2;
            }
        }

        ClearAbandonedWork();
        o.WorkFolder = Path.Combine(Path.GetTempPath(), $"{WorkPrefix}{Environment.ProcessId}");
        Directory.CreateDirectory(o.WorkFolder);
        var checks = new Checks();
        var total = Stopwatch.StartNew();
        try
        {
            Time(checks, "kill", o, () => KillTest.Run(checks, o));
            Time(checks, "fuzz", o, () => ContentFuzz.Run(checks, o));
            Time(checks, "soak", o, () => Soak.Run(checks, o));
            Time(checks, "replay", o, () => Replay.Run(checks, o));
        }
        finally
        {
            // A failed delete must not replace the run's result or an exception on its way out; a
            // later run clears the folder once this process is gone.
            try { Directory.Delete(o.WorkFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        checks.Note($"torture: {total.Elapsed.TotalSeconds:0.0} s in all, seed {o.Seed}, {o.Jobs} jobs");
        Console.Out.WriteLine($"torture: {checks.Passed} passed, {checks.Failed} failed");
        return checks.Failed == 0 ? 0 : 1;
    }

    private const string WorkPrefix = "ropefall-torture-";

    /// <summary>Deletes the work folders of suites that were ended before they could (their process is gone).</summary>
    private static void ClearAbandonedWork()
    {
        foreach (string dir in Directory.EnumerateDirectories(Path.GetTempPath(), WorkPrefix + "*"))
        {
            // "ropefall-torture-1234" gives process id 1234; a folder with anything but digits
            // after the prefix is left alone.
            if (!int.TryParse(Path.GetFileName(dir)[WorkPrefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            // GetProcessById throws ArgumentException when no process has the id, and only then is
            // the delete below reached. An id since taken by another program keeps its folder.
            try
            {
                using Process other = Process.GetProcessById(pid);
                continue; // still running
            }
            catch (ArgumentException)
            {
            }
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Time(Checks checks, string part, Options o, Action run)
    {
        if (!o.Parts.Contains(part)) return;
        var watch = Stopwatch.StartNew();
        run();
        checks.Note($"{part}: {watch.Elapsed.TotalSeconds:0.0} s");
    }
}
