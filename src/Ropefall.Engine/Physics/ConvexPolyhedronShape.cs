using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ropefall.Engine.Physics;

/// <summary>
/// A convex polyhedron given by its corners and the outward-wound triangles of its surface. Its mass, centre and
/// inertia are exact (from the triangles), where the library's point-cloud shape estimates them by sampling, which
/// costs far more to build; contacts use the corners' support map, as the point cloud does.
/// </summary>
internal sealed class ConvexPolyhedronShape : RigidBodyShape
{
    private readonly JVector[] corners;
    private readonly JSymmetricMatrix inertia;
    private readonly JVector center;
    private readonly float volume;

    /// <param name="points">Points in the shape's frame, metres; those no triangle names are left out.</param>
    /// <param name="triangles">The surface, wound so that cross(b − a, c − a) points out.</param>
    public ConvexPolyhedronShape(IReadOnlyList<JVector> points, IReadOnlyList<(int A, int B, int C)> triangles)
    {
        int[] used = new int[points.Count];
        var list = new List<JVector>();
        foreach ((int a, int b, int c) in triangles)
        {
            foreach (int i in (ReadOnlySpan<int>)[a, b, c])
            {
                if (used[i] != 0) continue;
                used[i] = 1;
                list.Add(points[i]);
            }
        }
        corners = list.ToArray();

        // Tetrahedra from the origin to each triangle: volume, first and second moments (unit density).
        double v = 0, cx = 0, cy = 0, cz = 0, xx = 0, yy = 0, zz = 0, xy = 0, xz = 0, yz = 0;
        foreach ((int ia, int ib, int ic) in triangles)
        {
            JVector a = points[ia], b = points[ib], c = points[ic];
            double det = JVector.Dot(a, JVector.Cross(b, c));
            v += det / 6.0;
            JVector s = a + b + c;
            cx += det * s.X / 24.0;
            cy += det * s.Y / 24.0;
            cz += det * s.Z / 24.0;
            // Covariance of a tetrahedron with a corner at the origin: det / 120 · (s sᵀ + a aᵀ + b bᵀ + c cᵀ).
            double f = det / 120.0;
            xx += f * (s.X * s.X + a.X * a.X + b.X * b.X + c.X * c.X);
            yy += f * (s.Y * s.Y + a.Y * a.Y + b.Y * b.Y + c.Y * c.Y);
            zz += f * (s.Z * s.Z + a.Z * a.Z + b.Z * b.Z + c.Z * c.Z);
            xy += f * (s.X * s.Y + a.X * a.Y + b.X * b.Y + c.X * c.Y);
            xz += f * (s.X * s.Z + a.X * a.Z + b.X * b.Z + c.X * c.Z);
            yz += f * (s.Y * s.Z + a.Y * a.Z + b.Y * b.Z + c.Y * c.Z);
        }
        if (!(v > 1e-12))
            throw new InvalidOperationException("A convex polyhedron shape needs triangles that enclose some volume.");
        volume = (float)v;
        center = new JVector((float)(cx / v), (float)(cy / v), (float)(cz / v));
        // Inertia about the frame's origin from the covariance C: trace(C)·1 − C.
        inertia = new JSymmetricMatrix((float)(yy + zz), (float)-xy, (float)-xz, (float)(xx + zz), (float)-yz, (float)(xx + yy));
        UpdateWorldBoundingBox();
    }

    /// <summary>Number of corners the support map runs over.</summary>
    public int CornerCount => corners.Length;

    public override void SupportMap(in JVector direction, out JVector result)
    {
        int best = 0;
        float most = JVector.Dot(corners[0], direction);
        for (int i = 1; i < corners.Length; i++)
        {
            float d = JVector.Dot(corners[i], direction);
            if (d > most)
            {
                most = d;
                best = i;
            }
        }
        result = corners[best];
    }

    public override void GetCenter(out JVector point) => point = center;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        JVector min = new(float.MaxValue), max = new(float.MinValue);
        foreach (JVector c in corners)
        {
            JVector.Transform(c, orientation, out JVector w);
            min = JVector.Min(min, w);
            max = JVector.Max(max, w);
        }
        box = new JBoundingBox(min + position, max + position);
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = this.inertia;
        com = center;
        mass = volume;
    }
}
