/*
 * Checks the geometry that TubeMesh.Fill writes for one or more point paths: volume, radius,
 * normals, texture coordinates, lack of twist, and behaviour on degenerate input. Tube fills a
 * fresh mesh, while Fill can be called again on an existing one, which the topology test needs.
 * The checks read the finished vertex, normal and index spans, so they hold for whatever way the
 * rings are built.
 */
using System.Numerics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Rendering;

public class TubeMeshTests
{
    private static Mesh Tube(float radius, int sides, params Vector3[][] paths)
    {
        var mesh = new Mesh("Tube");
        Fill(mesh, radius, sides, paths);
        return mesh;
    }

    /// <summary>
    /// Each call gets a new MeshBuilder, so a topology that survives a refill is owed to the mesh
    /// and not to state kept in the builder.
    /// </summary>
    private static void Fill(Mesh mesh, float radius, int sides, params Vector3[][] paths) =>
        TubeMesh.Fill(mesh, new MeshBuilder(), paths.Select(p => p.ToList()).ToList(), paths.Length, radius, sides);

    [Fact]
    public void StraightTube_IsAClosedRoundedRod_OfTheGivenRadius()
    {
        Mesh m = Tube(0.1f, 16, [new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(0f, 2f, 0f)]);

        // Cylinder plus two half-sphere ends; coarse ends give a little less.
        float expected = MathF.PI * 0.01f * 2f + 4f / 3f * MathF.PI * 0.001f;
        // About 0.0628 for the cylinder plus 0.0042 for the ends. A 16-sided section has some 2.6
        // % less area than a true circle, which the 5 % tolerance has to cover.
        Assert.Equal(expected, MeshTests.SignedVolume(m), expected * 0.05f);
        ReadOnlySpan<Vector3> v = m.VertexSpan, n = m.NormalSpan;
        for (int i = 0; i < v.Length; i++)
        {
            // The axis is the Y axis, so dropping Y leaves the offset from it. On the rounded ends
            // the radius shrinks, hence the length check just for Y from 0 to 2; at the tips the
            // offset is near zero and the dot product may be a tiny negative number.
            var radial = new Vector3(v[i].X, 0f, v[i].Z);
            if (v[i].Y is >= 0f and <= 2f) Assert.Equal(0.1f, radial.Length(), 4);
            Assert.True(Vector3.Dot(n[i], radial) >= -1e-4f, "normals point away from the axis");
        }
        // The half-sphere ends add one radius each: 2 + 2 x 0.1 = 2.2 in height.
        Assert.True(Vector3.Distance(new Vector3(0.2f, 2.2f, 0.2f), m.BoundsSize) < 1e-4f, $"bounds {m.BoundsSize}");
    }

    [Fact]
    public void BentTube_DoesNotTwist()
    {
        // Half a turn of a helix in 200 steps. It bends and climbs at once, so the path does not
        // stay in one plane.
        var pts = new List<Vector3>();
        for (int i = 0; i <= 200; i++)
        {
            float a = i / 200f * MathF.PI;
            pts.Add(new Vector3(MathF.Cos(a), MathF.Sin(a), i * 0.005f));
        }

        Mesh m = Tube(0.05f, 12, pts.ToArray());

        // Steps along the curve are about 0.016 m and around the tube 0.026 m; a ring turned by even one side
        // against its neighbour would make edges of 0.05 m.
        ReadOnlySpan<Vector3> v = m.VertexSpan;
        ReadOnlySpan<int> t = m.GetTriangleSpan(0);
        float longest = 0f;
        for (int i = 0; i < t.Length; i += 3)
        {
            longest = MathF.Max(longest, Vector3.Distance(v[t[i]], v[t[i + 1]]));
            longest = MathF.Max(longest, Vector3.Distance(v[t[i + 1]], v[t[i + 2]]));
        }
        Assert.True(longest < 0.04f, $"longest edge {longest}");
        Assert.True(MeshTests.SignedVolume(m) > 0f);
    }

    [Fact]
    public void TornTube_KeepsTheTextureCoordinateRunningAcrossTheGap()
    {
        // The pieces measure 1 m and 3 m. The 1 m gap must not count: with it the total would be 5
        // m and the first piece would end at 0.2 instead of 0.25.
        Mesh m = Tube(0.05f, 12, [new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f)], [new Vector3(2f, 0f, 0f), new Vector3(5f, 0f, 0f)]);

        ReadOnlySpan<Vector3> v = m.VertexSpan;
        ReadOnlySpan<Vector2> uv = m.UvSpan;
        for (int i = 0; i < v.Length; i++)
        {
            if (MathF.Abs(v[i].X - 1f) < 1e-4f) Assert.Equal(0.25f, uv[i].Y, 4);   // end of the first piece: 1 of 4 m
            if (MathF.Abs(v[i].X - 2f) < 1e-4f) Assert.Equal(0.25f, uv[i].Y, 4);   // start of the second
            if (MathF.Abs(v[i].X - 5f) < 1e-4f) Assert.Equal(1f, uv[i].Y, 4);
        }
    }

    [Fact]
    public void MovingTheSamePoints_KeepsTheTopology_SoTheGpuCopyIsUpdatedInPlace()
    {
        Mesh m = Tube(0.05f, 12, [Vector3.Zero, new Vector3(0f, 1f, 0f), new Vector3(0f, 2f, 0f)]);
        int topology = m.TopologyVersion, version = m.Version;

        // Same number of points, so the version moves and the topology version does not. Dropping
        // a point, as in the next call, changes the index layout and must raise both the count and
        // the topology version.
        Fill(m, 0.05f, 12, [Vector3.Zero, new Vector3(0.3f, 1f, 0f), new Vector3(0f, 2f, 0f)]);
        Assert.Equal(topology, m.TopologyVersion);
        Assert.True(m.Version > version);

        Fill(m, 0.05f, 12, [Vector3.Zero, new Vector3(0f, 2f, 0f)]);
        Assert.True(m.TopologyVersion > topology);
    }

    [Fact]
    public void DegeneratePaths_DrawNothing_WithoutFailing()
    {
        // Neither a single point nor three equal ones give a direction to sweep along.
        Assert.Equal(0, Tube(0.05f, 12, [Vector3.One], [Vector3.Zero, Vector3.Zero, Vector3.Zero]).VertexCount);
    }

    [Fact]
    public void AStrandFoldingStraightBack_GivesFiniteVertices()
    {
        // At (0, 1, 0) the path arrives going up and leaves going down. The two directions cancel,
        // and normalising their sum would give NaN.
        Mesh m = Tube(0.05f, 12, [new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f)]);

        Assert.True(m.VertexCount > 0);
        // One NaN or infinite component makes the sum non-finite, so a single test covers all
        // three.
        foreach (Vector3 v in m.VertexSpan) Assert.True(float.IsFinite(v.X + v.Y + v.Z), $"vertex {v}");
        foreach (Vector3 n in m.NormalSpan) Assert.True(float.IsFinite(n.X + n.Y + n.Z), $"normal {n}");
    }
}
