namespace Ropefall.Engine;

/// <summary>
/// Plain log lines, one per call, to the current engine's log sink (<see cref="EngineOptions.LogSink"/>), or to
/// <see cref="DefaultSink"/> when the engine has none or no engine is current. Errors start with "error:".
/// </summary>
public static class Log
{
    /// <summary>
    /// Where lines go that no engine's own sink takes: the App sends them to standard error. Null (the default) drops
    /// them; an engine that captures its log still keeps them in <see cref="Engine.LogLines"/>.
    /// </summary>
    public static Action<string>? DefaultSink { get; set; }

    /// <summary>Writes a plain line.</summary>
    public static void Info(string message) => Write(message);

    /// <summary>
    /// Writes a debug line of the game (what it is doing, for a developer): to the sink only when the engine is
    /// <see cref="Engine.Verbose"/> (the App's --verbose); always into a captured log. Without an engine, nowhere.
    /// </summary>
    public static void Debug(string message) => Engine.Current?.WriteLog(message, debug: true);

    /// <summary>Writes "error: " followed by the message.</summary>
    public static void Error(string message) => Write("error: " + message);

    /// <summary>Writes "warning: " followed by the message.</summary>
    public static void Warning(string message) => Write("warning: " + message);

    private static void Write(string line)
    {
        Engine? e = Engine.Current;
        if (e is not null) e.WriteLog(line);
        else DefaultSink?.Invoke(line);
    }
}
