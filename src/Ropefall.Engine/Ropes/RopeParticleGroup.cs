namespace Ropefall.Engine.Ropes;

/// <summary>The particles a rope template generated for one control point, named after it.</summary>
public sealed class RopeParticleGroup
{
    internal RopeParticleGroup(string name, int[] particles)
    {
        Name = name;
        Particles = particles;
    }

    /// <summary>The control point's name.</summary>
    public string Name { get; }

    /// <summary>Indices into the template's particles (0 = the rope's first particle).</summary>
    public IReadOnlyList<int> Particles { get; }
}
