namespace Ropefall.Engine.Tests.Rendering;

/// <summary>A theory that needs a display for a real window; reported as skipped without one (run the tests under xvfb-run).</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!HasDisplay) Skip = "needs a display: run the tests under xvfb-run";
    }

    public static bool HasDisplay =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
