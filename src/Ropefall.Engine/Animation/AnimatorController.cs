namespace Ropefall.Engine.Animation;

/// <summary>
/// What an <see cref="Animator"/> runs: parameters, named states with their clips, transitions between states and
/// from any state. Loaded from content ("kind": "controller"); one controller may drive many animators.
/// </summary>
public sealed partial class AnimatorController
{
    /// <summary>An empty controller named <paramref name="name"/>: no parameters, states or transitions.</summary>
    public AnimatorController(string name) => Name = name;

    /// <summary>The controller's name (its content path when loaded), for logs.</summary>
    public string Name { get; }

    /// <summary>The parameters that transitions test and game code sets, each with its starting value.</summary>
    public List<AnimatorParameter> Parameters { get; } = new();

    /// <summary>The states; the first is the default unless <see cref="DefaultState"/> names another.</summary>
    public List<AnimatorState> States { get; } = new();

    /// <summary>Transitions tried from whichever state is current, before that state's own.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    /// <summary>Name of the state an animator starts in; null means the first state.</summary>
    public string? DefaultState { get; set; }

    /// <summary>The state named <paramref name="name"/>, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (AnimatorState s in States)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>The parameter named <paramref name="name"/>, or null.</summary>
    public AnimatorParameter? FindParameter(string name)
    {
        foreach (AnimatorParameter p in Parameters)
            if (p.Name == name) return p;
        return null;
    }

    /// <summary>The state an animator starts in (null when there are no states).</summary>
    public AnimatorState? EntryState => DefaultState is string d ? FindState(d) ?? States.FirstOrDefault() : States.FirstOrDefault();

    /// <inheritdoc/>
    public override string ToString() => $"AnimatorController \"{Name}\" ({States.Count} states)";
}
