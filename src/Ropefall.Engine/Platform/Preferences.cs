using System.Text.Json;
using Ropefall.Engine.Content;

namespace Ropefall.Engine;

/// <summary>
/// A small key-value store kept as "prefs.json" in the persistent data folder, read when first used. Changes are
/// written when <see cref="Save"/> is called (and by the engine's hosts on quit). The file is a <see cref="RecordFile"/>:
/// one that cannot be read is left as it is, one that is not a JSON object is kept aside as "prefs.json.bad".
/// </summary>
public static class Preferences
{
    private const string FileName = "prefs.json";

    [ThreadStatic] private static Dictionary<string, JsonElement>? values;
    [ThreadStatic] private static RecordFile? file;
    [ThreadStatic] private static bool changed;

    private static Dictionary<string, JsonElement> Values
    {
        get
        {
            string path = FilePath;
            if (values is null || file is null || file.Path != path)
            {
                file = new RecordFile(path, "preferences");
                values = Load(file);
                changed = false;
            }
            return values;
        }
    }

    private static string FilePath => System.IO.Path.GetFullPath(System.IO.Path.Combine(Application.PersistentDataPath, FileName));

    private static Dictionary<string, JsonElement> Load(RecordFile from)
    {
        switch (from.Read(out byte[] bytes, out string unreadable))
        {
            case RecordFileState.Missing:
                return new Dictionary<string, JsonElement>();
            case RecordFileState.Unreadable:
                Log.Error($"{from.Path}: cannot read the preferences ({unreadable}); starting with none and leaving the file as it is");
                return new Dictionary<string, JsonElement>();
        }
        string problem;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                var read = new Dictionary<string, JsonElement>();
                foreach (JsonProperty p in doc.RootElement.EnumerateObject()) read[p.Name] = p.Value.Clone();
                return read;
            }
            problem = $"expected a JSON object, found {ContentJson.Describe(doc.RootElement.ValueKind)}";
        }
        catch (JsonException ex)
        {
            problem = ContentJson.DescribeParseFailure(ex);
        }
        string? kept = from.KeepAside(bytes, out string why);
        Log.Error(kept is not null
            ? $"{from.Path}: cannot use the preferences ({problem}); kept them as {kept} and starting with none"
            : $"{from.Path}: cannot use the preferences ({problem}) nor keep a copy ({why}); starting with none and leaving the file as it is");
        return new Dictionary<string, JsonElement>();
    }

    /// <summary>True when a value is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>
    /// Removes the value under <paramref name="key"/>, if any; the file follows at the next <see cref="Save"/>.
    /// </summary>
    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) changed = true;
    }

    /// <summary>Removes every key and writes the empty store to its file.</summary>
    public static void DeleteAll()
    {
        Values.Clear();
        changed = true;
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
    public static void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    /// <summary>Stores a number under <paramref name="key"/>; a value that is not finite removes the key instead.</summary>
    public static void SetFloat(string key, float value)
    {
        if (float.IsFinite(value)) Set(key, JsonSerializer.SerializeToElement(value));
        else DeleteKey(key);
    }

    /// <summary>Stores a text under <paramref name="key"/>; the file follows at the next <see cref="Save"/>.</summary>
    public static void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    private static void Set(string key, JsonElement value)
    {
        Values[key] = value;
        changed = true;
    }

    /// <summary>
    /// Writes the store to its file when it changed since it was read or last written. A file that could not be read,
    /// or not be kept aside, is left as it is; a write that fails is one error line and is tried again at the next call
    /// (see <see cref="RecordFile"/>).
    /// </summary>
    public static void Save()
    {
        Dictionary<string, JsonElement> store = Values;
        if (changed && file!.Write(JsonSerializer.Serialize(store))) changed = false;
    }
}
