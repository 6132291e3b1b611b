using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Ropefall.Engine.Physics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ropefall.Engine.Ropes;

/// <summary>
/// Binds a particle group of the rope on this object to a target. <see cref="RopeAttachmentKind.Static"/> pins the
/// particles to the target transform (they follow it); <see cref="RopeAttachmentKind.Dynamic"/> joins them to the
/// target's rigid body so that rope and body pull on each other (a target without a rigid body in the world is
/// pinned instead). Switching the component off lets go.
/// </summary>
public sealed class RopeAttachment : Component
{
    private Transform? target;
    private RopeParticleGroup? particleGroup;
    private RopeAttachmentKind kind = RopeAttachmentKind.Static;
    private Rope? rope;
    private bool dirty = true;
    private bool attached;
    private bool pinned;
    private readonly List<int> heldParticles = new(); // template indices
    private readonly List<Vector3> offsets = new();    // target-local
    private readonly List<BallSocket> sockets = new();

    /// <summary>The transform the group is bound to. Default none.</summary>
    public Transform? Target
    {
        get => target;
        set
        {
            target = value;
            dirty = true;
        }
    }

    /// <summary>The rope template's particle group to bind. Default none.</summary>
    public RopeParticleGroup? ParticleGroup
    {
        get => particleGroup;
        set
        {
            particleGroup = value;
            dirty = true;
        }
    }

    /// <summary>Pinned to the transform, or pulling on the target's rigid body. Default static.</summary>
    public RopeAttachmentKind Kind
    {
        get => kind;
        set
        {
            kind = value;
            dirty = true;
        }
    }

    private bool pinAtTarget;

    /// <summary>
    /// For a static attachment: true pins the particles at the target's own position (a rope's end tied to a hand),
    /// false where they were, relative to the target, when the attachment took hold. Default false.
    /// </summary>
    public bool PinAtTarget
    {
        get => pinAtTarget;
        set
        {
            pinAtTarget = value;
            dirty = true;
        }
    }

    /// <summary>True while the attachment holds its particles.</summary>
    public bool IsAttached => attached;

    /// <summary>The body a dynamic attachment holds on to, or null.</summary>
    internal JBody? AttachedBody { get; private set; }

    /// <summary>The rigid body component a dynamic attachment holds on to, or null.</summary>
    internal Physics.RigidBody? AttachedRigidBody { get; private set; }

    internal void MarkDirty() => dirty = true;

    /// <summary>
    /// True while this attachment ties its particles to a point of <paramref name="t"/> or of something below it
    /// (<see cref="PinAtTarget"/>): the rope then ends inside that body and must not collide with it.
    /// </summary>
    internal bool PinsInside(Transform t) => attached && pinned && pinAtTarget && target is not null && target.IsChildOf(t);

    /// <summary>Before each step: attach, detach or re-attach as the settings ask, and move pinned particles.</summary>
    internal void Sync(Rope owner, float dt)
    {
        bool want = IsActiveAndEnabled && target is not null && !target.SceneObject.IsDestroyed &&
                    target.SceneObject.ActiveInHierarchy && particleGroup is not null && owner.IsSimulated;
        Physics.RigidBody? rb = want && kind == RopeAttachmentKind.Dynamic ? TargetBody() : null;
        JBody? body = rb?.Body;
        bool socketsBroken = sockets.Exists(static s => !s.IsValid);
        if (dirty || want != attached || (attached && !pinned && body != AttachedBody) ||
            (attached && pinned && kind == RopeAttachmentKind.Dynamic && body is not null) || socketsBroken)
        {
            Detach(owner);
            dirty = false;
            if (want) Attach(owner, body);
            if (attached && !pinned) AttachedRigidBody = rb;
        }
        if (attached && pinned) DrivePins(owner, dt);
    }

    private Physics.RigidBody? TargetBody()
    {
        Physics.RigidBody? rb = target!.SceneObject.GetComponentInParent<Physics.RigidBody>();
        return rb?.Body is null ? null : rb;
    }

    private void Attach(Rope owner, JBody? body)
    {
        heldParticles.Clear();
        offsets.Clear();
        foreach (int ti in particleGroup!.Particles)
            if (ti >= 0 && ti < owner.ParticleIndices.Count) heldParticles.Add(ti);
        if (heldParticles.Count == 0) return;
        var lib = owner.World!.Library;
        if (body is not null)
        {
            foreach (int ti in heldParticles)
            {
                JBody p = owner.BodyOfTemplateParticle(ti);
                var socket = lib.CreateConstraint<BallSocket>(p, body);
                socket.Initialize(p.Position);
                sockets.Add(socket);
            }
            AttachedBody = body;
            pinned = false;
            body.ClearContactCache();
        }
        else
        {
            foreach (int ti in heldParticles)
            {
                JBody p = owner.BodyOfTemplateParticle(ti);
                offsets.Add(pinAtTarget ? Vector3.Zero : target!.InverseTransformPoint(p.Position.ToN()));
                p.MotionType = MotionType.Kinematic;
            }
            pinned = true;
        }
        attached = true;
    }

    private void DrivePins(Rope owner, float dt)
    {
        for (int i = 0; i < heldParticles.Count; i++)
        {
            JBody p = owner.BodyOfTemplateParticle(heldParticles[i]);
            Vector3 goal = target!.TransformPoint(offsets[i]);
            Vector3 v = (goal - p.Position.ToN()) / dt;
            if (v == Vector3.Zero && !p.IsActive) continue;
            p.Velocity = v.ToJ();
        }
    }

    /// <summary>Lets go of the particles (they become free rope again).</summary>
    internal void Detach(Rope owner)
    {
        if (!attached) return;
        var lib = owner.World?.Library;
        foreach (BallSocket s in sockets)
            if (s.IsValid) lib?.Remove(s);
        sockets.Clear();
        if (pinned && owner.IsSimulated)
        {
            foreach (int ti in heldParticles)
            {
                JBody p = owner.BodyOfTemplateParticle(ti);
                if (!p.IsValid) continue;
                p.MotionType = MotionType.Dynamic;
                p.SetActivationState(true);
                owner.World?.PrimeGravity(p);
            }
        }
        heldParticles.Clear();
        offsets.Clear();
        AttachedBody = null;
        AttachedRigidBody = null;
        attached = false;
        pinned = false;
        dirty = true;
    }

    /// <summary>Holds the rope on its object to the target.</summary>
    protected internal override void OnEnabled()
    {
        rope = GetComponent<Rope>();
        rope?.AddAttachment(this);
        dirty = true;
    }

    /// <summary>Lets the rope go from the target.</summary>
    protected internal override void OnDisabled()
    {
        if (rope is not null) rope.RemoveAttachment(this);
    }
}
