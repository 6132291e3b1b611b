namespace Ropefall.Testing;

/// <summary>
/// A fact that opens a real window; reported as skipped without a display (run the tests under xvfb-run), or when a
/// program it runs (<see cref="Tool"/>) is not installed.
/// </summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    private string? tool;

    public NeedsDisplayFactAttribute()
    {
        if (!NeedsDisplay.HasDisplay) Skip = NeedsDisplay.SkipReason;
    }

    /// <summary>A program the test runs, looked for on the PATH; without it the test is skipped and says why.</summary>
    public string? Tool
    {
        get => tool;
        set
        {
            tool = value;
            if (Skip is null && value is not null && !NeedsDisplay.IsInstalled(value)) Skip = $"needs {value} (apt-get install {value})";
        }
    }
}
