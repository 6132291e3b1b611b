using System.Globalization;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Game.Level;
using Ropefall.Game.Shell;
using static Ropefall.Game.Level.PlanPlayer;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.LevelCheck;

/// <summary>
/// Checks levels by playing them through the real game, headless, many at once: first a look at each level as play
/// begins (its plans, ropes, hazards, whether the actor and the goal show), then every replay the checks need — the
/// winning plan as stored and shifted 3 frames either way (all swipes together and each alone), no swipes at all,
/// the careless plan, and the seeded random plans — spread over the threads, one fresh engine per replay.
/// </summary>
internal sealed class LevelChecker
{
    /// <summary>How far the winning plan's swipes are moved to test its robustness: three frames, in seconds.</summary>
    public const float Slack = 3f / 60f;

    /// <summary>The level whose random win rate no later level after <see cref="FirstLevels"/> may beat.</summary>
    public const int YardstickLevel = 5;

    /// <summary>The first levels, 1 to 10, and the last ones, 31 to 40: the last must be harder on average.</summary>
    public const int FirstLevels = 10, LastLevelsFrom = 31;

    private readonly CheckOptions options;
    private readonly string contentRoot;
    private readonly Action<string, int, int>? progress;

    /// <param name="options">what to check.</param>
    /// <param name="progress">told (stage, jobs done, jobs in all) after every finished job, one call at a time.</param>
    public LevelChecker(CheckOptions options, Action<string, int, int>? progress = null)
    {
        this.options = options;
        this.progress = progress;
        contentRoot = Path.GetFullPath(options.ContentRoot ?? ContentPaths.FindContentRoot());
    }

    /// <summary>The stage file of level <paramref name="n"/> in the content folder being checked.</summary>
    private string StageFile(int n) => Path.Combine(contentRoot, "stage", $"Stage{n.ToString(CultureInfo.InvariantCulture)}.json");

