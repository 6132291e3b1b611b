using System.Collections;
using System.Globalization;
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

    /// <summary>
    /// Most particles one rope may have: 4096, a rope of about 400 m at the default resolution. A path that would need
    /// more (a point far away, or at no finite place at all) generates nothing and says why in <see cref="Problem"/>.
    /// </summary>
    public const int MaxParticles = 4096;

    /// <summary>
    /// Why the last <see cref="Generate"/> made no particles ("the rope's path is 1E+30 m long: it would need more
    /// than 4096 particles"), or null when it made them.
    /// </summary>
    public string? Problem { get; private set; }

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

    private const int ArcSamples = 128;

    private void Build()
    {
        particles.Clear();
        groups.Clear();
        restLengths.Clear();
        Problem = null;
        IReadOnlyList<RopeControlPoint> points = Path.ControlPoints;
        if (points.Count == 0) return;
        if (points.Count > MaxParticles)
        {
            Problem = $"the rope's path has {points.Count} points: it would need more than {MaxParticles} particles";
            return;
        }
        foreach (RopeControlPoint p in points)
        {
            if (!IsFinite(p.Position) || !IsFinite(p.InTangent) || !IsFinite(p.OutTangent))
            {
                Problem = "the rope's path has a point that is not a finite position";
                return;
            }
        }

        // Arc length tables of every segment first: the particle count must be known before anything is made.
        int segments = points.Count - 1;
        float[] cumulative = new float[segments * (ArcSamples + 1)];
        float resolution = MathF.Max(Resolution, 0.01f);
        double total = 0, wanted = 1;
        for (int s = 0; s < segments; s++)
        {
            Span<float> table = cumulative.AsSpan(s * (ArcSamples + 1), ArcSamples + 1);
            table[0] = 0f;
            Vector3 prev = Path.Evaluate(s, 0f);
            double length = 0;
            for (int k = 1; k <= ArcSamples; k++)
            {
                Vector3 p = Path.Evaluate(s, k / (float)ArcSamples);
                // In double: the square of a far point's distance overflows a float.
                double dx = p.X - (double)prev.X, dy = p.Y - (double)prev.Y, dz = p.Z - (double)prev.Z;
                length += Math.Sqrt(dx * dx + dy * dy + dz * dz);
                table[k] = (float)length;
                prev = p;
            }
            total += length;
            wanted += Math.Max(1.0, Math.Round(length * resolution));
        }
        if (!(wanted <= MaxParticles))
        {
            string length = double.IsFinite(total) ? total.ToString("G4", CultureInfo.InvariantCulture) + " m" : "too";
            Problem = $"the rope's path is {length} long: it would need more than {MaxParticles} particles";
            return;
        }

        int[] groupOf = new int[points.Count];
        particles.Add(ParticleAt(points[0], points[0], 0f, points[0].Position));
        groupOf[0] = 0;
        for (int s = 0; s < segments; s++)
        {
            Span<float> table = cumulative.AsSpan(s * (ArcSamples + 1), ArcSamples + 1);
            float length = table[ArcSamples];
            int count = Math.Max(1, (int)MathF.Round(length * resolution));
            for (int j = 1; j <= count; j++)
            {
                float target = length * j / count;
                float t = ParameterAt(table, target, ArcSamples);
                Vector3 pos = j == count ? points[s + 1].Position : Path.Evaluate(s, t);
                particles.Add(ParticleAt(points[s], points[s + 1], t, pos));
                restLengths.Add(Vector3.Distance(particles[^2].Position, pos));
            }
            groupOf[s + 1] = particles.Count - 1;
        }
        for (int i = 0; i < points.Count; i++) groups.Add(new RopeParticleGroup(points[i].Name, [groupOf[i]]));
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private RopeTemplateParticle ParticleAt(RopeControlPoint a, RopeControlPoint b, float t, Vector3 position)
    {
        float mass = a.Mass + (b.Mass - a.Mass) * t;
        float thickness = a.Thickness + (b.Thickness - a.Thickness) * t;
        Vector4 color = Vector4.Lerp(a.Color, b.Color, t);
        return new RopeTemplateParticle(position, mass, MathF.Max(Thickness * thickness, 0.01f), color);
    }

    private static float ParameterAt(ReadOnlySpan<float> cumulative, float target, int samples)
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
