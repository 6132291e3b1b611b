namespace Ropefall.Torture;

/// <summary>
/// The suite's record: one line per check on standard output ("ok   kill 17: ..." or "FAIL fuzz 3: ..."), counted
/// for the closing "N passed, M failed". Safe to call from several threads.
/// </summary>
internal sealed class Checks
{
    private readonly object gate = new();

    public int Passed { get; private set; }

    public int Failed { get; private set; }

    public void Pass(string check, string detail) => Write(true, check, detail);

    public void Fail(string check, string detail) => Write(false, check, detail);

    public void Record(bool ok, string check, string detail) => Write(ok, check, detail);

    /// <summary>A line that is no check: what a part of the suite is about to do, or what it measured.</summary>
    public void Note(string line)
    {
        lock (gate) Console.Out.WriteLine(line);
    }

    private void Write(bool ok, string check, string detail)
    {
        lock (gate)
        {
            if (ok) Passed++;
            else Failed++;
            Console.Out.WriteLine($"{(ok ? "ok  " : "FAIL")} {check}: {detail}");
        }
    }
}
