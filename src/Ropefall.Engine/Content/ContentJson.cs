using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Ropefall.Engine.Content;

/// <summary>
/// Reading helpers shared by every content loader: the parse options (comments and trailing commas allowed), JSON
/// paths for error lines, and readers for the value shapes content uses (vectors, Euler rotations, colours).
/// </summary>
public static class ContentJson
{
    /// <summary>Options for parsing content files: comments skipped, trailing commas allowed.</summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>Parses content text; throws <see cref="JsonException"/> on malformed text.</summary>
    public static JsonDocument Parse(string text) => JsonDocument.Parse(text, DocumentOptions);

    /// <summary>
    /// Parses content text; malformed text gives null and one error line naming <paramref name="file"/> as shown to
    /// people: "error: content/a.json: $: unreadable JSON at line 3, column 5: ...".
    /// </summary>
    public static JsonDocument? ParseOrReport(string text, string file)
    {
        try
        {
            return Parse(text);
        }
        catch (JsonException ex)
        {
            ContentLog.Error(file, "$", DescribeParseFailure(ex));
            return null;
        }
    }

    /// <summary>
    /// What is wrong with malformed JSON, lines and columns counted from 1: "unreadable JSON at line 3, column 5:
    /// '}' is an invalid start of a value".
    /// </summary>
    public static string DescribeParseFailure(JsonException ex)
    {
        string where = ex.LineNumber is long line ? $" at line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}" : "";
        string message = ex.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        return $"unreadable JSON{where}: {message.Trim().TrimEnd('.', '|', ' ')}";
    }

    /// <summary>
    /// The largest size of any number content gives (positions, sizes, masses, forces, counts, pixels): a million.
    /// Larger ones, and the infinities JSON spells as 1e400, are refused where they are read.
    /// </summary>
    public const double MaxMagnitude = 1e6;

    /// <summary>What an error line says of a number out of range.</summary>
    public const string RangeRule = "numbers in content lie between -1000000 and 1000000";

    /// <summary>True for a finite number no larger in size than <see cref="MaxMagnitude"/>.</summary>
    public static bool IsInRange(double value) => double.IsFinite(value) && Math.Abs(value) <= MaxMagnitude;

    /// <summary>"1e400 is out of range: numbers in content lie between -1000000 and 1000000".</summary>
    public static string OutOfRange(JsonElement e) => $"{e.GetRawText()} is out of range: {RangeRule}";

    /// <summary>
    /// Reads a number within ±<see cref="MaxMagnitude"/> as a float; false for anything else (a string, a bool, a
    /// number out of range).
    /// </summary>
    public static bool TryReadFloat(JsonElement e, out float value)
    {
        value = 0f;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !IsInRange(d)) return false;
        value = (float)d;
        return true;
    }

    /// <summary>Reads a whole number that fits an int; false for anything else.</summary>
    public static bool TryReadInt(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    /// <summary>The JSON path of member <paramref name="name"/> under <paramref name="parent"/>: "$.a.b" or "$.a["x/y#Z"]".</summary>
    public static string Member(string parent, string name)
    {
        bool plain = name.Length > 0 && (char.IsLetter(name[0]) || name[0] == '_');
        foreach (char c in name)
            if (!char.IsLetterOrDigit(c) && c != '_') { plain = false; break; }
        return plain ? $"{parent}.{name}" : $"{parent}[\"{name.Replace("\"", "\\\"")}\"]";
    }

    /// <summary>The JSON path of element <paramref name="index"/> of the array at <paramref name="parent"/>.</summary>
    public static string Index(string parent, int index) => $"{parent}[{index}]";

    /// <summary>"a string", "a number", "an array"... for error lines.</summary>
    public static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>Reads an array of exactly <paramref name="count"/> numbers, each within ±<see cref="MaxMagnitude"/>.</summary>
    public static bool TryReadNumbers(JsonElement e, int count, out float[] values, out string problem)
    {
        values = new float[count];
        problem = "";
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            problem = $"expected an array of {count} numbers, got {DescribeShape(e)}";
            return false;
        }
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                problem = $"expected an array of {count} numbers, element {i} is {Describe(item.ValueKind)}";
                return false;
            }
            if (!TryReadFloat(item, out values[i]))
            {
                problem = $"element {i} is {item.GetRawText()}, out of range: {RangeRule}";
                return false;
            }
            i++;
        }
        return true;
    }

    /// <summary>Reads [x, y].</summary>
    public static bool TryReadVector2(JsonElement e, out Vector2 v, out string problem)
    {
        bool ok = TryReadNumbers(e, 2, out float[] n, out problem);
        v = ok ? new Vector2(n[0], n[1]) : default;
        return ok;
    }

    /// <summary>Reads [x, y, z].</summary>
    public static bool TryReadVector3(JsonElement e, out Vector3 v, out string problem)
    {
        bool ok = TryReadNumbers(e, 3, out float[] n, out problem);
        v = ok ? new Vector3(n[0], n[1], n[2]) : default;
        return ok;
    }

    /// <summary>Reads [x, y, z, w].</summary>
    public static bool TryReadVector4(JsonElement e, out Vector4 v, out string problem)
    {
        bool ok = TryReadNumbers(e, 4, out float[] n, out problem);
        v = ok ? new Vector4(n[0], n[1], n[2], n[3]) : default;
        return ok;
    }

    /// <summary>Reads a rotation written as Euler degrees [x, y, z] (applied Z, then X, then Y).</summary>
    public static bool TryReadEuler(JsonElement e, out Quaternion q, out string problem)
    {
        bool ok = TryReadVector3(e, out Vector3 deg, out problem);
        q = ok ? Rotations.Euler(deg) : Quaternion.Identity;
        return ok;
    }

    /// <summary>
    /// Reads a colour as (r, g, b, a) in 0..1: an array [r, g, b, a] or [r, g, b] (alpha 1), or "#RRGGBB" / "#RRGGBBAA".
    /// </summary>
    public static bool TryReadColor(JsonElement e, out Vector4 color, out string problem)
    {
        color = Vector4.One;
        problem = "";
        if (e.ValueKind == JsonValueKind.String)
        {
            if (TryParseHexColor(e.GetString()!, out color)) return true;
            problem = $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got \"{e.GetString()}\"";
            return false;
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
        {
            if (!TryReadNumbers(e, 3, out float[] rgb, out problem)) return false;
            color = new Vector4(rgb[0], rgb[1], rgb[2], 1f);
            return true;
        }
        if (TryReadVector4(e, out color, out _)) return true;
        problem = $"expected a colour [r, g, b, a] or \"#RRGGBB\", got {DescribeShape(e)}";
        return false;
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" into (r, g, b, a) in 0..1.</summary>
    public static bool TryParseHexColor(string text, out Vector4 color)
    {
        color = Vector4.One;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        float[] c = [1f, 1f, 1f, 1f];
        for (int i = 0; i < (text.Length - 1) / 2; i++)
        {
            if (!byte.TryParse(text.AsSpan(1 + 2 * i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte b))
                return false;
            c[i] = b / 255f;
        }
        color = new Vector4(c[0], c[1], c[2], c[3]);
        return true;
    }

    /// <summary>"an array of 2", "a string"... for error lines.</summary>
    public static string DescribeShape(JsonElement e) =>
        e.ValueKind == JsonValueKind.Array ? $"an array of {e.GetArrayLength()}" : Describe(e.ValueKind);
}
