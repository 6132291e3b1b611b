/*
 * Turns the checker's command line into an immutable set of options, or into one line of text
 * saying what is wrong. Parse walks the arguments once, gathers values in locals that start at the
 * defaults, and builds the object only when all of them were accepted, so a caller gets either a
 * complete result or null with an error. Level lists go through ParseLevels, which can also be
 * called on its own. LevelChecker then reads the result to choose levels, replays and thread
 * count.
 */
using System.Globalization;
using Ropefall.Game.Shell;

namespace Ropefall.LevelCheck;

/// <summary>What one run of the checker checks, read from its command line.</summary>
internal sealed class CheckOptions
{
    /// <summary>
    /// The usage text spells out this number and the default seed by hand, so a change here must be
    /// made there too.
    /// </summary>
    public const int DefaultRandomPlans = 20;

    public const int DefaultSeed = 1;

    public const string Usage = """
        usage: Ropefall.LevelCheck [--levels LIST] [--random N] [--seed S] [--json FILE] [--plot FILE]
                                   [--markdown FILE] [--threads N] [--content DIR] [--curve]

        Plays every level headless through the real game and checks that it is fair: no error lines, the stored plan
        wins within 20 s (also with its swipes 3 frames early or late), doing nothing and the careless plan do not win,
        the actor and the goal are on screen. N seeded random plans per level give its random win rate (the difficulty
        figure) and fail rate. Prints a table; exits with 1 and one line per failed check, 0 when all pass.

          --levels LIST   levels to check, such as 1-40 or 1,3,7-9; a listed level without a stage is a failure
                          (default: every level from 1 to 40 that has a stage; the others are reported missing)
          --random N      random plans per level (default 20; 0 for none)
          --seed S        seed of the random plans (default 1): the same seed gives the same figures
          --json FILE     also write the table and the failures as JSON
          --plot FILE     also draw the difficulty curve as a PNG image
          --markdown FILE also write the table into FILE, between its lines "<!-- level table -->" and
                          "<!-- end of level table -->" (docs/levels.md)
          --threads N     levels played at once, one engine per thread (default: one per core)
          --content DIR   check the content folder DIR instead of the shipped content
          --curve         make the curve's warnings failures (a late level easier than level 5, levels 31-40 not
                          harder than 1-10)
          --help          show this text

        """;

    /// <summary>The levels asked for with --levels, in order; null for the default (every level that has a stage).</summary>
    public IReadOnlyList<int>? Levels { get; private init; }

    /// <summary>
    /// Zero is allowed and makes LevelChecker queue no random replays.
    /// </summary>
    public int RandomPlans { get; private init; } = DefaultRandomPlans;

    public int Seed { get; private init; } = DefaultSeed;

    public string? JsonFile { get; private init; }

    public string? PlotFile { get; private init; }

    public string? MarkdownFile { get; private init; }

    public int Threads { get; private init; } = Environment.ProcessorCount;

    /// <summary>
    /// When null, LevelChecker asks ContentPaths for the folder instead.
    /// </summary>
    public string? ContentRoot { get; private init; }

    /// <summary>
    /// When true, CheckReport counts the curve warnings among its failures, so a warning alone
    /// makes Passed false.
    /// </summary>
    public bool StrictCurve { get; private init; }

    public bool Help { get; private init; }

    /// <summary>The options of <paramref name="args"/>, or null with the problem in <paramref name="error"/>.</summary>
    public static CheckOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        IReadOnlyList<int>? levels = null;
        // These repeat the property defaults because the initializer at the end assigns every
        // property, overriding the defaults declared there.
        int random = DefaultRandomPlans, seed = DefaultSeed, threads = Environment.ProcessorCount;
        string? json = null, plot = null, markdown = null, content = null;
        bool curve = false, help = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h")
            {
                // Parsing goes on after this, so a bad argument later in the line still gives null
                // and an error.
                help = true;
                continue;
            }
            if (arg == "--curve")
            {
                curve = true;
                continue;
            }
            // Only options that take a value get past this test. A new one must be added here and
            // to the switch below, whose last arm takes whatever is not named as the content
            // folder.
            if (arg is not ("--levels" or "--random" or "--seed" or "--json" or "--plot" or "--markdown" or "--threads" or "--content"))
            {
                error = $"unknown option \"{arg}\"";
                return null;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{arg} needs a value";
                return null;
            }
            string value = args[++i];
            // Each arm stores its value and tells whether it is acceptable. A repeated option
            // overwrites the earlier value, so the last one wins.
            bool ok = arg switch
            {
                "--levels" => (levels = ParseLevels(value, out error)) is not null,
                "--random" => TryCount(value, 0, out random),
                "--seed" => int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed),
                "--threads" => TryCount(value, 1, out threads),
                "--json" => (json = value).Length > 0,
                "--plot" => (plot = value).Length > 0,
                "--markdown" => (markdown = value).Length > 0,
                _ => (content = value).Length > 0,
            };
            if (!ok)
            {
                // ParseLevels has already set a more precise message, which is kept; the other
                // options get this one, such as: bad value "0" for --threads.
                error ??= $"bad value \"{value}\" for {arg}";
                return null;
            }
        }
        return new CheckOptions
        {
            Levels = levels,
            RandomPlans = random,
            Seed = seed,
            JsonFile = json,
            PlotFile = plot,
            MarkdownFile = markdown,
            Threads = threads,
            ContentRoot = content,
            StrictCurve = curve,
            Help = help,
        };
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-1", "+5" and " 5" are refused, as is a number too
    /// large for an int.
    /// </summary>
    private static bool TryCount(string value, int min, out int n) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= min;

    /// <summary>"1-40", "3", "1,4,7-9": the levels in the order given, each once; null with the problem otherwise.</summary>
    public static IReadOnlyList<int>? ParseLevels(string text, out string? error)
    {
        error = null;
        var levels = new List<int>();
        foreach (string part in text.Split(','))
        {
            string[] ends = part.Trim().Split('-');
            // A single number has one end, so "7" gives from = to = 7. "1-2-3", "9-7" and the
            // empty part in "1,,3" are refused.
            if (ends.Length > 2 || !TryLevel(ends[0], out int from) || !TryLevel(ends[^1], out int to) || to < from)
            {
                error = $"bad level list \"{text}\": expected numbers from 1 to {Constant.MaxLevelNum} such as 1-40 or 1,3,7-9";
                return null;
            }
            for (int n = from; n <= to; n++)
                if (!levels.Contains(n)) levels.Add(n);
        }
        return levels;
    }

    /// <summary>
    /// Trimming here allows spaces around the dash, as in "7 - 9".
    /// </summary>
    private static bool TryLevel(string text, out int n) =>
        int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= 1 && n <= Constant.MaxLevelNum;
}
