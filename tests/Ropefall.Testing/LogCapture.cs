namespace Ropefall.Testing;

/// <summary>Reads the log lines a test engine captured.</summary>
public static class LogCapture
{
    /// <summary>The error lines (those starting with "error:") of the captured log, in order.</summary>
    public static IReadOnlyList<string> Errors(this Engine.Engine engine) =>
        engine.LogLines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();
}
