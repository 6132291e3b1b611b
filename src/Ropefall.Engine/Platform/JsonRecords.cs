using System.Text.Json;

namespace Ropefall.Engine;

/// <summary>JSON of plain records: public properties and fields by name, compact output.</summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };

    /// <summary>The record as one compact JSON object.</summary>
    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>The record read from JSON; throws <see cref="JsonException"/> on malformed text.</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
}
