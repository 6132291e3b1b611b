using System.Numerics;
using Ropefall.Engine.Physics;

namespace Ropefall.Engine.Ropes;

/// <summary>
/// Holds the particles of the ropes below it and steps them inside the physics step (they are point masses of the
/// physics world, so ropes and rigid bodies pull on each other). Particle positions are world positions in metres,
/// by solver index. A rope with no solver above it uses one made on its own object.
/// </summary>
public sealed class RopeSolver : Component
{
    private readonly List<Vector3> positions = new();
    private readonly List<bool> used = new();
    private readonly List<Rope> ropes = new();
    private PhysicsWorld? world;

    /// <summary>World position of every particle slot, by solver index (free slots keep their last value).</summary>
    public IReadOnlyList<Vector3> Positions => positions;

    /// <summary>Number of particle slots (used or free).</summary>
    public int ParticleCount => positions.Count;

    /// <summary>The ropes whose particles this solver holds.</summary>
    public IReadOnlyList<Rope> Ropes => ropes;

    /// <summary>World position of the particle at <paramref name="index"/>, in metres.</summary>
    public Vector3 GetPosition(int index) => positions[index];

    internal void SetPosition(int index, Vector3 p) => positions[index] = p;

    /// <summary>Reserves <paramref name="count"/> consecutive slots and returns the first index.</summary>
    internal int Allocate(int count)
    {
        int run = 0;
        for (int i = 0; i < used.Count; i++)
        {
            run = used[i] ? 0 : run + 1;
            if (run == count && count > 0)
            {
                int start = i - count + 1;
                for (int k = start; k <= i; k++) used[k] = true;
                return start;
            }
        }
        int first = positions.Count;
        for (int k = 0; k < count; k++)
        {
            positions.Add(Vector3.Zero);
            used.Add(true);
        }
        return first;
    }

    internal void Release(int start, int count)
    {
        for (int k = start; k < start + count && k < used.Count; k++) used[k] = false;
    }

    internal void AddRope(Rope rope)
    {
        if (!ropes.Contains(rope)) ropes.Add(rope);
    }

    internal void RemoveRope(Rope rope) => ropes.Remove(rope);

    internal void PreStep(float dt)
    {
        for (int i = 0; i < ropes.Count; i++) ropes[i].PreStep(dt);
    }

    internal void PostStep()
    {
        for (int i = 0; i < ropes.Count; i++) ropes[i].PostStep();
    }

    /// <summary>Joins the physics step: its ropes are stepped with the rigid bodies.</summary>
    protected internal override void OnEnabled()
    {
        world = PhysicsWorld.Get(Engine);
        world.AddRopeSolver(this);
    }

    /// <summary>Leaves the physics step: its ropes stand still.</summary>
    protected internal override void OnDisabled() => world?.RemoveRopeSolver(this);
}
