using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ropefall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal void AddCollider(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        c.Id = nextColliderId++;
        colliders.Add(c);
        if (c.IsTrigger) triggers.Add(c);
        AttachShape(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        EndTriggerPairsOf(c); // while the collider still knows its body, so the body's object hears the exits too
        DetachShape(c);
        colliders.Remove(c);
        triggers.Remove(c);
        c.World = null;
    }

    internal void RebuildCollider(Collider c)
    {
        if (c.World != this) return;
        Rebind(c);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.World != this) return;
        if (c.IsTrigger)
        {
            if (!triggers.Contains(c)) triggers.Add(c);
        }
        else triggers.Remove(c);
        if (c.Body is not null) ClearContactsAndWake(c.Body);
        c.Body?.SetActivationState(true);
    }

    private void Rebind(Collider c)
    {
        DetachShape(c);
        AttachShape(c);
    }

    /// <summary>
    /// Moves a collider to the body it now belongs to. Its trigger pairs end first, while the old owner's object can
    /// still hear the exits, and begin again with the new owner's object hearing the enters.
    /// </summary>
    private void ChangeOwner(Collider c)
    {
        EndTriggerPairsOf(c);
        Rebind(c);
    }

    /// <summary>The nearest rigid body in the world on the collider's object or above it, or null.</summary>
    private static RigidBody? ResolveOwner(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            RigidBody? rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb is not null && rb.Body is not null) return rb;
        }
        return null;
    }

    private void AttachShape(Collider c)
    {
        RigidBody? owner = ResolveOwner(c);
        Transform ct = c.Transform;
        c.CachedPosition = ct.Position;
        c.CachedRotation = ct.Rotation;
        c.CachedScale = ct.LossyScale;
        c.CachedLayer = c.SceneObject.Layer;
        ColliderShape shape;
        try
        {
            shape = owner is not null
                ? BuildShape(c, owner.Transform.Position, owner.Transform.Rotation)
                : BuildShape(c, c.CachedPosition, c.CachedRotation);
        }
        catch (ArgumentException ex)
        {
            // A size or placement that is not a finite number: the collider stays out until its shape is changed.
            Log.Error($"{c.SceneObject.Path}: {c.GetType().Name}: left out of physics: {ex.Message.Split('\n')[0]}");
            return;
        }
        if (owner is not null)
        {
            JBody body = owner.Body!;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Add(c);
            c.Owner = owner;
            c.Body = body;
            c.Shape = shape;
            UpdateMass(owner);
            body.SetActivationState(true);
        }
        else
        {
            JBody body = world.CreateRigidBody();
            body.Tag = c;
            body.Position = c.CachedPosition.ToJ();
            body.Orientation = c.CachedRotation.ToJ();
            body.Friction = 0.5f;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.MotionType = MotionType.Static;
            Subscribe(body);
            staticColliders.Add(c);
            c.Owner = null;
            c.Body = body;
            c.Shape = shape;
        }
        shapesById[c.Shape.ShapeId] = c.Shape;
    }

    private void DetachShape(Collider c)
    {
        if (c.Shape is null || c.Body is null) return;
        shapesById.Remove(c.Shape.ShapeId);
        if (c.Owner is not null)
        {
            RigidBody owner = c.Owner;
            if (c.Body.IsValid)
            {
                c.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                c.Body.SetActivationState(true);
            }
            owner.Colliders.Remove(c);
            UpdateMass(owner);
        }
        else
        {
            if (c.Body.IsValid) world.Remove(c.Body);
            staticColliders.Remove(c);
        }
        c.Shape = null;
        c.Body = null;
        c.Owner = null;
    }

    /// <summary>The collider's shape in the frame of a body placed at <paramref name="bodyPosition"/>.</summary>
    private static ColliderShape BuildShape(Collider c, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        Transform t = c.Transform;
        Vector3 scale = t.LossyScale;
        RigidBodyShape local = c.CreateLocalShape(scale, out Quaternion localRotation);
        Quaternion inverseBody = Quaternion.Inverse(bodyRotation);
        Quaternion relRotation = Quaternion.Normalize(inverseBody * t.Rotation);
        Vector3 relPosition = Vector3.Transform(t.Position - bodyPosition, inverseBody);
        Vector3 offset = relPosition + Vector3.Transform(c.Center * scale, relRotation);
        Quaternion shapeRotation = Quaternion.Normalize(relRotation * localRotation);
        return new ColliderShape(c, local, offset.ToJ(), shapeRotation.ToJMatrix());
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (Transform? p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    /// <summary>The collider a library shape stands for, or null (rope particles, removed shapes).</summary>
    internal Collider? ColliderOf(ulong shapeId) => shapesById.TryGetValue(shapeId, out ColliderShape? s) ? s.Collider : null;
}
