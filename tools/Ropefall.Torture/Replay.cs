/*
 * Checks that playing a level by its plan gives the same result every time. Run picks the levels
 * and hands each to Check, which starts two child processes and reads their standard output.
 * RunChild is the child's side: it plays the games and prints one line per finished game. That
 * line's format is the only link between the two sides, so the printing in RunChild and the
 * parsing in Check must change together.
 */
using System.Globalization;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Game.Level;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Torture;

/// <summary>
/// Replay: each level's winning plan played twice in one process and once in another, each time in a fresh game; the
/// hash of where every body and rope particle is at the outcome must be the same all three times.
/// </summary>
internal static class Replay
{
    public static void Run(Checks checks, Options o)
    {
        string content = ContentPaths.FindContentRoot();
        // A level takes part only if it has both a stage template and a plan file; the others are
        // skipped without a failure.
        int[] levels = Soak.Levels(content).Where(n => File.Exists(PlanFile(content, n))).ToArray();
        checks.Note($"replay: the plans of levels {string.Join(", ", levels)}, twice in one process and once in another");
        var results = new (bool Ok, string Detail)[levels.Length];
        // Each parallel pass writes only its own slot, and recording waits for the loop below, so
        // the results come out in level order whichever child ends first.
        Parallel.For(0, levels.Length, new ParallelOptions { MaxDegreeOfParallelism = o.Jobs }, i => results[i] = Check(levels[i], content, o));
        for (int i = 0; i < levels.Length; i++) checks.Record(results[i].Ok, $"replay level {levels[i]}", results[i].Detail);
    }

    private static (bool Ok, string Detail) Check(int level, string content, Options o)
    {
        string data = Path.Combine(o.WorkFolder, "replay", level.ToString(CultureInfo.InvariantCulture));
        string[] twice = { "replay", "--level", level.ToString(CultureInfo.InvariantCulture), "--plan", PlanFile(content, level) };
        ChildResult a = Child.Run([.. twice, "--times", "2", "--data", data + "a"], TimeSpan.FromMinutes(2), 1536L << 20);
        ChildResult b = Child.Run([.. twice, "--times", "1", "--data", data + "b"], TimeSpan.FromMinutes(2), 1536L << 20);
        // Lines of the first child come before the second's, so indexes 0 and 1 are from one
        // process and 2 from the other; the mismatch message relies on this.
        string[] runs = a.Stdout.Concat(b.Stdout).Where(l => l.StartsWith("replay ", StringComparison.Ordinal)).ToArray();
        if (runs.Length != 3)
        {
            ChildResult bad = a.ExitCode != 0 || a.TimedOut ? a : b;
            return (false, $"{runs.Length} of 3 runs ended (exit code {bad.ExitCode}{(bad.TimedOut ? ", no end in time" : "")}): " + bad.Why);
        }
        string[] hashes = runs.Select(r => r.Split(' ')[1]).ToArray();
        // "replay " is 7 characters, so the search starts at the hash and finds the space after
        // it: "replay 3f done at 4.20 s" gives 9, and the slice from 10 is "done at 4.20 s".
        string outcome = runs[0][(runs[0].IndexOf(' ', 7) + 1)..];
        if (hashes.Distinct(StringComparer.Ordinal).Count() == 1) return (true, $"state hash {hashes[0]} all three times ({outcome})");
        return (false, $"state hashes differ: {hashes[0]} and {hashes[1]} in one process, {hashes[2]} in another");
    }

    private static string PlanFile(string content, int level) => Path.Combine(content, "plans", $"Stage{level}.json");

    /// <summary>
    /// The child: "--times" fresh games, each playing "--level" by "--plan" to its outcome, printing
    /// "replay HASH outcome at T s" for each.
    /// </summary>
    public static int RunChild(Dictionary<string, string> named)
    {
        int times = named.Int("times", 1);
        for (int i = 0; i < times; i++)
        {
            // Each game gets its own numbered data folder, so the second does not start from what
            // the first saved there.
            var options = new EngineOptions { DataDirectory = Path.Combine(named["data"], i.ToString(CultureInfo.InvariantCulture)) };
            using GameEngine engine = GameBoot.Create(options);
            SaveSvc.PresetLevel(named.Int("level", 1));
            PlanPlayer? player = PlanPlayer.StartFromFile(named["plan"]);
            // Ending early leaves fewer than three "replay" lines, which Check reports as a
            // failure with this exit code.
            if (player is null) return 1;
            var host = new HeadlessHost(engine);
            while (!player.IsDone && host.FramesRun < 3000 && host.Step(1) == 1) { }
            string hash = GameState.Hash(engine);
            Console.Out.WriteLine($"replay {hash} {player.Outcome.ToString().ToLowerInvariant()} at {player.PlaySeconds.ToString("0.00", CultureInfo.InvariantCulture)} s");
            host.Quit();
        }
        return 0;
    }
}
