using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;
using Ropefall.Engine.Ropes;

namespace Ropefall.Engine.Physics;

/// <summary>
/// The physics of one engine: rigid bodies, colliders, joints and ropes, stepped once per fixed step (0.02 s),
/// single-threaded and deterministic. One of the standard systems (<see cref="Engine.CreateStandard"/>), after the
/// layer table it reads; <see cref="Physics"/> queries the current engine's world. Disposing the engine releases the
/// physics library's world and its unmanaged buffers.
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

    /// <summary>
    /// An empty world: gravity (0, −9.81, 0) m/s², <see cref="DefaultSubstepCount"/> substeps of each fixed step,
    /// deterministic solving.
    /// </summary>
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

    /// <summary>Number of rigid bodies in the world.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>The physics world of <paramref name="engine"/>.</summary>
    /// <exception cref="InvalidOperationException">The engine was built without one.</exception>
    public static PhysicsWorld Get(Engine engine) => engine.RequireSystem<PhysicsWorld>();

    /// <summary>The physics world of the current engine.</summary>
    public static PhysicsWorld Current => Get(Engine.RequireCurrent());

    internal World Library => world;

    /// <summary>Releases the physics library's world and its unmanaged buffers.</summary>
    protected internal override void OnDisposed() => world.Dispose();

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
}
