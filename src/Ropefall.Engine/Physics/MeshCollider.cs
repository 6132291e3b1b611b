using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Physics;

/// <summary>
/// A convex mesh collider: the convex hull of a mesh's vertices (in local units), placed at
/// <see cref="Collider.Center"/>. The vertices come from <see cref="Mesh"/>, else from <see cref="Points"/>, else from
/// the object's <see cref="MeshFilter"/>; concave meshes collide as their hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] points = DefaultPoints();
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
            pointsSet = true;
            ShapeChanged();
        }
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
        var scaled = new JVector[source.Length];
        for (int i = 0; i < source.Length; i++) scaled[i] = (source[i] * size * scale).ToJ();
        return new PointCloudShape(scaled);
    }

    private static Vector3[] DefaultPoints()
    {
        var list = new Vector3[8];
        for (int i = 0; i < 8; i++)
            list[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        return list;
    }
}
