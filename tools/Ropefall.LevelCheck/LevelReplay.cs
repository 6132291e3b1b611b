using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Character;
using Ropefall.Game.Level;
using Ropefall.Game.Shell;
using static Ropefall.Game.Level.PlanPlayer;
using GameEngine = Ropefall.Engine.Engine;
using GameLevel = Ropefall.Game.Level.Level;

namespace Ropefall.LevelCheck;

/// <summary>How one replay of a level ended, and what was seen on the way.</summary>
/// <param name="Outcome">won, failed (the level was lost: the actor was hurt) or timed out.</param>
/// <param name="PlaySeconds">seconds from the press of Play to the outcome.</param>
/// <param name="Errors">the error lines the game logged during the run.</param>
/// <param name="LeftFrameAt">seconds into play at which the actor was first out of the picture; null if it never was.</param>
/// <param name="Released">true when the actor came free of its ropes.</param>
/// <param name="Cuts">how many ropes were cut.</param>
/// <param name="Survey">what the level looked like when play began, if the run was asked for it.</param>
internal sealed record ReplayResult(PlanOutcome Outcome, float PlaySeconds, IReadOnlyList<string> Errors, float? LeftFrameAt,
    bool Released, int Cuts, LevelSurvey? Survey);

/// <summary>
/// One replay of a level, the way the App's <c>--plan</c> runs it: the whole game booted headless on a fresh data
/// folder with the level number saved, Play pressed one second after the level shows, the plan fed through the
/// scripted pointer, frames of exactly 1/60 s until the level is won or lost or the time limit passes. The engine
/// lives and dies on the calling thread.
/// </summary>
internal static class LevelReplay
{
    /// <summary>Seconds of play a winning plan may take, and that every other replay is given.</summary>
    public const float TimeLimit = 20f;

    /// <summary>The picture the checker plays in, in pixels: the default window.</summary>
    public static readonly Vector2 Screen = new(EngineOptions.DefaultScreenWidth, EngineOptions.DefaultScreenHeight);

    /// <summary>
    /// Plays <paramref name="plan"/> on level <paramref name="level"/> of the content folder <paramref name="contentRoot"/>
    /// (the shipped content when null), in a data folder below <paramref name="dataRoot"/> that is removed afterwards.
    /// </summary>
    public static ReplayResult Run(int level, SwipePlan plan, string? contentRoot, string dataRoot, bool survey = false,
        float timeLimit = TimeLimit)
    {
        string data = Path.Combine(dataRoot, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            return Play(level, plan, contentRoot, data, survey, timeLimit);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static ReplayResult Play(int level, SwipePlan plan, string? contentRoot, string data, bool survey, float timeLimit)
    {
        var options = new EngineOptions
        {
            CaptureLog = true,
            LogSink = static _ => { },
            DataDirectory = data,
            ScreenWidth = (int)Screen.X,
            ScreenHeight = (int)Screen.Y,
        };
        using GameEngine engine = GameBoot.Create(options, contentRoot);
        SaveSvc.PresetLevel(level);
        PlanPlayer player = Start(plan, timeLimit: timeLimit);
        var host = new HeadlessHost(engine);

        LevelSurvey? seen = null;
        Actor? actor = null;
        float? leftFrameAt = null;
        // Room for the wait before Play, the time limit and a slow level build.
        long guard = (long)((LevelWaitSeconds + player.PlayDelay + timeLimit + 5f) * 60f);
        while (!player.IsDone && host.FramesRun < guard && host.Step(1) == 1)
        {
            if (player.PlaySeconds <= 0f) continue;
            GameLevel? current = LevelSys.Instance.CurrentLevel;
            if (!current.IsAlive()) continue;
            if (actor is null)
            {
                actor = current.SceneObject.GetComponentInChildren<Actor>(true);
                if (survey) seen = LevelSurvey.Take(engine, current);
            }
            if (leftFrameAt is null && actor.IsAlive() && !InPicture(engine, actor.Transform.Position))
                leftFrameAt = player.PlaySeconds;
        }

        PlanOutcome outcome = player.IsDone ? player.Outcome : PlanOutcome.TimedOut;
        int cuts = player.Events.Count(e => e.StartsWith("cut ", StringComparison.Ordinal));
        bool released = player.Events.Any(e => e.StartsWith("actor released", StringComparison.Ordinal));
        List<string> errors = engine.LogLines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();
        if (!player.IsDone) errors.Add($"error: the replay never ended within {guard} frames");
        return new ReplayResult(outcome, player.PlaySeconds, errors, leftFrameAt, released, cuts, seen);
    }

    /// <summary>True when the world point shows inside the picture.</summary>
    public static bool InPicture(GameEngine engine, Vector3 world, float margin = 0f)
    {
        Camera? camera = Camera.FindMain(engine);
        if (camera is null) return false;
        Vector3 s = camera.WorldToScreenPoint(world);
        return s.Z > 0f && s.X >= margin && s.X <= Screen.X - margin && s.Y >= margin && s.Y <= Screen.Y - margin;
    }
}
