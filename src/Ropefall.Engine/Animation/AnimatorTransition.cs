namespace Ropefall.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to <see cref="Destination"/>: taken in the first frame in which all its
/// conditions hold and, when it has an exit time, the source state has played that far.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>
    /// A transition to the state named <paramref name="destination"/>, without conditions, exit time or cross-fade.
    /// </summary>
    public AnimatorTransition(string destination) => Destination = destination;

    /// <summary>Name of the state the transition leads to.</summary>
    public string Destination { get; }

    /// <summary>Tests that must all hold. Empty means only the exit time decides.</summary>
    public List<AnimatorCondition> Conditions { get; } = new();

    /// <summary>
    /// Normalized time of the source state (1 = one clip length) from which the transition may be taken; null for
    /// none. Below 1 in a looping state it applies to the part of every loop after that point. Default null.
    /// </summary>
    public float? ExitTime { get; set; }

    /// <summary>Seconds over which the pose cross-fades from the source to the destination. Default 0.</summary>
    public float Duration { get; set; }

    /// <summary>Normalized time at which the destination starts. Default 0.</summary>
    public float Offset { get; set; }

    /// <summary>For a transition from any state: whether it may restart the state it leads to. Default false.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>The transition as it reads in logs: "-&gt; Run if MoveSpeed &gt; 0.1 after 0.9".</summary>
    public override string ToString() =>
        $"-> {Destination}" + (Conditions.Count > 0 ? " if " + string.Join(" && ", Conditions) : "") +
        (ExitTime is float e ? $" after {e}" : "");
}
