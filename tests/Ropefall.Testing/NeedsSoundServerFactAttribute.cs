using System.Diagnostics;

namespace Ropefall.Testing;

/// <summary>
/// A fact that plays through a real sound server and records what it outputs (PulseAudio's pactl and parec); reported
/// as skipped, with the reason, when there is none to reach. .ci/run starts one with a null output device.
/// </summary>
public sealed class NeedsSoundServerFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Missing = new(FindMissing);

    public NeedsSoundServerFactAttribute()
    {
        if (Missing.Value is { } why) Skip = why;
    }

    private static string? FindMissing()
    {
        foreach (string tool in new[] { "pactl", "parec" })
            if (!NeedsDisplay.IsInstalled(tool)) return $"needs {tool} (apt-get install pulseaudio-utils) and a sound server";
        try
        {
            using Process? p = Process.Start(new ProcessStartInfo("pactl", "info")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            });
            if (p is null) return "pactl could not be started";
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                return "the sound server does not answer";
            }
            return p.ExitCode == 0 ? null : "no sound server to reach (.ci/run starts PulseAudio with a null output)";
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return "pactl could not be started: " + ex.Message;
        }
    }
}
