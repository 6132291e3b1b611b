/*
 * Turns the JSON of animator transitions into AnimatorTransition objects and reports what it
 * cannot use by JSON path. ReadTransitions walks the array, and ReadTransition builds one
 * transition and hands its conditions, written as text or as objects, to the condition readers.
 * Accepted transitions go into a pending list with their path, because reading does not look up
 * the states and parameters they name. CheckTransition is the separate second step: it looks those
 * names up in the controller, so the states and parameters must be there before it runs.
 */
using System.Text.Json;
using Ropefall.Engine.Content;

namespace Ropefall.Engine.Animation;

internal sealed partial class AnimationContentReader
{
    /// <summary>
    /// Appends to the caller's list. A refused item adds nothing and the items after it are still
    /// read; from is stored as given, null included.
    /// </summary>
    private void ReadTransitions(JsonElement e, string path, AnimatorState? from, List<(AnimatorTransition, string, AnimatorState?)> pending)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Error(path, "transitions are an array");
            return;
        }
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            // The index also grows for refused items, so the path gives the position in the JSON
            // array, not the place in pending.
            string at = ContentJson.Index(path, i++);
            AnimatorTransition? t = ReadTransition(item, at);
            if (t is not null) pending.Add((t, at, from));
        }
    }

    private AnimatorTransition? ReadTransition(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("to", out JsonElement to) || to.ValueKind != JsonValueKind.String)
        {
            Error(path, "a transition needs \"to\": the name of a state");
            return null;
        }
        var t = new AnimatorTransition(to.GetString()!);
        // Only conditions and exitTime can clear this. They decide when the transition may happen,
        // so keeping it without the bad part would change its meaning. A bad duration, offset or
        // canTransitionToSelf is reported and the transition keeps the value it had. The loop goes
        // on after a failure, so later members get their reports too.
        bool ok = true;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            string at = ContentJson.Member(path, p.Name);
            switch (p.Name)
            {
                // Read before the loop; without this case it would be reported as an unknown
                // member.
                case "to":
                    break;
                case "conditions":
                    ok &= ReadConditions(t, p.Value, at);
                    break;
                case "exitTime":
                    // An explicit null is valid and leaves no exit time, in which case
                    // CheckTransition asks for at least one condition.
                    if (p.Value.ValueKind == JsonValueKind.Null) t.ExitTime = null;
                    else if (ContentJson.TryReadFloat(p.Value, out float x) && x >= 0f) t.ExitTime = x;
                    else { Error(at, "must be a normalized time, 0 or more"); ok = false; }
                    break;
                case "duration":
                    if (ContentJson.TryReadFloat(p.Value, out float d) && d >= 0f) t.Duration = d;
                    else Error(at, "must be a number of seconds, 0 or more");
                    break;
                case "offset":
                    if (ContentJson.TryReadFloat(p.Value, out float o) && o >= 0f) t.Offset = o;
                    else Error(at, "must be a normalized time, 0 or more");
                    break;
                case "canTransitionToSelf":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) t.CanTransitionToSelf = p.Value.GetBoolean();
                    else Error(at, "must be true or false");
                    break;
                default:
                    Error(at, $"unknown member \"{p.Name}\" of a transition");
                    break;
            }
        }
        return ok ? t : null;
    }

    private bool ReadConditions(AnimatorTransition t, JsonElement e, string path)
    {
        // A lone string stands for a list of one: "Dead" gives the same condition as ["Dead"], but
        // its error path carries no index.
        if (e.ValueKind == JsonValueKind.String) return ReadCondition(t, e, path);
        if (e.ValueKind != JsonValueKind.Array)
        {
            Error(path, "conditions are an array of tests (\"Dead\", \"!Grounded\", \"MoveSpeed > 0.1\", \"State == 2\")");
            return false;
        }
        bool ok = true;
        int i = 0;
        // The &= runs its right side even when ok is already false, so each bad condition gets its
        // own report; && would stop at the first.
        foreach (JsonElement c in e.EnumerateArray()) ok &= ReadCondition(t, c, ContentJson.Index(path, i++));
        return ok;
    }

    private bool ReadCondition(AnimatorTransition t, JsonElement e, string path)
    {
        AnimatorCondition? c = null;
        if (e.ValueKind == JsonValueKind.String) c = ParseCondition(e.GetString()!);
        else if (e.ValueKind == JsonValueKind.Object) c = ReadConditionObject(e);
        if (c is null)
        {
            Error(path, "a condition is \"Name\", \"!Name\", \"Name > x\", \"Name < x\", \"Name == n\", \"Name != n\" " +
                        "or {\"parameter\", \"mode\", \"threshold\"}");
            return false;
        }
        t.Conditions.Add(c);
        return true;
    }

    /// <summary>
    /// Returns null for text it cannot read, which ReadCondition turns into the report. Whether the
    /// parameter exists and fits the mode is left to CheckTransition.
    /// </summary>
    internal static AnimatorCondition? ParseCondition(string text)
    {
        text = text.Trim();
        // The first operator in this list found anywhere in the text decides, and the text is cut
        // there. "State == 2" has == at index 6, giving the name "State" and the threshold 2.
        // "Speed >= 2" is cut at > and leaves "= 2", which is not a number, so the result is null.
        foreach ((string op, AnimatorConditionMode mode) in new[]
                 {
                     ("==", AnimatorConditionMode.Equals), ("!=", AnimatorConditionMode.NotEqual),
                     (">", AnimatorConditionMode.Greater), ("<", AnimatorConditionMode.Less),
                 })
        {
            int at = text.IndexOf(op, StringComparison.Ordinal);
            if (at < 0) continue;
            string name = text[..at].Trim();
            string number = text[(at + op.Length)..].Trim();
            // The invariant culture makes "0.1" read the same on machines that write decimals with
            // a comma.
            if (name.Length == 0 || !float.TryParse(number, System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture, out float threshold))
                return null;
            return new AnimatorCondition(name, mode, threshold);
        }
        // Reached only when no operator was found, so this ! is a negation and not part of !=. A
        // "!" with no name after it gives null.
        if (text.StartsWith('!'))
        {
            string name = text[1..].Trim();
            return name.Length == 0 ? null : new AnimatorCondition(name, AnimatorConditionMode.IfNot);
        }
        return text.Length == 0 ? null : new AnimatorCondition(text, AnimatorConditionMode.If);
    }

    /// <summary>
    /// Needs parameter and mode in any order; a missing threshold stays 0. An unknown member
    /// refuses the whole condition.
    /// </summary>
    private static AnimatorCondition? ReadConditionObject(JsonElement e)
    {
        string? parameter = null;
        AnimatorConditionMode? mode = null;
        float threshold = 0f;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "parameter":
                    parameter = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                    break;
                case "mode":
                    string? modeName = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                    // The cast to a nullable type makes FirstOrDefault give null when no name
                    // matches; without it an unknown mode would silently become the enum's zero
                    // value. Names must match exactly, case included.
                    mode = Enum.GetValues<AnimatorConditionMode>().Cast<AnimatorConditionMode?>()
                        .FirstOrDefault(m => m.ToString() == modeName);
                    if (mode is null) return null;
                    break;
                case "threshold":
                    if (!ContentJson.TryReadFloat(p.Value, out threshold)) return null;
                    break;
                default:
                    return null;
            }
        }
        return parameter is null || mode is null ? null : new AnimatorCondition(parameter, mode.Value, threshold);
    }

    /// <summary>
    /// Stops at the first problem, so a refused transition yields one report.
    /// </summary>
    private bool CheckTransition(AnimatorController controller, AnimatorTransition t, string path)
    {
        if (controller.FindState(t.Destination) is null)
        {
            Error(ContentJson.Member(path, "to"), $"no state named \"{t.Destination}\"");
            return false;
        }
        // An empty conditions array passes ReadConditions and is caught here unless there is an
        // exit time.
        if (t.Conditions.Count == 0 && t.ExitTime is null)
        {
            Error(path, "a transition needs conditions or an exit time");
            return false;
        }
        for (int i = 0; i < t.Conditions.Count; i++)
        {
            AnimatorCondition c = t.Conditions[i];
            // The index fits the JSON array because ReadTransition drops a transition as soon as
            // one of its conditions is refused, so no gaps arise.
            string at = ContentJson.Index(ContentJson.Member(path, "conditions"), i);
            AnimatorParameter? p = controller.FindParameter(c.Parameter);
            if (p is null)
            {
                Error(at, $"no parameter named \"{c.Parameter}\"");
                return false;
            }
            // The last arm covers == and !=, which take only Int: "Speed == 2" is refused for a
            // Float parameter, while "Speed > 2" fits Float and Int.
            bool fits = c.Mode switch
            {
                AnimatorConditionMode.If or AnimatorConditionMode.IfNot =>
                    p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less =>
                    p.Type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                _ => p.Type == AnimatorParameterType.Int,
            };
            if (!fits)
            {
                Error(at, $"\"{c}\" does not fit {p.Type.ToString().ToLowerInvariant()} parameter \"{p.Name}\"" +
                          (c.Mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual ? " (== and != test ints)" : ""));
                return false;
            }
        }
        return true;
    }
}
