namespace Ropefall.Engine.Animation;

/// <summary>
/// Reads clips and controllers from content JSON. Every problem becomes one report (JSON path, problem) and the bad
/// part is skipped; the rest loads.
/// </summary>
internal sealed partial class AnimationContentReader
{
    private readonly Action<string, string> report;
    private readonly Func<string, AnimationClip?>? loadClip;

    public AnimationContentReader(Action<string, string> report, Func<string, AnimationClip?>? loadClip)
    {
        this.report = report;
        this.loadClip = loadClip;
    }

    public int Errors { get; private set; }

    public void Error(string path, string problem)
    {
        Errors++;
        report(path, problem);
    }
}
