using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.SoftBodies;
using Ropefall.Engine.Physics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ropefall.Engine.Ropes;

public sealed partial class Rope
{
    private void TakeParticles()
    {
        IReadOnlyList<RopeTemplateParticle> ps = template!.Particles;
        solver = SceneObject.GetComponentInParent<RopeSolver>() ?? SceneObject.AddComponent<RopeSolver>();
        int first = solver.Allocate(ps.Count);
        Transform t = Transform;
        for (int i = 0; i < ps.Count; i++)
        {
            particleIndices.Add(first + i);
            solver.SetPosition(first + i, t.TransformPoint(ps[i].Position));
        }
        IReadOnlyList<float> rest = template.RestLengths;
        for (int i = 0; i + 1 < ps.Count; i++)
            elements.Add(new RopeElement(particleIndices[i], particleIndices[i + 1], rest[i] * ScaleAlong(t, ps[i].Position, ps[i + 1].Position)));
        renderer = GetComponent<RopeRenderer>();
    }

    private static float ScaleAlong(Transform t, Vector3 a, Vector3 b)
    {
        float local = Vector3.Distance(a, b);
        return local > 1e-9f ? Vector3.Distance(t.TransformPoint(a), t.TransformPoint(b)) / local : 1f;
    }

    private void ReleaseParticles()
    {
        if (solver is not null && particleIndices.Count > 0) solver.Release(particleIndices[0], particleIndices.Count);
        particleIndices.Clear();
        elements.Clear();
        tearsPending = false;
    }

    private void AddToSimulation()
    {
        if (bodies is not null || template is null || solver is null || particleIndices.Count == 0) return;
        world = PhysicsWorld.Get(Engine);
        var lib = world.Library;
        layer = SceneObject.Layer;
        IReadOnlyList<RopeTemplateParticle> ps = template.Particles;
        bodies = new JBody[ps.Count];
        shapes = new RopeParticleShape[ps.Count];
        for (int i = 0; i < ps.Count; i++)
        {
            JBody b = lib.CreateRigidBody();
            var shape = new RopeParticleShape(this, ps[i].Radius, layer);
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            b.Position = solver.GetPosition(particleIndices[i]).ToJ();
            b.SetMassInertia(JSymmetricMatrix.Zero, 1f / ps[i].Mass, setAsInverse: true);
            b.Damping = (ParticleDamping, 0f);
            b.Friction = 0.5f;
            b.Tag = this;
            b.SetActivationState(true);
            bodies[i] = b;
            shapes[i] = shape;
        }
        foreach (RopeElement e in elements) CreateLink(e);
        solver.AddRope(this);
        foreach (RopeAttachment a in attachments) a.MarkDirty();
    }

    private void RemoveFromSimulation()
    {
        if (bodies is null) return;
        foreach (RopeAttachment a in attachments) a.Detach(this);
        for (int i = 0; i < bodies.Length; i++)
        {
            JBody b = bodies[i];
            solver!.SetPosition(particleIndices[i], b.Position.ToN());
            if (b.IsValid) world!.Library.Remove(b);
        }
        foreach (RopeElement e in elements) e.Link = null;
        bodies = null;
        shapes = null;
        solver?.RemoveRope(this);
    }

    private void CreateLink(RopeElement e)
    {
        JBody a = BodyAt(e.Particle1), b = BodyAt(e.Particle2);
        var link = world!.Library.CreateConstraint<SpringConstraint>(a, b);
        link.Initialize(a.Position, b.Position);
        link.TargetDistance = e.RestLength;
        link.Softness = LinkSoftness;
        e.Link = link;
    }

    private void RemoveLink(RopeElement e)
    {
        if (e.Link is not null && e.Link.IsValid)
        {
            // Removing a link splits the rope's island, and both parts keep the island's "moved during the last step"
            // mark. A rope and its load at rest for a while have lost it, so the parts would be put to sleep at the
            // start of the next step and the load would stay hanging in the air. Adding a constraint marks the
            // island as moving again; the stand-in goes at once, before it is ever solved.
            var lib = world!.Library;
            var mark = lib.CreateConstraint<BallSocket>(e.Link.Body1, e.Link.Body2);
            lib.Remove(mark);
            lib.Remove(e.Link);
        }
        e.Link = null;
    }

    internal JBody BodyAt(int solverIndex) => bodies![solverIndex - particleIndices[0]];

    internal JBody BodyOfTemplateParticle(int templateIndex) => bodies![templateIndex];

    internal PhysicsWorld? World => world;

    /// <summary>
    /// True when a dynamic attachment of this rope holds on to <paramref name="body"/> or to a rigid body above it, or a
    /// static one ties the rope to a point inside <paramref name="body"/>'s hierarchy (<see cref="RopeAttachment.PinAtTarget"/>:
    /// a rope ends among a character's limbs, or in its hand, and must not fight them).
    /// </summary>
    internal bool IsAttachedTo(JBody body)
    {
        for (int i = 0; i < attachments.Count; i++)
        {
            RopeAttachment a = attachments[i];
            if (body.Tag is Physics.RigidBody pinnedIn && a.PinsInside(pinnedIn.Transform)) return true;
            if (a.AttachedBody is null) continue;
            if (a.AttachedBody == body) return true;
            if (body.Tag is Physics.RigidBody rb && a.AttachedRigidBody is not null && rb.Transform.IsChildOf(a.AttachedRigidBody.Transform))
                return true;
        }
        return false;
    }

    internal void AddAttachment(RopeAttachment a)
    {
        if (!attachments.Contains(a)) attachments.Add(a);
    }

    internal void RemoveAttachment(RopeAttachment a)
    {
        a.Detach(this);
        attachments.Remove(a);
    }
}
