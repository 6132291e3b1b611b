using System.Diagnostics;
using System.Globalization;

namespace Ropefall.Bench;

/// <summary>
/// How soon the game shows itself: the App started as a fresh process, timed from the start of the process to its
/// first picture in the window (the start screen over level 1, once the held frames are over), and the speed of a
/// 3,000-frame headless run in a fresh process.
/// </summary>
internal static class StartBenchmark
{
    private const int Runs = 7, HeadlessFrames = 3000;
    private const string FirstPictureLine = "window: first picture";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>The App to time: the one built next to the benchmarks unless <c>--app PATH</c> names another (a published build).</summary>
    public static string? AppPath { get; set; }

    private static string App => AppPath ?? Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Ropefall.exe" : "Ropefall");

    /// <summary>
    /// Median milliseconds from process start to the window's first picture over <see cref="Runs"/> fresh processes
    /// (after one that is not counted, which fills the disk caches); then the headless run's speed as game time over
    /// wall time of its frames, and its whole process, medians too.
    /// </summary>
    public static string Start()
    {
        string app = Path.GetFullPath(App);
        if (!File.Exists(app)) throw new InvalidOperationException($"There is no App to start at {app}.");
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return "start-ms none (no display to open the window on: run it under xvfb-run -a)";

        var pictures = new List<double>(Runs);
        for (int i = 0; i <= Runs; i++)
        {
            double ms = FirstPictureMilliseconds(app);
            if (i > 0) pictures.Add(ms);
        }
        var speeds = new List<double>(Runs);
        var processes = new List<double>(Runs);
        for (int i = 0; i <= Runs; i++)
        {
            (double fps, double ms) = HeadlessRun(app);
            if (i == 0) continue;
            speeds.Add(fps / 60.0);
            processes.Add(ms);
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"start-ms {BenchShared.Median(pictures):0} (first picture in the window, median of {Runs} fresh processes, {pictures.Min():0}-{pictures.Max():0}; " +
            $"{HeadlessFrames} headless frames at {BenchShared.Median(speeds):0}x real time, {BenchShared.Median(processes):0} ms a process; {app})");
    }

    /// <summary>One windowed run: milliseconds from starting the process to the line it logs after its first picture.</summary>
    private static double FirstPictureMilliseconds(string app)
    {
        string data = BenchShared.NewDataFolder();
        try
        {
            var seen = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
            long start = Stopwatch.GetTimestamp();
            using Process process = StartApp(app, ["--verbose", "--frames", "10", "--data-dir", data]);
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { } line && line.Contains(FirstPictureLine, StringComparison.Ordinal))
                    seen.TrySetResult(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            bool ended = process.WaitForExit(Patience);
            if (!ended) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            if (!seen.Task.IsCompleted)
                throw new InvalidOperationException($"{app} showed no picture (exit code {(ended ? process.ExitCode : -1)}).");
            return seen.Task.Result;
        }
        finally
        {
            BenchShared.DeleteDataFolder(data);
        }
    }

    /// <summary>One headless run of <see cref="HeadlessFrames"/> frames: its frames per second (from its closing stats line) and its whole process in milliseconds.</summary>
    private static (double Fps, double Milliseconds) HeadlessRun(string app)
    {
        string data = BenchShared.NewDataFolder();
        try
        {
            double fps = double.NaN;
            long start = Stopwatch.GetTimestamp();
            using Process process = StartApp(app, ["--headless", "--frames", HeadlessFrames.ToString(CultureInfo.InvariantCulture), "--data-dir", data]);
            process.ErrorDataReceived += (_, e) =>
            {
                // stats: fps F frame-ms M ...
                if (e.Data is { } line && line.StartsWith("stats: fps ", StringComparison.Ordinal))
                    fps = double.Parse(line.Split(' ')[2], CultureInfo.InvariantCulture);
            };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            if (!process.WaitForExit(Patience))
            {
                process.Kill(entireProcessTree: true);
                throw new InvalidOperationException($"{app} --headless did not end within {Patience.TotalSeconds} s.");
            }
            process.WaitForExit();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (double.IsNaN(fps)) throw new InvalidOperationException($"{app} --headless printed no stats line (exit code {process.ExitCode}).");
            return (fps, ms);
        }
        finally
        {
            BenchShared.DeleteDataFolder(data);
        }
    }

    private static Process StartApp(string app, string[] args)
    {
        var info = new ProcessStartInfo(app)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (string a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException($"{app} could not be started.");
    }
}
