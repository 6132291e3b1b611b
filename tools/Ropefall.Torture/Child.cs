using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Ropefall.Torture;

/// <summary>How a child run of this program ended.</summary>
internal sealed record ChildResult(int ExitCode, IReadOnlyList<string> Stdout, IReadOnlyList<string> Stderr, bool TimedOut,
    bool OverMemory, long PeakBytes, TimeSpan Elapsed)
{
    /// <summary>The runtime's own report of an exception nothing caught, or of a crash.</summary>
    public bool Crashed => Stderr.Any(l => l.StartsWith("Unhandled exception", StringComparison.Ordinal) ||
                                           l.Contains("Out of memory", StringComparison.Ordinal) ||
                                           l.StartsWith("Fatal error", StringComparison.Ordinal));

    public IEnumerable<string> Errors => Stderr.Where(l => l.StartsWith("error:", StringComparison.Ordinal));

    /// <summary>What best tells why the child ended badly: the runtime's crash report, or its last line on standard error.</summary>
    public string Why
    {
        get
        {
            int i = -1;
            for (int k = 0; k < Stderr.Count && i < 0; k++)
                if (Stderr[k].StartsWith("Unhandled exception", StringComparison.Ordinal) || Stderr[k].StartsWith("Fatal error", StringComparison.Ordinal))
                    i = k;
            if (i < 0) return Stderr.Count > 0 ? Stderr[^1] : "(nothing on standard error)";
            return string.Join(" ", Stderr.Skip(i).Take(3).Select(l => l.Trim()));
        }
    }
}

/// <summary>
/// Runs this program again as a child in one of its child modes, with a time limit and a memory cap: the managed heap
/// is capped by the runtime, and the whole process (native memory too) is watched and ended past the cap. A child's
/// standard input stays open for as long as the suite runs; a child whose input closes (the suite was ended) ends too.
/// </summary>
internal static class Child
{
    /// <summary>The command that starts this program: its native host, or dotnet and its assembly.</summary>
    private static (string File, string[] Prefix) Self()
    {
        string process = Environment.ProcessPath ?? "dotnet";
        if (Path.GetFileNameWithoutExtension(process) == "dotnet")
            return (process, [Assembly.GetExecutingAssembly().Location]);
        return (process, []);
    }

    public static Process Start(IEnumerable<string> args, long memoryCap, string? workingDirectory = null)
    {
        (string file, string[] prefix) = Self();
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (string a in prefix.Concat(args)) info.ArgumentList.Add(a);
        // A runaway managed heap ends in an OutOfMemoryException at the cap instead of taking the machine's memory.
        info.Environment["DOTNET_GCHeapHardLimit"] = "0x" + memoryCap.ToString("X", CultureInfo.InvariantCulture);
        info.Environment["DOTNET_gcServer"] = "0";
        return Process.Start(info) ?? throw new InvalidOperationException("The child process did not start.");
    }

    /// <summary>Runs a child to its end, or ends it at <paramref name="limit"/> or past <paramref name="memoryCap"/> bytes.</summary>
    public static ChildResult Run(IEnumerable<string> args, TimeSpan limit, long memoryCap, string? workingDirectory = null)
    {
        var stopwatch = Stopwatch.StartNew();
        using Process p = Start(args, memoryCap, workingDirectory);
        var stdout = new List<string>();
        var stderr = new List<string>();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (stdout) stdout.Add(e.Data);
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (stderr) stderr.Add(e.Data);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();

        bool timedOut = false, overMemory = false;
        long peak = 0;
        while (!p.WaitForExit(25))
        {
            try
            {
                p.Refresh();
                peak = Math.Max(peak, p.WorkingSet64);
            }
            catch (InvalidOperationException)
            {
                break; // it ended meanwhile
            }
            if (peak > memoryCap) overMemory = true;
            else if (stopwatch.Elapsed > limit) timedOut = true;
            else continue;
            KillQuietly(p);
            break;
        }
        p.WaitForExit();
        return new ChildResult(p.ExitCode, Snapshot(stdout), Snapshot(stderr), timedOut, overMemory, peak, stopwatch.Elapsed);
    }

    public static void KillQuietly(Process p)
    {
        try
        {
            p.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        catch (System.ComponentModel.Win32Exception)
        {
        }
    }

    private static string[] Snapshot(List<string> lines)
    {
        lock (lines) return lines.ToArray();
    }
}
