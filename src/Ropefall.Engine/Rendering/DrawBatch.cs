using System.Numerics;

namespace Ropefall.Engine.Rendering;

/// <summary>
/// One draw call's worth of merged geometry (see <see cref="DrawBatcher"/>): triangles of many draws that share a
/// texture and a drawing state, every vertex in world space and carrying its material's look. At most
/// <see cref="DrawBatcher.MaxVertices"/> vertices, so 16-bit indices reach them all.
/// </summary>
public sealed class DrawBatch
{
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private uint[] colors = Array.Empty<uint>();
    private Vector4[] looks = Array.Empty<Vector4>();
    private Vector2[] shading = Array.Empty<Vector2>();
    private ushort[] indices = Array.Empty<ushort>();

    /// <summary>The texture every triangle samples; null for none (plain white).</summary>
    public Texture? Texture { get; private set; }

    /// <summary>How the triangles mix with what is behind them.</summary>
    public MaterialBlend Blend { get; private set; }

    /// <summary>True when the triangles are see-through or added: drawn after the opaque ones, without writing depth.</summary>
    public bool Blended { get; private set; }

    /// <summary>True when both sides of every triangle are drawn.</summary>
    public bool DoubleSided { get; private set; }

    /// <summary>
    /// True when every draw merged in is unlit: the whole batch can then be drawn by a program that does no lighting
    /// at all (the sky behind everything is one).
    /// </summary>
    public bool AllUnlit { get; internal set; }

    /// <summary>Number of vertices in use.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Number of triangle indices in use (three per triangle).</summary>
    public int IndexCount { get; private set; }

    /// <summary>World positions, metres.</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, VertexCount);

    /// <summary>World normals, unit length.</summary>
    public ReadOnlySpan<Vector3> Normals => normals.AsSpan(0, VertexCount);

    /// <summary>Texture coordinates with the material's texture scale and offset applied, (0, 0) bottom-left.</summary>
    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, VertexCount);

    /// <summary>
    /// Material colour times vertex colour, as 8-bit red, green, blue and alpha in that order in memory (red in the
    /// low byte).
    /// </summary>
    public ReadOnlySpan<uint> Colors => colors.AsSpan(0, VertexCount);

    /// <summary>The material's emission colour (x, y, z: red, green, blue) and rim strength (w).</summary>
    public ReadOnlySpan<Vector4> Looks => looks.AsSpan(0, VertexCount);

    /// <summary>The material's gloss (x) and 1 when it is unlit, otherwise 0 (y).</summary>
    public ReadOnlySpan<Vector2> Shading => shading.AsSpan(0, VertexCount);

    /// <summary>Three vertex indices per triangle, front faces clockwise as in <see cref="Mesh"/>.</summary>
    public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, IndexCount);

    internal bool Matches(Material m) =>
        ReferenceEquals(Texture, m.Texture) && Blend == m.Blend && Blended == m.NeedsBlending && DoubleSided == m.DoubleSided;

    internal void Start(Material m)
    {
        Texture = m.Texture;
        Blend = m.Blend;
        Blended = m.NeedsBlending;
        DoubleSided = m.DoubleSided;
        AllUnlit = true;
        VertexCount = IndexCount = 0;
    }

    internal int FreeVertices => DrawBatcher.MaxVertices - VertexCount;

    /// <summary>Makes room for <paramref name="vertices"/> more vertices and <paramref name="triangleIndices"/> more indices.</summary>
    internal void Reserve(int vertices, int triangleIndices)
    {
        int v = VertexCount + vertices;
        if (v > positions.Length)
        {
            int size = Math.Min(DrawBatcher.MaxVertices, Math.Max(v, Math.Max(256, positions.Length * 2)));
            Array.Resize(ref positions, size);
            Array.Resize(ref normals, size);
            Array.Resize(ref uvs, size);
            Array.Resize(ref colors, size);
            Array.Resize(ref looks, size);
            Array.Resize(ref shading, size);
        }
        int i = IndexCount + triangleIndices;
        if (i > indices.Length) Array.Resize(ref indices, Math.Max(i, Math.Max(768, indices.Length * 2)));
    }

    internal int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, uint color, Vector4 look, Vector2 shade)
    {
        int k = VertexCount++;
        positions[k] = position;
        normals[k] = normal;
        uvs[k] = uv;
        colors[k] = color;
        looks[k] = look;
        shading[k] = shade;
        return k;
    }

    internal void AddIndex(int vertex) => indices[IndexCount++] = (ushort)vertex;
}
