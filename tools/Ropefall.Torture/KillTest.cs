using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Ropefall.Engine;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Torture;

/// <summary>
/// The kill test: a child saves the game's record in a tight loop through the game's save service, and is killed
/// (SIGKILL) at a random moment. Whatever the moment, the save file must then hold the record of the last finished
/// write or of the one under way: a whole, valid record, never a broken or empty file.
/// </summary>
internal static class KillTest
{
    private const int StartCoins = 1000;
    private const int Level = 7;

    public static void Run(Checks checks, Options o)
    {
        checks.Note($"kill test: {o.Kills} kills of a child saving in a tight loop");
        string root = Path.Combine(o.WorkFolder, "kill");
        Parallel.For(0, o.Kills, new ParallelOptions { MaxDegreeOfParallelism = o.Jobs }, i =>
        {
            string name = $"kill {i + 1:000}";
            try
            {
                (bool ok, string detail) = KillOnce(Path.Combine(root, i.ToString(CultureInfo.InvariantCulture)), o.Seed * 7919 + i);
                checks.Record(ok, name, detail);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                checks.Fail(name, $"{ex.GetType().Name}: {ex.Message}");
            }
        });
    }

    private static (bool Ok, string Detail) KillOnce(string dataDir, int seed)
    {
        var random = new Random(seed);
        string saveFile = Path.Combine(dataDir, SaveSvc.FolderName, SaveSvc.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(saveFile)!);
        File.WriteAllText(saveFile, Record(StartCoins));

        using Process p = Child.Start(["save-loop", dataDir], 512L << 20);
        var lines = new List<string>();
        var ready = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith("ready", StringComparison.Ordinal)) ready.Set();
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!ready.Wait(TimeSpan.FromSeconds(30)))
        {
            Child.KillQuietly(p);
            return (false, "the child never began saving");
        }
        // Anywhere from the first write to a few hundred writes in, at microsecond resolution.
        long ticks = (long)(random.NextDouble() * 40e-3 * Stopwatch.Frequency);
        var wait = Stopwatch.StartNew();
        while (wait.ElapsedTicks < ticks) Thread.SpinWait(20);
        Child.KillQuietly(p);
        p.WaitForExit();
        if (p.ExitCode == 0) return (false, "the child ended by itself before it was killed");

        string[] output;
        lock (lines) output = lines.ToArray();
        int saved = StartCoins, underway = -1;
        foreach (string line in output)
        {
            if (line.StartsWith("saved ", StringComparison.Ordinal)) saved = int.Parse(line[6..], CultureInfo.InvariantCulture);
            else if (line.StartsWith("saving ", StringComparison.Ordinal)) underway = int.Parse(line[7..], CultureInfo.InvariantCulture);
            else if (line.StartsWith("error", StringComparison.Ordinal)) return (false, "the child failed to save: " + line);
        }
        if (underway <= saved) underway = -1;

        string text;
        try
        {
            text = File.ReadAllText(saveFile);
        }
        catch (IOException ex)
        {
            return (false, $"the save file cannot be read after the kill: {ex.Message}");
        }
        int? coins = ReadRecord(text);
        string moment = $"killed after {saved - StartCoins} writes{(underway > 0 ? " during the next" : "")}";
        if (coins is null) return (false, $"{moment}: the save file is not a valid record: {Shorten(text)}");
        string which;
        if (coins == saved) which = "the last record written";
        else if (coins == underway) which = "the record being written";
        else return (false, $"{moment}: the file holds {coins} coins, neither the last record written ({saved}) nor the next");
        string? afterwards = NextLaunch(dataDir, saveFile, coins.Value);
        return afterwards is null
            ? (true, $"{moment}: the file holds {which} ({coins} coins), and the next launch reads it and leaves nothing behind")
            : (false, $"{moment}: the file holds {which} ({coins} coins), but {afterwards}");
    }

    /// <summary>
    /// The next launch on the same folder: the save service must read the record back without a word, and its next
    /// write must leave only the save file in the folder (no temporary file of the killed writer). Null when it does.
    /// </summary>
    private static string? NextLaunch(string dataDir, string saveFile, int coins)
    {
        var options = new EngineOptions { DataDirectory = dataDir, CaptureLog = true, LogSink = static _ => { } };
        using GameEngine engine = GameEngine.CreateStandard(options).MakeCurrent();
        SaveSvc save = new SceneObject("Shell").AddComponent<SaveSvc>();
        string? said = engine.LogLines.Count > 0 ? engine.LogLines[0] : null;
        if (said is not null) return $"the next launch says: {said}";
        if (save.Coin != coins) return $"the next launch reads {save.Coin} coins";
        save.SaveData();
        string[] others = Directory.GetFileSystemEntries(Path.GetDirectoryName(saveFile)!)
            .Where(f => f != saveFile).Select(Path.GetFileName).ToArray()!;
        return others.Length == 0 ? null : $"the next launch leaves {string.Join(", ", others)} beside the save file";
    }

    private static string Record(int coins) => $"{{\"CurrentLevelNum\":{Level},\"Coin\":{coins}}}";

    /// <summary>The coins of a whole record of this test (both members, the test's level), or null.</summary>
    private static int? ReadRecord(string text)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || root.EnumerateObject().Count() != 2) return null;
            if (!root.TryGetProperty("CurrentLevelNum", out JsonElement level) || !level.TryGetInt32(out int l) || l != Level) return null;
            if (!root.TryGetProperty("Coin", out JsonElement coin) || !coin.TryGetInt32(out int c)) return null;
            return c;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Shorten(string text) => text.Length == 0 ? "(empty)" : text.Length > 60 ? text[..60] + "..." : text;

    /// <summary>
    /// The child: the game's save service on <paramref name="dataDir"/>, writing one more coin per write for as long as
    /// it lives. "saving N" is printed before each write and "saved N" after it.
    /// </summary>
    public static int SaveLoop(string dataDir)
    {
        using GameEngine engine = GameEngine.CreateStandard(new EngineOptions { DataDirectory = dataDir, LogSink = Console.Error.WriteLine })
            .MakeCurrent();
        SaveSvc save = new SceneObject("Shell").AddComponent<SaveSvc>();
        int coins = save.Coin;
        Console.Out.WriteLine("ready " + coins.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < 1_000_000; i++)
        {
            coins++;
            Console.Out.WriteLine("saving " + coins.ToString(CultureInfo.InvariantCulture));
            save.Coin = coins;
            try
            {
                save.SaveData();
            }
            catch (IOException ex)
            {
                Console.Out.WriteLine("error " + ex.Message);
                return 1;
            }
            Console.Out.WriteLine("saved " + coins.ToString(CultureInfo.InvariantCulture));
        }
        return 0;
    }
}
