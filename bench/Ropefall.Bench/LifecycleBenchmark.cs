using System.Diagnostics;
using Ropefall.Engine;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Bench;

/// <summary>
/// What disposed engines leave behind: 1,000 game engines, each booted headless until its level scene is built
/// (physics world, ropes, ragdoll, UI) and then disposed. Memory is read after a full, aggressive collection, once
/// after 500 warm-up engines and once at the end; the target is less than 10 MB of growth. The warm-up is long because
/// the runtime keeps recompiling hot code for a few hundred engines, and that code stays.
/// </summary>
internal static class LifecycleBenchmark
{
    private const int Engines = 1000;
    private const int WarmUp = 500;

    public static string Run()
    {
        string data = Path.Combine(Path.GetTempPath(), "ropefall-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            for (int i = 0; i < WarmUp; i++) BootAndDispose(data);
            (long heap0, long rss0) = Settle();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Engines; i++)
            {
                BootAndDispose(data);
                if ((i + 1) % 250 == 0)
                {
                    (long heap, long rss) = Settle();
                    Console.WriteLine($"engines {i + 1}: managed heap {Mb(heap - heap0):+0.0;-0.0} MB, resident {Mb(rss - rss0):+0.0;-0.0} MB");
                }
            }
            sw.Stop();
            (long heap1, long rss1) = Settle();
            return $"{Engines} engines booted to their level and disposed in {sw.Elapsed.TotalSeconds:0.0} s: managed heap " +
                   $"{Mb(heap0):0.0} → {Mb(heap1):0.0} MB ({Mb(heap1 - heap0):+0.0;-0.0}), resident {Mb(rss0):0.0} → {Mb(rss1):0.0} MB " +
                   $"({Mb(rss1 - rss0):+0.0;-0.0}; target under +10)\nengines-resident-growth-mb {Mb(rss1 - rss0):0.0}";
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void BootAndDispose(string data)
    {
        using GameEngine engine = GameBoot.Create(new EngineOptions { DataDirectory = data, LogSink = _ => { } });
        new HeadlessHost(engine).Step(3);
    }

    private static (long Heap, long Resident) Settle()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        using Process self = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(forceFullCollection: true), self.WorkingSet64);
    }

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);
}
