using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Physics;

/// <summary>
/// A convex mesh collider: the convex hull of a mesh's vertices (in local units, with exact mass properties), placed at
/// <see cref="Collider.Center"/>. The vertices come from <see cref="Mesh"/>, else from <see cref="Points"/>, else from
/// the object's <see cref="MeshFilter"/>; concave meshes collide as their hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] points = DefaultPoints();
    private (int A, int B, int C)[]? knownHull;
    private bool pointsSet;
    private Mesh? mesh;
    private Vector3 size = Vector3.One;

    /// <summary>The mesh whose vertices make the hull. Default none (then <see cref="Points"/> or the object's mesh).</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            ShapeChanged();
        }
    }

    /// <summary>Vertices whose hull is the shape when no mesh is given, in local units. Default: a unit cube's corners.</summary>
    public IReadOnlyList<Vector3> Points
    {
        get => points;
        set
        {
            if (value.Count == 0) throw new ArgumentException("A mesh collider needs at least one point.", nameof(value));
            points = value.ToArray();
            knownHull = null;
            pointsSet = true;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Sets <see cref="Points"/> to the corners of a convex polyhedron whose outward-wound surface triangles are already
    /// known (a fracture's fragments), so the hull is not searched for again.
    /// </summary>
    internal void SetConvexPolyhedron(Vector3[] corners, (int A, int B, int C)[] triangles)
    {
        points = corners;
        knownHull = triangles;
        pointsSet = true;
        ShapeChanged();
    }

    /// <summary>Extra scale of the points along the local axes, on top of the object's scale. Default (1, 1, 1).</summary>
    public Vector3 Size
    {
        get => size;
        set => SetShape(ref size, value);
    }

    internal override RigidBodyShape CreateLocalShape(Vector3 scale, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        ReadOnlySpan<Vector3> source = points;
        Mesh? from = mesh ?? (pointsSet ? null : GetComponent<MeshFilter>()?.Mesh);
        if (from is not null && from.VertexCount > 0) source = from.VertexSpan;
        else if (knownHull is not null) return KnownPolyhedron(scale);
        var scaled = new JVector[source.Length];
        var hullPoints = new List<Vector3>(source.Length);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < source.Length; i++)
        {
            Vector3 p = source[i] * size * scale;
            scaled[i] = p.ToJ();
            hullPoints.Add(p);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // The exact hull when the points span a volume; a flat or odd set is left to the library's point cloud.
        Vector3 extent = max - min;
        var triangles = new List<(int A, int B, int C)>();
        if (ConvexHull.Build(hullPoints, MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) * 1e-5f, triangles))
        {
            try
            {
                return new ConvexPolyhedronShape(scaled, triangles);
            }
            catch (InvalidOperationException)
            {
            }
        }
        return new PointCloudShape(scaled);
    }

    private RigidBodyShape KnownPolyhedron(Vector3 scale)
    {
        var scaled = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++) scaled[i] = (points[i] * size * scale).ToJ();
        Vector3 s = size * scale;
        (int A, int B, int C)[] triangles = knownHull!;
        // A mirroring scale turns the surface inside out: wind it back.
        if (s.X * s.Y * s.Z < 0f) triangles = triangles.Select(t => (t.A, t.C, t.B)).ToArray();
        try
        {
            return new ConvexPolyhedronShape(scaled, triangles);
        }
        catch (InvalidOperationException)
        {
            return new PointCloudShape(scaled);
        }
    }

    private static Vector3[] DefaultPoints()
    {
        var list = new Vector3[8];
        for (int i = 0; i < 8; i++)
            list[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        return list;
    }
}
