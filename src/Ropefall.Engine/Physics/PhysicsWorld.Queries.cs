using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Ropefall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private int queryMask;
    private bool queryTriggers;
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.RayCastFilterPost? rayPost;
    private readonly List<IDynamicTreeProxy> overlapCandidates = new();

    /// <summary>
    /// The first collider on a layer of <paramref name="layerMask"/> that a ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> (world; any length) meets within <paramref name="maxDistance"/> metres.
    /// Colliders that contain the origin are not hit. Triggers are skipped unless <paramref name="triggers"/> is
    /// <see cref="QueryTriggers.Collide"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit,
        QueryTriggers triggers = QueryTriggers.UseDefault)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f)) return false;
        Vector3 dir = direction / length;
        queryMask = layerMask;
        queryTriggers = triggers == QueryTriggers.Collide;
        rayPre ??= RayPre;
        rayPost ??= RayPost;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), rayPre, rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape cs || lambda > maxDistance) return false;
        hit = new RaycastHit(cs.Collider, origin + dir * lambda, normal.ToN(), lambda);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape cs) return false;
        Collider c = cs.Collider;
        return (queryMask & (1 << c.CachedLayer)) != 0 && (queryTriggers || !c.IsTrigger);
    }

    // A ray that starts inside a shape reports it at distance 0 with no normal: such shapes are not hit.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    /// <summary>
    /// Every collider on a layer of <paramref name="layerMask"/> whose actual shape overlaps the sphere at
    /// <paramref name="center"/> (world) of <paramref name="radius"/> metres. Triggers are included unless
    /// <paramref name="triggers"/> is <see cref="QueryTriggers.Ignore"/>.
    /// </summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggers triggers = QueryTriggers.UseDefault)
    {
        if (!(radius >= 0f)) return [];
        bool withTriggers = triggers != QueryTriggers.Ignore;
        JVector c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        overlapCandidates.Clear();
        world.DynamicTree.Query(overlapCandidates, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var found = new List<Collider>();
        foreach (IDynamicTreeProxy proxy in overlapCandidates)
        {
            if (proxy is not ColliderShape cs) continue;
            Collider col = cs.Collider;
            if ((layerMask & (1 << col.CachedLayer)) == 0 || (!withTriggers && col.IsTrigger)) continue;
            ref var data = ref col.Body!.Data;
            if (NarrowPhase.Overlap(sphere, cs, JQuaternion.Identity, data.Orientation, c, data.Position))
                found.Add(col);
        }
        return found.ToArray();
    }
}
