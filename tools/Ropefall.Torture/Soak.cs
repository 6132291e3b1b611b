using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Input;
using Ropefall.Game.Level;
using Ropefall.Game.Rope;
using Ropefall.Game.Shell;
using Ropefall.Game.UI;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Torture;

/// <summary>
/// The soak: one game per job plays seeded random-swipe attempts over every level, one after another. Each attempt goes
/// home (the level rebuilt behind the start screen), presses Play, swipes at random for a few seconds, and sometimes
/// restarts the level or lets its win or fail run its course. Every attempt must log no error line, and each time a
/// level stands rebuilt at the start screen it holds exactly as many rigid bodies, rope particles and objects as the
/// first time, on a managed heap no larger than its second rebuild's plus a small margin.
/// </summary>
internal static partial class Soak
{
    /// <summary>How far the managed heap may stand above a level's second rebuild, in bytes.</summary>
    private const long HeapMargin = 2L << 20;

    public static void Run(Checks checks, Options o)
    {
        int[] levels = Levels(ContentPaths.FindContentRoot());
        int jobs = Math.Max(1, Math.Min(o.Jobs, o.Attempts));
        checks.Note($"soak: {o.Attempts} random-swipe attempts over levels {string.Join(", ", levels)} in {jobs} games");
        Parallel.For(0, jobs, new ParallelOptions { MaxDegreeOfParallelism = jobs }, j =>
        {
            int attempts = o.Attempts / jobs + (j < o.Attempts % jobs ? 1 : 0);
            if (attempts == 0) return;
            string data = Path.Combine(o.WorkFolder, "soak", j.ToString(CultureInfo.InvariantCulture));
            ChildResult r = Child.Run(
                ["soak", "--data", data, "--attempts", attempts.ToString(CultureInfo.InvariantCulture),
                 "--seed", (o.Seed * 1000 + j).ToString(CultureInfo.InvariantCulture), "--first", j.ToString(CultureInfo.InvariantCulture),
                 "--levels", string.Join(",", levels)],
                TimeSpan.FromSeconds(60 + attempts * 5), 2048L << 20);
            int reported = 0;
            foreach (string line in r.Stdout)
            {
                Match m = CheckLine().Match(line);
                if (!m.Success) continue;
                reported++;
                checks.Record(m.Groups[1].Value == "ok", m.Groups[2].Value, m.Groups[3].Value);
            }
            if (r.Crashed || r.ExitCode != 0 || r.TimedOut || r.OverMemory || reported != attempts)
            {
                string why = r.TimedOut ? "no end in time" : r.OverMemory ? $"runaway memory ({r.PeakBytes >> 20} MB)"
                    : $"exit code {r.ExitCode}: {r.Why}";
                checks.Fail($"soak game {j + 1}", $"{why}; {reported} of {attempts} attempts reported");
            }
        });
    }

