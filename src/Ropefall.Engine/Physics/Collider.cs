using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ropefall.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. A collider on the object of a <see cref="RigidBody"/> or below it belongs to
/// that body (the nearest one up the hierarchy; several colliders make a compound body); a collider with no rigid body
/// above it is static. Its layer is its scene object's layer. Sizes are in the object's local units and scale with the
/// object's world scale.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 center;
    private bool isTrigger;

    // Placement inside the physics world, owned by PhysicsWorld.
    internal ColliderShape? Shape;
    internal JBody? Body;
    internal RigidBody? Owner;
    internal PhysicsWorld? World;
    internal int CachedLayer;
    internal Vector3 CachedPosition;
    internal Quaternion CachedRotation;
    internal Vector3 CachedScale;
    internal int Id;

    /// <summary>Centre of the shape in the object's local space, in local units. Default zero.</summary>
    public Vector3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    /// <summary>
    /// A trigger never pushes or is pushed: it only reports what enters, stays in and leaves it. Default false.
    /// </summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The layer of the collider's scene object (0 to 31).</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The rigid body this collider belongs to, or null for a static collider (or one not in the world).</summary>
    public RigidBody? AttachedRigidBody => Owner;

    /// <summary>True while the collider takes part in the physics world (enabled, on an active object).</summary>
    public bool IsInWorld => Shape is not null;

    /// <summary>
    /// The world-space axis-aligned box around the actual shape. A collider that is not in the world (disabled or
    /// inactive) has an empty box at its object's position.
    /// </summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape is null || Body is null) return new Bounds(Transform.Position, Vector3.Zero);
            ref var data = ref Body.Data;
            Shape.CalculateBoundingBox(data.Orientation, data.Position, out JBoundingBox box);
            return box.ToBounds();
        }
    }

    /// <summary>
    /// The point of the actual shape nearest to <paramref name="point"/> (world space); the point itself when it lies
    /// inside the shape. A collider that is not in the world returns <paramref name="point"/>.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (Shape is null || Body is null) return point;
        JVector p = point.ToJ();
        var probe = SupportPrimitives.CreatePoint();
        if (!Shape.Distance(probe, JQuaternion.Identity, p, out _, out JVector onShape, out _, out _))
            return point; // inside (or touching)
        return onShape.ToN();
    }

    /// <summary>The point of <see cref="Bounds"/> nearest to <paramref name="point"/> (world space).</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    /// <summary>
    /// Builds the shape in the collider's own frame, centred on the collider's origin and scaled by
    /// <paramref name="scale"/> (the object's world scale); <paramref name="rotation"/> turns it inside that frame.
    /// </summary>
    internal abstract RigidBodyShape CreateLocalShape(Vector3 scale, out Quaternion rotation);

    /// <summary>Call when a size changes: the shape is rebuilt at the next chance.</summary>
    protected void ShapeChanged() => World?.RebuildCollider(this);

    /// <summary>Sets a field the shape is built from; a different value rebuilds the shape at the next chance.</summary>
    protected void SetShape<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        ShapeChanged();
    }

    /// <summary>Puts the collider's shape into the physics world, on its rigid body or as a static shape.</summary>
    protected internal override void OnEnabled() => PhysicsWorld.Get(Engine).AddCollider(this);

    /// <summary>Takes the collider's shape out of the physics world; its trigger pairs end with exit reports.</summary>
    protected internal override void OnDisabled() => World?.RemoveCollider(this);

    /// <summary>Smallest size a shape dimension is given, in metres, so that degenerate shapes stay valid.</summary>
    internal const float MinSize = 1e-3f;

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), MinSize);
}
