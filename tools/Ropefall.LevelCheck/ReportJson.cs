/*
 * Turns a finished check report into one indented JSON text, which the caller then saves. The root
 * object holds the run's settings, one object per level and the report-wide lists, and all methods
 * share a single forward-only writer. The order of calls is therefore the order of properties in
 * the text, and each start call needs its matching end call.
 */
using System.Text;
using System.Text.Json;

namespace Ropefall.LevelCheck;

/// <summary>The checker's findings as JSON: the table's rows with their numbers unrounded, and every failure.</summary>
internal static class ReportJson
{
    public static string Write(CheckReport report)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read below: disposal flushes its
        // pending bytes, and without it the text would be cut short.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteBoolean("passed", report.Passed);
            w.WriteNumber("randomPlans", report.RandomPlans);
            w.WriteNumber("seed", report.Seed);
            w.WriteStartArray("levels");
            foreach (LevelResult r in report.Levels) Level(w, r);
            w.WriteEndArray();
            Numbers(w, "notBuilt", report.NotBuilt);
            Strings(w, "curveWarnings", report.CurveWarnings);
            Strings(w, "failures", report.Failures);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static void Level(Utf8JsonWriter w, LevelResult r)
    {
        w.WriteStartObject();
        w.WriteNumber("level", r.Level);
        w.WriteBoolean("missing", r.Missing);
        // A missing level gets only its number, this flag and its failures, so readers of the JSON
        // must not expect the other properties there.
        if (!r.Missing)
        {
            if (r.Idea is null) w.WriteNull("idea");
            else w.WriteString("idea", r.Idea);
            w.WriteNumber("ropes", r.Ropes);
            w.WriteNumber("hazards", r.Hazards);
            w.WriteNumber("swipes", r.Swipes);
            // The float widens to double before rounding, so 4.1f, which is about 4.0999999 as a
            // double, is written as 4.1.
            if (r.WinTime is float t) w.WriteNumber("winTime", Math.Round(t, 3));
            else w.WriteNull("winTime");
            w.WriteStartObject("robustness");
            w.WriteNumber("won", r.RobustWins);
            w.WriteNumber("of", r.RobustTotal);
            w.WriteEndObject();
            w.WriteNumber("randomPlans", r.RandomPlans);
            w.WriteNumber("randomWins", r.RandomWins);
            w.WriteNumber("randomFails", r.RandomFails);
            Rate(w, "randomWinRate", r.RandomWinRate);
            Rate(w, "failRate", r.FailRate);
        }
        Strings(w, "failures", r.Failures);
        w.WriteEndObject();
    }

    private static void Rate(Utf8JsonWriter w, string name, double? rate)
    {
        // One win in 3 plans gives 0.3333; null means that no random plans were played, which
        // differs from a rate of 0.
        if (rate is double v) w.WriteNumber(name, Math.Round(v, 4));
        else w.WriteNull(name);
    }

    private static void Numbers(Utf8JsonWriter w, string name, IEnumerable<int> values)
    {
        w.WriteStartArray(name);
        foreach (int v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    private static void Strings(Utf8JsonWriter w, string name, IEnumerable<string> values)
    {
        w.WriteStartArray(name);
        foreach (string v in values) w.WriteStringValue(v);
        w.WriteEndArray();
    }
}
