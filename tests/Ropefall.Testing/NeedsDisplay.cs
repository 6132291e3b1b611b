namespace Ropefall.Testing;

/// <summary>Whether a real window can be opened here: on Linux only with an X or Wayland display to open it on.</summary>
public static class NeedsDisplay
{
    /// <summary>Why a test that opens a window is skipped when there is no display.</summary>
    public const string SkipReason = "needs a display: run the tests under xvfb-run";

    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>True when a program named <paramref name="program"/> is found in a folder of the PATH.</summary>
    public static bool IsInstalled(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}
