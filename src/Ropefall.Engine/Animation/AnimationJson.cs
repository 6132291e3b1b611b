/*
 * Stateless helpers that read JSON numbers without throwing on a wrong kind and turn parse
 * exceptions into readable messages.
 */
using System.Text.Json;

namespace Ropefall.Engine.Animation;

/// <summary>Small readers shared by the curve, clip and controller formats.</summary>
internal static class AnimationJson
{
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static bool TryFloat(JsonElement e, out float value)
    {
        value = 0f;
        // The kind is tested first because TryGetDouble throws on anything but a number.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d)) return false;
        value = (float)d;
        // A double such as 1e39 becomes infinity as a float and is refused here.
        return float.IsFinite(value);
    }

    public static bool TryInt(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    /// <summary>"line 3, column 7: ..." for a parse failure.</summary>
    public static string Describe(JsonException ex)
    {
        string where = ex.LineNumber is long line ? $"line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}: " : "";
        string message = ex.Message;
        // Cuts the position the library appends to its message, which would otherwise appear
        // twice.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        return $"not readable JSON: {where}{message.TrimEnd('.', ' ')}";
    }
}
