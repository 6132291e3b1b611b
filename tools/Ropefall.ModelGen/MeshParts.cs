using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Rendering;

namespace Ropefall.ModelGen;

/// <summary>
/// Gathers the pieces of one mesh: each piece (a built-in shape moved, turned and scaled, or a hand-made surface)
/// goes into a sub-mesh, and optionally onto a bone with full weight.
/// </summary>
internal sealed class MeshParts
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<BoneWeight> weights = new();
    private readonly List<List<int>> subMeshes = new();

    public int VertexCount => positions.Count;

    /// <summary>Adds one vertex and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color color, BoneWeight weight = default)
    {
        positions.Add(position);
        normals.Add(Vector3.Normalize(normal));
        uvs.Add(uv);
        colors.Add(color);
        weights.Add(weight);
        return positions.Count - 1;
    }

    /// <summary>
    /// Adds triangle (a, b, c) to a sub-mesh, wound so that it faces the way its corners' normals point (the engine's
    /// front faces: cross(b − a, c − a) along the normal).
    /// </summary>
    public void Triangle(int subMesh, int a, int b, int c)
    {
        Vector3 cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (cross.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(cross, normals[a] + normals[b] + normals[c]) < 0f) (b, c) = (c, b);
        List<int> tris = SubMesh(subMesh);
        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }

    /// <summary>Adds a whole mesh through <paramref name="place"/> (normals through its inverse transpose) into a sub-mesh.</summary>
    public void Add(Mesh shape, Matrix4x4 place, int subMesh, Color color, BoneWeight weight = default)
    {
        Matrix4x4.Invert(place, out Matrix4x4 inv);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inv);
        int first = positions.Count;
        ReadOnlySpan<Vector3> p = shape.VertexSpan, n = shape.NormalSpan;
        ReadOnlySpan<Vector2> uv = shape.UvSpan;
        for (int i = 0; i < p.Length; i++)
            Vertex(Vector3.Transform(p[i], place), Vector3.TransformNormal(n[i], normalMatrix), uv.Length == p.Length ? uv[i] : Vector2.Zero, color, weight);
        ReadOnlySpan<int> tris = shape.GetTriangleSpan(0);
        List<int> into = SubMesh(subMesh);
        // A mirrored placement turns the faces inside out: swap two corners to keep them facing out.
        bool mirrored = place.GetDeterminant() < 0f;
        for (int k = 0; k + 2 < tris.Length; k += 3)
        {
            into.Add(first + tris[k]);
            into.Add(first + (mirrored ? tris[k + 2] : tris[k + 1]));
            into.Add(first + (mirrored ? tris[k + 1] : tris[k + 2]));
        }
    }

    /// <summary>The mesh, with tangents along +u and, when <paramref name="skinned"/>, the bone weights.</summary>
    public Mesh ToMesh(string name, bool skinned)
    {
        var mesh = new Mesh(name)
        {
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Uvs = uvs.ToArray(),
            Colors = colors.ToArray(),
        };
        if (skinned) mesh.BoneWeights = weights.ToArray();
        mesh.SubMeshCount = Math.Max(1, subMeshes.Count);
        for (int s = 0; s < subMeshes.Count; s++) mesh.SetTriangles(subMeshes[s].ToArray(), s);
        mesh.Tangents = Tangents(mesh);
        mesh.RecalculateBounds();
        return mesh;
    }

    private List<int> SubMesh(int index)
    {
        while (subMeshes.Count <= index) subMeshes.Add(new List<int>());
        return subMeshes[index];
    }

    /// <summary>Per-vertex tangents: the direction of growing u over the triangles around each vertex, made square to its normal.</summary>
    private static Vector4[] Tangents(Mesh mesh)
    {
        ReadOnlySpan<Vector3> p = mesh.VertexSpan, n = mesh.NormalSpan;
        ReadOnlySpan<Vector2> uv = mesh.UvSpan;
        var sum = new Vector3[p.Length];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            ReadOnlySpan<int> t = mesh.GetTriangleSpan(s);
            for (int k = 0; k + 2 < t.Length; k += 3)
            {
                int a = t[k], b = t[k + 1], c = t[k + 2];
                Vector3 e1 = p[b] - p[a], e2 = p[c] - p[a];
                Vector2 d1 = uv[b] - uv[a], d2 = uv[c] - uv[a];
                float det = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(det) < 1e-12f) continue;
                Vector3 dir = (e1 * d2.Y - e2 * d1.Y) / det;
                sum[a] += dir;
                sum[b] += dir;
                sum[c] += dir;
            }
        }
        var tangents = new Vector4[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            Vector3 t = sum[i] - n[i] * Vector3.Dot(n[i], sum[i]);
            if (t.LengthSquared() < 1e-12f) t = MathF.Abs(n[i].Y) < 0.9f ? Vector3.Cross(Directions.Up, n[i]) : Vector3.UnitX;
            tangents[i] = new Vector4(Vector3.Normalize(t), 1f);
        }
        return tangents;
    }

    /// <summary>The matrix that scales, then moves (row vectors).</summary>
    public static Matrix4x4 At(Vector3 position, Vector3? scale = null, Quaternion? rotation = null) =>
        MathUtil.TRS(position, rotation ?? Quaternion.Identity, scale ?? Vector3.One);
}
