using Jitter2.SoftBodies;

namespace Ropefall.Engine.Ropes;

/// <summary>A rope element: the link between two consecutive particles of a rope, named by their solver indices.</summary>
public sealed class RopeElement
{
    internal RopeElement(int particle1, int particle2, float restLength)
    {
        Particle1 = particle1;
        Particle2 = particle2;
        RestLength = restLength;
    }

    /// <summary>Solver index of the first particle.</summary>
    public int Particle1 { get; }

    /// <summary>Solver index of the second particle.</summary>
    public int Particle2 { get; }

    /// <summary>Length of the element at rest, in metres.</summary>
    public float RestLength { get; }

    /// <summary>True once torn; the rope drops it when its constraints are rebuilt.</summary>
    public bool IsTorn { get; internal set; }

    internal SpringConstraint? Link;
}
