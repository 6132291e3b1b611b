using Ropefall.Engine.Ropes;

namespace Ropefall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<(ulong, ulong), int> jointPairs = new();
    private int lastCollisionGroup;

    /// <summary>A collision group no body of this world has been given yet (1, 2, 3, …).</summary>
    public int NewCollisionGroup() => ++lastCollisionGroup;

    internal bool ShouldCollide(Collider a, Collider b)
    {
        if (a.IsTrigger || b.IsTrigger) return false;
        if (!LayerTable.GetCollision(a.CachedLayer, b.CachedLayer)) return false;
        if (a.Owner is { CollisionGroup: not 0 } ga && b.Owner is { } gb && ga.CollisionGroup == gb.CollisionGroup) return false;
        if (jointPairs.Count > 0 && a.Body is not null && b.Body is not null)
        {
            ulong x = a.Body.RigidBodyId, y = b.Body.RigidBodyId;
            if (jointPairs.ContainsKey(x < y ? (x, y) : (y, x))) return false;
        }
        return true;
    }

    internal bool ShouldCollide(Collider c, RopeParticleShape particle)
    {
        if (c.IsTrigger) return false;
        if (!LayerTable.GetCollision(c.CachedLayer, particle.Layer)) return false;
        return c.Body is null || !particle.Rope.IsAttachedTo(c.Body);
    }

    /// <summary>
    /// Drops the body's contacts after a change of what it collides with, and wakes the bodies it touched: a body asleep
    /// on a collider that stopped holding it would otherwise stay in the air.
    /// </summary>
    internal static void ClearContactsAndWake(Jitter2.Dynamics.RigidBody body)
    {
        foreach (Jitter2.Dynamics.Arbiter a in body.Contacts)
        {
            a.Body1.SetActivationState(true);
            a.Body2.SetActivationState(true);
        }
        body.ClearContactCache();
    }

    internal void IgnorePair(Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b, bool ignore)
    {
        ulong x = a.RigidBodyId, y = b.RigidBodyId;
        (ulong, ulong) key = x < y ? (x, y) : (y, x);
        jointPairs.TryGetValue(key, out int count);
        count += ignore ? 1 : -1;
        if (count > 0) jointPairs[key] = count;
        else jointPairs.Remove(key);
        a.ClearContactCache();
    }
}
