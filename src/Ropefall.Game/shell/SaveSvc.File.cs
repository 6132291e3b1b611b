using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Shell;

public sealed partial class SaveSvc
{
    /// <summary>Suffix of the copy kept of a save file that could not be used as it stood ("GameData.json.bad", then ".bad.2"...).</summary>
    public const string BadSuffix = AtomicFile.KeptSuffix;

    /// <summary>What the log lines call the file.</summary>
    private const string What = "save file";

    /// <summary>Levels asked for by <see cref="PresetLevel"/> before the engine's save service read its file.</summary>
    private static readonly ConditionalWeakTable<GameEngine, StrongBox<int>> PresetLevels = new();

    private RecordFile? file;

    /// <summary>
    /// Makes the game start at <paramref name="level"/> (the App's --level), whatever the save file says; its coins are
    /// kept. The current engine's save service takes the level when it reads the file, or at once when it is already
    /// running, and writes it at its next frame tick. When the file cannot be read or written, the level is played in
    /// memory all the same.
    /// </summary>
    public static void PresetLevel(int level)
    {
        if (level < 1 || level > Constant.MaxLevelNum)
            throw new ArgumentOutOfRangeException(nameof(level), $"A level number lies between 1 and {Constant.MaxLevelNum}.");
        GameEngine engine = GameEngine.RequireCurrent();
        if (engine.FindComponent<SaveSvc>() is { file: not null } running)
        {
            running.CurrentLevelNum = level;
            return;
        }
        PresetLevels.AddOrUpdate(engine, new StrongBox<int>(level));
    }

    /// <summary>Writes the record unless the file is to be left as it is; true when written.</summary>
    private bool Write()
    {
        file ??= new RecordFile(SaveFilePath, What);
        return file.Write(JsonRecords.ToJson(data));
    }

    /// <summary>
    /// Reads the save file into a record that the game can always use, applying a level asked for by
    /// <see cref="PresetLevel"/>. Each problem found makes one log line in all:
    /// <list type="bullet">
    /// <item>No file: the fresh record, and no line.</item>
    /// <item>Something there that cannot be read (no permission, a folder, a pipe, a device, too large): the fresh
    /// record, played in memory; the file is left as it is for the whole run. An error.</item>
    /// <item>Text that is not a JSON object: the fresh record. An error.</item>
    /// <item>Members that cannot be used as they stand (missing, misspelt, not a whole number, a level outside
    /// 1..<see cref="Constant.MaxLevelNum"/>, a negative or too large coin count): each takes its fresh value (the coins
    /// the nearest count the game keeps). A warning.</item>
    /// </list>
    /// Whenever the record differs from what the file says, a copy of the file is kept first (<see cref="BadSuffix"/>);
    /// when none can be made, the file is left as it is and the run plays in memory. An error.
    /// </summary>
    internal static SaveData ReadSaveFile(RecordFile from, int? preset)
    {
        var record = new SaveData();
        RecordFileState state = from.Read(out byte[] bytes, out string unreadable);
        if (state == RecordFileState.Missing) return Preset(record, preset);
        if (state == RecordFileState.Unreadable)
        {
            Preset(record, preset);
            Log.Error($"{from.Path}: cannot read the save file ({unreadable}); it is left as it is, and this run plays {Playing(record)} without saving");
            return record;
        }

        var problems = new List<string>();
        bool isRecord = Parse(bytes, record, problems);
        if (problems.Count == 0) return Preset(record, preset);
        string? kept = from.KeepAside(bytes, out string why);
        Preset(record, preset);
        string found = isRecord ? string.Join("; ", problems) : $"cannot use the save file ({problems[0]})";
        if (kept is null)
            Log.Error($"{from.Path}: {found}; no copy of it could be kept ({why}), so it is left as it is, and this run plays {Playing(record)} without saving");
        else if (isRecord)
            Log.Warning($"{from.Path}: {found}; kept the file as {kept}, playing {Playing(record)}");
        else
            Log.Error($"{from.Path}: {found}; kept it as {kept}, starting from {Playing(record)}");
        return record;
    }

    private static SaveData Preset(SaveData record, int? level)
    {
        if (level is int n) record.CurrentLevelNum = n;
        return record;
    }

    private static string Playing(SaveData record) => $"level {record.CurrentLevelNum} with {record.Coin} coins";

    /// <summary>
    /// Fills <paramref name="record"/> from the bytes, adding to <paramref name="problems"/> whatever could not be used
    /// as it stands. False when the text is not a JSON object at all (the one problem says why).
    /// </summary>
    private static bool Parse(byte[] bytes, SaveData record, List<string> problems)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException ex)
        {
            problems.Add(ContentJson.DescribeParseFailure(ex));
            return false;
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"expected a JSON object, found {ContentJson.Describe(root.ValueKind)}");
                return false;
            }
            bool level = false, coin = false;
            foreach (JsonProperty member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case nameof(Shell.SaveData.CurrentLevelNum):
                        if (level) problems.Add($"\"{member.Name}\" is given twice, taking the last");
                        level = true;
                        record.CurrentLevelNum = ReadLevel(member.Value, problems);
                        break;
                    case nameof(Shell.SaveData.Coin):
                        if (coin) problems.Add($"\"{member.Name}\" is given twice, taking the last");
                        coin = true;
                        record.Coin = ReadCoin(member.Value, problems);
                        break;
                    default:
                        problems.Add($"unknown member \"{Shorten(member.Name)}\" left out");
                        break;
                }
            }
            if (!level) problems.Add($"\"{nameof(Shell.SaveData.CurrentLevelNum)}\" is missing, playing level 1");
            if (!coin) problems.Add($"\"{nameof(Shell.SaveData.Coin)}\" is missing, taking 0");
            return true;
        }
    }

    private static int ReadLevel(JsonElement value, List<string> problems)
    {
        if (!TryReadWhole(value, out long n))
        {
            problems.Add($"\"{nameof(Shell.SaveData.CurrentLevelNum)}\" is not a whole number ({Shorten(value.GetRawText())}), playing level 1");
            return 1;
        }
        if (n < 1 || n > Constant.MaxLevelNum)
        {
            problems.Add($"level {n.ToString(CultureInfo.InvariantCulture)} is outside 1..{Constant.MaxLevelNum}, playing level 1");
            return 1;
        }
        return (int)n;
    }

    private static int ReadCoin(JsonElement value, List<string> problems)
    {
        if (!TryReadWhole(value, out long n))
        {
            problems.Add($"\"{nameof(Shell.SaveData.Coin)}\" is not a whole number ({Shorten(value.GetRawText())}), taking 0");
            return 0;
        }
        if (n < 0)
        {
            problems.Add($"a negative coin count ({n.ToString(CultureInfo.InvariantCulture)}) reads as 0");
            return 0;
        }
        if (n > int.MaxValue)
        {
            problems.Add($"{n.ToString(CultureInfo.InvariantCulture)} coins are more than the game counts, keeping {int.MaxValue.ToString(CultureInfo.InvariantCulture)}");
            return int.MaxValue;
        }
        return (int)n;
    }

    /// <summary>A JSON number with no fractional part ("12", "1e3"), at most ±2⁶³ (larger ones are taken as that).</summary>
    private static bool TryReadWhole(JsonElement value, out long n)
    {
        n = 0;
        if (value.ValueKind != JsonValueKind.Number) return false;
        if (value.TryGetInt64(out n)) return true;
        if (!value.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Floor(d) != d) return false;
        n = d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d;
        return true;
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
