namespace Ropefall.Engine.Input;

/// <summary>Key presses at game times (seconds), for headless runs and tests.</summary>
public sealed class ScriptedKeys : IKeySource
{
    private readonly List<(float Time, Key Key)> steps = new();
    private readonly Func<float> clock;
    private int next;

    /// <summary>A script read against the current engine's game time.</summary>
    public ScriptedKeys() : this(() => Time.GameTime) { }

    /// <summary>A script read against <paramref name="clock"/> (seconds).</summary>
    public ScriptedKeys(Func<float> clock) => this.clock = clock;

    /// <summary>Presses <paramref name="key"/> at game time <paramref name="time"/>.</summary>
    /// <exception cref="ArgumentException">The press comes before the last one added.</exception>
    public ScriptedKeys Press(float time, Key key)
    {
        if (steps.Count > 0 && time < steps[^1].Time)
            throw new ArgumentException($"Key presses must come in time order; {time} s follows {steps[^1].Time} s.", nameof(time));
        steps.Add((time, key));
        return this;
    }

    /// <summary>True once every press has been read.</summary>
    public bool IsFinished => next >= steps.Count;

    /// <summary>Adds every press due by the clock's current time that was not read before.</summary>
    public void Read(ICollection<Key> pressed)
    {
        ArgumentNullException.ThrowIfNull(pressed);
        float now = clock();
        while (next < steps.Count && steps[next].Time <= now + 1e-6f) pressed.Add(steps[next++].Key);
    }
}
