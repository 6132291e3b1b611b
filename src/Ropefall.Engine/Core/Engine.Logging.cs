namespace Ropefall.Engine;

public sealed partial class Engine
{
    private readonly List<string> logLines = new();
    private readonly Action<string>? logSink;
    private readonly bool captureLog;

    /// <summary>Log lines kept when <see cref="EngineOptions.CaptureLog"/> is on.</summary>
    public IReadOnlyList<string> LogLines => logLines;

    internal void WriteLog(string line)
    {
        if (captureLog) logLines.Add(line);
        (logSink ?? Log.DefaultSink)?.Invoke(line);
    }
}
