using System.Numerics;

namespace Ropefall.Engine.Physics;

/// <summary>
/// A solid contact that just began, as seen by one of the two colliders: <see cref="Collider"/> is the other one.
/// </summary>
public sealed class Collision
{
    internal Collision(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other;
        RigidBody = other.AttachedRigidBody;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider of the contact.</summary>
    public Collider Collider { get; }

    /// <summary>The rigid body the other collider belongs to, or null when it is static.</summary>
    public RigidBody? RigidBody { get; }

    /// <summary>The other collider's scene object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>Where the contact began, in world space (metres).</summary>
    public Vector3 Point { get; }

    /// <summary>Unit contact normal in world space, pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>This side's velocity minus the other side's, at the contact point when it began (m/s, world).</summary>
    public Vector3 RelativeVelocity { get; }
}
