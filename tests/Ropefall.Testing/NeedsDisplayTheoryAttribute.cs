namespace Ropefall.Testing;

/// <summary>A theory that opens a real window; reported as skipped without a display (run the tests under xvfb-run).</summary>
public sealed class NeedsDisplayTheoryAttribute : TheoryAttribute
{
    public NeedsDisplayTheoryAttribute()
    {
        if (!NeedsDisplay.HasDisplay) Skip = NeedsDisplay.SkipReason;
    }
}
