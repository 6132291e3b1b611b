namespace Ropefall.LevelCheck;

/// <summary>Everything one run of the checker found.</summary>
internal sealed class CheckReport
{
    /// <summary>One result per level checked, in level order; a level asked for that has no stage is there as missing.</summary>
    public required IReadOnlyList<LevelResult> Levels { get; init; }

    /// <summary>Levels up to the last one that were not checked because they have no stage yet (only when none were asked for).</summary>
    public required IReadOnlyList<int> NotBuilt { get; init; }

    /// <summary>The content folder that was checked.</summary>
    public required string ContentRoot { get; init; }

    /// <summary>Random plans per level and their seed.</summary>
    public required int RandomPlans { get; init; }

    public required int Seed { get; init; }

    /// <summary>Remarks on the difficulty curve; failures too when the run was asked to hold the curve to them.</summary>
    public required IReadOnlyList<string> CurveWarnings { get; init; }

    public required bool StrictCurve { get; init; }

    /// <summary>Every failed check, one line each, naming the level and the check ("level 7: the careless plan won").</summary>
    public IEnumerable<string> Failures =>
        Levels.SelectMany(l => l.Failures.Select(f => $"level {l.Level}: {f}"))
            .Concat(StrictCurve ? CurveWarnings : []);

    public bool Passed => !Failures.Any();
}
