using System.Numerics;
using System.Runtime.InteropServices;

namespace Ropefall.Engine.Rendering;

/// <summary>Builds tube geometry around a polyline with rotation-minimising frames and rounded ends.</summary>
internal static class TubeMesh
{
    private const int CapSteps = 3;

    /// <summary>
    /// Fills <paramref name="mesh"/> with one tube through each of the first <paramref name="count"/> paths, with the
    /// v texture coordinate running from 0 to 1 along all of them together (by arc length), so the stripes of a torn
    /// rope stay where they were. Paths of fewer than two distinct points add nothing.
    /// </summary>
    public static void Fill(Mesh mesh, MeshBuilder builder, List<List<Vector3>> paths, int count, float radius, int sides)
    {
        builder.Clear();
        float total = 0f;
        for (int p = 0; p < count; p++) total += Length(CollectionsMarshal.AsSpan(paths[p]));
        float along = 0f;
        for (int p = 0; p < count; p++)
        {
            ReadOnlySpan<Vector3> path = CollectionsMarshal.AsSpan(paths[p]);
            AddTube(builder, path, radius, sides, along, total);
            along += Length(path);
        }
        builder.Fill(mesh);
    }

    public static float Length(ReadOnlySpan<Vector3> path)
    {
        float l = 0f;
        for (int i = 1; i < path.Length; i++) l += Vector3.Distance(path[i - 1], path[i]);
        return l;
    }

    /// <summary>
    /// Adds one tube. <paramref name="startArc"/> is the arc length before this path and <paramref name="totalArc"/>
    /// the length of all paths, for the v texture coordinate.
    /// </summary>
    public static void AddTube(MeshBuilder b, ReadOnlySpan<Vector3> raw, float radius, int sides, float startArc, float totalArc)
    {
        // Drop points that sit on top of the previous one: they have no direction.
        List<Vector3> pts = b.PathPoints, tangents = b.PathTangents, normals = b.PathNormals;
        pts.Clear();
        tangents.Clear();
        normals.Clear();
        foreach (Vector3 p in raw)
            if (pts.Count == 0 || Vector3.DistanceSquared(pts[^1], p) > 1e-10f) pts.Add(p);
        if (pts.Count < 2 || radius <= 0f) return;

        int n = pts.Count;
        for (int i = 0; i < n; i++)
        {
            Vector3 d = pts[Math.Min(i + 1, n - 1)] - pts[Math.Max(i - 1, 0)];
            // A strand that folds straight back on itself has no central direction here: use the way in.
            if (d.LengthSquared() < 1e-12f) d = pts[i] - pts[Math.Max(i - 1, 0)];
            if (d.LengthSquared() < 1e-12f) d = pts[Math.Min(i + 1, n - 1)] - pts[i];
            tangents.Add(d.LengthSquared() < 1e-12f && i > 0 ? tangents[i - 1] : Vector3.Normalize(d));
        }

        // Rotation-minimising frame: carry the normal along, removing its part along each new tangent.
        Vector3 t0 = tangents[0];
        Vector3 seed = MathF.Abs(t0.Y) < 0.9f ? new Vector3(0f, 1f, 0f) : Vector3.UnitX;
        normals.Add(Vector3.Normalize(Vector3.Cross(Vector3.Cross(t0, seed), t0)));
        for (int i = 1; i < n; i++)
        {
            Vector3 nn = normals[i - 1] - tangents[i] * Vector3.Dot(normals[i - 1], tangents[i]);
            normals.Add(nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : normals[i - 1]);
        }

        float inv = totalArc > 0f ? 1f / totalArc : 0f;
        float arc = startArc;
        int firstRing = -1, prevRing = -1;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) arc += Vector3.Distance(pts[i - 1], pts[i]);
            int ring = Ring(b, pts[i], normals[i], Vector3.Cross(tangents[i], normals[i]), tangents[i], radius, 1f, 0f, sides, arc * inv);
            if (prevRing >= 0) b.Strip(prevRing, ring, sides + 1);
            else firstRing = ring;
            prevRing = ring;
        }
        Cap(b, pts[0], tangents[0], -tangents[0], normals[0], radius, sides, startArc * inv, firstRing);
        Cap(b, pts[n - 1], tangents[n - 1], tangents[n - 1], normals[n - 1], radius, sides, arc * inv, prevRing);
    }

    /// <summary>Adds a ring of sides + 1 vertices (the seam doubled for texture coordinates); returns its first index.</summary>
    private static int Ring(MeshBuilder b, Vector3 centre, Vector3 normal, Vector3 binormal, Vector3 outward, float radius,
        float scale, float lean, int sides, float v)
    {
        int first = b.Count;
        for (int s = 0; s <= sides; s++)
        {
            float a = 2f * MathF.PI * s / sides;
            Vector3 radial = normal * MathF.Cos(a) + binormal * MathF.Sin(a);
            Vector3 nrm = Vector3.Normalize(radial * MathF.Cos(lean) + outward * MathF.Sin(lean));
            b.Add(centre + radial * (radius * scale), nrm, new Vector2(s / (float)sides, v));
        }
        return first;
    }

    /// <summary>A rounded end: rings that shrink over a quarter circle, closed by a fan at the tip.</summary>
    private static void Cap(MeshBuilder b, Vector3 end, Vector3 tangent, Vector3 outward, Vector3 normal, float radius, int sides,
        float v, int baseRing)
    {
        Vector3 binormal = Vector3.Cross(tangent, normal);
        int prev = baseRing;
        for (int k = 1; k < CapSteps; k++)
        {
            float beta = MathF.PI * 0.5f * k / CapSteps;
            int ring = Ring(b, end + outward * (radius * MathF.Sin(beta)), normal, binormal, outward, radius, MathF.Cos(beta), beta,
                sides, v);
            b.Strip(prev, ring, sides + 1);
            prev = ring;
        }
        int tip = b.Add(end + outward * radius, outward, new Vector2(0.5f, v));
        for (int s = 0; s < sides; s++) b.Triangle(prev + s, prev + s + 1, tip);
    }
}
