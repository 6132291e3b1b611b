using System.Globalization;
using System.Numerics;
using System.Text.Json;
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

    /// <summary>Reads a plan file outside the content folder; problems are logged as content errors naming it. Null when it cannot be used.</summary>
    public static SwipePlan? FromFile(string file)
    {
        string shown = file.Replace('\\', '/');
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ContentLog.Error(shown, "$", $"cannot read the plan: {ex.Message}");
            return null;
        }
        using JsonDocument? doc = ContentJson.ParseOrReport(text, shown);
        if (doc is null) return null;
        return Read(doc.RootElement, (path, problem) => ContentLog.Error(shown, path, problem));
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
            float time = e[1].GetSingle();
            if (!(time >= 0f) || float.IsInfinity(time))
            {
                error(ContentJson.Index(at, 1), $"a step's time must be 0 or more seconds, got {time.ToString(CultureInfo.InvariantCulture)}");
                return false;
            }
            if (steps.Count > 0 && time < steps[^1].Time)
            {
                error(ContentJson.Index(at, 1), $"steps must come in time order: {time.ToString(CultureInfo.InvariantCulture)} s follows {steps[^1].Time.ToString(CultureInfo.InvariantCulture)} s");
                return false;
            }
            steps.Add(new Step(action.Value, time, new Vector2(e[2].GetSingle(), e[3].GetSingle())));
        }
        return true;
    }
}
