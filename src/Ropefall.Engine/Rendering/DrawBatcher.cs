using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ropefall.Engine.Rendering;

/// <summary>
/// Merges a frame's draws into few draw calls. Every draw's triangles are written, in world space, into the batch of
/// the draws that share its texture and drawing state (blend, both sides or not); its material's colour, emission,
/// rim, gloss and lit-or-not travel with its vertices, so one call draws many materials. Opaque draws merge by state,
/// nearest first (what they hide is then never shaded); blended ones are taken farthest from the eye first and merge
/// only with the one drawn just before them, so they still cover each other back to front. Triangles with two
/// corners in one place (unused particle slots, the folded corners of a small particle), which cover no pixel, and
/// single-sided triangles that face away from the eye (which the GPU would cull) are left out. The batches and their
/// arrays are kept from frame to frame: a warm frame allocates nothing.
/// </summary>
public sealed class DrawBatcher
{
    /// <summary>Most vertices in one batch: 16-bit indices reach them all.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private readonly List<DrawBatch> batches = new();
    private readonly List<(float Distance, int Index)> blended = new(), opaque = new();
    private readonly ConditionalWeakTable<Mesh, SmoothNormals> madeNormals = new();
    private int count, opaqueCount, stamp;
    private int[] mark = Array.Empty<int>(), remap = Array.Empty<int>(), placed = Array.Empty<int>();
    private Vector3[] worldAt = Array.Empty<Vector3>();
    private int drawStamp;

    private sealed class SmoothNormals
    {
        public int Version = -1;
        public Vector3[] Normals = Array.Empty<Vector3>();
    }

    /// <summary>Number of batches built by the last <see cref="Build"/>: the draw calls of the frame.</summary>
    public int Count => count;

    /// <summary>Batch <paramref name="index"/> (0 ≤ index &lt; <see cref="Count"/>): the opaque ones first, then the blended ones in drawing order.</summary>
    public DrawBatch this[int index] =>
        (uint)index < (uint)count ? batches[index] : throw new ArgumentOutOfRangeException(nameof(index), $"There are {count} batches; {index} was asked for.");

    /// <summary>Triangles in all batches of the last <see cref="Build"/>.</summary>
    public int TriangleCount { get; private set; }

    /// <summary>Rebuilds the batches from <paramref name="draws"/>, seen from <paramref name="eye"/> (world, metres).</summary>
    public void Build(List<MeshDraw> draws, Vector3 eye)
    {
        ArgumentNullException.ThrowIfNull(draws);
        count = opaqueCount = 0;
        TriangleCount = 0;
        blended.Clear();
        opaque.Clear();
        for (int i = 0; i < draws.Count; i++)
        {
            MeshDraw d = draws[i];
            float distance = Vector3.DistanceSquared(Vector3.Transform(d.Mesh.BoundsCenter, d.World), eye);
            (d.Material.NeedsBlending ? blended : opaque).Add((distance, i));
        }
        // Opaque draws nearest first, so that the depth test turns away the hidden parts of what comes after them
        // before they are shaded.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(opaque).Sort(NearestFirst);
        foreach ((float _, int index) in opaque)
        {
            MeshDraw d = draws[index];
            DrawBatch? into = null;
            for (int b = opaqueCount - 1; b >= 0 && into is null; b--)
                if (batches[b].Matches(d.Material)) into = batches[b];
            Append(into ?? Next(d.Material), d, eye);
            opaqueCount = count;
        }
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(blended).Sort(FarthestFirst);
        foreach ((float _, int index) in blended)
        {
            MeshDraw d = draws[index];
            DrawBatch? last = count > opaqueCount ? batches[count - 1] : null;
            Append(last is not null && last.Matches(d.Material) ? last : Next(d.Material), d, eye);
        }
        for (int b = 0; b < count; b++) TriangleCount += batches[b].IndexCount / 3;
        // A batch that ended up empty (every triangle folded away) is not a draw call.
        int kept = 0;
        for (int b = 0; b < count; b++)
        {
            if (batches[b].IndexCount == 0) continue;
            if (kept != b) (batches[kept], batches[b]) = (batches[b], batches[kept]);
            kept++;
        }
        count = kept;
    }

    /// <summary>Nearest or farthest first; equal distances keep the order they were found in.</summary>
    private static readonly Comparison<(float Distance, int Index)> NearestFirst =
        static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Index.CompareTo(b.Index);

