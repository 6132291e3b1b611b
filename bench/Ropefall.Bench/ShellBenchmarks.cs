using System.Diagnostics;
using Ropefall.Engine;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Bench;

/// <summary>Start-up and frame cost of the game as the App runs it headless.</summary>
internal static class ShellBenchmarks
{
    /// <summary>Median time from a new engine to the level scene built behind the start screen.</summary>
    public static string Boot()
    {
        const int runs = 30;
        var ms = new List<double>(runs);
        for (int i = 0; i <= runs; i++)
        {
            string data = BenchShared.NewDataFolder();
            var sw = Stopwatch.StartNew();
            using (GameEngine engine = NewGame(data)) new HeadlessHost(engine).Step(2);
            sw.Stop();
            BenchShared.DeleteDataFolder(data);
            if (i > 0) ms.Add(sw.Elapsed.TotalMilliseconds); // the first run pays for loading the code
        }
        return $"median {BenchShared.Median(ms):0.00} ms, first-run excluded, {runs} runs";
    }

    /// <summary>Median time of one frame of the started game, over batches of 600 frames.</summary>
    public static string Frames()
    {
        const int batches = 7, frames = 600;
        string data = BenchShared.NewDataFolder();
        using GameEngine engine = NewGame(data);
        var host = new HeadlessHost(engine);
        host.Step(60);
        var us = new List<double>(batches);
        for (int b = 0; b < batches; b++)
        {
            var sw = Stopwatch.StartNew();
            host.Step(frames);
            sw.Stop();
            us.Add(sw.Elapsed.TotalMicroseconds / frames);
        }
        host.Quit();
        BenchShared.DeleteDataFolder(data);
        return $"median {BenchShared.Median(us):0.0} µs per frame, {batches} batches of {frames}";
    }

    private static GameEngine NewGame(string data) =>
        GameBoot.Create(new EngineOptions { DataDirectory = data, LogSink = _ => { } });
}
