namespace Ropefall.Engine;

public sealed partial class Engine
{
    private readonly List<string> logLines = new();
    private readonly Action<string>? logSink;
    private readonly bool captureLog;

    /// <summary>Log lines kept when <see cref="EngineOptions.CaptureLog"/> is on.</summary>
    public IReadOnlyList<string> LogLines => logLines;

    /// <summary>
    /// True when debug lines (<see cref="Log.Debug"/>) go to the log sink too; they are always kept in
    /// <see cref="LogLines"/> when the log is captured. Set from <see cref="EngineOptions.Verbose"/>.
    /// </summary>
    public bool Verbose { get; set; }

    internal void WriteLog(string line, bool debug = false)
    {
        if (captureLog) logLines.Add(line);
        if (debug && !Verbose) return;
        (logSink ?? Log.DefaultSink)?.Invoke(line);
    }
}
