using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.SoftBodies;
using Ropefall.Engine.Physics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ropefall.Engine.Ropes;

/// <summary>
/// A simulated rope: it takes its particles from a <see cref="RopeTemplate"/> into the <see cref="RopeSolver"/>
/// above it and joins each two consecutive particles by a <see cref="RopeElement"/>. Switching the component off takes
/// the rope out of the simulation; it stays where it lay (and is still drawn) until switched on again. Particles
/// collide with level colliders (by the rope object's layer) but never with each other or with the bodies the
/// rope hangs on.
/// </summary>
public sealed class Rope : Component
{
    /// <summary>Compliance of the links: softer is more stable, stiffer stretches less. Measured best at 3e-4.</summary>
    internal const float LinkSoftness = 3e-4f;

    /// <summary>Linear damping of the particles per step.</summary>
    internal const float ParticleDamping = 0.002f;

    private RopeTemplate? template;
    private RopeSolver? solver;
    private readonly List<int> particleIndices = new();
    private readonly List<RopeElement> elements = new();
    private readonly List<RopeAttachment> attachments = new();
    private JBody[]? bodies;
    private RopeParticleShape[]? shapes;
    private PhysicsWorld? world;
    private RopeRenderer? renderer;
    private bool tearsPending;
    private int layer;

    /// <summary>
    /// The template the rope is made from, or null for none. Giving a template places its particles (at their
    /// positions relative to this object) into the solver and, while the rope is switched on, into the simulation;
    /// giving null takes them away.
    /// </summary>
    public RopeTemplate? Template
    {
        get => template;
        set
        {
            if (template == value) return;
            RemoveFromSimulation();
            ReleaseParticles();
            template = value;
            if (template is null) return;
            if (!template.IsGenerated)
            {
                var gen = template.Generate();
                while (gen.MoveNext()) { }
            }
            TakeParticles();
            if (IsActiveAndEnabled) AddToSimulation();
            RefreshRenderer();
        }
    }

    /// <summary>The solver holding this rope's particles (null until a template is given).</summary>
    public RopeSolver? Solver => solver;

    /// <summary>The rope's elements in rope order (torn ones leave at the next <see cref="RebuildConstraints"/>).</summary>
    public IReadOnlyList<RopeElement> Elements => elements;

    /// <summary>Solver indices of the rope's particles, in template order.</summary>
    public IReadOnlyList<int> ParticleIndices => particleIndices;

    /// <summary>True while the rope's particles take part in the physics step.</summary>
    public bool IsSimulated => bodies is not null;

    /// <summary>World position of the particle with solver index <paramref name="solverIndex"/>, in metres.</summary>
    public Vector3 GetParticlePosition(int solverIndex) => solver!.GetPosition(solverIndex);

    /// <summary>Solver index of the first particle of the group, or -1 when the rope has no such particle.</summary>
    public int SolverIndexOf(RopeParticleGroup group)
    {
        if (group.Particles.Count == 0) return -1;
        int t = group.Particles[0];
        return t >= 0 && t < particleIndices.Count ? particleIndices[t] : -1;
    }

    /// <summary>Sum of the current element lengths, in metres.</summary>
    public float CurrentLength
    {
        get
        {
            if (solver is null) return 0f;
            float sum = 0f;
            foreach (RopeElement e in elements)
                sum += Vector3.Distance(solver.GetPosition(e.Particle1), solver.GetPosition(e.Particle2));
            return sum;
        }
    }

    /// <summary>Sum of the element rest lengths, in metres.</summary>
    public float RestLength => elements.Sum(e => e.RestLength);

    /// <summary>
    /// Tears the rope at <paramref name="element"/>: the element's two particles are no longer joined. The tear takes
    /// effect at <see cref="RebuildConstraints"/> (at the latest before the next physics step).
    /// </summary>
    public void Tear(RopeElement element)
    {
        if (element.IsTorn || !elements.Contains(element)) return;
        element.IsTorn = true;
        tearsPending = true;
    }

    /// <summary>Rebuilds the simulation's links from the current elements: torn elements leave the rope.</summary>
    public void RebuildConstraints()
    {
        tearsPending = false;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            RopeElement e = elements[i];
            if (!e.IsTorn) continue;
            RemoveLink(e);
            elements.RemoveAt(i);
        }
        if (bodies is not null)
            foreach (RopeElement e in elements)
                if (e.Link is null || !e.Link.IsValid) CreateLink(e);
        RefreshRenderer();
    }

    // ---- particles ----------------------------------------------------------------------------------------------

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
    /// True when a dynamic attachment of this rope holds on to <paramref name="body"/> or to a rigid body above it
    /// (the rope ends among a character's limbs and must not fight them).
    /// </summary>
    internal bool IsAttachedTo(JBody body)
    {
        for (int i = 0; i < attachments.Count; i++)
        {
            RopeAttachment a = attachments[i];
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

    // ---- stepping -------------------------------------------------------------------------------------------------

    internal void PreStep(float dt)
    {
        if (bodies is null) return;
        if (tearsPending) RebuildConstraints();
        int l = SceneObject.Layer;
        if (l != layer)
        {
            layer = l;
            foreach (RopeParticleShape s in shapes!) s.Layer = l;
            foreach (JBody b in bodies) PhysicsWorld.ClearContactsAndWake(b);
        }
        for (int i = 0; i < attachments.Count; i++) attachments[i].Sync(this, dt);
    }

    internal void PostStep()
    {
        if (bodies is null) return;
        for (int i = 0; i < bodies.Length; i++) solver!.SetPosition(particleIndices[i], bodies[i].Position.ToN());
        RefreshRenderer();
    }

    private void RefreshRenderer()
    {
        renderer ??= GetComponent<RopeRenderer>();
        renderer?.Refresh(this);
    }

    // ---- lifecycle -------------------------------------------------------------------------------------------------

    protected internal override void OnEnabled()
    {
        foreach (RopeAttachment a in GetComponents<RopeAttachment>()) AddAttachment(a);
        AddToSimulation();
    }

    protected internal override void OnDisabled() => RemoveFromSimulation();

    protected internal override void OnDestroyed()
    {
        RemoveFromSimulation();
        ReleaseParticles();
    }
}
