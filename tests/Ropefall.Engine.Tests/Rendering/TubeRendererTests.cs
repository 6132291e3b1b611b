/*
 * Runs the tube geometry checks through the TubeRenderer component, and adds one on how materials
 * are shared. Each test creates an engine, adds the component to a scene object, sets points, and
 * then asks GetMesh for the result. SetPoints supplies one continuous path; ClearPaths followed by
 * AddPath builds a tube in several pieces. The mesh reflects new points once GetMesh has been
 * called again, so tests that change points call it before reading the mesh.
 */
using System.Numerics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Rendering;

public class TubeRendererTests
{
    [Fact]
    public void StraightTube_IsAClosedRoundedRod_OfTheGivenRadius()
    {
        using var engine = TestEngine.Create();
        TubeRenderer tube = new SceneObject("Rope").AddComponent<TubeRenderer>();
        // Radius and side count are set before the mesh is requested, because the expected volume
        // and bounds below depend on them.
        tube.Radius = 0.1f;
        tube.Sides = 16;
        tube.SetPoints(new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(0f, 2f, 0f) });

        Mesh m = tube.GetMesh()!;

        // Cylinder plus two half-sphere ends; coarse ends give a little less.
        float expected = MathF.PI * 0.01f * 2f + 4f / 3f * MathF.PI * 0.001f;
        // The expected volume is about 0.067. Flat sides enclose less than a circle, so the result
        // falls short of it by a few per cent but must stay within 5 %.
        Assert.Equal(expected, MeshTests.SignedVolume(m), expected * 0.05f);
        ReadOnlySpan<Vector3> v = m.VertexSpan, n = m.NormalSpan;
        for (int i = 0; i < v.Length; i++)
        {
            var radial = new Vector3(v[i].X, 0f, v[i].Z);
            // The range test keeps the rounded ends out: there the distance from the axis drops
            // from 0.1 towards 0.
            if (v[i].Y is >= 0f and <= 2f) Assert.Equal(0.1f, radial.Length(), 4);
            Assert.True(Vector3.Dot(n[i], radial) >= -1e-4f, "normals point away from the axis");
        }
        // Length 2 plus a radius of 0.1 at each end gives 2.2.
        Assert.True(Vector3.Distance(new Vector3(0.2f, 2.2f, 0.2f), m.BoundsSize) < 1e-4f, $"bounds {m.BoundsSize}");
    }

    [Fact]
    public void BentTube_DoesNotTwist()
    {
        using var engine = TestEngine.Create();
        TubeRenderer tube = new SceneObject("Rope").AddComponent<TubeRenderer>();
        // 201 points on a half circle that also rises 5 mm per step in Z, so a ring frame has to
        // be carried along a path that leaves its plane.
        var pts = new List<Vector3>();
        for (int i = 0; i <= 200; i++)
        {
            float a = i / 200f * MathF.PI;
            pts.Add(new Vector3(MathF.Cos(a), MathF.Sin(a), i * 0.005f));
        }
        tube.SetPoints(pts.ToArray());

        Mesh m = tube.GetMesh()!;

        // Steps along the curve are about 0.016 m and around the tube 0.026 m; a ring turned by even one side
        // against its neighbour would make edges of 0.05 m.
        ReadOnlySpan<Vector3> v = m.VertexSpan;
        // Three indices form a triangle. Two edges of each are measured, and a sound quad's
        // diagonal is about 0.03 m, still under the 0.04 m limit.
        ReadOnlySpan<int> t = m.GetTriangleSpan(0);
        float longest = 0f;
        for (int i = 0; i < t.Length; i += 3)
        {
            longest = MathF.Max(longest, Vector3.Distance(v[t[i]], v[t[i + 1]]));
            longest = MathF.Max(longest, Vector3.Distance(v[t[i + 1]], v[t[i + 2]]));
        }
        Assert.True(longest < 0.04f, $"longest edge {longest}");
        // A positive signed volume shows that the triangles wind outwards.
        Assert.True(MeshTests.SignedVolume(m) > 0f);
    }

    [Fact]
    public void TornTube_KeepsTheTextureCoordinateRunningAcrossTheGap()
    {
        using var engine = TestEngine.Create();
        TubeRenderer tube = new SceneObject("Rope").AddComponent<TubeRenderer>();
        // Clearing first leaves the two added pieces as the whole tube, 1 m + 3 m = 4 m. The
        // coordinate is a share of that drawn length, so it stands still at 0.25 over the gap and
        // reaches 1 at x = 5.
        tube.ClearPaths();
        tube.AddPath(new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f) });
        tube.AddPath(new[] { new Vector3(2f, 0f, 0f), new Vector3(5f, 0f, 0f) });

        Mesh m = tube.GetMesh()!;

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
        using var engine = TestEngine.Create();
        TubeRenderer tube = new SceneObject("Rope").AddComponent<TubeRenderer>();
        tube.SetPoints(new[] { Vector3.Zero, new Vector3(0f, 1f, 0f), new Vector3(0f, 2f, 0f) });
        // The reference is kept for the whole test. The later GetMesh results are ignored and this
        // object is inspected, so the test also requires the renderer to refill the same mesh.
        Mesh m = tube.GetMesh()!;
        int topology = m.TopologyVersion, version = m.Version;

        // One point moves and the count stays at three, so vertex data changes while the indices
        // keep their layout.
        tube.SetPoints(new[] { Vector3.Zero, new Vector3(0.3f, 1f, 0f), new Vector3(0f, 2f, 0f) });
        tube.GetMesh();
        Assert.Equal(topology, m.TopologyVersion);
        Assert.True(m.Version > version);

        // Two points instead of three need fewer rings, so the index layout has to change.
        tube.SetPoints(new[] { Vector3.Zero, new Vector3(0f, 2f, 0f) });
        tube.GetMesh();
        Assert.True(m.TopologyVersion > topology);
    }

    [Fact]
    public void DegeneratePaths_DrawNothing_WithoutFailing()
    {
        using var engine = TestEngine.Create();
        TubeRenderer tube = new SceneObject("Rope").AddComponent<TubeRenderer>();
        tube.ClearPaths();
        // A path of one point and a path of zero length are both skipped; the mesh still exists
        // but holds no vertices.
        tube.AddPath(new[] { Vector3.One });
        tube.AddPath(new[] { Vector3.Zero, Vector3.Zero, Vector3.Zero });

        Assert.Equal(0, tube.GetMesh()!.VertexCount);
    }

    [Fact]
    public void AStrandFoldingStraightBack_GivesFiniteVertices()
    {
        using var engine = TestEngine.Create();
        TubeRenderer tube = new SceneObject("Rope").AddComponent<TubeRenderer>();
        // The strand goes up, straight back down, then off to the side. At the fold the incoming
        // and outgoing directions are exact opposites, so their average has no length to
        // normalise.
        tube.SetPoints(new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f) });

        Mesh m = tube.GetMesh()!;
        Assert.True(m.VertexCount > 0);
        // Adding the components lets one check catch NaN or infinity in X, Y or Z.
        foreach (Vector3 v in m.VertexSpan) Assert.True(float.IsFinite(v.X + v.Y + v.Z), $"vertex {v}");
        foreach (Vector3 n in m.NormalSpan) Assert.True(float.IsFinite(n.X + n.Y + n.Z), $"normal {n}");
    }

    [Fact]
    public void OwnMaterial_IsACopy_SoAFadeLeavesOtherRenderersAlone()
    {
        using var engine = TestEngine.Create();
        var shared = new Material("Shared", Color.Red);
        TubeRenderer a = new SceneObject("A").AddComponent<TubeRenderer>();
        TubeRenderer b = new SceneObject("B").AddComponent<TubeRenderer>();
        a.Material = shared;
        b.Material = shared;

        // The first call puts a copy in the renderer's Material, and later calls return that same
        // copy. Were a new one made each time, changes to an earlier copy would be lost.
        Material own = a.GetOwnMaterial();
        own.Color = own.Color.WithAlpha(0f);

        Assert.Same(own, a.GetOwnMaterial());
        Assert.Same(own, a.Material);
        Assert.Same(shared, b.Material);
        Assert.Equal(1f, shared.Color.A);
        // Alpha 0 makes the copy need blending, while the shared material keeps alpha 1.
        Assert.True(own.NeedsBlending);
    }
}
