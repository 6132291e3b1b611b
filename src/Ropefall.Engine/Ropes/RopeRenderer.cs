using System.Numerics;

namespace Ropefall.Engine.Ropes;

/// <summary>
/// What a rope looks like, for the renderer that draws it as a striped tube: the world positions of its particles
/// per unbroken strand (refreshed after every physics step), its thickness, its texture scale and stripe colours.
/// </summary>
public sealed class RopeRenderer : Component
{
    private readonly List<List<Vector3>> strands = new();
    private int strandCount;

    /// <summary>Radius of the tube in metres. Default 0.05.</summary>
    public float Thickness { get; set; } = 0.05f;

    /// <summary>
    /// Texture-coordinate scale (u around the tube, v along it): the stripe pattern repeats <c>Y</c> times along the
    /// whole rope. Default (1, 1).
    /// </summary>
    public Vector2 UvScale { get; set; } = Vector2.One;

    /// <summary>Colours (r, g, b, a in 0..1) of the stripes of one pattern repeat, in order. Default white and red.</summary>
    public IReadOnlyList<Vector4> StripeColors { get; set; } = [new Vector4(1f, 1f, 1f, 1f), new Vector4(0.9f, 0.2f, 0.2f, 1f)];

    /// <summary>Multiplier of every stripe colour, for fading (alpha). Default (1, 1, 1, 1).</summary>
    public Vector4 Tint { get; set; } = Vector4.One;

    /// <summary>The rope's unbroken pieces, each the world positions of its particles in rope order.</summary>
    public IReadOnlyList<IReadOnlyList<Vector3>> Strands => strands.GetRange(0, strandCount);

    /// <summary>Number of unbroken pieces.</summary>
    public int StrandCount => strandCount;

    /// <summary>Positions of piece <paramref name="index"/>, without copying.</summary>
    public IReadOnlyList<Vector3> GetStrand(int index) => strands[index];

    /// <summary>Bumped every time the positions change.</summary>
    public int Version { get; private set; }

    internal void Refresh(Rope rope)
    {
        strandCount = 0;
        RopeSolver? solver = rope.Solver;
        if (solver is not null)
        {
            List<Vector3>? current = null;
            int last = -1;
            foreach (RopeElement e in rope.Elements)
            {
                if (e.IsTorn) continue;
                if (current is null || e.Particle1 != last)
                {
                    current = NextStrand();
                    current.Add(solver.GetPosition(e.Particle1));
                }
                current.Add(solver.GetPosition(e.Particle2));
                last = e.Particle2;
            }
        }
        Version++;
    }

    private List<Vector3> NextStrand()
    {
        if (strandCount == strands.Count) strands.Add(new List<Vector3>());
        List<Vector3> s = strands[strandCount++];
        s.Clear();
        return s;
    }
}
