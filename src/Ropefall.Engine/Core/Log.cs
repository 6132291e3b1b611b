namespace Ropefall.Engine;

/// <summary>Plain log lines on standard error (or the engine's sink). Errors start with "error:".</summary>
public static class Log
{
    /// <summary>Writes a plain line.</summary>
    public static void Info(string message) => Write(message);

    /// <summary>Writes "error: " followed by the message.</summary>
    public static void Error(string message) => Write("error: " + message);

    /// <summary>Writes "warning: " followed by the message.</summary>
    public static void Warning(string message) => Write("warning: " + message);

    private static void Write(string line)
    {
        Engine? e = Engine.Current;
        if (e is not null) e.WriteLog(line);
        else Console.Error.WriteLine(line);
    }
}
