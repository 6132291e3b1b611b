using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Input;

namespace Ropefall.Game.Level;

/// <summary>
/// A stored way of playing a level: pointer presses, moves and releases at times after play begins, in screen
/// pixels (origin bottom-left) of a picture of <see cref="Screen"/> size. Replayed through a
/// <see cref="ScriptedPointer"/>, so it reaches the level exactly as a player's swipes do. Each level keeps its
/// winning plan as "plans/Stage&lt;n&gt;" and a careless one as "plans/Stage&lt;n&gt;.careless".
/// <para>
/// Content (<c>"kind": "plan"</c>): <c>"screen": [w, h]</c> (default [540, 960]), <c>"steps"</c>, each
/// <c>["press" | "move" | "release", seconds, x, y]</c> in time order, and an optional <c>"idea"</c>, the level's idea
/// in a few words ("cut order"), which the level checker shows. A swipe runs from a press to its release; while held
/// the pointer glides in a straight line from step to step.
/// </para>
/// </summary>
public sealed class SwipePlan
{
    /// <summary>The asset kind of plan files.</summary>
    public const string Kind = "plan";

    /// <summary>Largest distance of a step's position from the origin on either axis, in pixels.</summary>
    public const float MaxCoordinate = 1e6f;

    /// <summary>Picture size the default plans are written for: the default window, 540 × 960.</summary>
    public static readonly Vector2 DefaultScreen = new(540f, 960f);

    /// <summary>One pointer step: what happens, when (seconds after play begins) and where (pixels).</summary>
    public readonly record struct Step(PointerAction Action, float Time, Vector2 Position);

    /// <summary>What a step does.</summary>
    public enum PointerAction { Press, Move, Release }

    public SwipePlan(IEnumerable<Step> steps, Vector2? screen = null, string? idea = null)
    {
        Steps = steps.ToArray();
        Screen = screen ?? DefaultScreen;
        Idea = idea;
        for (int i = 1; i < Steps.Count; i++)
            if (Steps[i].Time < Steps[i - 1].Time)
                throw new ArgumentException($"Plan steps must come in time order; step {i} at {Steps[i].Time} s follows {Steps[i - 1].Time} s.", nameof(steps));
    }

    /// <summary>The steps in time order.</summary>
    public IReadOnlyList<Step> Steps { get; }

    /// <summary>Picture size in pixels that the positions are given for.</summary>
    public Vector2 Screen { get; }

    /// <summary>The idea of the level the plan plays, in a few words ("swing timing"); null when the plan names none.</summary>
    public string? Idea { get; }

    /// <summary>Number of swipes: presses.</summary>
    public int SwipeCount => Steps.Count(s => s.Action == PointerAction.Press);

    /// <summary>Seconds after play begins of the last step; 0 for an empty plan.</summary>
    public float Duration => Steps.Count == 0 ? 0f : Steps[^1].Time;

    /// <summary>
    /// The same plan with swipe <paramref name="swipe"/> (0-based, in press order; every swipe when negative) moved
    /// by <paramref name="seconds"/>. Times below zero become zero, and a swipe never moves past its neighbours'
    /// steps: a shift that would reorder steps throws.
    /// </summary>
    public SwipePlan Shifted(float seconds, int swipe = -1)
    {
        var steps = new List<Step>(Steps.Count);
        int current = -1;
        foreach (Step s in Steps)
        {
            if (s.Action == PointerAction.Press) current++;
            bool move = swipe < 0 || current == swipe;
            steps.Add(move ? s with { Time = MathF.Max(0f, s.Time + seconds) } : s);
        }
        return new SwipePlan(steps, Screen, Idea);
    }

    /// <summary>
    /// A pointer that plays the plan against <paramref name="clock"/> (seconds after play begins), with positions
    /// scaled from <see cref="Screen"/> to <paramref name="screen"/>.
    /// </summary>
    public ScriptedPointer ToPointer(Func<float> clock, Vector2 screen)
    {
        var pointer = new ScriptedPointer(clock);
        var scale = new Vector2(screen.X / Screen.X, screen.Y / Screen.Y);
        foreach (Step s in Steps)
        {
            Vector2 p = s.Position * scale;
            switch (s.Action)
            {
                case PointerAction.Press: pointer.Press(s.Time, p); break;
                case PointerAction.Move: pointer.MoveTo(s.Time, p); break;
                default: pointer.Release(s.Time, p); break;
            }
        }
        return pointer;
    }