    public CheckReport Run()
    {
        IReadOnlyList<int> asked = options.Levels ?? Enumerable.Range(1, Constant.MaxLevelNum).Where(n => File.Exists(StageFile(n))).ToList();
        var notBuilt = new List<int>();
        if (options.Levels is null && asked.Count > 0)
            notBuilt.AddRange(Enumerable.Range(1, Constant.MaxLevelNum).Except(asked));

        string dataRoot = Path.Combine(Path.GetTempPath(), $"ropefall-levelcheck-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dataRoot);
        try
        {
            List<LevelResult> results = Check(asked, dataRoot);
            return new CheckReport
            {
                Levels = results,
                ContentRoot = contentRoot,
                NotBuilt = notBuilt,
                RandomPlans = options.RandomPlans,
                Seed = options.Seed,
                CurveWarnings = CurveWarnings(results),
                StrictCurve = options.StrictCurve,
            };
        }
        finally
        {
            try { Directory.Delete(dataRoot, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private List<LevelResult> Check(IReadOnlyList<int> levels, string dataRoot)
    {
        var results = levels.Select(n => new LevelResult(n)).ToList();
        List<LevelResult> present = results.Where(r => File.Exists(StageFile(r.Level))).ToList();
        foreach (LevelResult r in results.Except(present))
        {
            r.Missing = true;
            r.Failures.Add($"missing: there is no stage \"stage/Stage{r.Level}\"");
        }

        // First a look at every level: its plans, and the level as play begins.
        LevelSetup[] setups = WorkPool.Run(present.Select(r => (Func<LevelSetup>)(() => Setup(r.Level, dataRoot))).ToList(),
            options.Threads, done => progress?.Invoke("looking at the levels", done, present.Count));

        // Then every replay of every level, in one pool so that the threads stay busy to the end.
        var jobs = new List<Replay>();
        for (int i = 0; i < present.Count; i++) jobs.AddRange(Replays(setups[i]));
        ReplayResult[] played = WorkPool.Run(jobs.Select(j => (Func<ReplayResult>)(() => Play(j, dataRoot))).ToList(),
            options.Threads, done => progress?.Invoke("playing", done, jobs.Count));

        for (int i = 0; i < present.Count; i++)
        {
            LevelSetup setup = setups[i];
            var own = jobs.Select((j, k) => (Job: j, Result: played[k])).Where(p => p.Job.Level == setup.Level).ToList();
            Judge(present[i], setup, own);
        }
        return results;
    }

    /// <summary>What is known of a level before its replays: its plans, their problems, and its look as play begins.</summary>
    private sealed record LevelSetup(int Level, SwipePlan? Plan, SwipePlan? Careless, IReadOnlyList<string> Errors, ReplayResult Look);

    private enum ReplayKind { Winning, Shifted, Nothing, Careless, Random }

    /// <summary>One replay to run.</summary>
    /// <param name="Level">the level to play.</param>
    /// <param name="Kind">what the replay checks.</param>
    /// <param name="Plan">the plan to play; null when the shifted plan cannot exist.</param>
    /// <param name="Label">how a failure names the replay ("the winning plan with every swipe 3 frames earlier").</param>
    private sealed record Replay(int Level, ReplayKind Kind, SwipePlan? Plan, string Label);

    private LevelSetup Setup(int level, string dataRoot)
    {
        var errors = new List<string>();
        SwipePlan? plan, careless;
        // The plans load in an engine of their own so that their problems are caught as this level's lines.
        using (GameEngine engine = new GameEngine(new EngineOptions { CaptureLog = true, LogSink = static _ => { }, DataDirectory = dataRoot }).MakeCurrent())
        {
            ResourceStore store = GameBoot.CreateStore(contentRoot);
            plan = store.Load<SwipePlan>(PlanPath(level));
            careless = store.Load<SwipePlan>(PlanPath(level, careless: true));
            errors.AddRange(engine.LogLines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)));
        }
        ReplayResult look = Guarded(() => LevelReplay.Run(level, new SwipePlan([]), contentRoot, dataRoot, survey: true, timeLimit: 0f));
        return new LevelSetup(level, plan, careless, errors, look);
    }

    private static string PlanPath(int level, bool careless = false) =>
        $"plans/Stage{level.ToString(CultureInfo.InvariantCulture)}" + (careless ? ".careless" : "");

    private IEnumerable<Replay> Replays(LevelSetup setup)
    {
        int n = setup.Level;
        if (setup.Plan is { } plan)
        {
            yield return new Replay(n, ReplayKind.Winning, plan, "the winning plan");
            foreach (float shift in new[] { -Slack, Slack })
            {
                string way = shift < 0f ? "earlier" : "later";
                yield return new Replay(n, ReplayKind.Shifted, Shift(plan, shift, -1), $"the winning plan with every swipe 3 frames {way}");
                if (plan.SwipeCount < 2) continue;
                for (int s = 0; s < plan.SwipeCount; s++)
                    yield return new Replay(n, ReplayKind.Shifted, Shift(plan, shift, s), $"the winning plan with swipe {s + 1} 3 frames {way}");
            }
        }
        yield return new Replay(n, ReplayKind.Nothing, new SwipePlan([]), "doing nothing");
        if (setup.Careless is { } careless) yield return new Replay(n, ReplayKind.Careless, careless, "the careless plan");
        IReadOnlyList<IReadOnlyList<System.Numerics.Vector2>> ropes = setup.Look.Survey?.Ropes ?? [];
        for (int i = 0; i < options.RandomPlans; i++)
            yield return new Replay(n, ReplayKind.Random, RandomPlans.Make(options.Seed, n, i, ropes, LevelReplay.Screen), $"random plan {i + 1}");
    }

    /// <summary>The plan shifted, or null when the shift would run a swipe into its neighbour.</summary>
    private static SwipePlan? Shift(SwipePlan plan, float seconds, int swipe)
    {
        try
        {
            return plan.Shifted(seconds, swipe);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private ReplayResult Play(Replay job, string dataRoot) =>
        job.Plan is null
            ? new ReplayResult(PlanOutcome.Failed, 0f, [], null, false, 0, null)
            : Guarded(() => LevelReplay.Run(job.Level, job.Plan, contentRoot, dataRoot));

    /// <summary>A replay whose crash is reported as an error line of its level instead of ending the whole check.</summary>
    private static ReplayResult Guarded(Func<ReplayResult> run)
    {
        try
        {
            return run();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return new ReplayResult(PlanOutcome.Failed, 0f, [$"error: the replay crashed: {ex.GetType().Name}: {ex.Message}"], null, false, 0, null);
        }
    }

    private static void Judge(LevelResult r, LevelSetup setup, List<(Replay Job, ReplayResult Result)> replays)
    {
        List<string> f = r.Failures;
        LevelSurvey? look = setup.Look.Survey;
        r.Idea = setup.Plan?.Idea;
        r.Swipes = setup.Plan?.SwipeCount ?? 0;
        r.Ropes = look?.Ropes.Count ?? 0;
        r.Hazards = look?.Hazards ?? 0;

        if (setup.Plan is null) f.Add($"no winning plan \"{PlanPath(r.Level)}\"");
        else if (setup.Plan.Idea is null) f.Add("the winning plan names no idea (\"idea\": \"...\")");
        if (setup.Careless is null) f.Add($"no careless plan \"{PlanPath(r.Level, careless: true)}\"");
        else if (setup.Careless.SwipeCount == 0) f.Add("the careless plan makes no swipe");

        if (look is null) f.Add("the level never began");
        else
        {
            if (!look.ActorOnScreen) f.Add("the actor is not on screen when the level begins");
            if (look.Goals == 0) f.Add("the level has no goal");
            else if (!look.GoalOnScreen) f.Add("the goal is not on screen when the level begins");
        }

        foreach ((Replay job, ReplayResult res) in replays)
        {
            switch (job.Kind)
            {
                case ReplayKind.Winning:
                    if (res.Outcome == PlanOutcome.Won) r.WinTime = res.PlaySeconds;
                    else f.Add($"{job.Label} did not win ({Describe(res)})");
                    if (res.LeftFrameAt is float left) f.Add($"the actor left the picture {Seconds(left)} into {job.Label}");
                    break;
                case ReplayKind.Shifted:
                    r.RobustTotal++;
                    if (job.Plan is null) f.Add($"{job.Label} is impossible: the swipe would run into its neighbour");
                    else if (res.Outcome == PlanOutcome.Won) r.RobustWins++;
                    else f.Add($"{job.Label} did not win ({Describe(res)})");
                    break;
                case ReplayKind.Nothing:
                    if (res.Outcome == PlanOutcome.Won) f.Add($"doing nothing won (at {Seconds(res.PlaySeconds)})");
                    else if (res.Released) f.Add("the actor came free without a cut");
                    break;
                case ReplayKind.Careless:
                    if (res.Outcome == PlanOutcome.Won) f.Add($"the careless plan won (at {Seconds(res.PlaySeconds)})");
                    break;
                default:
                    r.RandomPlans++;
                    if (res.Outcome == PlanOutcome.Won) r.RandomWins++;
                    else if (res.Outcome == PlanOutcome.Failed) r.RandomFails++;
                    break;
            }
        }

        // Every error line the game logged for this level, once each.
        IEnumerable<string> errors = setup.Errors.Concat(setup.Look.Errors).Concat(replays.SelectMany(p => p.Result.Errors));
        foreach (string line in errors.Distinct(StringComparer.Ordinal))
            f.Add("error line: " + line["error:".Length..].TrimStart());
    }

    private static string Describe(ReplayResult res) => res.Outcome switch
    {
        PlanOutcome.Failed => $"the level was lost at {Seconds(res.PlaySeconds)}",
        PlanOutcome.TimedOut => $"no win after {Seconds(res.PlaySeconds)}",
        PlanOutcome.Won => $"won at {Seconds(res.PlaySeconds)}",
        _ => "it never ended",
    };

    internal static string Seconds(float t) => t.ToString("0.00", CultureInfo.InvariantCulture) + " s";

    internal static string Percent(double share) => (share * 100.0).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// How the difficulty curve departs from its shape: no level after the first ten may be easier (win more often at
    /// random) than level 5, and levels 31–40 together must be harder than levels 1–10.
    /// </summary>
    internal static List<string> CurveWarnings(IReadOnlyList<LevelResult> results)
    {
        var warnings = new List<string>();
        var rated = results.Where(r => r.RandomWinRate is not null).ToDictionary(r => r.Level, r => r.RandomWinRate!.Value);
        if (rated.TryGetValue(YardstickLevel, out double yardstick))
        {
            foreach ((int level, double rate) in rated.OrderBy(p => p.Key))
                if (level > FirstLevels && rate > yardstick)
                    warnings.Add($"curve: level {level} is easier than level {YardstickLevel} (random win rate {Percent(rate)} against {Percent(yardstick)})");
        }
        double[] first = rated.Where(p => p.Key <= FirstLevels).Select(p => p.Value).ToArray();
        double[] last = rated.Where(p => p.Key >= LastLevelsFrom).Select(p => p.Value).ToArray();
        if (first.Length > 0 && last.Length > 0 && last.Average() >= first.Average())
            warnings.Add($"curve: levels {LastLevelsFrom}-{Constant.MaxLevelNum} are not harder than levels 1-{FirstLevels} " +
                $"(random win rate {Percent(last.Average())} against {Percent(first.Average())})");
        return warnings;
    }
}
