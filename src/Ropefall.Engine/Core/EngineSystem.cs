namespace Ropefall.Engine;

/// <summary>
/// A subsystem that plugs into the frame loop (physics, tweens, animators, input...). Each phase is called once per
/// frame or per fixed step, in <see cref="Order"/> (lower first) among the systems of that phase. A system belongs to
/// one engine from <see cref="Engine.AddSystem{T}"/> until the engine is disposed: <see cref="OnAdded"/> runs when it
/// joins, <see cref="OnDisposed"/> when the engine goes (after its scenes were unloaded, in reverse order of adding).
/// </summary>
public abstract class EngineSystem : IDisposable
{
    private bool disposed;

    /// <summary>The engine this system belongs to; set when it is added.</summary>
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Sort key among systems; lower runs first. Tweens use 100, animators 200.</summary>
    public virtual int Order => 0;

    /// <summary>Called once, right after the system joined <see cref="Engine"/>; systems added before it are there.</summary>
    protected internal virtual void OnAdded() { }

    /// <summary>
    /// Called once when the engine is disposed, after every scene was unloaded; release what the system holds here.
    /// Systems added after this one are already gone.
    /// </summary>
    protected internal virtual void OnDisposed() { }

    /// <summary>
    /// Releases what the system holds (<see cref="OnDisposed"/>), once: the engine calls it when it is disposed, and a
    /// system disposed earlier is not disposed again.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        OnDisposed();
        GC.SuppressFinalize(this);
    }

    /// <summary>Called for each fixed step after every component's physics tick. <paramref name="dt"/> in seconds.</summary>
    public virtual void PhysicsStep(float dt) { }

    /// <summary>Called after every system's <see cref="PhysicsStep"/> of a fixed step; deliver contact reports here.</summary>
    public virtual void AfterPhysicsStep() { }

    /// <summary>Called once per frame, after the physics steps and before the frame ticks.</summary>
    public virtual void ReadInput() { }

    /// <summary>Called once per frame after the due timed routines. <paramref name="dt"/> is the scaled frame time.</summary>
    public virtual void LateFrame(float dt) { }

    /// <summary>A component stopped taking part: disabled, its object deactivated, or about to be destroyed.</summary>
    public virtual void OnComponentDisabled(Component component) { }

    /// <summary>A component started taking part again: enabled while its object is active.</summary>
    public virtual void OnComponentEnabled(Component component) { }

    /// <summary>A component is being destroyed (after its disable notice).</summary>
    public virtual void OnComponentDestroyed(Component component) { }
}
