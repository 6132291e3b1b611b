using System.Diagnostics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;
using Ropefall.Game.Level;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Bench;

/// <summary>What a frame of a level in play costs headless: its time and the garbage it leaves.</summary>
internal static class FrameBenchmarks
{
    private const int WarmFrames = 120, MeasuredFrames = 300;

    /// <summary>
    /// Median time of one frame once warm, in play of each level without a touch (the actor hangs on its ropes, the
    /// level's props and hazards run); the line names the heaviest level's median in microseconds.
    /// </summary>
    public static string Frame()
    {
        double worst = 0;
        int worstLevel = 0;
        for (int level = 1; level <= Constant.MaxLevelNum; level++)
        {
            double us = InPlay(level, FrameMedianMicroseconds);
            if (us < 0) continue;
            if (us >= worst)
            {
                worst = us;
                worstLevel = level;
            }
        }
        return $"frame-us-max {worst:0} (level {worstLevel}, median of {MeasuredFrames} frames after {WarmFrames} in play)";
    }

    /// <summary>
    /// Bytes allocated per frame once warm, in play of each level without a touch (the actor hangs on its ropes); the
    /// line names the heaviest level's figure.
    /// </summary>
    public static string Alloc()
    {
        double worst = 0;
        int worstLevel = 0;
        var hurt = new List<string>();
        for (int level = 1; level <= Constant.MaxLevelNum; level++)
        {
            double bytes = InPlay(level, AllocPerFrame, out bool steady);
            if (bytes < 0) continue;
            if (!steady)
            {
                // The level's own hazard got the actor: what the frames made is the fall, the blood and the restart.
                hurt.Add($"{level}: {bytes:0}");
                continue;
            }
            if (bytes >= worst)
            {
                worst = bytes;
                worstLevel = level;
            }
        }
        string notCounted = hurt.Count == 0 ? "" : $"; not counted, the actor hurt while measured: level {string.Join(", level ", hurt)} bytes";
        return $"alloc-bytes {worst:0} (level {worstLevel}, the lower of two windows of {MeasuredFrames} frames after {WarmFrames} in play{notCounted})";
    }

    /// <summary>
    /// Median time of one fixed physics step (bodies, ropes, triggers and their reports) in play of each level without
    /// a touch, the characters hanging and animated; the line names the heaviest level's median in microseconds. Each
    /// measured step is an extra one after a frame, so the animators have moved the characters' bones since the last.
    /// </summary>
    public static string LevelPhysics()
    {
        double worst = 0;
        int worstLevel = 0;
        var all = new List<double>();
        for (int level = 1; level <= Constant.MaxLevelNum; level++)
        {
            // Twice, the lower kept: the runtime is still compiling hot code better during the first pass.
            double us = InPlay(level, PhysicsStepMedianMicroseconds);
            if (us < 0) continue;
            us = Math.Min(us, InPlay(level, PhysicsStepMedianMicroseconds));
            all.Add(us);
            if (us >= worst)
            {
                worst = us;
                worstLevel = level;
            }
        }
        all.Sort();
        double median = all.Count == 0 ? 0 : all[all.Count / 2];
        return $"level-physics-us-max {worst:0} (level {worstLevel}; median level {median:0}; median of {MeasuredFrames} steps after {WarmFrames} frames in play)";
    }

    /// <summary>
    /// Median time of a restart in play of each level (as the Restart button does it: the level scene reloaded and
    /// begun at once, timed from the request to the end of the frame that rebuilds it), ten restarts half a second of
    /// play apart; the line names the heaviest level's median and the median over the levels, in milliseconds.
    /// </summary>
    public static string Restart()
    {
        double worst = 0;
        int worstLevel = 0;
        var all = new List<double>();
        for (int level = 1; level <= Constant.MaxLevelNum; level++)
        {
            double ms = InPlay(level, RestartMedianMilliseconds);
            if (ms < 0) continue;
            all.Add(ms);
            if (ms >= worst)
            {
                worst = ms;
                worstLevel = level;
            }
        }
        all.Sort();
        double median = all.Count == 0 ? 0 : all[all.Count / 2];
        return $"restart-ms-max {worst:0.00} (level {worstLevel}; median level {median:0.00}; median of {Restarts} restarts each)";
    }

    private const int Restarts = 10;

    private static double RestartMedianMilliseconds(HeadlessHost host)
    {
        double[] times = new double[Restarts];
        for (int i = 0; i < Restarts; i++)
        {
            host.Step(30);
            long start = Stopwatch.GetTimestamp();
            LevelSys.Instance.LoadLevel();
            LevelSys.Instance.IsBegin = true;
            host.Step(1);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[Restarts / 2];
    }

    private static double PhysicsStepMedianMicroseconds(HeadlessHost host)
    {
        PhysicsWorld world = PhysicsWorld.Get(GameEngine.RequireCurrent());
        double[] times = new double[MeasuredFrames];
        for (int i = 0; i < MeasuredFrames; i++)
        {
            host.Step(1);
            long start = Stopwatch.GetTimestamp();
            world.PhysicsStep(GameEngine.FixedStep);
            world.AfterPhysicsStep();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(times);
        return times[MeasuredFrames / 2];
    }

    private static double FrameMedianMicroseconds(HeadlessHost host)
    {
        double[] times = new double[MeasuredFrames];
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step(1);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(times);
        return times[MeasuredFrames / 2];
    }

    /// <summary>
    /// Bytes per frame over two windows of <see cref="MeasuredFrames"/> frames, the lower: garbage made every frame
    /// shows in both, a pool or list of the physics library growing once (a new kind of contact) in one.
    /// </summary>
    private static double AllocPerFrame(HeadlessHost host)
    {
        double lowest = double.MaxValue;
        for (int window = 0; window < 2; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(MeasuredFrames);
            long after = GC.GetAllocatedBytesForCurrentThread();
            lowest = Math.Min(lowest, (after - before) / (double)MeasuredFrames);
        }
        return lowest;
    }

    /// <summary>Brings one level into play, warms it, then measures it; -1 when the level never came into play.</summary>
    internal static double InPlay(int level, Func<HeadlessHost, double> measure) => InPlay(level, measure, out _);

    /// <summary>
    /// As <see cref="InPlay(int, Func{HeadlessHost, double})"/>; <paramref name="steady"/> is false when the actor was
    /// hurt or the level began again while it was measured.
    /// </summary>
    private static double InPlay(int level, Func<HeadlessHost, double> measure, out bool steady)
    {
        steady = false;
        string data = BenchShared.NewDataFolder();
        try
        {
            using GameEngine engine = GameBoot.Create(new EngineOptions { DataDirectory = data, LogSink = _ => { } });
            SaveSvc.PresetLevel(level);
            PlanPlayer player = PlanPlayer.Start(new SwipePlan([]), timeLimit: 600f);
            var host = new HeadlessHost(engine);
            int guard = (int)((PlanPlayer.LevelWaitSeconds + 5f) * 60f);
            while (player.PlaySeconds <= 0f && host.FramesRun < guard) host.Step(1);
            if (player.PlaySeconds <= 0f) return -1;
            host.Step(WarmFrames);
            if (player.IsDone) return -1;
            Scene scene = engine.ActiveScene;
            double result = measure(host);
            steady = engine.ActiveScene == scene && engine.FindComponent<Actor>() is { IsDead: false };
            host.Quit();
            return result;
        }
        finally
        {
            BenchShared.DeleteDataFolder(data);
        }
    }
}
