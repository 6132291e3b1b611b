/*
 * Tests the mesh container and the built-in shapes. Closed shapes are checked through their signed
 * volume and bounds, and all shapes through the direction of their triangles and normals. The
 * remaining tests cover the container's rules: indices must be valid, sub-meshes appear when they
 * are written to, and arrays cross the boundary as copies. Renderers of this engine treat
 * clockwise triangles as front faces, so winding and normals have to agree.
 */
using System.Numerics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>Signed volume by the divergence theorem: positive for a closed surface whose triangles face outward.</summary>
    internal static float SignedVolume(Mesh m)
    {
        ReadOnlySpan<Vector3> v = m.VertexSpan;
        double vol = 0;
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            ReadOnlySpan<int> t = m.GetTriangleSpan(s);
            // Each triangle spans a tetrahedron with the origin, whose signed volume is the triple
            // product divided by 6. Parts outside the shape cancel out, so the result holds only
            // for closed surfaces. Summing in double keeps rounding small over many triangles.
            for (int i = 0; i < t.Length; i += 3) vol += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6.0;
        }
        return (float)vol;
    }

    /// <summary>
    /// Each row gives the ideal volume and the bounds. The capsule is a cylinder of radius 0.5 and
    /// height 1, π/4, plus two half spheres that make π/6.
    /// </summary>
    public static TheoryData<string, float, Vector3> ClosedPrimitives => new()
    {
        { "Cube", 1f, new Vector3(1f, 1f, 1f) },
        { "RoundedCube", 0.9756f, new Vector3(1f, 1f, 1f) },      // (s−2r)³ + 6(s−2r)²r + 3πr²(s−2r) + 4/3πr³, s = 1, r = 0.1
        { "Sphere", MathF.PI / 6f, new Vector3(1f, 1f, 1f) },
        { "Capsule", MathF.PI * 0.25f + MathF.PI / 6f, new Vector3(1f, 2f, 1f) },
        { "Cylinder", MathF.PI * 0.5f, new Vector3(1f, 2f, 1f) },
    };

    [Theory]
    [MemberData(nameof(ClosedPrimitives))]
    public void ClosedPrimitives_AreWatertightAndFaceOutward(string name, float volume, Vector3 size)
    {
        Mesh m = Mesh.CreatePrimitive(name)!;

        // Flat triangles cut slightly inside a curved surface, so the volume may be off by 2
        // percent.
        Assert.Equal(volume, SignedVolume(m), volume * 0.02f);
        AssertNear(size, m.BoundsSize, 1e-3f, "bounds");
        Assert.True(m.BoundsCenter.Length() < 1e-4f);
    }

    [Theory]
    [InlineData("Cube")]
    [InlineData("RoundedCube")]
    [InlineData("Sphere")]
    [InlineData("Capsule")]
    [InlineData("Cylinder")]
    [InlineData("Plane")]
    [InlineData("Quad")]
    public void Primitives_WindClockwise_WithUnitNormalsAlongTheirFaces(string name)
    {
        Mesh m = Mesh.CreatePrimitive(name)!;
        ReadOnlySpan<Vector3> v = m.VertexSpan, n = m.NormalSpan;
        ReadOnlySpan<int> t = m.GetTriangleSpan(0);

        Assert.Equal(m.VertexCount, n.Length);
        Assert.Equal(m.VertexCount, m.UvSpan.Length);
        Assert.NotEmpty(t.ToArray());
        foreach (Vector3 normal in n) Assert.Equal(1f, normal.Length(), 3);
        for (int i = 0; i < t.Length; i += 3)
        {
            // On curved shapes a corner normal differs from the face's own, so the face is
            // compared with the sum of all three. A triangle without area gives 0 and fails as
            // well.
            Vector3 face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"triangle {i / 3} of {name} winds the wrong way");
        }
    }

    [Fact]
    public void OpenPrimitives_FaceTheWayTheyAreDocumented()
    {
        Assert.All(Mesh.CreatePlane().NormalSpan.ToArray(), n => Assert.Equal(new Vector3(0f, 1f, 0f), n));
        Assert.All(Mesh.CreateQuad().NormalSpan.ToArray(), n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(new Vector3(10f, 0f, 10f), Mesh.CreatePlane().BoundsSize);
    }

    [Fact]
    public void RecalculateNormals_PointOutOfClockwiseFaces()
    {
        var m = new Mesh { Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) } };
        m.Triangles = new[] { 0, 1, 2 };   // clockwise seen from −Z (the default camera)

        // The edges from the first corner are (0, 1, 0) and (1, 0, 0), and their cross product is
        // (0, 0, -1).
        m.RecalculateNormals();

        Assert.All(m.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void SetTriangles_RejectsIndicesOutsideTheVertices_AndPartialTriangles()
    {
        var m = new Mesh { Vertices = new Vector3[3] };

        // With three vertices the valid indices are 0 to 2, so 3 is the first one out of range,
        // and the message must name it.
        var outside = Assert.Throws<ArgumentException>(() => m.SetTriangles(new[] { 0, 1, 3 }, 0));
        Assert.Contains("Triangle index 3", outside.Message);
        Assert.Throws<ArgumentException>(() => m.SetTriangles(new[] { 0, 1 }, 0));
        Assert.Throws<ArgumentException>(() => m.SetTriangles(new[] { 0, 1, -1 }, 0));
    }

    [Fact]
    public void SubMeshes_KeepTheirOwnTriangles_AndGrowOnDemand()
    {
        var m = new Mesh { Vertices = new Vector3[6] };
        // Writing to sub-mesh 2 of a mesh that lacks it also creates 0 and 1, which stay empty.
        m.SetTriangles(new[] { 3, 4, 5 }, 2);

        Assert.Equal(3, m.SubMeshCount);
        Assert.Empty(m.GetTriangles(0));
        Assert.Equal(new[] { 3, 4, 5 }, m.GetTriangles(2));
        // The triangles are found here although they belong to sub-mesh 2, so this property does
        // not stop at the first sub-mesh.
        Assert.Equal(new[] { 3, 4, 5 }, m.Triangles);

        // Lowering the count discards the triangles of the sub-meshes cut off, and their indices
        // become invalid.
        m.SubMeshCount = 1;
        Assert.Empty(m.Triangles);
        Assert.Throws<ArgumentOutOfRangeException>(() => m.GetTriangles(1));
    }

    [Fact]
    public void ArraysHandedOut_AreCopies_AndChangesBumpTheVersions()
    {
        var m = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0f, 1f, 0f) } };
        m.Triangles = new[] { 0, 1, 2 };
        int version = m.Version, topology = m.TopologyVersion;

        Vector3[] copy = m.Vertices;
        copy[0] = new Vector3(9f);
        // Writes into a returned array that is then dropped, so neither the indices nor the
        // version may change.
        m.GetTriangles(0)[0] = 2;
        Assert.Equal(Vector3.Zero, m.Vertices[0]);
        Assert.Equal(0, m.Triangles[0]);
        Assert.Equal(version, m.Version);

        m.Vertices = copy;                      // same count: only the contents changed
        Assert.True(m.Version > version);
        Assert.Equal(topology, m.TopologyVersion);

        m.Vertices = new Vector3[4];
        Assert.True(m.TopologyVersion > topology);
    }
}
