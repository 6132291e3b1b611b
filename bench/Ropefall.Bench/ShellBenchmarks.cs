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
            string data = NewDataFolder();
            var sw = Stopwatch.StartNew();
            using (GameEngine engine = NewGame(data)) new HeadlessHost(engine).Step(2);
            sw.Stop();
            Directory.Delete(data, recursive: true);
            if (i > 0) ms.Add(sw.Elapsed.TotalMilliseconds); // the first run pays for loading the code
        }
        return $"median {Median(ms):0.00} ms, first-run excluded, {runs} runs";
    }

    /// <summary>Median time of one frame of the started game, over batches of 600 frames.</summary>
    public static string Frames()
    {
        const int batches = 7, frames = 600;
        string data = NewDataFolder();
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
        Directory.Delete(data, recursive: true);
        return $"median {Median(us):0.0} µs per frame, {batches} batches of {frames}";
    }

    private static GameEngine NewGame(string data) =>
        GameBoot.Create(new EngineOptions { DataDirectory = data, LogSink = _ => { } });

    private static string NewDataFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), "ropefall-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