    /// <summary>Lets <paramref name="store"/> load plan files (<c>"kind": "plan"</c>). Registering twice changes nothing.</summary>
    public static void RegisterKind(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.HasLoader(typeof(SwipePlan))) return;
        store.RegisterJsonLoader(Kind, a => Read(a.Root, a.Error));
    }

    /// <summary>Largest plan file read, in bytes: 4 MB, hundreds of times the longest plan a level needs.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>
    /// Reads a plan file outside the content folder (the App's --plan). Each problem is one error line in plain
    /// words, naming the file as given and the line (counted from 1) where it is: "error: my.json: line 4: step 2:
    /// a step's position must be finite...". Null when the plan cannot be used.
    /// </summary>
    public static SwipePlan? FromFile(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (ReadFile(file, out string problem) is not byte[] bytes)
        {
            Log.Error($"{file}: cannot read the plan: {problem}");
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, ContentJson.DocumentOptions);
        }
        catch (JsonException ex)
        {
            // "unreadable JSON at line 3, column 5: <what>" becomes "line 3, column 5: not valid JSON: <what>".
            string described = ContentJson.DescribeParseFailure(ex);
            int colon = described.IndexOf(": ", StringComparison.Ordinal);
            string what = colon >= 0 ? described[(colon + 2)..] : described;
            string where = ex.LineNumber is long line
                ? $"line {(line + 1).ToString(CultureInfo.InvariantCulture)}, column {((ex.BytePositionInLine ?? 0) + 1).ToString(CultureInfo.InvariantCulture)}: "
                : "";
            Log.Error($"{file}: {where}not valid JSON: {what}");
            return null;
        }
        using (doc)
        {
            void Error(string path, string why) => Log.Error($"{file}: line {LineOf(bytes, path)}: {Plain(path)}{why}");
            // In the content folder a file's kind chose its loader; a file given by name must say what it is.
            if (doc.RootElement.ValueKind == JsonValueKind.Object && !doc.RootElement.TryGetProperty("kind", out _))
            {
                Error("$", $"this is not a plan: a plan says \"kind\": \"{Kind}\"");
                return null;
            }
            return Read(doc.RootElement, Error);
        }
    }

    /// <summary>The whole file, read at most <see cref="MaxFileBytes"/>; null with the reason when it cannot be.</summary>
    private static byte[]? ReadFile(string file, out string problem)
    {
        problem = "";
        if (Directory.Exists(file))
        {
            problem = "it is a folder, not a file";
            return null;
        }
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            using var read = new MemoryStream();
            byte[] buffer = new byte[81920];
            for (int n; (n = stream.Read(buffer, 0, buffer.Length)) > 0;)
            {
                read.Write(buffer, 0, n);
                if (read.Length > MaxFileBytes)
                {
                    problem = $"it is longer than the {MaxFileBytes >> 20} MB a plan may be";
                    return null;
                }
            }
            return read.ToArray();
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = "there is no such file";
        }
        catch (UnauthorizedAccessException)
        {
            problem = "permission denied";
        }
        catch (IOException ex)
        {
            problem = ex.Message.TrimEnd('.');
        }
        return null;
    }

    /// <summary>Where a JSON path of a plan is, in words: "step 3: ", "screen: ", or nothing for the whole file.</summary>
    private static string Plain(string path)
    {
        const string Steps = "$.steps[";
        if (path.StartsWith(Steps, StringComparison.Ordinal))
        {
            int end = path.IndexOf(']', Steps.Length);
            if (end > 0 && int.TryParse(path.AsSpan(Steps.Length, end - Steps.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int i))
                return $"step {(i + 1).ToString(CultureInfo.InvariantCulture)}: ";
        }
        if (path.StartsWith("$.", StringComparison.Ordinal)) return path[2..] + ": ";
        return "";
    }

    /// <summary>
    /// The line, counted from 1, on which the value at the JSON path <paramref name="path"/> (as
    /// <see cref="ContentJson.Member"/> and <see cref="ContentJson.Index"/> write it) begins; 1 when it is not found.
    /// </summary>
    private static int LineOf(byte[] utf8, string path)
    {
        ReadOnlySpan<byte> text = utf8;
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Each open container: its path, whether it is an array, and the index of its next element.
        var open = new Stack<(string Path, bool Array, int Next)>();
        string member = "";
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        member = reader.GetString() ?? "";
                        continue;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        open.Pop();
                        continue;
                }
                string at = "$";
                if (open.TryPop(out var parent))
                {
                    at = parent.Array ? ContentJson.Index(parent.Path, parent.Next) : ContentJson.Member(parent.Path, member);
                    open.Push(parent with { Next = parent.Next + 1 });
                }
                if (at == path) return 1 + text[..(int)reader.TokenStartIndex].Count((byte)'\n');
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    open.Push((at, reader.TokenType == JsonTokenType.StartArray, 0));
            }
        }
        catch (JsonException)
        {
            // The document parsed once already; a reader that disagrees only loses the line.
        }
        return 1;
    }

    /// <summary>Reads a plan from its JSON root; each problem goes to <paramref name="error"/> (JSON path, problem). Null when the plan is unusable.</summary>
    public static SwipePlan? Read(JsonElement root, Action<string, string> error)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            error("$", $"expected an object, got {ContentJson.Describe(root.ValueKind)}");
            return null;
        }
        Vector2 screen = DefaultScreen;
        string? idea = null;
        var steps = new List<Step>();
        bool ok = true;
        foreach (JsonProperty p in root.EnumerateObject())
        {
            string path = ContentJson.Member("$", p.Name);
            switch (p.Name)
            {
                case "kind":
                    if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() != Kind)
                    {
                        error(path, $"this file is of kind {p.Value.GetRawText()}, not a plan");
                        ok = false;
                    }
                    break;
                case "screen":
                    if (!ContentJson.TryReadVector2(p.Value, out screen, out string problem) || screen.X <= 0f || screen.Y <= 0f)
                    {
                        error(path, problem.Length > 0 ? problem : "the screen size must be positive");
                        ok = false;
                    }
                    break;
                case "steps":
                    ok &= ReadSteps(p.Value, path, steps, error);
                    break;
                case "idea":
                    if (p.Value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(p.Value.GetString()))
                        idea = p.Value.GetString()!.Trim();
                    else
                        error(path, $"the idea is a few words in a string, got {(p.Value.ValueKind == JsonValueKind.String ? "an empty one" : ContentJson.Describe(p.Value.ValueKind))}");
                    break;
                default:
                    error(path, $"unknown member \"{p.Name}\" of a plan");
                    break;
            }
        }
        return ok ? new SwipePlan(steps, screen, idea) : null;
    }

    private static bool ReadSteps(JsonElement value, string path, List<Step> steps, Action<string, string> error)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            error(path, $"expected an array of steps, got {ContentJson.Describe(value.ValueKind)}");
            return false;
        }
        int i = 0;
        foreach (JsonElement e in value.EnumerateArray())
        {
            string at = ContentJson.Index(path, i++);
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 4 || e[0].ValueKind != JsonValueKind.String ||
                e[1].ValueKind != JsonValueKind.Number || e[2].ValueKind != JsonValueKind.Number || e[3].ValueKind != JsonValueKind.Number)
            {
                error(at, "a step is [\"press\" | \"move\" | \"release\", seconds, x, y]");
                return false;
            }
            PointerAction? action = e[0].GetString() switch
            {
                "press" => PointerAction.Press,
                "move" => PointerAction.Move,
                "release" => PointerAction.Release,
                _ => null,
            };
            if (action is null)
            {
                error(ContentJson.Index(at, 0), $"unknown step \"{e[0].GetString()}\" (press, move or release)");
                return false;
            }
            if (!ContentJson.TryReadFloat(e[1], out float time) || time < 0f)
            {
                error(ContentJson.Index(at, 1), $"a step's time must be 0 or more seconds, got {e[1].GetRawText()}");
                return false;
            }
            if (!ContentJson.TryReadFloat(e[2], out float x) || !ContentJson.TryReadFloat(e[3], out float y) ||
                MathF.Abs(x) > MaxCoordinate || MathF.Abs(y) > MaxCoordinate)
            {
                error(at, $"a step's position must be pixels within ±{MaxCoordinate.ToString("0", CultureInfo.InvariantCulture)}, got [{e[2].GetRawText()}, {e[3].GetRawText()}]");
                return false;
            }
            if (steps.Count > 0 && time < steps[^1].Time)
            {
                error(ContentJson.Index(at, 1), $"steps must come in time order: {time.ToString(CultureInfo.InvariantCulture)} s follows {steps[^1].Time.ToString(CultureInfo.InvariantCulture)} s");
                return false;
            }
            steps.Add(new Step(action.Value, time, new Vector2(x, y)));
        }
        return true;
    }
}
