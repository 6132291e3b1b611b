using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ropefall.Engine.Ropes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ropefall.Engine.Physics;

/// <summary>
/// The physics of one engine: rigid bodies, colliders, joints and ropes, stepped once per fixed step (0.02 s),
/// single-threaded and deterministic. It plugs itself into the engine the first time a physics component needs it;
/// <see cref="Physics"/> queries the current engine's world.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>Substeps of each fixed step. Ropes need 8 to hold a hanging body without visible stretch.</summary>
    public const int DefaultSubstepCount = 8;

    /// <summary>Solver iterations (constraints and contacts, then contact relaxation) of each substep.</summary>
    public static readonly (int Solver, int Relaxation) DefaultSolverIterations = (3, 1);

    private readonly World world;
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> staticColliders = new();
    private readonly List<Collider> triggers = new();
    private readonly Dictionary<ulong, ColliderShape> shapesById = new();
    private readonly List<RopeSolver> ropeSolvers = new();
    private int nextColliderId = 1;
    private LayerSettings? layers;
    private int layersVersion = -1;

    public PhysicsWorld()
    {
        world = new World
        {
            SubstepCount = DefaultSubstepCount,
            SolverIterations = DefaultSolverIterations,
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        world.BroadPhaseFilter = new CollisionPairFilter(this);
        world.NarrowPhaseFilter = new ContactNormalFilter(world.NarrowPhaseFilter);
    }

    /// <summary>The physics world of <paramref name="engine"/>, created on first use.</summary>
    public static PhysicsWorld Get(Engine engine) => engine.GetOrAddSystem<PhysicsWorld>();

    /// <summary>The physics world of the current engine.</summary>
    public static PhysicsWorld Current => Get(Engine.RequireCurrent());

    internal World Library => world;

    internal LayerSettings LayerTable => layers ??= LayerSettings.Get(Engine);

    /// <summary>Gravity in m/s², world space. Default (0, −9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => world.Gravity.ToN();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Substeps per fixed step. Default 8.</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = value;
    }

    /// <summary>Solver and relaxation iterations per substep. Default (3, 1).</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => world.SolverIterations;
        set => world.SolverIterations = value;
    }

    /// <summary>Whether bodies at rest fall asleep (and cost nothing until touched or changed). Default true.</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Number of fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Rigid bodies in the world, in the order they joined.</summary>
    public IReadOnlyList<RigidBody> Bodies => bodies;

    /// <summary>Colliders in the world, in the order they joined.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    internal void AddRopeSolver(RopeSolver solver)
    {
        if (!ropeSolvers.Contains(solver)) ropeSolvers.Add(solver);
    }

    internal void RemoveRopeSolver(RopeSolver solver) => ropeSolvers.Remove(solver);

    // ---- rigid bodies -------------------------------------------------------------------------------------------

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

    /// <summary>The body's transform was placed by code: the body jumps there.</summary>
    internal void Teleport(RigidBody rb)
    {
        JBody? body = rb.Body;
        if (body is null) return;
        body.Position = rb.BodyPositionFor(rb.Transform.Position, rb.Transform.Rotation).ToJ();
        body.Orientation = rb.Transform.Rotation.ToJ();
        rb.CachedPosition = rb.Transform.Position;
        rb.CachedRotation = rb.Transform.Rotation;
    }

    // ---- colliders ----------------------------------------------------------------------------------------------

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
