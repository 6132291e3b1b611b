using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ropefall.Engine.Physics;

/// <summary>
/// A convex mesh collider: the convex hull of <see cref="Points"/> (a mesh's vertices, in local units), placed at
/// <see cref="Collider.Center"/>. Concave meshes collide as their hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] points = DefaultPoints();
    private Vector3 size = Vector3.One;

    /// <summary>The vertices whose hull is the shape, in local units. Default: the corners of a unit cube.</summary>
    public IReadOnlyList<Vector3> Points
    {
        get => points;
        set
        {
            if (value.Count == 0) throw new ArgumentException("A mesh collider needs at least one point.", nameof(value));
            points = value.ToArray();
            ShapeChanged();
        }
    }

    /// <summary>Extra scale of the points along the local axes, on top of the object's scale. Default (1, 1, 1).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateLocalShape(Vector3 scale, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        var scaled = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++) scaled[i] = (points[i] * size * scale).ToJ();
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
