namespace Ropefall.LevelCheck.Tests;

/// <summary>Runs the checker as its command line does, with what it prints caught.</summary>
internal static class Checker
{
    /// <summary>The exit code, the table (standard output) and every other line (standard error) of a run on <paramref name="args"/>.</summary>
    public static (int Code, string Output, string Errors) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }
}
