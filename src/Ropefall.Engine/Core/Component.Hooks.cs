namespace Ropefall.Engine;

public abstract partial class Component
{
    /// <summary>Creation hook: runs once, when the component exists on an object that is active in the hierarchy.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Runs once before the component's first physics or frame tick.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Frame tick: once per frame while active and enabled.</summary>
    protected internal virtual void OnTick() { }

    /// <summary>Physics tick: once per fixed step (0.02 s) while active and enabled, before the physics step.</summary>
    protected internal virtual void OnPhysicsTick() { }

    /// <summary>Runs when the component starts taking part: after creation, on enable, on activation.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Runs when the component stops taking part: on disable, deactivation or before destruction.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Runs once when the component is destroyed (with its object or alone).</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>A collider entered a trigger of this object (or this object's collider entered a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }

    /// <summary>Each fixed step while a trigger pair overlaps.</summary>
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }

    /// <summary>A trigger pair stopped overlapping (also when one collider was disabled, deactivated or destroyed).</summary>
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    /// <summary>A solid contact began.</summary>
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>The application is about to quit.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>An animation event of an animator on this object called the named operation.</summary>
    protected internal virtual void OnAnimationEvent(string operation, int argument) { }
}
