/*
 * Builds an AnimatorController from parsed JSON, reporting problems with their JSON path and
 * keeping whatever could be read. The order is what makes references work: ReadController reads
 * parameters and named clips first, then the states that look them up. Transitions are only
 * collected in a shared pending list along the way, and are checked and attached once the states
 * are complete. Clips come inline through ReadClip, by name from the clips dictionary, or by
 * content path through LoadClipByPath.
 */
using System.Text.Json;
using Ropefall.Engine.Content;

namespace Ropefall.Engine.Animation;

internal sealed partial class AnimationContentReader
{
    /// <summary>
    /// Null only when the root is not an object. Otherwise a controller is returned even after
    /// errors, possibly with no states, so a caller must not take a non-null result to mean that
    /// the content was valid.
    /// </summary>
    public AnimatorController? ReadController(JsonElement root, string name)
    {
        const string path = "$";
        if (root.ValueKind != JsonValueKind.Object)
        {
            Error(path, "a controller is an object with \"parameters\" and \"states\"");
            return null;
        }
        var controller = new AnimatorController(name);
        // Keyed by the exact name under "clips". A null value means the name is declared but its
        // clip could not be read.
        var clips = new Dictionary<string, AnimationClip?>(StringComparer.Ordinal);
        // Parameters and named clips first: states and transitions refer to them, wherever they stand in the file.
        if (root.TryGetProperty("parameters", out JsonElement pe)) ReadParameters(controller, pe, ContentJson.Member(path, "parameters"));
        if (root.TryGetProperty("clips", out JsonElement ce)) ReadNamedClips(clips, ce, ContentJson.Member(path, "clips"));

        // Each entry holds the transition, its JSON path for errors, and the state it leaves from,
        // with null standing for "anyState".
        var pending = new List<(AnimatorTransition T, string Path, AnimatorState? From)>();
        string? defaultState = null;
        string defaultPath = path;
        foreach (JsonProperty p in root.EnumerateObject())
        {
            string at = ContentJson.Member(path, p.Name);
            switch (p.Name)
            {
                case "kind":
                    // Only a wrong "kind" is reported, not a missing one, and reading goes on
                    // either way.
                    if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() != "controller")
                        Error(at, "a controller's kind is \"controller\"");
                    break;
                // Both were read before the loop; these cases keep them from being reported as
                // unknown members.
                case "parameters":
                case "clips":
                    break;
                case "defaultState":
                    // Only noted here, since "defaultState" may stand before "states" and can be
                    // looked up only after the loop.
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
        // An unknown name is reported and leaves the controller's DefaultState as it was.
        if (defaultState is not null)
        {
            if (controller.FindState(defaultState) is null) Error(defaultPath, $"no state named \"{defaultState}\"");
            else controller.DefaultState = defaultState;
        }
        // With all states read, a transition can be checked against ones declared later than its
        // own. One that fails CheckTransition is dropped, and the rest are still attached.
        foreach ((AnimatorTransition t, string at, AnimatorState? from) in pending)
        {
            if (!CheckTransition(controller, t, at)) continue;
            if (from is null) controller.AnyStateTransitions.Add(t);
            else from.Transitions.Add(t);
        }
        return controller;
    }

    /// <summary>
    /// Accepts an object keyed by parameter name or an array of objects with a "name", and hands
    /// each entry to ReadParameter with the name already taken out.
    /// </summary>
    private void ReadParameters(AnimatorController controller, JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in e.EnumerateObject()) ReadParameter(controller, p.Name, p.Value, ContentJson.Member(path, p.Name));
            return;
        }
        if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                string at = ContentJson.Index(path, i++);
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

    /// <summary>
    /// Reads a parameter given as a bare type text ("float") or as an object with "type" and
    /// "default". An unknown type or a repeated name drops it, so the first declaration of a name
    /// stands.
    /// </summary>
    private void ReadParameter(AnimatorController controller, string name, JsonElement e, string path)
    {
        // Stays null when the entry is neither a text nor an object, or has no text "type", so
        // those cases all end in the type error below.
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
                        Error(ContentJson.Member(path, p.Name), $"unknown member \"{p.Name}\" of a parameter");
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
        // AnimatorParameter takes its default as a float whatever the type: true becomes 1, false
        // 0, and an integer 3 becomes 3. Without a "default" it is 0.
        float value = 0f;
        if (defaultValue is JsonElement d)
        {
            // A trigger falls to the last arm, so giving it any default, even null, is an error.
            // Bool and int are only checked here and converted below, as value is a float.
            bool ok = t switch
            {
                AnimatorParameterType.Bool => d.ValueKind is JsonValueKind.True or JsonValueKind.False,
                AnimatorParameterType.Float => ContentJson.TryReadFloat(d, out value),
                AnimatorParameterType.Int => ContentJson.TryReadInt(d, out _),
                _ => false,
            };
            if (!ok)
            {
                Error(ContentJson.Member(path, "default"), t == AnimatorParameterType.Trigger
                    ? "a trigger has no default"
                    : $"must be {(t == AnimatorParameterType.Bool ? "true or false" : t == AnimatorParameterType.Int ? "an integer" : "a number")}");
            }
            else if (t == AnimatorParameterType.Bool) value = d.GetBoolean() ? 1f : 0f;
            else if (t == AnimatorParameterType.Int) value = d.GetInt32();
        }
        // Reached after a bad default too: the parameter stays declared, so states that name it do
        // not raise further errors.
        controller.Parameters.Add(new AnimatorParameter(name, t, value));
    }

