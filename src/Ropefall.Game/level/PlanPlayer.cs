using System.Globalization;
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Input;
using Ropefall.Game.Character;
using Ropefall.Game.Rope;
using Ropefall.Game.Shell;
using Ropefall.Game.UI;

namespace Ropefall.Game.Level;

/// <summary>
/// Plays a level by a stored <see cref="SwipePlan"/>, the way a player would: once the level stands behind the start
/// window it waits <see cref="PlayDelay"/>, presses Play through the start window's handler, and from then on the
/// pointer follows the plan (times counted from that press). It logs what happens ("plan: cut Rope1 at 1.12 s",
/// "plan: released", "plan: won at 3.40 s") and ends at the level's first outcome: a win, a fail, or
/// <see cref="TimeLimit"/> seconds of play without either. The object survives level reloads; afterwards the pointer
/// goes back to the source it had before.
/// </summary>
public sealed class PlanPlayer : Component
{
    /// <summary>How a replay ended.</summary>
    public enum PlanOutcome { Running, Won, Failed, TimedOut }

    private enum Phase { WaitingForLevel, WaitingToPlay, Playing, Done }

    private Phase phase;
    private float levelSeenAt;
    private float playStartedAt;
    private int levelAtStart;
    private Level? level;
    private IPointerSource? previousSource;
    private bool tookPointer;
    private readonly Dictionary<CanCutRope, bool> cutSeen = new();
    private bool releaseSeen;
    private readonly List<string> events = new();

    /// <summary>Seconds of game time a replay waits for the first level before it gives up.</summary>
    public const float LevelWaitSeconds = 10f;

    /// <summary>The plan to play; nothing happens without one.</summary>
    public SwipePlan? Plan;

    /// <summary>Seconds of game time between the level being built and the press of Play. Default 1.</summary>
    public float PlayDelay = 1f;

    /// <summary>Seconds of play after which a replay without a win or a fail ends. Default 15.</summary>
    public float TimeLimit = 15f;

    /// <summary>How the replay ended; <see cref="PlanOutcome.Running"/> until then.</summary>
    public PlanOutcome Outcome { get; private set; }

    /// <summary>Seconds from the press of Play to the outcome (or to now while running); 0 before Play.</summary>
    public float PlaySeconds => phase switch
    {
        Phase.Playing => Time.GameTime - playStartedAt,
        Phase.Done => tookPointer ? outcomeAt - playStartedAt : 0f,
        _ => 0f,
    };

    private float outcomeAt;

    /// <summary>What happened, in order, as the lines logged (without the "plan: " prefix).</summary>
    public IReadOnlyList<string> Events => events;

    /// <summary>True once the replay has ended.</summary>
    public bool IsDone => phase == Phase.Done;

    /// <summary>The exit code a run of this replay ends with: 0 for a win, 1 for anything else (a fail, a timeout, no end yet).</summary>
    public int ExitCode => Outcome == PlanOutcome.Won ? 0 : 1;

    /// <summary>
    /// A replay of the plan file <paramref name="file"/> (a path on disk, not a content path), as
    /// <see cref="Start(SwipePlan, float, float)"/> makes it; null when the file cannot be used (the problem is logged).
    /// </summary>
    public static PlanPlayer? StartFromFile(string file)
    {
        SwipePlan? plan = SwipePlan.FromFile(file);
        return plan is null ? null : Start(plan);
    }

    /// <summary>
    /// Runs <paramref name="host"/> frame by frame until this replay ends, the game quits or <paramref name="maxFrames"/>
    /// frames have run (null: no limit but the replay's own time limits), then delivers the quit report. Returns
    /// <see cref="ExitCode"/>.
    /// </summary>
    public int RunToOutcome(HeadlessHost host, int? maxFrames = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        long limit = maxFrames ?? long.MaxValue;
        while (!IsDone && host.FramesRun < limit && host.Step(1) == 1) { }
        host.Quit();
        return ExitCode;
    }

