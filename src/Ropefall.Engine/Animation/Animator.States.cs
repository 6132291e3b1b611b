namespace Ropefall.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Name of the current state, or null without a controller. During a cross-fade the state being left is still
    /// the current one (see <see cref="NextStateName"/>).
    /// </summary>
    public string? CurrentStateName => current?.State.Name;

    /// <summary>The current state's name on <paramref name="layer"/>; animators have one layer, 0.</summary>
    public string? GetCurrentStateName(int layer = 0)
    {
        CheckLayer(layer);
        return CurrentStateName;
    }

    /// <summary>True when the current state is named <paramref name="stateName"/>.</summary>
    public bool IsInState(string stateName) => current is not null && current.State.Name == stateName;

    /// <summary>True during a cross-fade.</summary>
    public bool IsInTransition => next is not null;

    /// <summary>The state a cross-fade leads to, or null when none runs.</summary>
    public string? NextStateName => next?.State.Name;

    /// <summary>
    /// The current state's normalized time: clip lengths played since it was entered (1.5 = halfway through the second
    /// pass). 0 without a controller.
    /// </summary>
    public float NormalizedTime => current is null ? 0f : (float)current.Normalized;

    /// <summary>The current state's normalized time on <paramref name="layer"/>; animators have one layer, 0.</summary>
    public float GetNormalizedTime(int layer = 0)
    {
        CheckLayer(layer);
        return NormalizedTime;
    }

    /// <summary>Jumps to a state at once (no cross-fade), at the given normalized time. An unknown name is logged.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        AnimatorState? state = controller?.FindState(stateName);
        if (state is null)
        {
            ReportOnce("play " + stateName, $"no state \"{stateName}\" to play");
            return;
        }
        current = new Playback(state, normalizedTime * state.CycleLength);
        next = null;
        transition = null;
    }

    private static void CheckLayer(int layer)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), "An animator has one layer, 0.");
    }
}
