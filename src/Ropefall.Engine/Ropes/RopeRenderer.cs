using System.Numerics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Ropes;

/// <summary>
/// Draws a rope as a striped tube with rounded ends, one per unbroken strand, through the world positions of its
/// particles (refreshed after every physics step). The tube is this renderer's own mesh, in world space, rebuilt when
/// the positions or the thickness change. Material slot 0 holds the rope's own material, kept in step with
/// <see cref="StripeColors"/>, <see cref="UvScale"/> and <see cref="Tint"/>; a material put in its place is drawn as
/// it is.
/// </summary>
public sealed class RopeRenderer : Renderer
{
    /// <summary>Sides around the tube.</summary>
    private const int Sides = 8;

    /// <summary>How many times the stripe colours repeat across the texture.</summary>
    private const int StripeRepeats = 3;

    private readonly List<List<Vector3>> strands = new();
    private int strandCount;
    private readonly Mesh mesh = new("Rope");
    private readonly MeshBuilder builder = new();
    private readonly Material look = new("Rope") { Rim = 0.2f, Gloss = 0.3f };
    private int builtVersion = -1;
    private float builtThickness = -1f;
    private Vector4[] stripeColors = [];
    private Vector2 uvScale;
    private Vector4 tint;

    /// <summary>
    /// A renderer of white and red stripes, unscaled and untinted, drawing nothing until its rope refreshes it.
    /// </summary>
    public RopeRenderer()
    {
        mesh.MarkDynamic();
        SetOwnMaterial(0, look);
        StripeColors = [new Vector4(1f, 1f, 1f, 1f), new Vector4(0.9f, 0.2f, 0.2f, 1f)];
        UvScale = Vector2.One;
        Tint = Vector4.One;
    }

    /// <summary>Radius of the tube in metres. Default 0.05.</summary>
    public float Thickness { get; set; } = 0.05f;

    /// <summary>
    /// Texture-coordinate scale (u around the tube, v along it): the stripe pattern repeats <c>Y</c> times along the
    /// whole rope. Default (1, 1).
    /// </summary>
    public Vector2 UvScale
    {
        get => uvScale;
        set
        {
            uvScale = value;
            look.TextureScale = value;
        }
    }

    /// <summary>Colours (r, g, b, a in 0..1) of the stripes of one pattern repeat, in order. Default white and red.</summary>
    public IReadOnlyList<Vector4> StripeColors
    {
        get => stripeColors;
        set
        {
            Vector4[] colors = value.ToArray();
            if (colors.AsSpan().SequenceEqual(stripeColors)) return;
            stripeColors = colors;
            look.Texture = colors.Length == 0 ? null : Texture.CreateStripes(colors.Select(ToColor).ToArray(), StripeRepeats);
        }
    }

    /// <summary>Multiplier of every stripe colour, for fading (alpha). Default (1, 1, 1, 1).</summary>
    public Vector4 Tint
    {
        get => tint;
        set
        {
            tint = value;
            look.Color = ToColor(value);
        }
    }

    /// <summary>The rope's unbroken pieces, each the world positions of its particles in rope order.</summary>
    public IReadOnlyList<IReadOnlyList<Vector3>> Strands => strands.GetRange(0, strandCount);

    /// <summary>Number of unbroken pieces.</summary>
    public int StrandCount => strandCount;

    /// <summary>Positions of piece <paramref name="index"/>, without copying.</summary>
    public IReadOnlyList<Vector3> GetStrand(int index) => strands[index];

    /// <summary>Bumped every time the positions change.</summary>
    public int Version { get; private set; }

    /// <summary>The tube through the current strands, rebuilt first when they or the thickness changed.</summary>
    public override Mesh GetMesh()
    {
        if (Version != builtVersion || Thickness != builtThickness)
        {
            builtVersion = Version;
            builtThickness = Thickness;
            TubeMesh.Fill(mesh, builder, strands, strandCount, Thickness, Sides);
        }
        return mesh;
    }

    /// <summary>The identity: the tube's vertices are in world space already.</summary>
    public override Matrix4x4 GetWorldMatrix() => Matrix4x4.Identity;

    internal void Refresh(Rope rope)
    {
        strandCount = 0;
        RopeSolver? solver = rope.Solver;
        if (solver is not null)
        {
            List<Vector3>? current = null;
            int last = -1;
            IReadOnlyList<RopeElement> elements = rope.Elements;
            for (int i = 0; i < elements.Count; i++)
            {
                RopeElement e = elements[i];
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

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
