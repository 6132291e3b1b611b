using System.Diagnostics;

namespace Ropefall.App.Tests;

/// <summary>What a run of the App as a process of its own ended with.</summary>
internal sealed record AppRun(int ExitCode, string Out, string Err)
{
    /// <summary>The lines written to standard error.</summary>
    public string[] ErrLines => Err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public override string ToString() => $"exit code {ExitCode}; standard error:\n{Err}";
}

/// <summary>
/// The App run the way players and scripts run it, as a process of its own (the built Ropefall.dll next to the tests),
/// for what only a process shows: its standard error, its exit code after a crash, signals, limits of the system.
/// </summary>
internal static class AppProcess
{
    /// <summary>Longest a run may take before the test gives up on it: a hung App fails its test instead of the run.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private static string Dll => Path.Combine(AppContext.BaseDirectory, "Ropefall.dll");

    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>
    /// Starts the App with <paramref name="args"/>; <paramref name="environment"/> sets (or, with null, removes)
    /// variables. With <paramref name="fileSizeLimitKb"/>, no file the App writes can grow past that many KB, as on a
    /// full disk: writes beyond it fail (the signal that would end the process is ignored, and the runtime is told not
    /// to map its code through a file, which the limit would stop too). With <paramref name="defaultSignals"/>, SIGINT
    /// and SIGTERM reach the App even when the test run was started where they are ignored (a background job ignores
    /// SIGINT, and the App would inherit that).
    /// </summary>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int? fileSizeLimitKb = null,
        bool defaultSignals = false)
    {
        var command = new List<string>();
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (defaultSignals) command.AddRange(["env", "--default-signal=INT,TERM"]);
        if (fileSizeLimitKb is int kb)
        {
            command.AddRange(["bash", "-c", "trap '' XFSZ; ulimit -f \"$0\"; exec \"$@\"", kb.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            info.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        }
        command.AddRange([Dotnet, Dll, .. args]);
        info.FileName = command[0];
        foreach (string a in command.Skip(1)) info.ArgumentList.Add(a);
        foreach ((string name, string? value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        return Process.Start(info)!;
    }

    /// <summary>Runs the App to its end (see <see cref="Start"/>).</summary>
    public static AppRun Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int? fileSizeLimitKb = null) =>
        Finish(Start(args, environment, fileSizeLimitKb));

    /// <summary>Waits for a started App to end and collects what it wrote.</summary>
    public static AppRun Finish(Process process)
    {
        using (process)
        {
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            Task<string> error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Patience))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"the App did not end within {Patience.TotalMinutes} minutes");
            }
            process.WaitForExit();
            return new AppRun(process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
        }
    }
}
