using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ropefall.Engine.Physics;

/// <summary>
/// A joint between the rigid body on this object and <see cref="ConnectedBody"/> (or the world when that is null).
/// A joint whose force or torque goes beyond its break limits breaks: it is removed and its component destroyed, so
/// references to it read as nothing (<c>IsAlive()</c> is false).
/// </summary>
public abstract class PhysicsJoint : Component
{
    private RigidBody? connectedBody;
    private Vector3 anchor;
    private float breakForce = float.PositiveInfinity;
    private float breakTorque = float.PositiveInfinity;
    private bool enableCollision;

    internal readonly List<Constraint> Parts = new();
    internal JBody? BuiltA;
    internal JBody? BuiltB;
    internal PhysicsWorld? World;
    internal bool Dirty = true;
    internal bool BuildFailed;

    /// <summary>The other body, or null to hold this body to its place in the world. Default null.</summary>
    public RigidBody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            Dirty = true;
        }
    }

    /// <summary>The joint's pivot in this object's local space, in local units. Default zero (the object's origin).</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Dirty = true;
        }
    }

    /// <summary>Force in newtons beyond which the joint breaks. Default infinity (never).</summary>
    public float BreakForce
    {
        get => breakForce;
        set => breakForce = value;
    }

    /// <summary>Torque in newton metres beyond which the joint breaks. Default infinity (never).</summary>
    public float BreakTorque
    {
        get => breakTorque;
        set => breakTorque = value;
    }

    /// <summary>Whether the two joined bodies still collide with each other. Default false.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            Dirty = true;
        }
    }

    /// <summary>True once the joint has broken.</summary>
    public bool IsBroken { get; internal set; }

    /// <summary>True while the joint holds its bodies (both in the world).</summary>
    public bool IsActive => Parts.Count > 0;

    /// <summary>The force the joint applied in the last fixed step, in newtons.</summary>
    public float CurrentForce { get; internal set; }

    /// <summary>The torque the joint applied in the last fixed step, in newton metres.</summary>
    public float CurrentTorque { get; internal set; }

    /// <summary>Builds the library constraints between <paramref name="a"/> and <paramref name="b"/> at the world pivot.</summary>
    internal abstract void Build(World world, JBody a, JBody b, Vector3 worldAnchor, Quaternion worldRotation);

    /// <summary>The linear and angular impulse magnitudes of the last substep.</summary>
    internal abstract (float Linear, float Angular) LastImpulses();

    /// <summary>Joins the bodies in the physics world.</summary>
    protected internal override void OnEnabled() => PhysicsWorld.Get(Engine).AddJoint(this);

    /// <summary>Takes the joint out of the physics world: the bodies move freely again.</summary>
    protected internal override void OnDisabled() => World?.RemoveJoint(this);
}
