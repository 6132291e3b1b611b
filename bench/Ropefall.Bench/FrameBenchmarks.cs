using Ropefall.Engine;
using Ropefall.Game.Level;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Bench;

/// <summary>What a frame of a level in play costs headless: the garbage it leaves.</summary>
internal static class FrameBenchmarks
{
    private const int WarmFrames = 120, MeasuredFrames = 300;

    /// <summary>
    /// Bytes allocated per frame once warm, in play of each level without a touch (the actor hangs on its ropes); the
    /// line names the heaviest level's figure.
    /// </summary>
    public static string Alloc()
    {
        double worst = 0;
        int worstLevel = 0;
        for (int level = 1; level <= Constant.MaxLevelNum; level++)
        {
            double bytes = AllocOf(level);
            if (bytes < 0) continue;
            if (bytes >= worst)
            {
                worst = bytes;
                worstLevel = level;
            }
        }
        return $"alloc-bytes {worst:0} (level {worstLevel}, {MeasuredFrames} frames after {WarmFrames} in play)";
    }

    /// <summary>Bytes per frame in play of one level, or -1 when the level never came into play.</summary>
    private static double AllocOf(int level)
    {
        string data = Path.Combine(Path.GetTempPath(), "ropefall-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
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
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(MeasuredFrames);
            long after = GC.GetAllocatedBytesForCurrentThread();
            host.Quit();
            return (after - before) / (double)MeasuredFrames;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
