using System.Numerics;
using System.Runtime.CompilerServices;
using Ropefall.Engine.Ropes;

namespace Ropefall.Engine.Rendering;

/// <summary>
/// The tube that shows a <see cref="RopeRenderer"/>: one rounded tube per unbroken strand, rebuilt when the rope's
/// positions change, with a diagonal stripe texture of the rope's colours repeated by its texture scale and coloured
/// by its tint (whose alpha fades the rope).
/// </summary>
internal sealed class RopeTube
{
    private static readonly ConditionalWeakTable<RopeRenderer, RopeTube> Tubes = new();

    private readonly MeshBuilder builder = new();
    private int version = -1;
    private float radius = -1f;
    private Vector4[] stripes = Array.Empty<Vector4>();

    private RopeTube() => Mesh.MarkDynamic();

    public Mesh Mesh { get; } = new("Rope");

    public Material Material { get; } = new("Rope") { Rim = 0.2f, Gloss = 0.3f };

    public static RopeTube For(RopeRenderer rope)
    {
        RopeTube tube = Tubes.GetValue(rope, _ => new RopeTube());
        tube.Update(rope);
        return tube;
    }

    private void Update(RopeRenderer rope)
    {
        if (!rope.StripeColors.SequenceEqual(stripes))
        {
            stripes = rope.StripeColors.ToArray();
            Material.Texture = stripes.Length == 0 ? null : Texture.CreateStripes(stripes.Select(ToColor).ToArray(), repeats: 3);
        }
        Material.TextureScale = rope.UvScale;
        Material.Color = ToColor(rope.Tint);
        if (rope.Version == version && rope.Thickness == radius) return;
        version = rope.Version;
        radius = rope.Thickness;

        builder.Clear();
        var strands = new Vector3[rope.StrandCount][];
        float total = 0f;
        for (int s = 0; s < strands.Length; s++)
        {
            strands[s] = rope.GetStrand(s).ToArray();
            total += TubeMesh.Length(strands[s]);
        }
        float along = 0f;
        foreach (Vector3[] pts in strands)
        {
            TubeMesh.AddTube(builder, pts, radius, 12, along, total);
            along += TubeMesh.Length(pts);
        }
        builder.Fill(Mesh);
    }

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
