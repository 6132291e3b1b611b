using System.Numerics;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Fracture;

/// <summary>
/// Turns a piece's mesh into the convex solid that is cut. A closed mesh that bends outwards at every edge (a box, a
/// slab, a rounded block, a ball) is taken as it is, with its own triangles, normals, texture coordinates and
/// sub-meshes. Any other mesh (concave, open) is replaced by the convex hull of its vertices: each hull corner takes
/// the normal, texture coordinate and sub-mesh of the mesh vertex there that faces the same way as the hull face, and
/// a hull face that spans a hollow of a concave mesh is drawn flat.
/// </summary>
internal static class PieceSolid
{
    /// <summary>Least agreement (cosine) between a vertex normal and a hull face for the face to take that vertex's look.</summary>
    private const float SameFacing = 0.7f;

    /// <summary>
    /// Fills <paramref name="solid"/> with the hull of the mesh's vertices taken through <paramref name="transform"/>
    /// (row vectors); false when they enclose no volume. Tolerances scale with the mesh's size.
    /// </summary>
    public static bool Build(Mesh mesh, Matrix4x4 transform, SolidClipper clipper, ConvexSolid solid)
    {
        solid.Clear();
        ReadOnlySpan<Vector3> source = mesh.VertexSpan;
        if (source.Length < 4) return false;
        var points = new Vector3[source.Length];
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < source.Length; i++)
        {
            Vector3 p = Vector3.Transform(source[i], transform);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
            points[i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Vector3 size = max - min;
        float extent = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        if (!(extent > 1e-6f) || MathF.Min(size.X, MathF.Min(size.Y, size.Z)) < extent * 1e-5f) return false;
        clipper.Epsilon = extent * 1e-5f;

        // One position per place, and the list of mesh vertices at each.
        int[] weld = Weld(points, extent * 1e-5f, out int count);
        int[] firstAt = new int[count];
        int[] nextAt = new int[points.Length];
        Array.Fill(firstAt, -1);
        for (int i = points.Length - 1; i >= 0; i--)
        {
            nextAt[i] = firstAt[weld[i]];
            firstAt[weld[i]] = i;
        }
        for (int i = 0; i < count; i++) solid.Positions.Add(points[firstAt[i]]);

        Vector3[] normals = WorldNormals(mesh, transform);
        ReadOnlySpan<Vector2> uvs = mesh.UvSpan;
        bool hasUvs = uvs.Length == points.Length;
        if (FromTriangles(mesh, transform, weld, normals, uvs, hasUvs, extent * 1e-3f, solid)) return true;

        solid.Corners.Clear();
        solid.Faces.Clear();
        var hull = new List<(int A, int B, int C)>();
        if (!ConvexHull.Build(solid.Positions, extent * 1e-5f, hull)) return false;
        int[] subMesh = SubMeshOfVertices(mesh);
        foreach ((int a, int b, int c) in hull)
        {
            Vector3 pa = solid.Positions[a];
            Vector3 face = Vector3.Normalize(Vector3.Cross(solid.Positions[b] - pa, solid.Positions[c] - pa));
            int first = solid.Corners.Count;
            int material = -1;
            foreach (int at in (ReadOnlySpan<int>)[a, b, c])
            {
                // The mesh vertex here that faces most like the hull face: a cube's corner has one per side.
                int best = -1;
                float agree = SameFacing;
                for (int v = firstAt[at]; v >= 0; v = nextAt[v])
                {
                    float dot = Vector3.Dot(normals[v], face);
                    if (dot > agree)
                    {
                        agree = dot;
                        best = v;
                    }
                }
                Vector3 p = solid.Positions[at];
                if (best >= 0) solid.Corners.Add(new SolidCorner(at, normals[best], hasUvs ? uvs[best] : ConvexSolid.PlanarUv(p, face)));
                else solid.Corners.Add(new SolidCorner(at, face, ConvexSolid.PlanarUv(p, face)));
                if (material < 0 && best >= 0) material = subMesh[best];
            }
            solid.CloseFace(first, Math.Max(material, 0));
        }
        return solid.Measure(out _) > extent * extent * extent * 1e-9f;
    }

    /// <summary>
    /// The mesh's own triangles as faces, when they make a closed surface (every edge met once each way) that bends
    /// outwards at every edge, within <paramref name="tolerance"/>: a convex piece keeps its exact surface.
    /// </summary>
    private static bool FromTriangles(Mesh mesh, Matrix4x4 transform, int[] weld, Vector3[] normals, ReadOnlySpan<Vector2> uvs,
        bool hasUvs, float tolerance, ConvexSolid solid)
    {
        bool mirrored = transform.GetDeterminant() < 0f;
        List<Vector3> p = solid.Positions;
        // Directed edge -> the vertex opposite it in its triangle.
        var opposite = new Dictionary<long, int>(mesh.IndexCount);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            ReadOnlySpan<int> tris = mesh.GetTriangleSpan(s);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int i0 = tris[t], i1 = mirrored ? tris[t + 2] : tris[t + 1], i2 = mirrored ? tris[t + 1] : tris[t + 2];
                int w0 = weld[i0], w1 = weld[i1], w2 = weld[i2];
                if (w0 == w1 || w1 == w2 || w2 == w0) continue;
                Vector3 face = Vector3.Cross(p[w1] - p[w0], p[w2] - p[w0]);
                float area = face.Length();
                if (area < 1e-12f) continue;
                if (!opposite.TryAdd(Key(w0, w1), w2) || !opposite.TryAdd(Key(w1, w2), w0) || !opposite.TryAdd(Key(w2, w0), w1))
                    return false;
                face /= area;
                int first = solid.Corners.Count;
                foreach (int i in (ReadOnlySpan<int>)[i0, i1, i2])
                {
                    Vector3 n = normals[i].LengthSquared() > 0f ? normals[i] : face;
                    solid.Corners.Add(new SolidCorner(weld[i], n, hasUvs ? uvs[i] : ConvexSolid.PlanarUv(p[weld[i]], face)));
                }
                solid.CloseFace(first, s);
            }
        }
        if (solid.Faces.Count < 4 || !Connected(solid)) return false;
        // Closed, and convex at every edge: the far corner of the neighbour across each edge lies behind the face.
        foreach (SolidFace f in solid.Faces)
        {
            int a = solid.Corners[f.First].Position, b = solid.Corners[f.First + 1].Position, c = solid.Corners[f.First + 2].Position;
            Vector3 n = Vector3.Normalize(Vector3.Cross(p[b] - p[a], p[c] - p[a]));
            foreach ((int u, int v) in (ReadOnlySpan<(int, int)>)[(a, b), (b, c), (c, a)])
            {
                if (!opposite.TryGetValue(Key(v, u), out int w)) return false;
                if (Vector3.Dot(n, p[w] - p[a]) > tolerance) return false;
            }
        }
        return true;
    }

    /// <summary>True when the faces hang together as one surface (two touching boxes are not one convex piece).</summary>
    private static bool Connected(ConvexSolid solid)
    {
        int[] parent = new int[solid.Positions.Count];
        for (int i = 0; i < parent.Length; i++) parent[i] = i;
        int Root(int i)
        {
            while (parent[i] != i) i = parent[i] = parent[parent[i]];
            return i;
        }
        foreach (SolidFace f in solid.Faces)
            for (int k = 1; k < f.Count; k++)
                parent[Root(solid.Corners[f.First + k].Position)] = Root(solid.Corners[f.First].Position);
        int root = Root(solid.Corners[0].Position);
        foreach (SolidCorner c in solid.Corners)
            if (Root(c.Position) != root) return false;
        return true;
    }

    private static long Key(int u, int v) => ((long)u << 32) | (uint)v;

    /// <summary>The mesh's vertex normals through the transform (inverse transpose), or the faces' own when it has none.</summary>
    private static Vector3[] WorldNormals(Mesh mesh, Matrix4x4 transform)
    {
        ReadOnlySpan<Vector3> source = mesh.NormalSpan;
        ReadOnlySpan<Vector3> vertices = mesh.VertexSpan;
        var normals = new Vector3[vertices.Length];
        if (source.Length == vertices.Length)
        {
            Matrix4x4 m = Matrix4x4.Invert(transform, out Matrix4x4 inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
            for (int i = 0; i < normals.Length; i++) normals[i] = MathUtil.NormalizedOrZero(Vector3.TransformNormal(source[i], m));
            return normals;
        }
        // Without normals every vertex takes the direction of the faces around it, so flat faces stay flat.
        bool mirrored = transform.GetDeterminant() < 0f;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            ReadOnlySpan<int> t = mesh.GetTriangleSpan(s);
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                Vector3 a = Vector3.Transform(vertices[t[i]], transform);
                Vector3 n = Vector3.Cross(Vector3.Transform(vertices[t[i + 1]], transform) - a, Vector3.Transform(vertices[t[i + 2]], transform) - a);
                if (mirrored) n = -n;
                normals[t[i]] += n;
                normals[t[i + 1]] += n;
                normals[t[i + 2]] += n;
            }
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = MathUtil.NormalizedOrZero(normals[i]);
        return normals;
    }

    /// <summary>For each vertex, the first sub-mesh that draws it (0 for vertices no triangle uses).</summary>
    private static int[] SubMeshOfVertices(Mesh mesh)
    {
        int[] result = new int[mesh.VertexCount];
        Array.Fill(result, -1);
        for (int s = 0; s < mesh.SubMeshCount; s++)
            foreach (int i in mesh.GetTriangleSpan(s))
                if (result[i] < 0) result[i] = s;
        for (int i = 0; i < result.Length; i++) result[i] = Math.Max(result[i], 0);
        return result;
    }

    /// <summary>
    /// Maps each point to one index per place: points closer than <paramref name="tolerance"/> share it (seams,
    /// split vertices of flat faces).
    /// </summary>
    private static int[] Weld(Vector3[] points, float tolerance, out int unique)
    {
        int n = points.Length;
        int[] order = new int[n];
        float[] keys = new float[n];
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            keys[i] = points[i].X;
        }
        Array.Sort(keys, order);
        int[] weld = new int[n];
        Array.Fill(weld, -1);
        unique = 0;
        float t2 = tolerance * tolerance;
        for (int a = 0; a < n; a++)
        {
            int i = order[a];
            if (weld[i] >= 0) continue;
            weld[i] = unique;
            for (int b = a + 1; b < n && keys[b] - keys[a] <= tolerance; b++)
            {
                int j = order[b];
                if (weld[j] < 0 && Vector3.DistanceSquared(points[i], points[j]) <= t2) weld[j] = unique;
            }
            unique++;
        }
        return weld;
    }
}