    /// <summary>A replay of <paramref name="plan"/> on a new object that survives level reloads.</summary>
    public static PlanPlayer Start(SwipePlan plan, float playDelay = 1f, float timeLimit = 15f)
    {
        var host = new SceneObject("PlanPlayer");
        host.MarkSurviveLoads();
        PlanPlayer player = host.AddComponent<PlanPlayer>();
        player.Plan = plan;
        player.PlayDelay = playDelay;
        player.TimeLimit = timeLimit;
        return player;
    }

    protected override void OnTick()
    {
        switch (phase)
        {
            case Phase.WaitingForLevel:
                if (Plan is null) return;
                level = LevelSys.Instance.CurrentLevel;
                if (!level.IsAlive())
                {
                    if (Time.GameTime > LevelWaitSeconds) Finish(PlanOutcome.Failed, $"no level built after {Seconds(Time.GameTime)}");
                    return;
                }
                levelSeenAt = Time.GameTime;
                phase = Phase.WaitingToPlay;
                break;
            case Phase.WaitingToPlay:
                if (Time.GameTime - levelSeenAt + 1e-4f >= PlayDelay) PressPlay();
                break;
            case Phase.Playing:
                Watch();
                break;
        }
    }

    private void PressPlay()
    {
        StartWind? start = WindMgr.Instance.GetWind<StartWind>(WindType.StartWind);
        if (start is null)
        {
            Log.Error($"{SceneObject.Path}: PlanPlayer: no start window to press Play on");
            Finish(PlanOutcome.Failed, "no start window");
            return;
        }
        levelAtStart = SaveSvc.Instance.CurrentLevelNum;
        start.ClickBtnPlay();
        playStartedAt = Time.GameTime;
        PointerSystem pointer = Engine.RequireSystem<PointerSystem>();
        previousSource = pointer.Source;
        tookPointer = true;
        float started = playStartedAt;
        pointer.Source = Plan!.ToPointer(() => Time.GameTime - started, new Vector2(Screen.Width, Screen.Height));
        foreach (CanCutRope rope in level!.SceneObject.GetComponentsInChildren<CanCutRope>(true)) cutSeen[rope] = rope.isCut;
        phase = Phase.Playing;
        Report($"Play pressed on level {levelAtStart}");
    }

    private readonly List<CanCutRope> newlyCut = new();

    private void Watch()
    {
        float t = Time.GameTime - playStartedAt;
        // The ropes cut since the last frame; the list is kept so that watching leaves no garbage.
        newlyCut.Clear();
        foreach ((CanCutRope rope, bool seen) in cutSeen)
            if (!seen && rope.IsAlive() && rope.isCut) newlyCut.Add(rope);
        foreach (CanCutRope rope in newlyCut)
        {
            cutSeen[rope] = true;
            Report($"cut {rope.SceneObject.Name} at {Seconds(t)}");
        }
        if (!releaseSeen && level.IsAlive())
        {
            Actor? actor = level.SceneObject.GetComponentInChildren<Actor>(true);
            if (actor.IsAlive() && actor.IsRealease)
            {
                releaseSeen = true;
                Report($"actor released at {Seconds(t)}");
            }
        }

        LevelSys sys = LevelSys.Instance;
        if (sys.IsEnd)
        {
            bool won = SaveSvc.Instance.CurrentLevelNum != levelAtStart;
            Finish(won ? PlanOutcome.Won : PlanOutcome.Failed, $"{(won ? "won" : "failed")} at {Seconds(t)}");
        }
        else if (t + 1e-4f >= TimeLimit)
        {
            Finish(PlanOutcome.TimedOut, $"no win after {Seconds(t)}");
        }
    }

    private void Finish(PlanOutcome outcome, string line)
    {
        Outcome = outcome;
        outcomeAt = Time.GameTime;
        phase = Phase.Done;
        // Hand the pointer back (to the mouse, in a window) once the plan has played.
        if (tookPointer) Engine.RequireSystem<PointerSystem>().Source = previousSource;
        Report(line);
    }

    private void Report(string line)
    {
        events.Add(line);
        Log.Info("plan: " + line);
    }

    private static string Seconds(float t) => t.ToString("0.00", CultureInfo.InvariantCulture) + " s";
}
