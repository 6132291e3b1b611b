using System.Numerics;

namespace Ropefall.Engine.Fracture;

/// <summary>
/// A closed convex polyhedron as planar faces over shared positions: each edge between two faces names the same two
/// positions in both, so cutting it keeps it closed. Corners carry their face's own normal and texture coordinate,
/// so a cut through a smooth or textured surface keeps its look. Positions no face uses any more may remain.
/// </summary>
internal sealed class ConvexSolid
{
    public readonly List<Vector3> Positions = new();
    public readonly List<SolidCorner> Corners = new();
    public readonly List<SolidFace> Faces = new();

    public bool IsEmpty => Faces.Count == 0;

    public void Clear()
    {
        Positions.Clear();
        Corners.Clear();
        Faces.Clear();
    }

    public void CopyFrom(ConvexSolid other)
    {
        Clear();
        Positions.AddRange(other.Positions);
        Corners.AddRange(other.Corners);
        Faces.AddRange(other.Faces);
    }

    /// <summary>Volume enclosed by the faces (positive for outward-wound faces), cubic metres.</summary>
    public float Volume() => Measure(out _);

    /// <summary>Volume (cubic metres) and centroid of the enclosed solid.</summary>
    public float Measure(out Vector3 centroid)
    {
        // Tetrahedra from a point near the solid, so large coordinates do not eat the precision.
        Vector3 origin = Faces.Count > 0 ? Positions[Corners[Faces[0].First].Position] : Vector3.Zero;
        double volume = 0;
        Vector3 weighted = Vector3.Zero;
        foreach (SolidFace f in Faces)
        {
            Vector3 a = Positions[Corners[f.First].Position] - origin;
            for (int k = 1; k + 1 < f.Count; k++)
            {
                Vector3 b = Positions[Corners[f.First + k].Position] - origin;
                Vector3 c = Positions[Corners[f.First + k + 1].Position] - origin;
                float v = Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
                volume += v;
                weighted += v * (a + b + c) / 4f;
            }
        }
        centroid = volume > 0 ? origin + weighted / (float)volume : origin;
        return (float)volume;
    }

    /// <summary>The largest distance from <paramref name="point"/> to a corner of the solid, metres.</summary>
    public float Radius(Vector3 point)
    {
        float best = 0f;
        foreach (SolidCorner c in Corners) best = MathF.Max(best, Vector3.DistanceSquared(point, Positions[c.Position]));
        return MathF.Sqrt(best);
    }

    /// <summary>Adds a face from corners already appended to <see cref="Corners"/> since <paramref name="first"/>.</summary>
    public void CloseFace(int first, int material)
    {
        int count = Corners.Count - first;
        if (count >= 3) Faces.Add(new SolidFace(first, count, material));
        else Corners.RemoveRange(first, count);
    }

    /// <summary>An axis-aligned box from <paramref name="min"/> to <paramref name="max"/>, flat faces, texture in metres.</summary>
    public void SetBox(Vector3 min, Vector3 max, int material)
    {
        Clear();
        for (int i = 0; i < 8; i++)
            Positions.Add(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
        // Corner indices of each face, wound so that cross(b − a, c − a) points out.
        ReadOnlySpan<int> quads =
        [
            0, 2, 3, 1, // -Z
            4, 5, 7, 6, // +Z
            0, 4, 6, 2, // -X
            1, 3, 7, 5, // +X
            0, 1, 5, 4, // -Y
            2, 6, 7, 3, // +Y
        ];
        for (int q = 0; q < 6; q++)
        {
            Vector3 p0 = Positions[quads[q * 4]];
            Vector3 n = Vector3.Normalize(Vector3.Cross(Positions[quads[q * 4 + 1]] - p0, Positions[quads[q * 4 + 2]] - p0));
            int first = Corners.Count;
            for (int k = 0; k < 4; k++)
            {
                int p = quads[q * 4 + k];
                Corners.Add(new SolidCorner(p, n, PlanarUv(Positions[p], n)));
            }
            CloseFace(first, material);
        }
    }

    /// <summary>Texture coordinates in metres on the plane through a point with normal <paramref name="n"/>.</summary>
    public static Vector2 PlanarUv(Vector3 p, Vector3 n)
    {
        PlaneBasis(n, out Vector3 u, out Vector3 v);
        return new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, v));
    }

    /// <summary>Two unit directions that span the plane of normal <paramref name="n"/>.</summary>
    public static void PlaneBasis(Vector3 n, out Vector3 u, out Vector3 v)
    {
        Vector3 helper = MathF.Abs(n.Y) < 0.9f ? Directions.Up : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, n));
        v = Vector3.Cross(n, u);
    }
}
