/*
 * Builds an AnimationCurve from JSON text or from an element already parsed, and gives false with
 * a message instead of a curve when the content does not fit. The text overload parses and passes
 * the root element on; the element overload picks the form and sends key lists to TryParseKeys,
 * which reads each key with TryParseKey. Keys without tangents are only marked while reading.
 * Their slopes are computed after all keys are sorted and in the curve, since a slope depends on
 * both neighbours.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Ropefall.Engine.Content;

namespace Ropefall.Engine.Animation;

public sealed partial class AnimationCurve
{
    /// <summary>
    /// Reads a curve written in content. Accepted forms:
    /// <list type="bullet">
    /// <item><c>[[t, v], [t, v, in, out], {"time": t, "value": v, "in": a, "out": b}, ...]</c>: keys; a key given without
    /// tangents passes smoothly through its neighbours (two such keys make a straight line);</item>
    /// <item><c>{"keys": [...]}</c>: the same;</item>
    /// <item><c>{"linear": [t0, v0, t1, v1]}</c>, <c>{"easeInOut": [t0, v0, t1, v1]}</c>: the two standard shapes.</item>
    /// </list>
    /// On failure <paramref name="error"/> names the bad part ("key 2: ...").
    /// </summary>
    public static bool TryParse(JsonElement json, [NotNullWhen(true)] out AnimationCurve? curve, [NotNullWhen(false)] out string? error)
    {
        curve = null;
        error = null;
        if (json.ValueKind == JsonValueKind.Object)
        {
            // The first known member in document order decides the result and ends the loop;
            // members before it with other names are passed over. An object with no known member
            // falls through to the general error below.
            foreach (JsonProperty p in json.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "keys":
                        return TryParseKeys(p.Value, out curve, out error);
                    case "linear":
                    case "easeInOut":
                        if (!TryFourNumbers(p.Value, out float[] n))
                        {
                            error = $"\"{p.Name}\" needs [t0, v0, t1, v1]";
                            return false;
                        }
                        // [0, 0, 2, 1] as linear gives both keys the slope (1 - 0) / (2 - 0) =
                        // 0.5; as easeInOut it gives them flat tangents.
                        curve = p.Name == "linear" ? Linear(n[0], n[1], n[2], n[3]) : EaseInOut(n[0], n[1], n[2], n[3]);
                        return true;
                }
            }
        }
        else if (json.ValueKind == JsonValueKind.Array)
        {
            return TryParseKeys(json, out curve, out error);
        }
        error = "a curve is an array of keys, {\"keys\": [...]}, {\"linear\": [t0, v0, t1, v1]} or {\"easeInOut\": [t0, v0, t1, v1]}";
        return false;
    }

    /// <summary>Reads a curve from JSON text (comments and trailing commas allowed); see <see cref="TryParse(JsonElement, out AnimationCurve?, out string?)"/>.</summary>
    public static bool TryParse(string json, [NotNullWhen(true)] out AnimationCurve? curve, [NotNullWhen(false)] out string? error)
    {
        // The document is disposed on return. That does not harm the curve, which holds keys made
        // of plain numbers and no JsonElement.
        try
        {
            using JsonDocument doc = ContentJson.Parse(json);
            return TryParse(doc.RootElement, out curve, out error);
        }
        catch (JsonException ex)
        {
            curve = null;
            error = ContentJson.DescribeParseFailure(ex);
            return false;
        }
    }

    /// <summary>
    /// One bad key refuses the whole curve. An empty array is accepted and gives a curve without
    /// keys.
    /// </summary>
    private static bool TryParseKeys(JsonElement array, out AnimationCurve? curve, out string? error)
    {
        curve = null;
        error = null;
        if (array.ValueKind != JsonValueKind.Array)
        {
            error = "\"keys\" must be an array";
            return false;
        }
        var list = new List<(Keyframe Key, bool Auto)>();
        int i = 0;
        foreach (JsonElement k in array.EnumerateArray())
        {
            if (!TryParseKey(k, out Keyframe key, out bool auto, out string? problem))
            {
                // Here i is the key's position as written, counted from 0, not its place after
                // sorting.
                error = $"key {i}: {problem}";
                return false;
            }
            list.Add((key, auto));
            i++;
        }
        // Sort (stably) first so that automatic tangents see the true neighbours.
        var sorted = list.Select((e, index) => (e.Key, e.Auto, index)).OrderBy(e => e.Key.Time).ThenBy(e => e.index).ToList();
        // The constructor sorts by time again, but stably, so the order stays as it is and
        // sorted[j] is still key j of the curve. The loop below relies on that match. For [[2, 4],
        // [0, 0], [1, 1]] the key at time 1 lands at index 1 and gets the slope (4 - 0) / (2 - 0)
        // = 2. SmoothTangents reads only times and values of the neighbours, so smoothing one key
        // does not affect the next.
        curve = new AnimationCurve(sorted.Select(e => e.Key).ToArray());
        for (int j = 0; j < sorted.Count; j++)
            if (sorted[j].Auto) curve.SmoothTangents(j);
        return true;
    }

    /// <summary>
    /// Sets auto when the key names no tangent, which tells TryParseKeys to compute them. On
    /// failure problem holds the reason, to which the caller adds the key's index.
    /// </summary>
    private static bool TryParseKey(JsonElement k, out Keyframe key, out bool auto, out string? problem)
    {
        key = default;
        auto = false;
        problem = null;
        if (k.ValueKind == JsonValueKind.Array)
        {
            var n = new List<float>();
            foreach (JsonElement e in k.EnumerateArray())
            {
                if (!ContentJson.TryReadFloat(e, out float f))
                {
                    problem = "key members must be numbers between -1000000 and 1000000";
                    return false;
                }
                n.Add(f);
            }
            // Only two or four numbers are accepted. With three it would be unclear which tangent
            // is meant, so [1, 2, 3] is refused.
            if (n.Count == 2)
            {
                key = new Keyframe(n[0], n[1]);
                auto = true;
                return true;
            }
            if (n.Count == 4)
            {
                key = new Keyframe(n[0], n[1], n[2], n[3]);
                return true;
            }
            problem = "a key needs [time, value] or [time, value, inTangent, outTangent]";
            return false;
        }
        if (k.ValueKind == JsonValueKind.Object)
        {
            float time = 0, value = 0, inT = 0, outT = 0;
            // These flags tell a missing member from one written as 0, which the numbers alone
            // cannot do.
            bool hasTime = false, hasValue = false, hasIn = false, hasOut = false;
            foreach (JsonProperty p in k.EnumerateObject())
            {
                // The value is read before the name is looked at, so an unknown member holding
                // text is reported as not being a number.
                if (!ContentJson.TryReadFloat(p.Value, out float f))
                {
                    problem = $"\"{p.Name}\" must be a number between -1000000 and 1000000";
                    return false;
                }
                switch (p.Name)
                {
                    case "time": time = f; hasTime = true; break;
                    case "value": value = f; hasValue = true; break;
                    case "in" or "inTangent": inT = f; hasIn = true; break;
                    case "out" or "outTangent": outT = f; hasOut = true; break;
                    default:
                        problem = $"unknown member \"{p.Name}\"";
                        return false;
                }
            }
            if (!hasTime || !hasValue)
            {
                problem = "a key needs \"time\" and \"value\"";
                return false;
            }
            key = new Keyframe(time, value, inT, outT);
            // One given tangent is enough to turn smoothing off, and the other then stays 0:
            // {"time": 1, "value": 2, "in": 3} leaves with a flat out tangent. Writing both as 0
            // keeps the key flat.
            auto = !hasIn && !hasOut;
            return true;
        }
        problem = "a key is [time, value(, in, out)] or {\"time\", \"value\", \"in\", \"out\"}";
        return false;
    }

    private static bool TryFourNumbers(JsonElement e, out float[] n)
    {
        n = new float[4];
        // Checking the length first keeps n[i++] inside the four slots. After a false result n may
        // be partly filled and must not be used.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 4) return false;
        int i = 0;
        foreach (JsonElement x in e.EnumerateArray())
            if (!ContentJson.TryReadFloat(x, out n[i++])) return false;
        return true;
    }
}
