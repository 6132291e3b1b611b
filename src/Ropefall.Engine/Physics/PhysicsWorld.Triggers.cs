using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Ropefall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A trigger and a collider that overlap; <see cref="Trigger"/> is always a trigger.</summary>
    private readonly record struct TriggerPair(Collider Trigger, Collider Other, long Key);

    private List<TriggerPair> pairs = new();
    private List<TriggerPair> nextPairs = new();
    private readonly HashSet<long> pairKeys = new();
    private readonly HashSet<long> previousKeys = new();
    private readonly List<IDynamicTreeProxy> candidates = new();

    private static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>
    /// Finds every trigger pair by exact shape overlap. The test does not rely on contacts, so kinematic triggers,
    /// static triggers and sleeping bodies report like any other pair.
    /// </summary>
    private void DetectTriggers()
    {
        nextPairs.Clear();
        pairKeys.Clear();
        LayerSettings layerTable = LayerTable;
        for (int i = 0; i < triggers.Count; i++)
        {
            Collider t = triggers[i];
            if (t.Shape is null || t.Body is null) continue;
            candidates.Clear();
            JBoundingBox box = t.Shape.WorldBoundingBox;
            world.DynamicTree.Query(candidates, box);
            foreach (IDynamicTreeProxy proxy in candidates)
            {
                if (proxy is not ColliderShape cs) continue;
                Collider other = cs.Collider;
                if (other == t || other.Body == t.Body || other.Body is null) continue;
                if (t.Owner is null && other.Owner is null) continue; // two static colliders never report
                if (!layerTable.GetCollision(t.CachedLayer, other.CachedLayer)) continue;
                // The parts of one ragdoll overlap all the time and never report to each other.
                if (t.Owner is { CollisionGroup: not 0 } tb && other.Owner is { } ob && tb.CollisionGroup == ob.CollisionGroup) continue;
                // A pair that nobody hears is not worth the overlap test.
                if (!HeardOnTrigger(t) && !HeardOnTrigger(other)) continue;
                long key = KeyOf(t, other);
                if (pairKeys.Contains(key)) continue;
                if (!Overlaps(t, other)) continue;
                pairKeys.Add(key);
                nextPairs.Add(new TriggerPair(t, other, key));
            }
        }

        // Exits: pairs that no longer overlap.
        foreach (TriggerPair p in pairs)
            if (!pairKeys.Contains(p.Key)) QueueTrigger(ReportKind.TriggerExit, p.Trigger, p.Other);
        // Enters and stays, in detection order.
        foreach (TriggerPair p in nextPairs)
            QueueTrigger(previousKeys.Contains(p.Key) ? ReportKind.TriggerStay : ReportKind.TriggerEnter, p.Trigger, p.Other);

        (pairs, nextPairs) = (nextPairs, pairs);
        previousKeys.Clear();
        foreach (TriggerPair p in pairs) previousKeys.Add(p.Key);
    }

    /// <summary>
    /// True when a component of the collider's object or of its body's object, enabled or not, has a trigger hook: only
    /// then are the collider's trigger pairs tracked and reported.
    /// </summary>
    private static bool HeardOnTrigger(Collider c)
    {
        SceneObject own = c.SceneObject;
        if (HasTriggerHook(own)) return true;
        SceneObject? body = c.Owner?.SceneObject;
        return body is not null && body != own && HasTriggerHook(body);
    }

    private static bool HasTriggerHook(SceneObject o)
    {
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Type type = components[i].GetType();
            if (OverridesReport(type, ReportKind.TriggerEnter) || OverridesReport(type, ReportKind.TriggerStay) ||
                OverridesReport(type, ReportKind.TriggerExit))
                return true;
        }
        return false;
    }

    private static bool Overlaps(Collider a, Collider b)
    {
        ref var da = ref a.Body!.Data;
        ref var db = ref b.Body!.Data;
        return NarrowPhase.Overlap(a.Shape!, b.Shape!, da.Orientation, db.Orientation, da.Position, db.Position);
    }

    /// <summary>A collider left the world: its pairs end now, and the exits go out with the next reports.</summary>
    private void EndTriggerPairsOf(Collider c)
    {
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            TriggerPair p = pairs[i];
            if (p.Trigger != c && p.Other != c) continue;
            QueueTrigger(ReportKind.TriggerExit, p.Trigger, p.Other);
            previousKeys.Remove(p.Key);
            pairs.RemoveAt(i);
        }
    }
}
