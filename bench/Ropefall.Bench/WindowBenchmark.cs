using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Raylib;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Level;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Bench;

/// <summary>
/// How fast the window draws, uncapped: the level that sends the most triangles (found headless first), in play
/// without a touch, and a bare window with nothing in it, one after the other in this process, at the default window
/// size. Each figure is frames per second from the median frame of <see cref="MeasuredFrames"/>, after
/// <see cref="WarmFrames"/> that are not counted; the game advances 1/60 s a frame, so both runs show the same thing
/// on every machine.
/// </summary>
internal static class WindowBenchmark
{
    private const int WarmFrames = 120, MeasuredFrames = 300;

    /// <summary>Times every frame tick on the wall clock once warm, and ends the run when it has enough.</summary>
    private sealed class FrameClock : Component
    {
        public Func<bool> Counting = static () => true;
        public readonly List<double> FrameMs = new(MeasuredFrames);
        private int warm;
        private long last;
        private TimeSpan processorAtStart, processorAtEnd;

        /// <summary>
        /// Processor time of the whole process (the software rasteriser's threads included) per measured frame, in
        /// milliseconds: steadier than the frame rate on a shared machine, so the figure to compare builds by.
        /// </summary>
        public double ProcessorMsPerFrame => (processorAtEnd - processorAtStart).TotalMilliseconds / Math.Max(1, FrameMs.Count);

        protected internal override void OnTick()
        {
            long now = Stopwatch.GetTimestamp();
            if (!Counting()) return;
            if (warm++ < WarmFrames)
            {
                last = now;
                if (warm == WarmFrames) processorAtStart = Process.GetCurrentProcess().TotalProcessorTime;
                return;
            }
            FrameMs.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
            if (FrameMs.Count < MeasuredFrames) return;
            processorAtEnd = Process.GetCurrentProcess().TotalProcessorTime;
            Engine.RequestQuit();
        }
    }

    public static string Window()
    {
        if (RaylibHost.DisplayProblem() is { } problem)
            return $"window-fps none bare-fps none ({problem})";
        (int level, int triangles, int draws) = HeaviestLevel();
        (double levelFps, double levelCpu) = RunLevel(level);
        (double bareFps, double bareCpu) = RunBare();
        return string.Create(CultureInfo.InvariantCulture,
            $"window-fps {levelFps:0} bare-fps {bareFps:0} (level {level}: {triangles} triangles in {draws} draws; " +
            $"processor time {levelCpu:0.0} ms a frame, {bareCpu:0.0} bare; " +
            $"{EngineOptions.DefaultScreenWidth}x{EngineOptions.DefaultScreenHeight}, uncapped, median of {MeasuredFrames} frames after {WarmFrames})");
    }

    /// <summary>
    /// Uncapped frames per second in play of every level, one window each: the slowest level named, and the median
    /// over the levels. The most triangles need not make the slowest frame (what covers the most pixels counts too).
    /// </summary>
    public static string WindowLevels()
    {
        if (RaylibHost.DisplayProblem() is { } problem)
            return $"window-fps-min none ({problem})";
        var fps = new List<(double Fps, int Level)>();
        for (int level = 1; level <= Constant.MaxLevelNum; level++) fps.Add((RunLevel(level).Fps, level));
        fps.Sort();
        (double slowest, int slowLevel) = fps[0];
        return string.Create(CultureInfo.InvariantCulture,
            $"window-fps-min {slowest:0} (level {slowLevel}; median level {fps[fps.Count / 2].Fps:0}; then " +
            $"{string.Join(", ", fps.Skip(1).Take(4).Select(f => $"level {f.Level} {f.Fps:0}"))}; " +
            $"{EngineOptions.DefaultScreenWidth}x{EngineOptions.DefaultScreenHeight}, uncapped, median of {MeasuredFrames} frames after {WarmFrames})");
    }

    /// <summary>The level whose first frames in play send the most triangles to the 3D pass (headless, so quick).</summary>
    private static (int Level, int Triangles, int Draws) HeaviestLevel()
    {
        (int Level, int Triangles, int Draws) best = (1, -1, 0);
        var list = new List<MeshDraw>();
        var batcher = new DrawBatcher();
        for (int level = 1; level <= Constant.MaxLevelNum; level++)
        {
            int draws = 0;
            double triangles = FrameBenchmarks.InPlay(level, _ =>
            {
                GameEngine engine = GameEngine.RequireCurrent();
                list.Clear();
                Camera? camera = Camera.FindMain(engine);
                SceneDrawList.Collect(engine, list, camera, engine.ScreenState.Height);
                batcher.Build(list, camera?.Transform.Position ?? Vector3.Zero);
                draws = batcher.Count;
                return batcher.TriangleCount;
            });
            if (triangles > best.Triangles) best = (level, (int)triangles, draws);
        }
        return best;
    }

    private static (double Fps, double ProcessorMs) RunLevel(int level)
    {
        string data = BenchShared.NewDataFolder();
        try
        {
            using GameEngine engine = GameBoot.Create(new EngineOptions { DataDirectory = data, LogSink = _ => { } });
            SaveSvc.PresetLevel(level);
            PlanPlayer player = PlanPlayer.Start(new SwipePlan([]), timeLimit: 600f);
            var clockObject = new SceneObject("FrameClock");
            clockObject.MarkSurviveLoads();
            FrameClock clock = clockObject.AddComponent<FrameClock>();
            clock.Counting = () => player.PlaySeconds > 0f;
            return Run(engine, clock);
        }
        finally
        {
            BenchShared.DeleteDataFolder(data);
        }
    }

    private static (double Fps, double ProcessorMs) RunBare()
    {
        string data = BenchShared.NewDataFolder();
        try
        {
            using GameEngine engine = GameEngine.CreateStandard(new EngineOptions { DataDirectory = data, LogSink = _ => { } });
            engine.MakeCurrent();
            FrameClock clock = new SceneObject("FrameClock").AddComponent<FrameClock>();
            return Run(engine, clock);
        }
        finally
        {
            BenchShared.DeleteDataFolder(data);
        }
    }

    private static (double Fps, double ProcessorMs) Run(GameEngine engine, FrameClock clock)
    {
        RaylibHost.Run(engine, new RaylibHostOptions
        {
            MaxFrames = 60 * 60, // a minute of game time at most: the clock ends the run long before
            FixedDeltaTime = 1f / 60f,
            Uncapped = true,
            Audio = false,
            ContentRoot = Ropefall.Engine.Content.ContentPaths.TryFindContentRoot(),
            Title = "Ropefall bench",
        });
        if (clock.FrameMs.Count < MeasuredFrames) throw new InvalidOperationException($"The window closed after {clock.FrameMs.Count} measured frames.");
        clock.FrameMs.Sort();
        return (1000.0 / clock.FrameMs[clock.FrameMs.Count / 2], clock.ProcessorMsPerFrame);
    }
}
