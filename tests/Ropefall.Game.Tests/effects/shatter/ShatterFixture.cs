using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Effects.Shatter;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Tests.Effects.Shatter;

/// <summary>Small scenes for the shattering effect: an engine on the shipped content, meshes of known triangles, sources.</summary>
internal static class ShatterFixture
{
    /// <summary>A test engine on the shipped content ("PhysMesh", "Invisible"), with a random seed of its own when given.</summary>
    public static GameEngine NewEngine(int? seed = null) => GameStage.ContentEngine(TestEngine.Options(randomSeed: seed));

    /// <summary>
    /// <paramref name="n"/> separate triangles, 0.5 m apart in rows of 10 on the XY plane, each 0.3 m wide and facing
    /// −Z, with texture coordinates, and normals and tangents unless left out.
    /// </summary>
    public static Mesh Triangles(int n, bool normals = true, bool tangents = true)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        for (int i = 0; i < n; i++)
        {
            var at = new Vector3(0.5f * (i % 10), 0.5f * (i / 10), 0f);
            indices.AddRange([positions.Count, positions.Count + 1, positions.Count + 2]);
            positions.AddRange([at, at + new Vector3(0f, 0.3f, 0f), at + new Vector3(0.3f, 0f, 0f)]);
        }
        var mesh = new Mesh("Triangles" + n);
        mesh.SetVertices([.. positions]);
        mesh.SetUvs(positions.Select(p => new Vector2(p.X, p.Y)).ToArray());
        if (normals) mesh.SetNormals(Enumerable.Repeat(-Vector3.UnitZ, positions.Count).ToArray());
        if (tangents) mesh.SetTangents(Enumerable.Repeat(new Vector4(1f, 0f, 0f, 1f), positions.Count).ToArray());
        mesh.SetTriangles([.. indices], 0);
        return mesh;
    }

    /// <summary>An object drawing <paramref name="mesh"/> in a material of its own named after it.</summary>
    public static SceneObject Source(string name, Mesh mesh, Vector3 position, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name + "/Paint", Color.White);
        return o;
    }

    /// <summary>A shattering component on <paramref name="on"/> for <paramref name="models"/> (none: its own object).</summary>
    public static Shattering AddShattering(SceneObject on, params SceneObject?[] models)
    {
        Shattering s = on.AddComponent<Shattering>();
        s.Models = models;
        return s;
    }

    /// <summary>Every shard, over all sub-meshes in order.</summary>
    public static List<tri2faces> Shards(Shattering s) => s.trisSubMeshes.SelectMany(l => l).ToList();

    /// <summary>The shard mesh's vertices where they are drawn (world).</summary>
    public static Vector3[] DrawnVertices(Shattering s)
    {
        MeshRenderer r = s.hSupport!.GetComponent<MeshRenderer>()!;
        Matrix4x4 world = r.GetWorldMatrix();
        return r.GetMesh()!.Vertices.Select(v => Vector3.Transform(v, world)).ToArray();
    }

    /// <summary>The world positions of <paramref name="mesh"/>'s vertices on <paramref name="o"/>, triangle corner by corner.</summary>
    public static Vector3[] WorldCorners(SceneObject o, Mesh mesh) =>
        mesh.Triangles.Select(i => o.Transform.TransformPoint(mesh.VertexSpan[i])).ToArray();

    /// <summary>The piece's body.</summary>
    public static RigidBody Body(SceneObject piece) => piece.GetComponent<RigidBody>()!;

    /// <summary>Asserts that two lists of points agree point by point.</summary>
    public static void AssertSamePoints(IReadOnlyList<Vector3> expected, IReadOnlyList<Vector3> actual, float tolerance = 1e-4f, string? what = null)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++) AssertNear(expected[i], actual[i], tolerance, $"{what ?? "point"} {i}");
    }
}
