using System.Numerics;

namespace Ropefall.Engine.Rendering;

/// <summary>
/// Triangle geometry in the local space of the object that draws it: vertex positions (metres) with optional
/// normals, texture coordinates, colours and tangents (one per vertex), and one triangle index list per sub-mesh;
/// a skinned mesh also has bone weights, bind poses and blend shapes (Mesh.Skinning.cs).
/// A renderer draws sub-mesh i with its material slot i. Front faces wind clockwise seen from the front, so the
/// outward normal of triangle (a, b, c) is the direction of cross(b − a, c − a) in the world's left-handed frame.
/// Arrays handed in and out are copies; the span accessors read without copying. Every change bumps
/// <see cref="Version"/>, which tells the drawing side to upload again.
/// </summary>
public sealed partial class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private Color[] colors = Array.Empty<Color>();
    private Vector4[] tangents = Array.Empty<Vector4>();
    private int[][] subMeshes = { Array.Empty<int>() };

    /// <summary>An empty mesh (no vertices, one empty sub-mesh) named <paramref name="name"/>.</summary>
    public Mesh(string name = "") => Name = name;

    /// <summary>Asset or debugging name.</summary>
    public string Name { get; set; }

    /// <summary>True once <see cref="MarkDynamic"/> was called: the drawing side keeps its buffers writable.</summary>
    public bool IsDynamic { get; private set; }

    /// <summary>Grows with every change of any array or of the sub-meshes.</summary>
    public int Version { get; private set; }

    /// <summary>Grows when the vertex count, the sub-mesh count or any triangle list changes.</summary>
    public int TopologyVersion { get; private set; }

    /// <summary>Declares that the vertices will be rewritten often (every frame).</summary>
    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Number of vertices (the length of <see cref="Vertices"/>).</summary>
    public int VertexCount => vertices.Length;

    /// <summary>Vertex positions in local space, metres (a copy).</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set => SetVertices(value);
    }

    /// <summary>Vertex normals in local space, unit length (a copy); empty when the mesh has none.</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])normals.Clone();
        set { normals = (Vector3[])value.Clone(); Version++; }
    }

    /// <summary>Texture coordinates, (0, 0) bottom-left of the texture (a copy); empty when the mesh has none.</summary>
    public Vector2[] Uvs
    {
        get => (Vector2[])uvs.Clone();
        set { uvs = (Vector2[])value.Clone(); Version++; }
    }

    /// <summary>Vertex colours, multiplied with the material colour (a copy); empty means white.</summary>
    public Color[] Colors
    {
        get => (Color[])colors.Clone();
        set { colors = (Color[])value.Clone(); Version++; }
    }

    /// <summary>Vertex tangents (xyz direction, w handedness) in local space (a copy); empty when the mesh has none.</summary>
    public Vector4[] Tangents
    {
        get => (Vector4[])tangents.Clone();
        set { tangents = (Vector4[])value.Clone(); Version++; }
    }

    /// <summary>The positions of <see cref="Vertices"/> without a copy; valid until they are replaced.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => vertices;

    /// <summary>The normals of <see cref="Normals"/> without a copy; valid until they are replaced.</summary>
    public ReadOnlySpan<Vector3> NormalSpan => normals;

    /// <summary>The texture coordinates of <see cref="Uvs"/> without a copy; valid until they are replaced.</summary>
    public ReadOnlySpan<Vector2> UvSpan => uvs;

    /// <summary>The vertex colours of <see cref="Colors"/> without a copy; valid until they are replaced.</summary>
    public ReadOnlySpan<Color> ColorSpan => colors;

    /// <summary>The tangents of <see cref="Tangents"/> without a copy; valid until they are replaced.</summary>
    public ReadOnlySpan<Vector4> TangentSpan => tangents;

    /// <summary>
    /// Replaces the vertex positions (copied). With the same vertex count the values are written into the mesh's own
    /// array, so a mesh rewritten every frame allocates nothing.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length != vertices.Length)
        {
            TopologyVersion++;
            vertices = positions.ToArray();
        }
        else positions.CopyTo(vertices);
        HasCurrentBounds = false;
        Version++;
    }

    /// <summary>Replaces the normals (copied; written in place when the count is unchanged). Empty removes them.</summary>
    public void SetNormals(ReadOnlySpan<Vector3> values)
    {
        CopyInto(ref normals, values);
        Version++;
    }

    /// <summary>Replaces the tangents (copied; written in place when the count is unchanged). Empty removes them.</summary>
    public void SetTangents(ReadOnlySpan<Vector4> values)
    {
        CopyInto(ref tangents, values);
        Version++;
    }

    /// <summary>Replaces the texture coordinates (copied; written in place when the count is unchanged).</summary>
    public void SetUvs(ReadOnlySpan<Vector2> values)
    {
        CopyInto(ref uvs, values);
        Version++;
    }

    /// <summary>Replaces the vertex colours (copied; written in place when the count is unchanged).</summary>
    public void SetColors(ReadOnlySpan<Color> values)
    {
        CopyInto(ref colors, values);
        Version++;
    }

    private static void CopyInto<T>(ref T[] own, ReadOnlySpan<T> values)
    {
        if (own.Length != values.Length) own = values.ToArray();
        else values.CopyTo(own);
    }

    /// <summary>Number of sub-meshes (at least 1). Growing adds empty triangle lists; shrinking drops the last ones.</summary>
    public int SubMeshCount
    {
        get => subMeshes.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one sub-mesh.");
            if (value == subMeshes.Length) return;
            int old = subMeshes.Length;
            Array.Resize(ref subMeshes, value);
            for (int i = old; i < value; i++) subMeshes[i] = Array.Empty<int>();
            TopologyVersion++;
            Version++;
        }
    }

    /// <summary>The triangle index list of sub-mesh <paramref name="subMesh"/> (a copy): three vertex indices per triangle.</summary>
    public int[] GetTriangles(int subMesh) => (int[])SubMesh(subMesh).Clone();

    /// <summary>The triangle list of a sub-mesh without copying.</summary>
    public ReadOnlySpan<int> GetTriangleSpan(int subMesh) => SubMesh(subMesh);

    /// <summary>
    /// Sets the triangle list of sub-mesh <paramref name="subMesh"/> (copied); the sub-mesh count grows to hold it.
    /// Every index must name an existing vertex and the length must be a multiple of three.
    /// </summary>
    public void SetTriangles(ReadOnlySpan<int> triangles, int subMesh)
    {
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh), "A sub-mesh index is never negative.");
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"A triangle list needs three indices per triangle; {triangles.Length} were given.", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Triangle index {i} is outside the mesh's {vertices.Length} vertices.", nameof(triangles));
        if (subMesh >= subMeshes.Length) SubMeshCount = subMesh + 1;
        // Rewriting the same list (a mesh rebuilt every frame with the same shape) keeps the topology.
        if (triangles.SequenceEqual(subMeshes[subMesh])) return;
        subMeshes[subMesh] = triangles.ToArray();
        TopologyVersion++;
        Version++;
    }

    /// <summary>All triangle lists joined, in sub-mesh order. Setting it makes one sub-mesh holding the given list.</summary>
    public int[] Triangles
    {
        get => subMeshes.SelectMany(t => t).ToArray();
        set
        {
            SubMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    /// <summary>Total number of triangle indices over all sub-meshes.</summary>
    public int IndexCount => subMeshes.Sum(t => t.Length);

    /// <summary>Removes every vertex attribute and triangle; one empty sub-mesh remains.</summary>
    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        normals = Array.Empty<Vector3>();
        uvs = Array.Empty<Vector2>();
        colors = Array.Empty<Color>();
        tangents = Array.Empty<Vector4>();
        subMeshes = new[] { Array.Empty<int>() };
        ClearSkin();
        BoundsCenter = BoundsSize = Vector3.Zero;
        HasCurrentBounds = true;
        TopologyVersion++;
        Version++;
    }

    /// <summary>Centre of the local bounding box, metres; valid after <see cref="RecalculateBounds"/>.</summary>
    public Vector3 BoundsCenter { get; private set; }

    /// <summary>Size of the local bounding box, metres; valid after <see cref="RecalculateBounds"/>.</summary>
    public Vector3 BoundsSize { get; private set; }

    /// <summary>
    /// True when <see cref="BoundsCenter"/> and <see cref="BoundsSize"/> fit the vertices as they are now: set by
    /// <see cref="RecalculateBounds"/>, cleared whenever the positions are replaced.
    /// </summary>
    public bool HasCurrentBounds { get; private set; } = true;

    /// <summary>Fits the bounding box around the vertices (zero when there are none).</summary>
    public void RecalculateBounds()
    {
        HasCurrentBounds = true;
        if (vertices.Length == 0)
        {
            BoundsCenter = BoundsSize = Vector3.Zero;
            return;
        }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (Vector3 v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsCenter = (min + max) * 0.5f;
        BoundsSize = max - min;
    }

    /// <summary>
    /// Smooth normals: each vertex gets the normalised sum of the (area-weighted) face normals of the triangles
    /// that use it, over all sub-meshes. Vertices used by no triangle get (0, 1, 0).
    /// </summary>
    public void RecalculateNormals()
    {
        var sum = new Vector3[vertices.Length];
        foreach (int[] tris in subMeshes)
        {
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                Vector3 n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                sum[a] += n;
                sum[b] += n;
                sum[c] += n;
            }
        }
        for (int i = 0; i < sum.Length; i++)
            sum[i] = sum[i].LengthSquared() > 1e-20f ? Vector3.Normalize(sum[i]) : new Vector3(0f, 1f, 0f);
        normals = sum;
        Version++;
    }

    /// <summary>A deep copy (not dynamic unless this one is).</summary>
    public Mesh Clone()
    {
        var m = new Mesh(Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            uvs = (Vector2[])uvs.Clone(),
            colors = (Color[])colors.Clone(),
            tangents = (Vector4[])tangents.Clone(),
            subMeshes = subMeshes.Select(t => (int[])t.Clone()).ToArray(),
            BoundsCenter = BoundsCenter,
            BoundsSize = BoundsSize,
            HasCurrentBounds = HasCurrentBounds,
            IsDynamic = IsDynamic,
        };
        CopySkinTo(m);
        return m;
    }

    /// <inheritdoc/>
    public override string ToString() => $"Mesh \"{Name}\" ({VertexCount} vertices, {IndexCount / 3} triangles, {SubMeshCount} sub-meshes)";

    private int[] SubMesh(int subMesh)
    {
        if ((uint)subMesh >= (uint)subMeshes.Length)
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"The mesh has {subMeshes.Length} sub-meshes; {subMesh} was asked for.");
        return subMeshes[subMesh];
    }
}
