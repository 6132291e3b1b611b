/*
 * Tests the coarser versions of a mesh that are chosen by its size on screen. Shape pairs each
 * built-in shape with a function measuring how far a point lies from the ideal surface. The theory
 * then asks for ever smaller scales and measures the error of each mesh it gets, in pixels. The
 * last test covers meshes that have no coarser versions and must come back unchanged.
 */
using System.Numerics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Rendering;

public class MeshDetailTests
{
    /// <summary>Each built-in shape with the distance of a point from its true (curved) surface, in local units.</summary>
    public static TheoryData<string> Shapes => new() { "Sphere", "Capsule", "Cylinder", "RoundedCube" };

    /// <summary>
    /// The sizes in each distance function must match those passed to the mesh factory. For the
    /// capsule, the nearest axis point has Y clamped to ±0.5: the top (0, 1, 0) is 0.5 from (0,
    /// 0.5, 0), so its error is 0.
    /// </summary>
    private static (Mesh Mesh, Func<Vector3, float> Distance) Shape(string name) => name switch
    {
        "Sphere" => (Mesh.CreateSphere(0.5f, 32, 18), p => MathF.Abs(p.Length() - 0.5f)),
        "Capsule" => (Mesh.CreateCapsule(0.5f, 2f, 32, 9),
            p => MathF.Abs(Vector3.Distance(p, new Vector3(0f, Math.Clamp(p.Y, -0.5f, 0.5f), 0f)) - 0.5f)),
        // Side wall only: the flat caps are exact at every detail.
        "Cylinder" => (Mesh.CreateCylinder(0.5f, 2f, 32),
            p => MathF.Abs(p.Y) > 0.999f ? 0f : MathF.Abs(new Vector2(p.X, p.Z).Length() - 0.5f)),
        "RoundedCube" => (Mesh.CreateRoundedCube(new Vector3(1f, 0.6f, 0.8f), 0.2f, 4), p =>
        {
            // The box is shrunk by the radius to (0.3, 0.1, 0.2), and the surface lies 0.2 outside
            // it. For the face point (0.5, 0, 0), q is (0.2, -0.1, -0.2), so outside is 0.2,
            // inside is 0 and the error is 0.
            Vector3 inner = new Vector3(0.5f, 0.3f, 0.4f) - new Vector3(0.2f);
            Vector3 q = Vector3.Abs(p) - inner;
            float outside = Vector3.Max(q, Vector3.Zero).Length(), inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
            return MathF.Abs(outside + inside - 0.2f);
        }
        ),
        _ => throw new ArgumentException(name),
    };

    private static int Triangles(Mesh m) => m.IndexCount / 3;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AShapeDrawnSmaller_GetsFewerTriangles_WhoseOutlineStaysWithinTheTolerance(string name)
    {
        (Mesh full, Func<Vector3, float> distance) = Shape(name);
        const float tolerance = 1f;

        Assert.True(full.DetailCount > 0);
        Assert.Same(full, full.ForScreenScale(5000f, tolerance));
        // Without this check the loop could pass by skipping every scale, because the full mesh is
        // not measured.
        Assert.NotSame(full, full.ForScreenScale(60f, tolerance));
        int previous = Triangles(full);
        foreach (float pixelsPerUnit in new[] { 400f, 150f, 60f, 20f, 4f })
        {
            Mesh m = full.ForScreenScale(pixelsPerUnit, tolerance);
            Assert.True(Triangles(m) <= previous, $"{pixelsPerUnit} px per unit: {Triangles(m)} triangles after {previous}");
            previous = Triangles(m);
            Assert.Equal(full.Name, m.Name);
            if (ReferenceEquals(m, full)) continue;
            // Every corner and the middle of every edge lies within the tolerance of the true surface, on screen.
            ReadOnlySpan<Vector3> v = m.VertexSpan;
            ReadOnlySpan<int> t = m.GetTriangleSpan(0);
            float worst = 0f;
            for (int i = 0; i < t.Length; i += 3)
                for (int k = 0; k < 3; k++)
                {
                    // A flat edge strays from a curved surface between its corners, so the middle
                    // is measured too. The remainder wraps the third corner back to the first.
                    Vector3 a = v[t[i + k]], b = v[t[i + (k + 1) % 3]];
                    worst = MathF.Max(worst, MathF.Max(distance(a), distance((a + b) * 0.5f)));
                }
            // The error is in local units, so multiplying by the scale turns it into pixels. The
            // extra one percent leaves room for rounding.
            Assert.True(worst * pixelsPerUnit <= tolerance * 1.01f, $"{pixelsPerUnit} px per unit: strays {worst * pixelsPerUnit:0.00} px");
            Assert.True(MeshTests.SignedVolume(m) > 0f, "a stand-in's triangles face outward");
        }
        // By now this holds the count at 4 pixels per unit, the last scale of the loop.
        Assert.True(previous * 4 < Triangles(full), $"a shape a few pixels across still has {previous} of {Triangles(full)} triangles");
        // The stand-ins are made once and shared.
        Assert.Same(full.ForScreenScale(20f, tolerance), full.ForScreenScale(20f, tolerance));
    }

    [Fact]
    public void AShapeRewrittenInPlace_OrNotBuiltIn_IsAlwaysDrawnAsItIs()
    {
        Mesh sphere = Mesh.CreateSphere();
        Mesh edited = sphere.Clone();
        // A clone does not take over the coarser versions, even though its shape is the same.
        Assert.Same(edited, edited.ForScreenScale(1f, 1f));

        // Coarser versions made from the old vertices would show the wrong size, so rewriting the
        // vertices must drop them.
        sphere.SetVertices(sphere.VertexSpan.ToArray().Select(p => p * 2f).ToArray());
        Assert.Equal(0, sphere.DetailCount);
        Assert.Same(sphere, sphere.ForScreenScale(1f, 1f));

        Mesh plane = Mesh.CreatePlane();
        Assert.Same(plane, plane.ForScreenScale(0.1f, 1f));
    }
}
