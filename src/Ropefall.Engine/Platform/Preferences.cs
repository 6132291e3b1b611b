using System.Text.Json;
using Ropefall.Engine.Content;

namespace Ropefall.Engine;

/// <summary>
/// A small key-value store kept as "prefs.json" in the persistent data folder. Values are written when
/// <see cref="Save"/> is called (and by the engine's hosts on quit).
/// </summary>
public static class Preferences
{
    private const string FileName = "prefs.json";

    [ThreadStatic] private static Dictionary<string, JsonElement>? values;
    [ThreadStatic] private static string? loadedFrom;

    private static Dictionary<string, JsonElement> Values
    {
        get
        {
            string path = FilePath;
            if (values is null || loadedFrom != path)
            {
                values = Load(path);
                loadedFrom = path;
            }
            return values;
        }
    }

    private static string FilePath => System.IO.Path.Combine(Application.PersistentDataPath, FileName);

    private static Dictionary<string, JsonElement> Load(string path)
    {
        if (!File.Exists(path)) return new Dictionary<string, JsonElement>();
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(path)) ?? new();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            string problem = ex is JsonException json ? ContentJson.DescribeParseFailure(json) : ex.Message;
            Log.Error($"{path}: cannot use the preferences ({problem}); starting with none");
            return new Dictionary<string, JsonElement>();
        }
    }

    /// <summary>True when a value is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>
    /// Removes the value under <paramref name="key"/>, if any; the file follows at the next <see cref="Save"/>.
    /// </summary>
    public static void DeleteKey(string key) => Values.Remove(key);

    /// <summary>Removes every key and writes the empty store to its file.</summary>
    public static void DeleteAll()
    {
        Values.Clear();
        Save();
    }

    /// <summary>
    /// The whole number stored under <paramref name="key"/>, or <paramref name="fallback"/> when there is none that
    /// fits an int.
    /// </summary>
    public static int GetInt(string key, int fallback = 0) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : fallback;

    /// <summary>The number stored under <paramref name="key"/>, or <paramref name="fallback"/> when there is no finite one.</summary>
    public static float GetFloat(string key, float fallback = 0f) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) &&
        float.IsFinite(f) ? f : fallback;

    /// <summary>
    /// The text stored under <paramref name="key"/>, or <paramref name="fallback"/> when there is no text there.
    /// </summary>
    public static string GetString(string key, string fallback = "") =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;

    /// <summary>
    /// Stores a whole number under <paramref name="key"/>; the file follows at the next <see cref="Save"/>.
    /// </summary>
    public static void SetInt(string key, int value) => Values[key] = JsonSerializer.SerializeToElement(value);

    /// <summary>Stores a number under <paramref name="key"/>; a value that is not finite removes the key instead.</summary>
    public static void SetFloat(string key, float value)
    {
        if (float.IsFinite(value)) Values[key] = JsonSerializer.SerializeToElement(value);
        else Values.Remove(key);
    }

    /// <summary>Stores a text under <paramref name="key"/>; the file follows at the next <see cref="Save"/>.</summary>
    public static void SetString(string key, string value) => Values[key] = JsonSerializer.SerializeToElement(value);

    /// <summary>Writes the store to its file.</summary>
    public static void Save()
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(Values));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{FilePath}: preferences not saved ({ex.Message})");
        }
    }
}