    private static readonly Comparison<(float Distance, int Index)> FarthestFirst =
        static (a, b) => a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Index.CompareTo(b.Index);

    private DrawBatch Next(Material m)
    {
        if (count == batches.Count) batches.Add(new DrawBatch());
        DrawBatch b = batches[count++];
        b.Start(m);
        return b;
    }

    private void Append(DrawBatch batch, MeshDraw d, Vector3 eye)
    {
        Mesh mesh = d.Mesh;
        Material m = d.Material;
        ReadOnlySpan<int> tris = mesh.GetTriangleSpan(d.SubMesh);
        if (tris.Length == 0) return;
        ReadOnlySpan<Vector3> pos = mesh.VertexSpan;
        ReadOnlySpan<Vector3> nrm = NormalsOf(mesh);
        ReadOnlySpan<Vector2> uv = mesh.UvSpan;
        ReadOnlySpan<Color> col = mesh.ColorSpan;
        bool hasUv = uv.Length == pos.Length, hasColor = col.Length == pos.Length;

        Matrix4x4 world = d.World;
        Matrix4x4 normalMatrix = Matrix4x4.Invert(world, out Matrix4x4 inverse) ? Matrix4x4.Transpose(inverse) : world;
        Color tint = m.Color;
        uint plain = Pack(tint);
        Color e = m.EmissionColor;
        var look = new Vector4(e.R, e.G, e.B, m.Rim);
        var shade = new Vector2(m.Gloss, m.Unlit ? 1f : 0f);
        batch.AllUnlit &= m.Unlit;
        Vector2 uvScale = m.TextureScale, uvOffset = m.TextureOffset;

        if (mark.Length < pos.Length)
        {
            mark = new int[Math.Max(pos.Length, mark.Length * 2)];
            remap = new int[mark.Length];
            placed = new int[mark.Length];
            worldAt = new Vector3[mark.Length];
        }
        int own = ++stamp, here = ++drawStamp;
        bool cull = !m.DoubleSided;
        batch.Reserve(Math.Min(pos.Length, tris.Length), tris.Length);
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            // Two corners in one place: a triangle with no area, which covers no pixel.
            if (pos[a] == pos[b] || pos[b] == pos[c] || pos[c] == pos[a]) continue;
            Vector3 wa = WorldAt(a, pos, world, here), wb = WorldAt(b, pos, world, here), wc = WorldAt(c, pos, world, here);
            // A single-sided triangle that faces away from the eye would be culled by the GPU anyway.
            if (cull && Vector3.Dot(Vector3.Cross(wb - wa, wc - wa), eye - wa) <= 0f) continue;
            if (batch.FreeVertices < 3)
            {
                batch = Next(m);
                own = ++stamp;
                batch.Reserve(Math.Min(pos.Length, tris.Length - t), tris.Length - t);
            }
            for (int k = 0; k < 3; k++)
            {
                int i = k == 0 ? a : k == 1 ? b : c;
                if (mark[i] != own)
                {
                    mark[i] = own;
                    Vector3 n = Vector3.TransformNormal(nrm[i], normalMatrix);
                    float len = n.Length();
                    Vector2 texel = hasUv ? uv[i] * uvScale + uvOffset : uvOffset;
                    uint color = hasColor ? Pack(tint * col[i]) : plain;
                    remap[i] = batch.AddVertex(worldAt[i], len > 0f ? n / len : n, texel, color, look, shade);
                }
                batch.AddIndex(remap[i]);
            }
        }
    }

    /// <summary>Vertex <paramref name="i"/> in world space, worked out once per draw.</summary>
    private Vector3 WorldAt(int i, ReadOnlySpan<Vector3> pos, in Matrix4x4 world, int here)
    {
        if (placed[i] != here)
        {
            placed[i] = here;
            worldAt[i] = Vector3.Transform(pos[i], world);
        }
        return worldAt[i];
    }

    /// <summary>The mesh's normals, or smooth ones worked out from its triangles (once per version) when it has none.</summary>
    private ReadOnlySpan<Vector3> NormalsOf(Mesh mesh)
    {
        if (mesh.NormalSpan.Length == mesh.VertexCount) return mesh.NormalSpan;
        SmoothNormals made = madeNormals.GetOrCreateValue(mesh);
        if (made.Version != mesh.Version)
        {
            Mesh copy = mesh.Clone();
            copy.RecalculateNormals();
            made.Normals = copy.Normals;
            made.Version = mesh.Version;
        }
        return made.Normals;
    }

    private static uint Pack(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
    }
}
