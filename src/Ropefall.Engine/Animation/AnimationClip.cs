namespace Ropefall.Engine.Animation;

/// <summary>
/// A keyframed pose over time for transforms below an animator (local rotations, positions, scales), with events at
/// clip times. Loaded from content ("kind": "clip") or written inside a controller.
/// </summary>
public sealed partial class AnimationClip
{
    private float? length;

    /// <summary>An empty clip named <paramref name="name"/>: no tracks, no events, not looping.</summary>
    public AnimationClip(string name) => Name = name;

    /// <summary>The clip's name, for logs.</summary>
    public string Name { get; }

    /// <summary>Whether the clip starts over at its end. Default false: it holds its last pose.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds of one pass. Default: the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (length is float l) return l;
            float t = 0f;
            foreach (AnimationTrack tr in Tracks) t = MathF.Max(t, tr.LastKeyTime);
            foreach (AnimationEventKey e in Events) t = MathF.Max(t, e.Time);
            return t;
        }
        set => length = MathF.Max(0f, value);
    }

    /// <summary>One track per animated transform.</summary>
    public List<AnimationTrack> Tracks { get; } = new();

    /// <summary>Events in clip time order.</summary>
    public List<AnimationEventKey> Events { get; } = new();

    /// <inheritdoc/>
    public override string ToString() => $"AnimationClip \"{Name}\" ({Length} s{(Loop ? ", loop" : "")})";
}