    /// <summary>
    /// Fills the dictionary that ReadStates looks clips up in. A text value is a content path and
    /// anything else is read as an inline clip, with the member name as its fallback name. An
    /// inline "name" changes the clip's Name but not the key it is found by.
    /// </summary>
    private void ReadNamedClips(Dictionary<string, AnimationClip?> clips, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Error(path, "\"clips\" is an object of name: clip (inline or a content path)");
            return;
        }
        foreach (JsonProperty p in e.EnumerateObject())
        {
            string at = ContentJson.Member(path, p.Name);
            clips[p.Name] = p.Value.ValueKind == JsonValueKind.String
                ? LoadClipByPath(p.Value.GetString()!, at)
                : ReadClip(p.Value, at, p.Name);
        }
    }

    /// <summary>
    /// With no loader set, every path counts as not found. The caller stores the null it gets back,
    /// after the error has been reported here.
    /// </summary>
    private AnimationClip? LoadClipByPath(string clipPath, string at)
    {
        AnimationClip? clip = loadClip?.Invoke(clipPath);
        if (clip is null) Error(at, $"no clip at \"{clipPath}\"");
        return clip;
    }

    /// <summary>
    /// Adds the states to the controller and their transitions to pending. Both JSON forms are
    /// first turned into one list of name, body and path, so the checks are written once.
    /// </summary>
    private void ReadStates(AnimatorController controller, Dictionary<string, AnimationClip?> clips, JsonElement e, string path,
        List<(AnimatorTransition, string, AnimatorState?)> pending)
    {
        IEnumerable<(string? Name, JsonElement Body, string Path)> items;
        if (e.ValueKind == JsonValueKind.Object)
        {
            items = e.EnumerateObject().Select(p => ((string?)p.Name, p.Value, ContentJson.Member(path, p.Name))).ToList();
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            items = e.EnumerateArray().Select((item, i) =>
            {
                // An item without a text "name" gets null here and is reported in the loop below,
                // where an empty name is caught as well.
                string? n = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("name", out JsonElement ne) &&
                            ne.ValueKind == JsonValueKind.String ? ne.GetString() : null;
                return (n, item, ContentJson.Index(path, i));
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
            // The first state of a name wins. A duplicate is skipped before its body is read, so
            // its transitions never reach pending.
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
                string pat = ContentJson.Member(at, p.Name);
                switch (p.Name)
                {
                    case "name":
                        break;
                    case "clip":
                        if (p.Value.ValueKind == JsonValueKind.String)
                        {
                            string c = p.Value.GetString()!;
                            // A name under "clips" goes before a content path of the same text.
                            // TryGetValue also succeeds for a clip stored as null, so a broken
                            // clip is not reported again or looked for as a path. States naming
                            // the same clip share one AnimationClip object.
                            state.Clip = clips.TryGetValue(c, out AnimationClip? named) ? named : LoadClipByPath(c, pat);
                        }
                        else if (p.Value.ValueKind == JsonValueKind.Null)
                        {
                            state.Clip = null;
                        }
                        else
                        {
                            // The state's name serves as the clip's fallback name. A value that is
                            // no object is reported by ReadClip and gives null, leaving the state
                            // without a clip.
                            state.Clip = ReadClip(p.Value, pat, name);
                        }
                        break;
                    case "speed":
                        if (ContentJson.TryReadFloat(p.Value, out float speed)) state.Speed = speed;
                        else Error(pat, "must be a number");
                        break;
                    case "speedParameter":
                        string? sp = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                        // Depends on the parameters having been read already. An undeclared name
                        // gives a null type, so it fails the same test as a parameter that is not
                        // a float.
                        if (sp is not null && controller.FindParameter(sp)?.Type == AnimatorParameterType.Float) state.SpeedParameter = sp;
                        else Error(pat, "must name a float parameter");
                        break;
                    case "transitions":
                        // The state is passed along as the origin; its own Transitions list is
                        // filled only at the end of ReadController.
                        ReadTransitions(p.Value, pat, state, pending);
                        break;
                    default:
                        Error(pat, $"unknown member \"{p.Name}\" of a state");
                        break;
                }
            }
            // Added even when some of its members were reported, so that transitions and
            // "defaultState" can still find it.
            controller.States.Add(state);
        }
    }
}
