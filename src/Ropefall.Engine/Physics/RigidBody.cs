using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ropefall.Engine.Physics;

/// <summary>
/// Puts its scene object under physics. A dynamic body is moved by gravity, forces, contacts and joints and drives
/// its transform after every fixed step; a kinematic body follows its transform (moved by code or animation) and
/// pushes dynamic bodies without being pushed. The colliders on this object and below it (down to the next rigid
/// body) make up its shape. Moving the transform by code teleports a dynamic body. Any change made through this
/// component wakes the body.
/// </summary>
public sealed partial class RigidBody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool isKinematic;
    private bool useGravity = true;
    private BodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    internal JBody? Body;
    internal PhysicsWorld? World;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 CachedPosition;
    internal Quaternion CachedRotation;
    internal Vector3 LocalCenterOfMass;
    internal int Depth;

    // Requests for the next fixed step.
    internal Vector3 PendingLinear;
    internal Vector3 PendingAngular;
    internal Vector3? PendingMovePosition;
    internal Quaternion? PendingMoveRotation;

    /// <summary>Mass in kilograms; the inertia follows the colliders' shapes. Default 1.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "A rigid body's mass must be positive and finite.");
            mass = value;
            World?.UpdateMass(this);
            WakeUp();
        }
    }

    /// <summary>Linear drag: the velocity loses this fraction per second. Default 0.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = MathF.Max(0f, value);
            ApplyDamping();
            WakeUp();
        }
    }

    /// <summary>Angular drag: the angular velocity loses this fraction per second. Default 0.05.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = MathF.Max(0f, value);
            ApplyDamping();
            WakeUp();
        }
    }

    /// <summary>
    /// A kinematic body ignores gravity, forces and contacts and follows its transform (by velocity, so that it
    /// pushes what it meets). Default false.
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            World?.OnKinematicChanged(this);
        }
    }

    /// <summary>Whether gravity (0, −9.81, 0) accelerates the body. Default true.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
            WakeUp();
        }
    }

    /// <summary>
    /// World axes along which the body may not move or about which it may not turn. Setting it replaces every
    /// earlier constraint. Default <see cref="BodyConstraints.None"/>.
    /// </summary>
    public BodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Body is not null)
            {
                Body.AllowedMotion = ToAllowedMotion(value);
                // Take out the frozen part of the current motion at once.
                velocity = MaskLinear(Body.Velocity.ToN());
                angularVelocity = MaskAngular(Body.AngularVelocity.ToN());
                Body.Velocity = velocity.ToJ();
                Body.AngularVelocity = angularVelocity.ToJ();
            }
            WakeUp();
        }
    }

    /// <summary>Linear velocity in world space, metres per second. Default zero.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? velocity : Body.Velocity.ToN();
        set
        {
            velocity = MaskLinear(value);
            if (Body is not null)
            {
                Body.Velocity = velocity.ToJ();
                WakeUp();
            }
        }
    }

    /// <summary>Angular velocity about the world axes, in radians per second. Default zero.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? angularVelocity : Body.AngularVelocity.ToN();
        set
        {
            angularVelocity = MaskAngular(value);
            if (Body is not null)
            {
                Body.AngularVelocity = angularVelocity.ToJ();
                WakeUp();
            }
        }
    }

    /// <summary>
    /// World position of the body (its object's origin), in metres. Setting it teleports the body and its transform.
    /// </summary>
    public Vector3 Position
    {
        get => Body is null ? Transform.Position : OriginFor(Body.Position.ToN(), Body.Orientation.ToN());
        set
        {
            Transform.Position = value;
            TeleportToTransform();
        }
    }

    /// <summary>World rotation of the body. Setting it teleports the body and its transform.</summary>
    public Quaternion Rotation
    {
        get => Body is null ? Transform.Rotation : Body.Orientation.ToN();
        set
        {
            Transform.Rotation = value;
            TeleportToTransform();
        }
    }

    /// <summary>Centre of mass in world space (the mass-weighted centre of the colliders' shapes), in metres.</summary>
    public Vector3 WorldCenterOfMass => Body is null ? Transform.TransformPoint(Vector3.Zero) : Body.Position.ToN();

    /// <summary>The library body's position (the mass centre) for a transform origin at <paramref name="origin"/>.</summary>
    internal Vector3 BodyPositionFor(Vector3 origin, Quaternion rotation) => origin + Vector3.Transform(LocalCenterOfMass, rotation);

    /// <summary>The transform origin for a library body (mass centre) at <paramref name="bodyPosition"/>.</summary>
    internal Vector3 OriginFor(Vector3 bodyPosition, Quaternion rotation) => bodyPosition - Vector3.Transform(LocalCenterOfMass, rotation);

    /// <summary>True while the body rests and the physics world skips it (it wakes when touched or changed).</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive;

    /// <summary>True while the body takes part in the physics world (enabled, on an active object).</summary>
    public bool IsInWorld => Body is not null;

    /// <summary>Wakes the body if it sleeps.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Lets the body sleep at the next fixed step.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>
    /// Moves the body to <paramref name="position"/> (world, metres) at the next fixed step. A kinematic body travels
    /// there by velocity (pushing what it meets); a dynamic body is placed there, keeping its velocity and contacts.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        PendingMovePosition = position;
        WakeUp();
    }

    /// <summary>Turns the body to <paramref name="rotation"/> (world) at the next fixed step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        PendingMoveRotation = Quaternion.Normalize(rotation);
        WakeUp();
    }

    /// <summary>Puts the body into the physics world where its transform stands.</summary>
    protected internal override void OnEnabled() => PhysicsWorld.Get(Engine).AddBody(this);

    /// <summary>Takes the body out of the physics world, keeping its velocities for when it comes back.</summary>
    protected internal override void OnDisabled() => World?.RemoveBody(this);
}
