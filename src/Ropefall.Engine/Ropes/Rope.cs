using System.Numerics;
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
public sealed partial class Rope : Component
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

    /// <summary>Takes up the attachments on its object and joins the rope simulation.</summary>
    protected internal override void OnEnabled()
    {
        foreach (RopeAttachment a in GetComponents<RopeAttachment>()) AddAttachment(a);
        AddToSimulation();
    }

    /// <summary>Leaves the rope simulation; the particles keep where they are.</summary>
    protected internal override void OnDisabled() => RemoveFromSimulation();

    /// <summary>Leaves the rope simulation and gives its particles back to the solver.</summary>
    protected internal override void OnDestroyed()
    {
        RemoveFromSimulation();
        ReleaseParticles();
    }
}
