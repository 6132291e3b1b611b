using System.Numerics;

namespace Ropefall.Engine.Physics;

/// <summary>The first collider a ray met.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The rigid body the hit collider belongs to, or null for a static collider.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>The transform of the hit's owner: the rigid body's object, or the collider's own when it is static.</summary>
    public Transform Transform => (RigidBody?.Transform) ?? Collider.Transform;
}
