using Jitter2.Collision;
using Ropefall.Engine.Ropes;

namespace Ropefall.Engine.Physics;

/// <summary>
/// Decides, for every pair of shapes whose boxes overlap, whether the library makes contacts between them: triggers
/// never push, the layer matrix decides, bodies of one collision group (one ragdoll) ignore each other, bodies joined by a joint ignore each other unless asked otherwise, rope
/// particles never touch each other nor the bodies their rope hangs on.
/// </summary>
internal sealed class CollisionPairFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is ColliderShape a)
        {
            if (proxyB is ColliderShape b) return world.ShouldCollide(a.Collider, b.Collider);
            if (proxyB is RopeParticleShape pb) return world.ShouldCollide(a.Collider, pb);
            return true;
        }
        if (proxyA is RopeParticleShape pa)
        {
            if (proxyB is ColliderShape b) return world.ShouldCollide(b.Collider, pa);
            return false;
        }
        return true;
    }
}
