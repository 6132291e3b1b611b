using System.Numerics;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Fracture;

/// <summary>Measures meshes as closed surfaces: volume, area, shared edges, convexity.</summary>
internal static class Solids
{
    /// <summary>Volume enclosed by all sub-meshes (outward-wound), cubic metres.</summary>
    public static float Volume(Mesh mesh, Matrix4x4? transform = null)
    {
        Vector3[] v = Transformed(mesh, transform ?? Matrix4x4.Identity);
        double sum = 0;
        int[] t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3) sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6.0;
        return (float)sum;
    }

    /// <summary>Surface area of one sub-mesh, square metres.</summary>
    public static float Area(Mesh mesh, int subMesh, Matrix4x4? transform = null)
    {
        Vector3[] v = Transformed(mesh, transform ?? Matrix4x4.Identity);
        ReadOnlySpan<int> t = mesh.GetTriangleSpan(subMesh);
        double sum = 0;
        for (int i = 0; i < t.Length; i += 3) sum += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() / 2.0;
        return (float)sum;
    }

    /// <summary>
    /// The edges, between vertices at the same place, that are not met exactly once in each direction by the
    /// triangles of all sub-meshes: empty for a closed, consistently wound surface.
    /// </summary>
    public static List<string> OpenEdges(Mesh mesh)
    {
        var ids = new Dictionary<Vector3, int>();
        int Id(Vector3 p) => ids.TryGetValue(p, out int i) ? i : ids[p] = ids.Count;
        Vector3[] v = mesh.Vertices;
        var count = new Dictionary<(int, int), int>();
        int[] t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                var e = (Id(v[t[i + k]]), Id(v[t[i + (k + 1) % 3]]));
                count[e] = count.GetValueOrDefault(e) + 1;
            }
        }
        return count.Where(kv => kv.Value != 1 || count.GetValueOrDefault((kv.Key.Item2, kv.Key.Item1)) != 1)
            .Select(kv => $"{kv.Key} x{kv.Value}").ToList();
    }

    /// <summary>The largest distance of a vertex in front of the plane of any triangle (0 or less when convex), metres.</summary>
    public static float ConvexityGap(Mesh mesh)
    {
        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;
        float worst = float.MinValue;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]];
            Vector3 n = Vector3.Cross(v[t[i + 1]] - a, v[t[i + 2]] - a);
            if (n.Length() < 1e-6f) continue; // a sliver has no reliable plane
            n = Vector3.Normalize(n);
            foreach (Vector3 p in v) worst = MathF.Max(worst, Vector3.Dot(n, p - a));
        }
        return worst;
    }

    /// <summary>A fragment's mesh vertices in world space.</summary>
    public static IEnumerable<Vector3> WorldVertices(RigidBody fragment)
    {
        Mesh mesh = fragment.GetComponent<MeshFilter>()!.Mesh!;
        return mesh.Vertices.Select(fragment.Transform.TransformPoint);
    }

    private static Vector3[] Transformed(Mesh mesh, Matrix4x4 m) => mesh.Vertices.Select(p => Vector3.Transform(p, m)).ToArray();
}
