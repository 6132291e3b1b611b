using System.Collections;

namespace Ropefall.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks: creation (once, when the component exists on an
/// active object), enable/disable, start (once, before the first tick), frame tick, physics tick, contact reports and
/// application reports. An exception thrown by a hook is logged with the object's path and the loop goes on; the same
/// failure of the same hook is logged once, and a frame tick, physics tick or trigger stay that throws switches its
/// component off, so no error line repeats every frame.
/// </summary>
public abstract partial class Component : EngineObject
{
    private SceneObject? owner;
    private bool enabled = true;
    internal readonly List<Routine> Routines = new();

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool EnabledNotified { get; set; }

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("The component is not attached yet.");

    /// <summary>The transform of the scene object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The scene object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The engine this component lives in.</summary>
    protected Engine Engine => SceneObject.Engine;

    internal void Attach(SceneObject obj) => owner = obj;

    private HashSet<string>? reportedErrors;

    /// <summary>True the first time this component's hooks fail with <paramref name="line"/>; false for a repeat.</summary>
    internal bool NoteReportedError(string line) => (reportedErrors ??= new HashSet<string>(StringComparer.Ordinal)).Add(line);

    /// <summary>Whether the component takes part (ticks, contacts). Default true. Routines keep running while disabled.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is null || IsDestroyed) return;
            owner.Engine.OnEnabledChanged(this);
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && owner is not null && !IsDestroyed && owner.ActiveInHierarchy;

    /// <summary>
    /// Starts a timed routine hosted by this component; it runs at once up to its first wait. Yield null to wait a
    /// frame, a <see cref="WaitSeconds"/> to wait game time, a <see cref="Routine"/> or an enumerator to wait for it.
    /// The routine ends when this component is destroyed or its object deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        if (owner is null || IsDestroyed || !owner.ActiveInHierarchy)
            throw new InvalidOperationException($"A routine needs an active host; {owner?.Path ?? "?"} is inactive.");
        var r = new Routine(this, body);
        Routines.Add(r);
        SceneObject.Engine.StartRoutineNow(r);
        return r;
    }

    /// <summary>Stops a routine this component hosts; it runs no further.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        routine.Stop();
        Routines.Remove(routine);
    }

    /// <summary>Stops every routine this component hosts.</summary>
    public void StopAllRoutines()
    {
        foreach (Routine r in Routines) r.Stop();
        Routines.Clear();
    }

    /// <inheritdoc cref="SceneObject.GetComponent{T}"/>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <inheritdoc cref="SceneObject.GetComponents{T}"/>
    public List<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    /// <inheritdoc cref="SceneObject.GetComponentInChildren{T}(bool)"/>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <inheritdoc cref="SceneObject.GetComponentsInChildren{T}(bool)"/>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <inheritdoc cref="SceneObject.GetComponentInParent{T}"/>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>The object's path and the component's type: "Shell/Canvas (Button)".</summary>
    public override string ToString() => owner is null ? GetType().Name : $"{owner.Path} ({GetType().Name})";
}
