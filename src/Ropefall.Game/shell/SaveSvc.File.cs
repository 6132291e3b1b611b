using System.Text.Json;
using Ropefall.Engine;
using Ropefall.Engine.Content;

namespace Ropefall.Game.Shell;

public sealed partial class SaveSvc
{
    /// <summary>Suffix of the copy kept of a save file that could not be read.</summary>
    public const string BadSuffix = ".bad";

    /// <summary>
    /// Sets the level of the current engine's save file before the game starts (the App's --level): the file keeps
    /// its coins, and a broken file is handled as at launch first.
    /// </summary>
    public static void PresetLevel(int level)
    {
        if (level < 1 || level > Constant.MaxLevelNum)
            throw new ArgumentOutOfRangeException(nameof(level), $"A level number lies between 1 and {Constant.MaxLevelNum}.");
        string file = SaveFilePath;
        SaveData record = ReadSaveFile(file);
        record.CurrentLevelNum = level;
        AtomicFile.WriteAllText(file, JsonRecords.ToJson(record));
    }

    /// <summary>
    /// Reads a save file into a record that the game can always use. A missing file gives the fresh record. A file that
    /// is not a JSON object with whole-number members gives the fresh record too, after a copy of it is kept beside it
    /// with ".bad" appended. A missing member takes its fresh value; a level outside 1..<see cref="Constant.MaxLevelNum"/>
    /// becomes 1. Each of these writes one log line.
    /// </summary>
    internal static SaveData ReadSaveFile(string file)
    {
        if (!File.Exists(file)) return new SaveData();
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{file}: save file could not be read ({ex.Message}); starting from level 1 with 0 coins");
            return new SaveData();
        }

        var record = new SaveData();
        var notes = new List<string>();
        string? problem = Parse(text, record, notes);
        if (problem is not null)
        {
            string aside = file + BadSuffix;
            string kept;
            try
            {
                File.Copy(file, aside, overwrite: true);
                kept = $"kept it as {Path.GetFileName(aside)}";
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                kept = $"could not keep a copy ({ex.Message})";
            }
            Log.Error($"{file}: cannot use the save file ({problem}); {kept}; starting from level 1 with 0 coins");
            return new SaveData();
        }

        if (record.CurrentLevelNum < 1 || record.CurrentLevelNum > Constant.MaxLevelNum)
        {
            notes.Add($"level {record.CurrentLevelNum} is outside 1..{Constant.MaxLevelNum}, playing level 1");
            record.CurrentLevelNum = 1;
        }
        if (notes.Count > 0) Log.Warning($"{file}: {string.Join("; ", notes)}");
        return record;
    }

    /// <summary>Fills <paramref name="record"/> from the text; returns what makes the text unreadable, or null.</summary>
    private static string? Parse(string text, SaveData record, List<string> notes)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            return ContentJson.DescribeParseFailure(ex);
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"expected a JSON object, found {root.ValueKind}";
            string? bad = ReadMember(root, "CurrentLevelNum", v => record.CurrentLevelNum = v, notes, 1)
                ?? ReadMember(root, "Coin", v => record.Coin = v, notes, 0);
            return bad;
        }
    }

    private static string? ReadMember(JsonElement root, string name, Action<int> set, List<string> notes, int fresh)
    {
        if (!root.TryGetProperty(name, out JsonElement v))
        {
            notes.Add($"\"{name}\" is missing, taking {fresh}");
            return null;
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
            return $"\"{name}\" is not a whole number: {v.GetRawText()}";
        set(i);
        return null;
    }
}
