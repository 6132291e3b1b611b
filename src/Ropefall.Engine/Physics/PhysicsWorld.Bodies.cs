using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ropefall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal void AddBody(RigidBody rb)
    {
        if (rb.Body is not null) return;
        JBody body = world.CreateRigidBody();
        body.Tag = rb;
        rb.LocalCenterOfMass = Vector3.Zero;
        body.Position = rb.Transform.Position.ToJ();
        body.Orientation = rb.Transform.Rotation.ToJ();
        body.Friction = 0.5f;
        rb.World = this;
        rb.Body = body;
        rb.ApplySettingsTo(body);
        body.EnableCcd = rb.ContinuousCollision;
        Subscribe(body);
        bodies.Add(rb);
        rb.CachedPosition = rb.Transform.Position;
        rb.CachedRotation = rb.Transform.Rotation;
        rb.Depth = DepthOf(rb.Transform);

        // Colliders below this body that were static or belonged to a body further up now belong to it.
        foreach (Collider c in colliders.ToArray())
        {
            if (c.Owner == rb || !c.Transform.IsChildOf(rb.Transform)) continue;
            if (ResolveOwner(c) == rb) ChangeOwner(c);
        }
        UpdateMass(rb);
        PrimeGravity(body);
        JointsChanged();
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.Body is null) return;
        rb.RememberVelocities();
        Collider[] owned = rb.Colliders.ToArray();
        foreach (Collider c in owned)
        {
            EndTriggerPairsOf(c); // the body's object hears the exits; the pairs start again under the new owner
            DetachShape(c);
        }
        world.Remove(rb.Body);
        rb.Body = null;
        rb.World = null;
        rb.PendingLinear = rb.PendingAngular = Vector3.Zero;
        rb.PendingMovePosition = null;
        rb.PendingMoveRotation = null;
        bodies.Remove(rb);
        foreach (Collider c in owned)
            if (c.World == this) AttachShape(c);
        JointsChanged();
    }

    /// <summary>
    /// Recomputes mass, inertia and mass centre after the body's shapes or mass changed. The library body sits at the
    /// mass centre (so that gravity and turning act there); the transform keeps its place.
    /// </summary>
    internal void UpdateMass(RigidBody rb)
    {
        JBody? body = rb.Body;
        if (body is null) return;
        Vector3 com = Vector3.Zero;
        float total = 0f;
        foreach (Collider c in rb.Colliders)
        {
            ColliderShape s = c.Shape!;
            s.Translation = s.BaseTranslation;
            s.CalculateMassInertia(out _, out JVector sc, out float m);
            com += sc.ToN() * m;
            total += m;
        }
        com = total > 0f ? com / total : Vector3.Zero;
        foreach (Collider c in rb.Colliders) c.Shape!.Translation = c.Shape.BaseTranslation - com.ToJ();

        Vector3 old = rb.LocalCenterOfMass;
        rb.LocalCenterOfMass = com;
        SetMassAndInertia(body, rb.Mass);
        Quaternion q = body.Orientation.ToN();
        Vector3 origin = body.Position.ToN() - Vector3.Transform(old, q);
        if (old != com) body.Position = (origin + Vector3.Transform(com, q)).ToJ();
        else RefreshProxies(body);
    }

    private static void SetMassAndInertia(JBody body, float mass)
    {
        if (body.Shapes.Count > 0)
        {
            try
            {
                body.SetMassInertia(mass);
                return;
            }
            catch (InvalidOperationException)
            {
                // Flat or degenerate shapes have no inertia of their own: fall back to a solid sphere.
            }
        }
        float i = 0.4f * mass * 0.25f; // solid sphere of radius 0.5
        var inertia = new JSymmetricMatrix(i, 0f, 0f, i, 0f, i);
        body.SetMassInertia(inertia, mass);
    }

    internal void OnKinematicChanged(RigidBody rb)
    {
        JBody? body = rb.Body;
        if (body is null) return;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        UpdateMass(rb);
        body.SetActivationState(true);
        PrimeGravity(body);
        rb.CachedPosition = rb.Transform.Position;
        rb.CachedRotation = rb.Transform.Rotation;
    }
}
