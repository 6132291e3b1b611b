/*
 * Turns a parsed JSON clip into an AnimationClip, reporting bad parts through Error with their
 * JSON path and carrying on with the rest. ReadClip is the way in: it walks the clip's members
 * once, reads events as it meets them, and holds the tracks back until the clip-wide interpolation
 * is known. Tracks pass through ReadTracks and ReadTrack to the two key readers, which share
 * TryNumberRows to turn JSON rows into floats. Keys and events may stand in any order in the JSON,
 * because both are sorted once they are read.
 */
using System.Numerics;
using System.Text.Json;
using Ropefall.Engine.Content;

namespace Ropefall.Engine.Animation;

internal sealed partial class AnimationContentReader
{
    /// <summary>
    /// Returns null only when the element is not an object; any other problem is reported and the
    /// clip is still returned without the bad part. The name given here is a fallback, since a text
    /// "name" member in the JSON replaces it.
    /// </summary>
    public AnimationClip? ReadClip(JsonElement e, string path, string name)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Error(path, "a clip is an object with \"tracks\" and \"events\"");
            return null;
        }
        // Looked up before the loop because the name goes to the clip's constructor and Name has
        // no setter; the "name" case below only reports a value of the wrong type.
        if (e.TryGetProperty("name", out JsonElement ne) && ne.ValueKind == JsonValueKind.String) name = ne.GetString()!;
        var clip = new AnimationClip(name);
        KeyInterpolation defaultInterpolation = KeyInterpolation.Linear;
        // Held until the loop ends, so that an "interpolation" member standing after "tracks"
        // still reaches the tracks as their default.
        JsonElement? tracks = null;
        string tracksPath = path;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            string at = ContentJson.Member(path, p.Name);
            switch (p.Name)
            {
                case "kind":
                    if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() != "clip")
                        Error(at, "a clip's kind is \"clip\"");
                    break;
                case "name":
                    if (p.Value.ValueKind != JsonValueKind.String) Error(at, "must be a text");
                    break;
                case "length":
                    // Setting Length fixes it. Without a valid "length" it stays derived from the
                    // last key or event, so a clip whose last key is at 1.5 and last event at 2
                    // lasts 2 seconds.
                    if (ContentJson.TryReadFloat(p.Value, out float len) && len >= 0f) clip.Length = len;
                    else Error(at, "must be a number of seconds, 0 or more");
                    break;
                case "loop":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) clip.Loop = p.Value.GetBoolean();
                    else Error(at, "must be true or false");
                    break;
                case "interpolation":
                    if (TryInterpolation(p.Value, out KeyInterpolation ki)) defaultInterpolation = ki;
                    else Error(at, "must be \"linear\", \"smooth\" or \"step\"");
                    break;
                case "tracks":
                    tracks = p.Value;
                    tracksPath = at;
                    break;
                case "events":
                    ReadEvents(clip, p.Value, at);
                    break;
                default:
                    Error(at, $"unknown member \"{p.Name}\" of a clip");
                    break;
            }
        }
        if (tracks is JsonElement t) ReadTracks(clip, t, tracksPath, defaultInterpolation);
        // Events are read in JSON order, but AnimationClip.Events promises clip time order.
        clip.Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return clip;
    }

    /// <summary>
    /// Takes both forms of "tracks": an object whose member names are the track paths, or an array
    /// whose items carry a "path". A track that ReadTrack rejects is left out and the others are
    /// still read.
    /// </summary>
    private void ReadTracks(AnimationClip clip, JsonElement e, string path, KeyInterpolation interpolation)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            // {"Hips/Spine": {...}, ...}: tracks keyed by their path.
            foreach (JsonProperty p in e.EnumerateObject())
            {
                AnimationTrack? t = ReadTrack(p.Value, ContentJson.Member(path, p.Name), p.Name, interpolation);
                if (t is not null) clip.Tracks.Add(t);
            }
            return;
        }
        if (e.ValueKind != JsonValueKind.Array)
        {
            Error(path, "\"tracks\" is an array of tracks or an object of tracks by path");
            return;
        }
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            string at = ContentJson.Index(path, i++);
            // The order of the tests matters: TryGetProperty throws on an element that is not an
            // object, so the kind is checked first.
            if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("path", out JsonElement pe) ||
                pe.ValueKind != JsonValueKind.String)
            {
                Error(at, "a track needs a \"path\" text");
                continue;
            }
            AnimationTrack? t = ReadTrack(item, at, pe.GetString()!, interpolation);
            if (t is not null) clip.Tracks.Add(t);
        }
    }

    /// <summary>
    /// Builds one track, starting from the clip's default interpolation, which the track's own
    /// "interpolation" overrides. Bad members and keys are only reported, so null comes back just
    /// for a non-object, and a track may be returned with no keys.
    /// </summary>
    private AnimationTrack? ReadTrack(JsonElement e, string path, string trackPath, KeyInterpolation interpolation)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Error(path, "a track is an object with \"euler\", \"rotation\", \"position\" or \"scale\" keys");
            return null;
        }
        var track = new AnimationTrack(trackPath) { Interpolation = interpolation };
        foreach (JsonProperty p in e.EnumerateObject())
        {
            string at = ContentJson.Member(path, p.Name);
            switch (p.Name)
            {
                // Already dealt with by the caller, which passes the path in as trackPath; the
                // case keeps it from being reported as unknown.
                case "path":
                    break;
                case "interpolation":
                    if (TryInterpolation(p.Value, out KeyInterpolation ki)) track.Interpolation = ki;
                    else Error(at, "must be \"linear\", \"smooth\" or \"step\"");
                    break;
                case "curve":
                    if (AnimationCurve.TryParse(p.Value, out AnimationCurve? curve, out string? problem)) track.Curve = curve;
                    else Error(at, problem);
                    break;
                case "euler":
                    ReadVectorKeys(p.Value, at, track.EulerKeys, uniform: false);
                    break;
                case "position":
                    ReadVectorKeys(p.Value, at, track.PositionKeys, uniform: false);
                    break;
                case "scale":
                    ReadVectorKeys(p.Value, at, track.ScaleKeys, uniform: true);
                    break;
                case "rotation":
                    ReadQuaternionKeys(p.Value, at, track.RotationKeys);
                    break;
                default:
                    Error(at, $"unknown member \"{p.Name}\" of a track");
                    break;
            }
        }
        // Checked after the loop because the two members may come in either order. Euler keys win,
        // and a rotation list left empty by bad keys does not count as a conflict.
        if (track.EulerKeys.Count > 0 && track.RotationKeys.Count > 0)
        {
            Error(path, "a track has either \"euler\" or \"rotation\" keys, not both; the \"rotation\" keys are dropped");
            track.RotationKeys.Clear();
        }
        track.SortKeys();
        return track;
    }

    /// <summary>
    /// Adds a key for each row of the right length: time and three components, or, with uniform
    /// set, also time and one number for all three axes. For a scale, [0.5, 2] becomes (2, 2, 2) at
    /// 0.5 seconds. Rows that TryNumberRows emptied match neither length and add nothing.
    /// </summary>
    private void ReadVectorKeys(JsonElement e, string path, List<VectorKey> into, bool uniform)
    {
        if (!TryNumberRows(e, path, out List<float[]> rows)) return;
        for (int i = 0; i < rows.Count; i++)
        {
            float[] r = rows[i];
            if (r.Length == 4) into.Add(new VectorKey(r[0], new Vector3(r[1], r[2], r[3])));
            else if (uniform && r.Length == 2) into.Add(new VectorKey(r[0], new Vector3(r[1])));
            else Error(ContentJson.Index(path, i), uniform ? "a key is [time, x, y, z] or [time, s]" : "a key is [time, x, y, z]");
        }
    }

    private void ReadQuaternionKeys(JsonElement e, string path, List<QuaternionKey> into)
    {
        if (!TryNumberRows(e, path, out List<float[]> rows)) return;
        for (int i = 0; i < rows.Count; i++)
        {
            float[] r = rows[i];
            // A row of the wrong length gives the all-zero default here, and the length test below
            // turns it away.
            var q = r.Length == 5 ? new Quaternion(r[1], r[2], r[3], r[4]) : default;
            // The squared length is compared, so 1e-12 means a length of about 0.000001. Anything
            // shorter has no usable direction, and normalizing zero would divide by zero.
            if (r.Length != 5 || q.LengthSquared() < 1e-12f)
            {
                Error(ContentJson.Index(path, i), "a key is [time, x, y, z, w] with a non-zero quaternion");
                continue;
            }
            // Content need not supply unit quaternions: [0, 0, 0, 0, 2] is stored as (0, 0, 0, 1)
            // at time 0.
            into.Add(new QuaternionKey(r[0], Quaternion.Normalize(q)));
        }
    }

    /// <summary>
    /// Reads an array of number rows, time first. False means the element is no array at all; true
    /// may still come with bad rows, each reported and stored as an empty array.
    /// </summary>
    private bool TryNumberRows(JsonElement e, string path, out List<float[]> rows)
    {
        rows = new List<float[]>();
        if (e.ValueKind != JsonValueKind.Array)
        {
            Error(path, "must be an array of keys");
            return false;
        }
        int i = 0;
        foreach (JsonElement row in e.EnumerateArray())
        {
            string at = ContentJson.Index(path, i++);
            if (row.ValueKind != JsonValueKind.Array || row.EnumerateArray().Any(x => !ContentJson.TryReadFloat(x, out _)))
            {
                Error(at, "a key is an array of numbers, time first");
                // The empty row keeps the list in step with the JSON array, so the callers' index
                // i still names the right element in their error paths.
                rows.Add(Array.Empty<float>());
                continue;
            }
            // GetDouble throws on anything but a JSON number, so this conversion depends on the
            // check above having passed for the whole row.
            float[] n = row.EnumerateArray().Select(x => (float)x.GetDouble()).ToArray();
            if (n.Length > 0 && n[0] < 0f)
            {
                Error(at, "key time must be 0 or more");
                n = Array.Empty<float>();
            }
            rows.Add(n);
        }
        return true;
    }

    /// <summary>
    /// Reads events written as [time, operation, argument] or as an object with those members. The
    /// argument is optional and defaults to 0; an event that fails is reported and skipped.
    /// </summary>
    private void ReadEvents(AnimationClip clip, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Error(path, "\"events\" is an array of {\"time\", \"operation\", \"argument\"}");
            return;
        }
        int i = 0;
        foreach (JsonElement ev in e.EnumerateArray())
        {
            string at = ContentJson.Index(path, i++);
            // Negative on purpose: an object without "time" leaves it at -1 and fails the check
            // below, as a missing "operation" does through the null op.
            float time = -1f;
            string? op = null;
            int arg = 0;
            bool ok = true;
            if (ev.ValueKind == JsonValueKind.Array)
            {
                // [time, "Operation", argument]
                JsonElement[] a = ev.EnumerateArray().ToArray();
                // The length test comes first and guards the indexing; a[2] is read only when
                // there are three items.
                ok = a.Length is 2 or 3 && ContentJson.TryReadFloat(a[0], out time) && a[1].ValueKind == JsonValueKind.String &&
                     (a.Length == 2 || ContentJson.TryReadInt(a[2], out arg));
                if (ok) op = a[1].GetString();
            }
            else if (ev.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty p in ev.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "time": ok &= ContentJson.TryReadFloat(p.Value, out time); break;
                        // GetString throws on a number or an object, so it is called only while ok
                        // holds. If an earlier member already failed, op becomes null, but that
                        // event is dropped anyway.
                        case "operation": ok &= p.Value.ValueKind == JsonValueKind.String; op = ok ? p.Value.GetString() : null; break;
                        case "argument": ok &= ContentJson.TryReadInt(p.Value, out arg); break;
                        default:
                            // An unknown member is reported without clearing ok, so the event
                            // itself is kept.
                            Error(ContentJson.Member(at, p.Name), $"unknown member \"{p.Name}\" of an event");
                            break;
                    }
                }
            }
            else
            {
                ok = false;
            }
            if (!ok || op is null || op.Length == 0 || time < 0f)
            {
                Error(at, "an event needs a \"time\" (seconds, 0 or more), an \"operation\" name and an optional integer \"argument\"");
                continue;
            }
            clip.Events.Add(new AnimationEventKey(time, op, arg));
        }
    }

    /// <summary>
    /// The match is exact and case-sensitive. On false the value is Linear, which the callers
    /// ignore, keeping the interpolation they had.
    /// </summary>
    private static bool TryInterpolation(JsonElement e, out KeyInterpolation value)
    {
        value = KeyInterpolation.Linear;
        if (e.ValueKind != JsonValueKind.String) return false;
        switch (e.GetString())
        {
            case "linear": value = KeyInterpolation.Linear; return true;
            case "smooth": value = KeyInterpolation.Smooth; return true;
            case "step": value = KeyInterpolation.Step; return true;
            default: return false;
        }
    }
}