    /// <summary>The level numbers that have a template in the content folder, in order.</summary>
    public static int[] Levels(string content) =>
        Directory.EnumerateFiles(Path.Combine(content, "stage"), "Stage*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)[5..])
            .Select(n => int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : 0)
            .Where(n => n is > 0 and <= Constant.MaxLevelNum)
            .Order()
            .ToArray();

    /// <summary>The child: one game, "--attempts" attempts over "--levels" from the "--first"-th on.</summary>
    public static int RunChild(Dictionary<string, string> named)
    {
        int[] levels = named["levels"].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        int attempts = named.Int("attempts", 10);
        int first = named.Int("first", 0);
        var random = new Random(named.Int("seed", 1));
        var lines = new List<string>();
        var options = new EngineOptions
        {
            DataDirectory = named["data"],
            LogSink = line =>
            {
                lines.Add(line);
                Console.Error.WriteLine(line);
            },
        };
        using GameEngine engine = GameBoot.Create(options);
        var host = new HeadlessHost(engine);
        host.Step(3);
        var baseline = new Dictionary<int, ((int, int, int) Counts, long Heap)>();

        for (int k = 0; k < attempts; k++)
        {
            int level = levels[(first + k) % levels.Length];
            string name = $"soak {first + 1}.{k + 1:0000} level {level}";
            lines.Clear();
            GoHome(engine, host, level);
            (int, int, int) counts = GameState.Counts(engine);
            long heap = GameState.Heap();
            string problem = "";
            // Counts are compared with the first rebuild; the heap with the second, once a round over every level has
            // filled the caches of what levels share (materials, meshes, effects, sounds).
            if (!baseline.TryGetValue(level, out var b)) baseline[level] = (counts, -1);
            else if (counts != b.Counts) problem = $"rebuilt, the level holds {Show(counts)} against {Show(b.Counts)} the first time";
            else if (b.Heap < 0) baseline[level] = (counts, heap);
            else if (heap > b.Heap + HeapMargin) problem = $"rebuilt, the managed heap is {Mb(heap)} against {Mb(b.Heap)} the second time";

            string played = Play(engine, host, random);
            string? error = lines.FirstOrDefault(l => l.StartsWith("error:", StringComparison.Ordinal));
            if (error is not null) problem = problem.Length > 0 ? problem + "; " + error : error;
            string detail = $"{played}; at the start screen {Show(counts)}, heap {Mb(heap)}";
            Console.Out.WriteLine($"check {(problem.Length == 0 ? "ok" : "fail")} {name}: {(problem.Length == 0 ? detail : problem + " (" + detail + ")")}");
        }
        host.Quit();
        return 0;
    }

    /// <summary>Home: the level rebuilt behind the start screen, its ropes built (half a second).</summary>
    private static void GoHome(GameEngine engine, HeadlessHost host, int level)
    {
        engine.MakeCurrent();
        SaveSvc.Instance.CurrentLevelNum = level;
        WindMgr mgr = WindMgr.Instance;
        mgr.CloseWind(WindType.WinWind, false);
        Level? old = LevelSys.Instance.CurrentLevel;
        mgr.GetWind<StageWind>(WindType.StageWind)!.ClickBtnHome();
        for (int i = 0; i < 120 && (LevelSys.Instance.CurrentLevel == old || !LevelSys.Instance.CurrentLevel.IsAlive()); i++) host.Step(1);
        host.Step(30);
    }

    /// <summary>Play, random swipes for a while, then maybe a restart or the level's own ending; says what happened.</summary>
    private static string Play(GameEngine engine, HeadlessHost host, Random random)
    {
        engine.MakeCurrent();
        WindMgr.Instance.GetWind<StartWind>(WindType.StartWind)!.ClickBtnPlay();
        Swipe(engine, random);
        float limit = 2f + (float)random.NextDouble() * 6f;
        float start = engine.GameTime;
        while (!LevelSys.Instance.IsEnd && engine.GameTime - start < limit) host.Step(1);
        string what = LevelSys.Instance.IsEnd ? (LevelSys.Instance.IsWin ? "won" : "failed") : "still playing";
        List<CanCutRope> ropes = engine.FindComponents<CanCutRope>(includeInactive: true);
        what += $" at {engine.GameTime - start:0.0} s, {ropes.Count(r => r.isCut)} of {ropes.Count} ropes cut";
        switch (random.Next(3))
        {
            case 0 when !LevelSys.Instance.IsWin:
                WindMgr.Instance.GetWind<StageWind>(WindType.StageWind)!.ClickBtnRestart();
                host.Step(2);
                engine.MakeCurrent();
                Swipe(engine, random);
                host.Step(60 + random.Next(120));
                what += ", restarted";
                break;
            case 1:
                // A win or a fail runs its course: the reload behind the level-complete window, or the retry.
                for (int i = 0; i < 240 && (!LevelSys.Instance.IsWin || NextLevelExists(engine)); i++) host.Step(1);
                what += ", left to run";
                break;
        }
        engine.RequireSystem<PointerSystem>().Source = null;
        return what;
    }

    /// <summary>
    /// True when the level a win moves on to has a template. While levels are still being made some numbers have none,
    /// and the game rightly reports that; a soak of the levels that exist does not go there.
    /// </summary>
    private static bool NextLevelExists(GameEngine engine) =>
        engine.Resources.HasFile(PathDefine.Stage + SaveSvc.Instance.CurrentLevelNum.ToString(CultureInfo.InvariantCulture), "json");

    /// <summary>Hands the pointer one to four random swipes across the screen over the next few seconds.</summary>
    private static void Swipe(GameEngine engine, Random random)
    {
        var steps = new List<SwipePlan.Step>();
        float t = 0.1f + (float)random.NextDouble();
        int swipes = 1 + random.Next(4);
        Vector2 Anywhere() => new((float)random.NextDouble() * 540f, (float)random.NextDouble() * 960f);
        for (int s = 0; s < swipes; s++)
        {
            // Half the swipes sweep across the whole width where ropes hang; the others scribble anywhere.
            bool sweep = random.Next(2) == 0;
            float height = 300f + (float)random.NextDouble() * 600f;
            Vector2 at = sweep ? new Vector2(random.Next(2) == 0 ? 0f : 540f, height) : Anywhere();
            steps.Add(new SwipePlan.Step(SwipePlan.PointerAction.Press, t, at));
            int moves = sweep ? 1 : 1 + random.Next(4);
            for (int m = 0; m < moves; m++)
            {
                t += 0.02f + (float)random.NextDouble() * 0.15f;
                at = sweep ? new Vector2(540f - at.X, height + ((float)random.NextDouble() - 0.5f) * 200f) : Anywhere();
                steps.Add(new SwipePlan.Step(SwipePlan.PointerAction.Move, t, at));
            }
            steps.Add(new SwipePlan.Step(SwipePlan.PointerAction.Release, t, at));
            t += 0.1f + (float)random.NextDouble() * 1.5f;
        }
        float started = engine.GameTime;
        engine.RequireSystem<PointerSystem>().Source = new SwipePlan(steps).ToPointer(() => engine.GameTime - started,
            new Vector2(engine.ScreenState.Width, engine.ScreenState.Height));
    }

    private static string Show((int Bodies, int Particles, int Objects) c) => $"{c.Bodies} bodies, {c.Particles} rope particles, {c.Objects} objects";

    private static string Mb(long bytes) => $"{bytes / 1048576.0:0.0} MB";

    [GeneratedRegex(@"^check (ok|fail) ([^:]+): (.*)$")]
    private static partial Regex CheckLine();
}
