/*
 * Turns command-line arguments into benchmark runs. A table pairs each name with a description and
 * a delegate that does the work and returns its result as text. Main deals with the options first,
 * then checks the remaining arguments against the table, and only then walks it, so bad input ends
 * the process with code 2 before any benchmark has started. Results go to standard output, errors
 * to standard error.
 */
using System.Globalization;
using Ropefall.Engine;

namespace Ropefall.Bench;

/// <summary>
/// Runs the benchmarks named on the command line (all when none is named) and prints one line of results each.
/// Build in Release: <c>dotnet run -c Release --project bench/Ropefall.Bench [-- NAME...]</c>.
/// </summary>
internal static class Program
{
    /// <summary>Every benchmark by name: what it measures and how.</summary>
    private static readonly (string Name, string About, Func<string> Run)[] Benchmarks =
    [
        ("boot", "start the game: shell scene, start-up, level scene", ShellBenchmarks.Boot),
        ("shell-frames", "frames of the started game without a window", ShellBenchmarks.Frames),
        ("tweens", "1000 endless yo-yo tweens", AnimationBenchmarks.Tweens),
        ("animators", "20 animated rigs of 16 bones cross-fading every second", AnimationBenchmarks.Animators),
        ("physics", "fixed step of three ropes holding a ragdoll among 50 static colliders", PhysicsBenchmark.Run),
        ("cut", "one swipe segment tested against four cuttable ropes", RopeBenchmarks.Cut),
        ("particles", "20 emitters (sparks, disc bursts, mesh bursts) simulated and meshed, with their garbage per frame", ParticleBenchmarks.Emitters),
        ("skin", "10 skinned worms bent, skinned and baked every frame, with their garbage per frame", SkinBenchmarks.Skin),
        ("shatter", "the shards of a 10,000-triangle source following their flying pieces every frame, with their garbage", ShatterBenchmarks.Shatter),
        ("engines", "memory left by 1000 game engines booted to their level and disposed", LifecycleBenchmark.Run),
        ("fracture", "a 500-triangle piece broken into 12 physical fragments", FractureBenchmark.Run),
        ("frame", "median headless frame time in play of every level, the heaviest named", FrameBenchmarks.Frame),
        ("level-physics", "median fixed physics step in play of every level, its characters animated, the heaviest named", FrameBenchmarks.LevelPhysics),
        ("restart", "a restart in play of every level: the level scene reloaded and rebuilt, the heaviest named", FrameBenchmarks.Restart),
        ("window", "uncapped frames per second in the window: the level with the most triangles and a bare window (needs a display)", WindowBenchmark.Window),
        ("window-levels", "uncapped frames per second in the window in play of every level, the slowest named (needs a display)", WindowBenchmark.WindowLevels),
        ("alloc", "bytes allocated per frame headless in play of every level, the heaviest named", FrameBenchmarks.Alloc),
        ("start", "a fresh App process: start to its window's first picture, and a 3,000-frame headless run (needs a display; --app PATH times another build)", StartBenchmark.Start),
    ];

    private static int Main(string[] args)
    {
        // Results read the same on every machine, whatever its language settings.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // Sent to standard error so that these log lines do not mix with the results on standard
        // output.
        Log.DefaultSink = static line => Console.Error.WriteLine(line);
        // Tested before anything else, so either option wins even beside a wrong name or an --app
        // without a path.
        if (args.Contains("--list") || args.Contains("--help"))
        {
            foreach (var b in Benchmarks) Console.WriteLine($"{b.Name,-16} {b.About}");
            return 0;
        }
        int app = Array.IndexOf(args, "--app");
        if (app >= 0)
        {
            // With "start --app", app is 1 and the length 2, so there is no path to read.
            if (app + 1 >= args.Length)
            {
                Console.Error.WriteLine("error: --app needs the path of the App to start");
                return 2;
            }
            StartBenchmark.AppPath = args[app + 1];
            // Cuts out the option and its path, which would otherwise be taken for benchmark
            // names: "--app X start" leaves "start". If nothing is left, the whole table runs.
            args = [.. args[..app], .. args[(app + 2)..]];
        }
        // Names must match exactly, case included. A second --app also ends up here, since only
        // the first was removed.
        string[] unknown = args.Where(a => Benchmarks.All(b => b.Name != a)).ToArray();
        if (unknown.Length > 0)
        {
            Console.Error.WriteLine($"error: no benchmark named {string.Join(", ", unknown)}; --list shows them");
            return 2;
        }
        foreach (var b in Benchmarks)
        {
            // The table sets the order, not the command line: "cut boot" runs boot first, and a
            // name given twice runs once.
            if (args.Length > 0 && !args.Contains(b.Name)) continue;
            // The line is written once Run returns. An exception from Run is not caught here, so
            // it ends the program and the later benchmarks do not run.
            Console.WriteLine($"{b.Name}: {b.Run()}");
        }
        return 0;
    }
}
