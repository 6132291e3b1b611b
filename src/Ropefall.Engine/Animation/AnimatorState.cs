namespace Ropefall.Engine.Animation;

/// <summary>A named state of an animator controller: the clip it plays, how fast, and where it may go next.</summary>
public sealed class AnimatorState
{
    /// <summary>A state named <paramref name="name"/> without a clip, at speed 1 and without transitions.</summary>
    public AnimatorState(string name) => Name = name;

    /// <summary>The name game code checks ("Movement", "Attack").</summary>
    public string Name { get; }

    /// <summary>The clip posed while in this state; null poses nothing (everything rests in its rest pose).</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Playback rate; 1 plays the clip in its own time. Default 1.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>, or null. Default null.</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>Transitions tried in order, after the controller's any-state transitions.</summary>
    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Seconds of one pass: the clip's length, or 1 s for a state without a clip or with an empty clip.</summary>
    public float CycleLength => Clip is { Length: > 0f } c ? c.Length : 1f;

    /// <summary>The state's name.</summary>
    public override string ToString() => Name;
}
