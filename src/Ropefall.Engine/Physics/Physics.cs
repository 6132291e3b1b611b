using System.Numerics;

namespace Ropefall.Engine.Physics;

/// <summary>
/// Queries of the current engine's physics world. Raycasts skip trigger colliders by default (a zone never blocks
/// a line of sight); sphere overlaps include them (a blast reaches every collider of a character).
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Every layer except "IgnoreRaycast".</summary>
    public static int DefaultRaycastLayers
    {
        get
        {
            int ignore = Layers.NameToLayer("IgnoreRaycast");
            return ignore < 0 ? AllLayers : ~(1 << ignore);
        }
    }

    /// <summary>
    /// A fresh <see cref="RigidBody.CollisionGroup"/> of the current world, for bodies that must not collide with each
    /// other (the bones of one ragdoll).
    /// </summary>
    public static int NewCollisionGroup() => PhysicsWorld.Current.NewCollisionGroup();

    /// <summary>Gravity of the current world in m/s². Default (0, −9.81, 0).</summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.Current.Gravity;
        set => PhysicsWorld.Current.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit,
        QueryTriggers triggers = QueryTriggers.UseDefault) =>
        PhysicsWorld.Current.Raycast(origin, direction, maxDistance, layerMask, out hit, triggers);

    /// <summary>A raycast against the default layers with no distance limit unless given.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        PhysicsWorld.Current.Raycast(origin, direction, maxDistance, DefaultRaycastLayers, out hit);

    /// <summary>True when the ray meets a collider; see <see cref="PhysicsWorld.Raycast"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask) =>
        PhysicsWorld.Current.Raycast(origin, direction, maxDistance, layerMask, out _);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseDefault) =>
        PhysicsWorld.Current.OverlapSphere(center, radius, layerMask, triggers);
}
