using System.Diagnostics;
using Ropefall.Engine.Audio;
using Ropefall.Engine.Content;
using static Raylib_cs.Raylib;

namespace Ropefall.Engine.Raylib.Tests;

/// <summary>
/// The game's sounds through the real audio path: the Raylib backend on the sound server's default output, whose
/// monitor is recorded. Under .ci/run that output is a null device, so nothing is heard, but everything is recorded.
/// </summary>
[Collection(RealWindow.Name)]
public class SoundTests
{
    /// <summary>Peak of a 16-bit sample that counts as heard: about -30 dB below full scale.</summary>
    private const int Audible = 1000;

    [NeedsSoundServerFact]
    public void TheClickAndTheCut_AreHeard()
    {
        string content = ContentPaths.FindContentRoot();
        string monitor = Run("pactl", "get-default-sink").Trim() + ".monitor";
        var clips = new[] { "click", "cut" }
            .Select(n => AudioClip.FromFile("ResAudios/" + n, Path.Combine(content, "ResAudios", n + ".wav"))).ToArray();
        int silence;
        var peaks = new Dictionary<string, int>();

        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        InitAudioDevice();
        try
        {
            Assert.True(IsAudioDeviceReady(), "the sound device opened");
            using var backend = new RaylibAudioBackend();
            silence = Recorded(monitor, () => Pump(backend, 0.4f));
            foreach (AudioClip clip in clips)
                peaks[clip.Name] = Recorded(monitor, () =>
                {
                    backend.Play(clip, 1f, false);
                    Pump(backend, clip.Length + 0.3f);
                });
        }
        finally
        {
            CloseAudioDevice();
        }

        Assert.True(silence < Audible, $"the output is not silent before any sound plays (peak {silence})");
        Assert.All(peaks, p => Assert.True(p.Value >= Audible, $"{p.Key}: peak {p.Value} of 32767 recorded ({string.Join(", ", peaks)}, silence {silence})"));
    }

    /// <summary>Runs the backend for <paramref name="seconds"/> of wall time, as the frames would.</summary>
    private static void Pump(RaylibAudioBackend backend, float seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            backend.Update(1f / 60f);
            Thread.Sleep(16);
        }
    }

    /// <summary>The loudest 16-bit sample recorded from <paramref name="monitor"/> while <paramref name="play"/> runs.</summary>
    private static int Recorded(string monitor, Action play)
    {
        using Process rec = Process.Start(new ProcessStartInfo("parec",
            $"-d {monitor} --format=s16le --rate=44100 --channels=1 --raw --latency-msec=20")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var data = new List<byte>();
        Task copy = Task.Factory.StartNew(() =>
        {
            byte[] chunk = new byte[4096];
            Stream from = rec.StandardOutput.BaseStream;
            for (int n; (n = from.Read(chunk, 0, chunk.Length)) > 0;)
                lock (data) data.AddRange(chunk.AsSpan(0, n));
        }, TaskCreationOptions.LongRunning);
        // The monitor streams all the time once the recording is up: wait for its first 50 ms before playing.
        var wait = Stopwatch.StartNew();
        while (Count(data) < 4410 && wait.Elapsed.TotalSeconds < 5) Thread.Sleep(10);
        Assert.True(Count(data) >= 4410, "the recording never started");
        play();
        Thread.Sleep(200);
        rec.Kill();
        rec.WaitForExit();
        copy.Wait(2000);
        byte[] bytes;
        lock (data) bytes = data.ToArray();
        int peak = 0;
        for (int i = 0; i + 1 < bytes.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
        return peak;
    }

    private static int Count(List<byte> data)
    {
        lock (data) return data.Count;
    }

    private static string Run(string program, string args)
    {
        using Process p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardOutput = true })!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
