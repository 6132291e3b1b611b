/*
 * Checks which mesh data is copied and which changes count as a new topology. Clones must carry
 * bone weights, bind poses and blend shapes, and must not follow later edits of the source.
 * Rewriting vertices in place raises only the version as long as their number stays the same. The
 * last test follows a filter's private mesh from its creation to its replacement.
 */
using System.Numerics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Rendering;

public class MeshSkinDataTests
{
    private static Mesh SkinnedTriangle()
    {
        // The vertices come first, because a blend shape must bring one offset for each of them.
        var m = new Mesh("Tri") { Vertices = new Vector3[3], BoneWeights = new BoneWeight[3], BindPoses = new[] { Matrix4x4.Identity } };
        m.AddBlendShape("Up", new[] { Directions.Up, Directions.Up, Directions.Up });
        return m;
    }

    [Fact]
    public void Clone_CopiesTheSkin_AndClear_RemovesIt()
    {
        Mesh m = SkinnedTriangle();
        Mesh copy = m.Clone();
        // The source is changed after cloning, so the checks below fail if the two meshes share
        // bind poses or blend shapes.
        m.BindPoses = new[] { Matrix4x4.CreateTranslation(1, 2, 3) };
        m.ClearBlendShapes();

        Assert.Equal(new[] { Matrix4x4.Identity }, copy.BindPoses);
        Assert.Equal(3, copy.BoneWeights.Length);
        Assert.Equal("Up", copy.GetBlendShapeName(0));

        copy.Clear();
        Assert.Empty(copy.BoneWeights);
        Assert.Empty(copy.BindPoses);
        Assert.Equal(0, copy.BlendShapeCount);
    }

    [Fact]
    public void RewritingVerticesOfTheSameCount_KeepsTheTopology_AndShowsTheNewValues()
    {
        Mesh m = Mesh.CreateCube();
        int topology = m.TopologyVersion, version = m.Version;
        Vector3[] moved = m.Vertices.Select(v => v + Vector3.UnitX).ToArray();
        Vector3[] flipped = m.Normals.Select(n => -n).ToArray();

        m.SetVertices(moved);
        m.SetNormals(flipped);
        moved[0] = new Vector3(99, 99, 99);   // the mesh keeps its own copy

        Assert.Equal(topology, m.TopologyVersion);
        Assert.True(m.Version > version);
        Assert.Equal(Mesh.CreateCube().VertexSpan[0] + Vector3.UnitX, m.VertexSpan[0]);
        Assert.Equal(flipped[3], m.NormalSpan[3]);

        // Going down to four vertices changes the count, so this time the topology version has to
        // move.
        m.SetVertices(moved.AsSpan(0, 4));
        Assert.NotEqual(topology, m.TopologyVersion);
        Assert.Equal(4, m.VertexCount);
    }

    [Fact]
    public void AFiltersOwnMesh_IsACopyMadeOnce_ThatTheOtherUsersOfTheOriginalDoNotSee()
    {
        using var engine = TestEngine.Create();
        Mesh shared = Mesh.CreateCube();
        MeshFilter a = new SceneObject("A").AddComponent<MeshFilter>();
        MeshFilter b = new SceneObject("B").AddComponent<MeshFilter>();
        a.Mesh = shared;
        b.Mesh = shared;

        Mesh own = a.GetOwnMesh()!;
        // Flattens every vertex of the copy to zero, which would show in the shared mesh if the
        // two had storage in common.
        own.SetVertices(new Vector3[own.VertexCount]);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.GetOwnMesh());
        Assert.Same(own, a.Mesh);
        Assert.Same(shared, b.Mesh);
        Assert.NotEqual(Vector3.Zero, shared.VertexSpan[0]);
        a.Mesh = shared;                          // a new mesh given to the filter is shared again until asked for
        Assert.NotSame(shared, a.GetOwnMesh());
        // A filter without a mesh has nothing to copy and gives null.
        Assert.Null(new SceneObject("C").AddComponent<MeshFilter>().GetOwnMesh());
    }
}
