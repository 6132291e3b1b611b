using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Ropefall.Engine.Content;

namespace Ropefall.Torture;

/// <summary>
/// Content fuzzing: every template and scene of the content folder in turn gets one seeded mutation, and the game
/// runs headless on the mutated content in a child process (a level that uses the file, played by its plan, then the
/// file loaded and instantiated on its own) with a time limit and a memory cap. A check passes when the child ends by
/// itself with no exception that nothing caught, within its time and memory, with no error line repeated frame after
/// frame, and, when the mutation makes bad content, with at least one error line naming the file.
/// </summary>
internal static partial class ContentFuzz
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private const long MemoryCap = 1536L << 20;

    /// <summary>An error line that appears more often than this in one run repeats (every frame, for instance).</summary>
    private const int MostRepeats = 5;

    /// <summary>The content files that are templates or scenes, by path below the content folder ("objects/Bomb.json").</summary>
    public static List<string> TemplatesAndScenes(string contentRoot)
    {
        var files = new List<string>();
        foreach (string file in Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
            if (relative == ContentPaths.MarkerFile) continue;
            try
            {
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions
                {
                    CommentHandling = JsonCommentHandling.Skip,
                    AllowTrailingCommas = true,
                });
                JsonElement root = doc.RootElement;
                if (root.ValueKind == JsonValueKind.Object && !root.TryGetProperty("kind", out _)) files.Add(relative);
            }
            catch (JsonException)
            {
                files.Add(relative); // broken already: the game must report it as well
            }
        }
        return files;
    }

    public static void Run(Checks checks, Options o)
    {
        string content = ContentPaths.FindContentRoot();
        List<string> files = TemplatesAndScenes(content);
        Dictionary<string, List<int>> usedBy = LevelsUsing(content, files);
        // Content paths name files without their extension: "Meshes/Sphere", "objects/Rope".
        var contentPaths = new HashSet<string>(Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(content, f).Replace('\\', '/'))
            .Select(f => Path.ChangeExtension(f, null)), StringComparer.Ordinal);
        bool IsContentPath(string s) => s.Contains('/', StringComparison.Ordinal) && contentPaths.Contains(s);
        checks.Note($"content fuzzing: {o.Mutations} mutations over {files.Count} templates and scenes");

        // Each job works on its own copy of the content folder, one mutated file at a time.
        var copies = new ConcurrentBag<string>();
        for (int j = 0; j < o.Jobs; j++)
        {
            string copy = Path.Combine(o.WorkFolder, "fuzz", j.ToString(CultureInfo.InvariantCulture), ContentPaths.FolderName);
            CopyFolder(content, copy);
            copies.Add(copy);
        }

        Parallel.For(0, o.Mutations, new ParallelOptions { MaxDegreeOfParallelism = o.Jobs }, i =>
        {
            string file = files[i % files.Count];
            // A stable mix of the seed and the case number: HashCode.Combine differs from one process to the next,
            // and the same seed must make the same mutations.
            var random = new Random(unchecked((o.Seed * 1_000_003) ^ (i * 7_919) ^ 0x5eed));
            string original = File.ReadAllText(Path.Combine(content, file));
            Mutation m;
            try
            {
                m = Mutator.Mutate(original, random, IsContentPath);
            }
            catch (JsonException)
            {
                m = new Mutation("as written", "the file does not parse", original, MustReport: true);
            }
            if (!copies.TryTake(out string? copy)) throw new InvalidOperationException("no free content copy");
            try
            {
                (bool ok, string detail) = RunOne(copy, file, m, usedBy, random);
                checks.Record(ok, $"fuzz {i + 1:000} {file} ({m.Kind} {m.Where})", detail);
            }
            finally
            {
                File.WriteAllText(Path.Combine(copy, file), original);
                copies.Add(copy);
            }
        });
    }

    private static (bool Ok, string Detail) RunOne(string copy, string file, Mutation m, Dictionary<string, List<int>> usedBy, Random random)
    {
        File.WriteAllText(Path.Combine(copy, file), m.Text);
        List<int> levels = usedBy.TryGetValue(file, out List<int>? l) && l.Count > 0 ? l : [1];
        int level = levels[random.Next(levels.Count)];
        string plans = Path.Combine(copy, "plans");
        string plan = Path.Combine(plans, $"Stage{level}{(random.Next(2) == 0 ? "" : ".careless")}.json");
        string data = Path.Combine(Path.GetDirectoryName(copy)!, "data-" + Guid.NewGuid().ToString("N"));
        var args = new List<string> { "run", "--content", copy, "--data", data, "--level", level.ToString(CultureInfo.InvariantCulture) };
        if (File.Exists(plan)) args.AddRange(["--plan", plan]);
        string path = file[..^".json".Length];
        if (!path.StartsWith("Scenes/", StringComparison.Ordinal)) args.AddRange(["--load", path]);

        ChildResult r = Child.Run(args, Limit, MemoryCap);
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }

        string shown = $"{ContentPaths.FolderName}/{file}";
        string[] errors = r.Errors.ToArray();
        string where = $"level {level}{(args.Contains("--plan") ? " by " + Path.GetFileName(plan) : "")}";
        if (r.OverMemory) return (false, $"runaway memory: {r.PeakBytes >> 20} MB ({where})");
        if (r.TimedOut) return (false, $"no end after {Limit.TotalSeconds:0} s ({where})");
        if (r.Crashed || r.ExitCode != 0 || !r.Stdout.Contains("run: done"))
            return (false, $"exit code {r.ExitCode}: {r.Why} ({where})");
        var repeated = errors.GroupBy(e => e, StringComparer.Ordinal).Where(g => g.Count() > MostRepeats).ToList();
        if (repeated.Count > 0)
            return (false, $"an error line repeats {repeated[0].Count()} times: {repeated[0].Key}");
        bool named = errors.Any(e => e.Contains(shown, StringComparison.Ordinal));
        if (m.MustReport && !named)
            return (false, errors.Length == 0 ? $"bad content but no error line ({where})"
                : $"bad content but no error line names {shown}; first: {errors[0]} ({where})");
        string said = errors.Length == 0 ? "no error line" : $"{errors.Length} error lines, first: {errors[0]}";
        return (true, $"{said} ({where}, {r.Elapsed.TotalSeconds:0.0} s, {r.PeakBytes >> 20} MB)");
    }

    /// <summary>For each template or scene, the levels whose template reaches it through the templates they name.</summary>
    private static Dictionary<string, List<int>> LevelsUsing(string content, List<string> files)
    {
        var names = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var known = new HashSet<string>(files, StringComparer.Ordinal);
        foreach (string f in files)
        {
            string text = File.ReadAllText(Path.Combine(content, f));
            names[f] = QuotedStrings().Matches(text).Select(m => m.Groups[1].Value + ".json").Where(known.Contains).ToHashSet(StringComparer.Ordinal);
        }
        var used = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        foreach (string f in files)
        {
            Match stage = StageFile().Match(f);
            if (!stage.Success) continue;
            int level = int.Parse(stage.Groups[1].Value, CultureInfo.InvariantCulture);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var todo = new Stack<string>([f]);
            while (todo.Count > 0)
            {
                string t = todo.Pop();
                if (!seen.Add(t)) continue;
                if (!used.TryGetValue(t, out List<int>? list)) used[t] = list = new List<int>();
                list.Add(level);
                foreach (string n in names[t]) todo.Push(n);
            }
        }
        return used;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    [GeneratedRegex("\"([A-Za-z0-9_]+(?:/[A-Za-z0-9_.]+)+)\"")]
    private static partial Regex QuotedStrings();

    [GeneratedRegex(@"^stage/Stage(\d+)\.json$")]
    private static partial Regex StageFile();
}
