using Ropefall.Engine;
using Ropefall.Engine.Physics;

namespace Ropefall.Game.Objects;

/// <summary>
/// Base of every trigger zone. At start it subscribes to the first <see cref="TriggerEvent"/> on its own object or
/// below it, and it remembers the colliders it has handled so that it acts at most once per collider.
/// </summary>
public abstract class ZoneBase : Component
{
    /// <summary>Colliders this zone has already handled; it only grows. Reference identity.</summary>
    /// <remarks>
    /// Room from the start for every bone of an actor and a guard, so that it does not grow in play as a body
    /// tumbles into the zone bone by bone.
    /// </remarks>
    protected internal readonly List<Collider> triggeredCollider = new(32);

    /// <summary>The relay this zone listens to, or null when it found none (the zone is then inert).</summary>
    protected TriggerEvent? relay;

    /// <summary>Wires the zone to its relay. Subclasses call this first, then make their own look-ups.</summary>
    protected override void OnStart()
    {
        relay = GetComponentInChildren<TriggerEvent>();
        if (relay is null) return;
        relay.TriggerEnterHandler += TriggerEnter;
    }

    /// <summary>True when the zone found its relay at start; subclasses skip their own look-ups otherwise.</summary>
    protected bool IsWired => relay is not null;

    /// <summary>A collider entered the zone's trigger. The base does nothing.</summary>
    protected internal virtual void TriggerEnter(Collider other) { }

    /// <summary>True when <paramref name="collider"/> has already been handled by this zone.</summary>
    public bool IsTriggeredCollider(Collider collider)
    {
        foreach (Collider c in triggeredCollider)
            if (ReferenceEquals(c, collider)) return true;
        return false;
    }

    /// <summary>
    /// The once-per-collider rule: false when the collider was handled before; otherwise records it and returns true,
    /// whether or not it will qualify.
    /// </summary>
    protected bool RecordFirstEntry(Collider collider)
    {
        if (IsTriggeredCollider(collider)) return false;
        triggeredCollider.Add(collider);
        return true;
    }
}
