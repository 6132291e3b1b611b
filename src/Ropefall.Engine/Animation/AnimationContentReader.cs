using System.Numerics;
using System.Text.Json;

namespace Ropefall.Engine.Animation;

/// <summary>
/// Reads clips and controllers from content JSON. Every problem becomes one report (JSON path, problem) and the bad
/// part is skipped; the rest loads.
/// </summary>
internal sealed class AnimationContentReader
{
    private readonly Action<string, string> report;
    private readonly Func<string, AnimationClip?>? loadClip;

    public AnimationContentReader(Action<string, string> report, Func<string, AnimationClip?>? loadClip)
    {
        this.report = report;
        this.loadClip = loadClip;
    }

    public int Errors { get; private set; }

    public void Error(string path, string problem)
    {
        Errors++;
        report(path, problem);
    }

    public static string Member(string parent, string name) =>
        name.All(c => char.IsLetterOrDigit(c) || c == '_') ? $"{parent}.{name}" : $"{parent}[\"{name}\"]";

    public static string Index(string parent, int i) => $"{parent}[{i}]";

    // ---- clips -----------------------------------------------------------------------------------------------

    public AnimationClip? ReadClip(JsonElement e, string path, string name)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Error(path, "a clip is an object with \"tracks\" and \"events\"");
            return null;
        }
        if (e.TryGetProperty("name", out JsonElement ne) && ne.ValueKind == JsonValueKind.String) name = ne.GetString()!;
        var clip = new AnimationClip(name);
        KeyInterpolation defaultInterpolation = KeyInterpolation.Linear;
        JsonElement? tracks = null;
        string tracksPath = path;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            string at = Member(path, p.Name);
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
                    if (AnimationJson.TryFloat(p.Value, out float len) && len >= 0f) clip.Length = len;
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
        clip.Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return clip;
    }

    private void ReadTracks(AnimationClip clip, JsonElement e, string path, KeyInterpolation interpolation)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            // {"Hips/Spine": {...}, ...}: tracks keyed by their path.
            foreach (JsonProperty p in e.EnumerateObject())
            {
                AnimationTrack? t = ReadTrack(p.Value, Member(path, p.Name), p.Name, interpolation);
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
            string at = Index(path, i++);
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
            string at = Member(path, p.Name);
            switch (p.Name)
            {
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
        if (track.EulerKeys.Count > 0 && track.RotationKeys.Count > 0)
        {
            Error(path, "a track has either \"euler\" or \"rotation\" keys, not both; the \"rotation\" keys are dropped");
            track.RotationKeys.Clear();
        }
        track.SortKeys();
        return track;
    }

    private void ReadVectorKeys(JsonElement e, string path, List<VectorKey> into, bool uniform)
    {
        if (!TryNumberRows(e, path, out List<float[]> rows)) return;
        for (int i = 0; i < rows.Count; i++)
        {
            float[] r = rows[i];
            if (r.Length == 4) into.Add(new VectorKey(r[0], new Vector3(r[1], r[2], r[3])));
            else if (uniform && r.Length == 2) into.Add(new VectorKey(r[0], new Vector3(r[1])));
            else Error(Index(path, i), uniform ? "a key is [time, x, y, z] or [time, s]" : "a key is [time, x, y, z]");
        }
    }

    private void ReadQuaternionKeys(JsonElement e, string path, List<QuaternionKey> into)
    {
        if (!TryNumberRows(e, path, out List<float[]> rows)) return;
        for (int i = 0; i < rows.Count; i++)
        {
            float[] r = rows[i];
            var q = r.Length == 5 ? new Quaternion(r[1], r[2], r[3], r[4]) : default;
            if (r.Length != 5 || q.LengthSquared() < 1e-12f)
            {
                Error(Index(path, i), "a key is [time, x, y, z, w] with a non-zero quaternion");
                continue;
            }
            into.Add(new QuaternionKey(r[0], Quaternion.Normalize(q)));
        }
    }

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
            string at = Index(path, i++);
            if (row.ValueKind != JsonValueKind.Array || row.EnumerateArray().Any(x => !AnimationJson.TryFloat(x, out _)))
            {
                Error(at, "a key is an array of numbers, time first");
                rows.Add(Array.Empty<float>());
                continue;
            }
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
            string at = Index(path, i++);
            float time = -1f;
            string? op = null;
            int arg = 0;
            bool ok = true;
            if (ev.ValueKind == JsonValueKind.Array)
            {
                // [time, "Operation", argument]
                JsonElement[] a = ev.EnumerateArray().ToArray();
                ok = a.Length is 2 or 3 && AnimationJson.TryFloat(a[0], out time) && a[1].ValueKind == JsonValueKind.String &&
                     (a.Length == 2 || AnimationJson.TryInt(a[2], out arg));
                if (ok) op = a[1].GetString();
            }
            else if (ev.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty p in ev.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "time": ok &= AnimationJson.TryFloat(p.Value, out time); break;
                        case "operation": ok &= p.Value.ValueKind == JsonValueKind.String; op = ok ? p.Value.GetString() : null; break;
                        case "argument": ok &= AnimationJson.TryInt(p.Value, out arg); break;
                        default:
                            Error(Member(at, p.Name), $"unknown member \"{p.Name}\" of an event");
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

    // ---- controllers -----------------------------------------------------------------------------------------

    public AnimatorController? ReadController(JsonElement root, string name)
    {
        const string path = "$";
        if (root.ValueKind != JsonValueKind.Object)
        {
            Error(path, "a controller is an object with \"parameters\" and \"states\"");
            return null;
        }
        var controller = new AnimatorController(name);
        var clips = new Dictionary<string, AnimationClip?>(StringComparer.Ordinal);
        // Parameters and named clips first: states and transitions refer to them, wherever they stand in the file.
        if (root.TryGetProperty("parameters", out JsonElement pe)) ReadParameters(controller, pe, Member(path, "parameters"));
        if (root.TryGetProperty("clips", out JsonElement ce)) ReadNamedClips(clips, ce, Member(path, "clips"));

        var pending = new List<(AnimatorTransition T, string Path, AnimatorState? From)>();
        string? defaultState = null;
        string defaultPath = path;
        foreach (JsonProperty p in root.EnumerateObject())
        {
            string at = Member(path, p.Name);
            switch (p.Name)
            {
                case "kind":
                    if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() != "controller")
                        Error(at, "a controller's kind is \"controller\"");
                    break;
                case "parameters":
                case "clips":
                    break;
                case "defaultState":
                    if (p.Value.ValueKind == JsonValueKind.String) defaultState = p.Value.GetString();
                    else Error(at, "must be a state name");
                    defaultPath = at;
                    break;
                case "states":
                    ReadStates(controller, clips, p.Value, at, pending);
                    break;
                case "anyState":
                    ReadTransitions(p.Value, at, null, pending);
                    break;
                default:
                    Error(at, $"unknown member \"{p.Name}\" of a controller");
                    break;
            }
        }

        if (controller.States.Count == 0) Error(path, "a controller needs at least one state");
        if (defaultState is not null)
        {
            if (controller.FindState(defaultState) is null) Error(defaultPath, $"no state named \"{defaultState}\"");
            else controller.DefaultState = defaultState;
        }
        foreach ((AnimatorTransition t, string at, AnimatorState? from) in pending)
        {
            if (!CheckTransition(controller, t, at)) continue;
            if (from is null) controller.AnyStateTransitions.Add(t);
            else from.Transitions.Add(t);
        }
        return controller;
    }

    private void ReadParameters(AnimatorController controller, JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in e.EnumerateObject()) ReadParameter(controller, p.Name, p.Value, Member(path, p.Name));
            return;
        }
        if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                string at = Index(path, i++);
                if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("name", out JsonElement n) ||
                    n.ValueKind != JsonValueKind.String)
                {
                    Error(at, "a parameter needs a \"name\"");
                    continue;
                }
                ReadParameter(controller, n.GetString()!, item, at);
            }
            return;
        }
        Error(path, "\"parameters\" is an object of name: type (or {\"type\", \"default\"})");
    }

    private void ReadParameter(AnimatorController controller, string name, JsonElement e, string path)
    {
        string? typeText = null;
        JsonElement? defaultValue = null;
        if (e.ValueKind == JsonValueKind.String)
        {
            typeText = e.GetString();
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name": break;
                    case "type": typeText = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null; break;
                    case "default": defaultValue = p.Value; break;
                    default:
                        Error(Member(path, p.Name), $"unknown member \"{p.Name}\" of a parameter");
                        break;
                }
            }
        }
        AnimatorParameterType? type = typeText switch
        {
            "trigger" => AnimatorParameterType.Trigger,
            "bool" => AnimatorParameterType.Bool,
            "float" => AnimatorParameterType.Float,
            "int" => AnimatorParameterType.Int,
            _ => null,
        };
        if (type is not AnimatorParameterType t)
        {
            Error(path, "a parameter's type is \"trigger\", \"bool\", \"float\" or \"int\"");
            return;
        }
        if (controller.FindParameter(name) is not null)
        {
            Error(path, $"parameter \"{name}\" is declared twice");
            return;
        }
        float value = 0f;
        if (defaultValue is JsonElement d)
        {
            bool ok = t switch
            {
                AnimatorParameterType.Bool => d.ValueKind is JsonValueKind.True or JsonValueKind.False,
                AnimatorParameterType.Float => AnimationJson.TryFloat(d, out value),
                AnimatorParameterType.Int => AnimationJson.TryInt(d, out _),
                _ => false,
            };
            if (!ok)
            {
                Error(Member(path, "default"), t == AnimatorParameterType.Trigger
                    ? "a trigger has no default"
                    : $"must be {(t == AnimatorParameterType.Bool ? "true or false" : t == AnimatorParameterType.Int ? "an integer" : "a number")}");
            }
            else if (t == AnimatorParameterType.Bool) value = d.GetBoolean() ? 1f : 0f;
            else if (t == AnimatorParameterType.Int) value = d.GetInt32();
        }
        controller.Parameters.Add(new AnimatorParameter(name, t, value));
    }

    private void ReadNamedClips(Dictionary<string, AnimationClip?> clips, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Error(path, "\"clips\" is an object of name: clip (inline or a content path)");
            return;
        }
        foreach (JsonProperty p in e.EnumerateObject())
        {
            string at = Member(path, p.Name);
            clips[p.Name] = p.Value.ValueKind == JsonValueKind.String
                ? LoadClipByPath(p.Value.GetString()!, at)
                : ReadClip(p.Value, at, p.Name);
        }
    }

    private AnimationClip? LoadClipByPath(string clipPath, string at)
    {
        AnimationClip? clip = loadClip?.Invoke(clipPath);
        if (clip is null) Error(at, $"no clip at \"{clipPath}\"");
        return clip;
    }

    private void ReadStates(AnimatorController controller, Dictionary<string, AnimationClip?> clips, JsonElement e, string path,
        List<(AnimatorTransition, string, AnimatorState?)> pending)
    {
        IEnumerable<(string? Name, JsonElement Body, string Path)> items;
        if (e.ValueKind == JsonValueKind.Object)
        {
            items = e.EnumerateObject().Select(p => ((string?)p.Name, p.Value, Member(path, p.Name))).ToList();
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            items = e.EnumerateArray().Select((item, i) =>
            {
                string? n = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("name", out JsonElement ne) &&
                            ne.ValueKind == JsonValueKind.String ? ne.GetString() : null;
                return (n, item, Index(path, i));
            }).ToList();
        }
        else
        {
            Error(path, "\"states\" is an object of name: state, or an array of states with a \"name\"");
            return;
        }

        foreach ((string? name, JsonElement body, string at) in items)
        {
            if (string.IsNullOrEmpty(name))
            {
                Error(at, "a state needs a \"name\"");
                continue;
            }
            if (controller.FindState(name) is not null)
            {
                Error(at, $"state \"{name}\" is declared twice");
                continue;
            }
            if (body.ValueKind != JsonValueKind.Object)
            {
                Error(at, "a state is an object with a \"clip\", a \"speed\" and \"transitions\"");
                continue;
            }
            var state = new AnimatorState(name);
            foreach (JsonProperty p in body.EnumerateObject())
            {
                string pat = Member(at, p.Name);
                switch (p.Name)
                {
                    case "name":
                        break;
                    case "clip":
                        if (p.Value.ValueKind == JsonValueKind.String)
                        {
                            string c = p.Value.GetString()!;
                            state.Clip = clips.TryGetValue(c, out AnimationClip? named) ? named : LoadClipByPath(c, pat);
                        }
                        else if (p.Value.ValueKind == JsonValueKind.Null)
                        {
                            state.Clip = null;
                        }
                        else
                        {
                            state.Clip = ReadClip(p.Value, pat, name);
                        }
                        break;
                    case "speed":
                        if (AnimationJson.TryFloat(p.Value, out float speed)) state.Speed = speed;
                        else Error(pat, "must be a number");
                        break;
                    case "speedParameter":
                        string? sp = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                        if (sp is not null && controller.FindParameter(sp)?.Type == AnimatorParameterType.Float) state.SpeedParameter = sp;
                        else Error(pat, "must name a float parameter");
                        break;
                    case "transitions":
                        ReadTransitions(p.Value, pat, state, pending);
                        break;
                    default:
                        Error(pat, $"unknown member \"{p.Name}\" of a state");
                        break;
                }
            }
            controller.States.Add(state);
        }
    }

    private void ReadTransitions(JsonElement e, string path, AnimatorState? from, List<(AnimatorTransition, string, AnimatorState?)> pending)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Error(path, "transitions are an array");
            return;
        }
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            string at = Index(path, i++);
            AnimatorTransition? t = ReadTransition(item, at);
            if (t is not null) pending.Add((t, at, from));
        }
    }

    private AnimatorTransition? ReadTransition(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("to", out JsonElement to) || to.ValueKind != JsonValueKind.String)
        {
            Error(path, "a transition needs \"to\": the name of a state");
            return null;
        }
        var t = new AnimatorTransition(to.GetString()!);
        bool ok = true;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            string at = Member(path, p.Name);
            switch (p.Name)
            {
                case "to":
                    break;
                case "conditions":
                    ok &= ReadConditions(t, p.Value, at);
                    break;
                case "exitTime":
                    if (p.Value.ValueKind == JsonValueKind.Null) t.ExitTime = null;
                    else if (AnimationJson.TryFloat(p.Value, out float x) && x >= 0f) t.ExitTime = x;
                    else { Error(at, "must be a normalized time, 0 or more"); ok = false; }
                    break;
                case "duration":
                    if (AnimationJson.TryFloat(p.Value, out float d) && d >= 0f) t.Duration = d;
                    else Error(at, "must be a number of seconds, 0 or more");
                    break;
                case "offset":
                    if (AnimationJson.TryFloat(p.Value, out float o) && o >= 0f) t.Offset = o;
                    else Error(at, "must be a normalized time, 0 or more");
                    break;
                case "canTransitionToSelf":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) t.CanTransitionToSelf = p.Value.GetBoolean();
                    else Error(at, "must be true or false");
                    break;
                default:
                    Error(at, $"unknown member \"{p.Name}\" of a transition");
                    break;
            }
        }
        return ok ? t : null;
    }

    private bool ReadConditions(AnimatorTransition t, JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String) return ReadCondition(t, e, path);
        if (e.ValueKind != JsonValueKind.Array)
        {
            Error(path, "conditions are an array of tests (\"Dead\", \"!Grounded\", \"MoveSpeed > 0.1\", \"State == 2\")");
            return false;
        }
        bool ok = true;
        int i = 0;
        foreach (JsonElement c in e.EnumerateArray()) ok &= ReadCondition(t, c, Index(path, i++));
        return ok;
    }

    private bool ReadCondition(AnimatorTransition t, JsonElement e, string path)
    {
        AnimatorCondition? c = null;
        if (e.ValueKind == JsonValueKind.String) c = ParseCondition(e.GetString()!);
        else if (e.ValueKind == JsonValueKind.Object) c = ReadConditionObject(e);
        if (c is null)
        {
            Error(path, "a condition is \"Name\", \"!Name\", \"Name > x\", \"Name < x\", \"Name == n\", \"Name != n\" " +
                        "or {\"parameter\", \"mode\", \"threshold\"}");
            return false;
        }
        t.Conditions.Add(c);
        return true;
    }

    internal static AnimatorCondition? ParseCondition(string text)
    {
        text = text.Trim();
        foreach ((string op, AnimatorConditionMode mode) in new[]
                 {
                     ("==", AnimatorConditionMode.Equals), ("!=", AnimatorConditionMode.NotEqual),
                     (">", AnimatorConditionMode.Greater), ("<", AnimatorConditionMode.Less),
                 })
        {
            int at = text.IndexOf(op, StringComparison.Ordinal);
            if (at < 0) continue;
            string name = text[..at].Trim();
            string number = text[(at + op.Length)..].Trim();
            if (name.Length == 0 || !float.TryParse(number, System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture, out float threshold))
                return null;
            return new AnimatorCondition(name, mode, threshold);
        }
        if (text.StartsWith('!'))
        {
            string name = text[1..].Trim();
            return name.Length == 0 ? null : new AnimatorCondition(name, AnimatorConditionMode.IfNot);
        }
        return text.Length == 0 ? null : new AnimatorCondition(text, AnimatorConditionMode.If);
    }

    private static AnimatorCondition? ReadConditionObject(JsonElement e)
    {
        string? parameter = null;
        AnimatorConditionMode? mode = null;
        float threshold = 0f;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "parameter":
                    parameter = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                    break;
                case "mode":
                    string? modeName = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                    mode = Enum.GetValues<AnimatorConditionMode>().Cast<AnimatorConditionMode?>()
                        .FirstOrDefault(m => m.ToString() == modeName);
                    if (mode is null) return null;
                    break;
                case "threshold":
                    if (!AnimationJson.TryFloat(p.Value, out threshold)) return null;
                    break;
                default:
                    return null;
            }
        }
        return parameter is null || mode is null ? null : new AnimatorCondition(parameter, mode.Value, threshold);
    }

    private bool CheckTransition(AnimatorController controller, AnimatorTransition t, string path)
    {
        if (controller.FindState(t.Destination) is null)
        {
            Error(Member(path, "to"), $"no state named \"{t.Destination}\"");
            return false;
        }
        if (t.Conditions.Count == 0 && t.ExitTime is null)
        {
            Error(path, "a transition needs conditions or an exit time");
            return false;
        }
        for (int i = 0; i < t.Conditions.Count; i++)
        {
            AnimatorCondition c = t.Conditions[i];
            string at = Index(Member(path, "conditions"), i);
            AnimatorParameter? p = controller.FindParameter(c.Parameter);
            if (p is null)
            {
                Error(at, $"no parameter named \"{c.Parameter}\"");
                return false;
            }
            bool fits = c.Mode switch
            {
                AnimatorConditionMode.If or AnimatorConditionMode.IfNot =>
                    p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less =>
                    p.Type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                _ => p.Type == AnimatorParameterType.Int,
            };
            if (!fits)
            {
                Error(at, $"\"{c}\" does not fit {p.Type.ToString().ToLowerInvariant()} parameter \"{p.Name}\"" +
                          (c.Mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual ? " (== and != test ints)" : ""));
                return false;
            }
        }
        return true;
    }
}
