using System.Collections;
using System.Numerics;

namespace Ropefall.Engine.Ropes;

/// <summary>
/// The recipe of a rope: a path of control points, from which <see cref="Generate"/> places particles about
/// <see cref="Resolution"/> per metre, one particle group per control point. Give it to a <see cref="Rope"/> to
/// simulate it. Positions are in the rope object's local space.
/// </summary>
public sealed class RopeTemplate
{
    private readonly List<RopeTemplateParticle> particles = new();
    private readonly List<RopeParticleGroup> groups = new();
    private readonly List<float> restLengths = new();

    /// <summary>Radius of the rope's particles in metres, times each control point's thickness. Default 0.05.</summary>
    public float Thickness { get; set; } = 0.05f;

    /// <summary>Particles per metre of path. Default 10.</summary>
    public float Resolution { get; set; } = 10f;

    /// <summary>The control points.</summary>
    public RopePath Path { get; } = new();

    /// <summary>True once <see cref="Generate"/> has run to its end.</summary>
    public bool IsGenerated { get; private set; }

    /// <summary>The generated particles in rope order.</summary>
    public IReadOnlyList<RopeTemplateParticle> Particles => particles;

    /// <summary>One group per control point, in path order.</summary>
    public IReadOnlyList<RopeParticleGroup> Groups => groups;

    /// <summary>Rest length of the element between particle i and i + 1, in metres.</summary>
    public IReadOnlyList<float> RestLengths => restLengths;

    /// <summary>Sum of the rest lengths, in metres.</summary>
    public float Length => restLengths.Sum();

    /// <summary>The first group named <paramref name="name"/>, or null.</summary>
    public RopeParticleGroup? FindGroup(string name) => groups.FirstOrDefault(g => g.Name == name);

    /// <summary>
    /// Generates the particles and elements from the committed path, as a timed routine: run it with
    /// <see cref="Component.StartRoutine"/> and wait for it (or iterate it).
    /// </summary>
    public IEnumerator Generate()
    {
        IsGenerated = false;
        Build();
        IsGenerated = true;
        yield break;
    }

    private void Build()
    {
        particles.Clear();
        groups.Clear();
        restLengths.Clear();
        IReadOnlyList<RopeControlPoint> points = Path.ControlPoints;
        if (points.Count == 0) return;

        int[] groupOf = new int[points.Count];
        particles.Add(ParticleAt(points[0], points[0], 0f, points[0].Position));
        groupOf[0] = 0;
        const int samples = 128;
        Span<float> cumulative = stackalloc float[samples + 1];
        for (int s = 0; s + 1 < points.Count; s++)
        {
            // Arc length table of the segment.
            cumulative[0] = 0f;
            Vector3 prev = Path.Evaluate(s, 0f);
            for (int k = 1; k <= samples; k++)
            {
                Vector3 p = Path.Evaluate(s, k / (float)samples);
                cumulative[k] = cumulative[k - 1] + Vector3.Distance(prev, p);
                prev = p;
            }
            float length = cumulative[samples];
            int count = Math.Max(1, (int)MathF.Round(length * MathF.Max(Resolution, 0.01f)));
            for (int j = 1; j <= count; j++)
            {
                float target = length * j / count;
                float t = ParameterAt(cumulative, target, samples);
                Vector3 pos = j == count ? points[s + 1].Position : Path.Evaluate(s, t);
                particles.Add(ParticleAt(points[s], points[s + 1], t, pos));
                restLengths.Add(Vector3.Distance(particles[^2].Position, pos));
            }
            groupOf[s + 1] = particles.Count - 1;
        }
        for (int i = 0; i < points.Count; i++) groups.Add(new RopeParticleGroup(points[i].Name, [groupOf[i]]));
    }

    private RopeTemplateParticle ParticleAt(RopeControlPoint a, RopeControlPoint b, float t, Vector3 position)
    {
        float mass = a.Mass + (b.Mass - a.Mass) * t;
        float thickness = a.Thickness + (b.Thickness - a.Thickness) * t;
        Vector4 color = Vector4.Lerp(a.Color, b.Color, t);
        return new RopeTemplateParticle(position, mass, MathF.Max(Thickness * thickness, 0.01f), color);
    }

    private static float ParameterAt(Span<float> cumulative, float target, int samples)
    {
        if (cumulative[samples] <= 0f) return 0f;
        for (int k = 1; k <= samples; k++)
        {
            if (cumulative[k] < target) continue;
            float span = cumulative[k] - cumulative[k - 1];
            float f = span > 0f ? (target - cumulative[k - 1]) / span : 0f;
            return (k - 1 + f) / samples;
        }
        return 1f;
    }
}
