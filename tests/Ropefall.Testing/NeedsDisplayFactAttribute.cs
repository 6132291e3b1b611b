namespace Ropefall.Testing;

/// <summary>A fact that opens a real window; reported as skipped without a display (run the tests under xvfb-run).</summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    public NeedsDisplayFactAttribute()
    {
        if (!NeedsDisplay.HasDisplay) Skip = NeedsDisplay.SkipReason;
    }
}
