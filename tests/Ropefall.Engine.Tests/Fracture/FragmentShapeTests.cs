using System.Numerics;
using Ropefall.Engine.Fracture;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Fracture;

/// <summary>Every fragment is a closed convex solid; together they fill the piece and keep its surface.</summary>
public class FragmentShapeTests
{
    /// <summary>Two unit boxes side by side and one on top: an L, closed but not convex; its hull holds 3.5 m³.</summary>
    private static Mesh LShape()
    {
        Mesh a = Mesh.CreateCube(), b = Mesh.CreateCube();
        Vector3[] va = a.Vertices.Select(v => v * new Vector3(2f, 1f, 1f) + new Vector3(1f, 0.5f, 0.5f)).ToArray();
        Vector3[] vb = b.Vertices.Select(v => v + new Vector3(0.5f, 1.5f, 0.5f)).ToArray();
        var mesh = new Mesh("L");
        mesh.SetVertices(va.Concat(vb).ToArray());
        mesh.Normals = a.Normals.Concat(b.Normals).ToArray();
        mesh.Triangles = a.Triangles.Concat(b.Triangles.Select(i => i + va.Length)).ToArray();
        return mesh;
    }

    /// <summary>A unit cube without its top: open, so it breaks as its hull, the whole cube.</summary>
    private static Mesh OpenBox()
    {
        Mesh cube = Mesh.CreateCube();
        Vector3[] v = cube.Vertices;
        int[] t = cube.Triangles;
        var kept = new List<int>();
        for (int i = 0; i < t.Length; i += 3)
            if (!(v[t[i]].Y > 0.49f && v[t[i + 1]].Y > 0.49f && v[t[i + 2]].Y > 0.49f)) kept.AddRange(t[i..(i + 3)]);
        cube.Triangles = kept.ToArray();
        return cube;
    }

    // name, mesh, piece scale, fragment count, hull volume (null: the mesh's own), whether the piece's surface is kept.
    public static TheoryData<string, int, float?, bool> Pieces => new()
    {
        { "cube", 12, null, true },
        { "wall", 12, null, true },
        { "rounded slab", 8, null, true },
        { "ball", 6, null, true },
        { "whole", 1, null, true },
        { "many", 20, null, true },
        { "open box", 10, 1f, false },
        { "L", 12, 3.5f, false },
    };

    private static (Mesh Mesh, Vector3 Scale) Make(string name) => name switch
    {
        "wall" => (Mesh.CreateCube(), new Vector3(2f, 3f, 0.3f)),
        "rounded slab" => (Mesh.CreateRoundedCube(new Vector3(1.2f, 0.8f, 0.4f), 0.1f), Vector3.One),
        "ball" => (Mesh.CreateSphere(0.5f, 16, 12), new Vector3(1f, 1.5f, 1f)),
        "open box" => (OpenBox(), Vector3.One),
        "L" => (LShape(), Vector3.One),
        _ => (Mesh.CreateCube(), Vector3.One),
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Fragments_AreClosedAndConvex_AndTogetherFillThePiece(string name, int count, float? hullVolume, bool keepsSurface)
    {
        using var scene = new FractureScene();
        (Mesh mesh, Vector3 scale) = Make(name);
        MeshFracture piece = FractureScene.Piece(mesh, new Vector3(0f, 3f, 0f), scale, count: count);
        Matrix4x4 scaling = Matrix4x4.CreateScale(scale);

        Assert.True(piece.ComputeFracture());

        Assert.Equal(count, piece.Fragments.Count);
        float volume = 0f, surface = 0f, caps = 0f;
        foreach (RigidBody fragment in piece.Fragments)
        {
            Mesh m = fragment.GetComponent<MeshFilter>()!.Mesh!;
            Assert.Equal(2, m.SubMeshCount);
            Assert.Empty(Solids.OpenEdges(m));
            // Within a millimetre: cuts that graze a vertex leave slivers whose planes are only that good.
            Assert.True(Solids.ConvexityGap(m) < 1e-3f, $"{fragment.Name} of the {name} is not convex: {Solids.ConvexityGap(m)}");
            float v = Solids.Volume(m);
            Assert.True(v > 0f, $"{fragment.Name} of the {name} is inside out");
            volume += v;
            surface += Solids.Area(m, 0);
            caps += Solids.Area(m, 1);
        }
        float expected = hullVolume ?? Solids.Volume(mesh, scaling);
        Assert.Equal(expected, volume, expected * 1e-3f);
        if (keepsSurface)
            Assert.Equal(Solids.Area(mesh, 0, scaling), surface, surface * 1e-3f);
        Assert.Equal(count > 1, caps > 0f);
    }

    [Fact]
    public void Fragments_KeepTheSurfaceNormals_AndTheCutFacesFaceOutwards()
    {
        using var scene = new FractureScene();
        Mesh ball = Mesh.CreateSphere(0.5f, 16, 12);
        MeshFracture piece = FractureScene.Piece(ball, Vector3.Zero, count: 8);
        piece.ComputeFracture();

        foreach (RigidBody fragment in piece.Fragments)
        {
            Mesh m = fragment.GetComponent<MeshFilter>()!.Mesh!;
            Vector3[] v = m.Vertices, n = m.Normals;
            Vector3 at = fragment.Transform.LocalPosition;
            // The ball's surface keeps its smooth normals: each points away from the ball's centre.
            foreach (int i in m.GetTriangles(0))
                Assert.True(Vector3.Dot(n[i], Vector3.Normalize(v[i] + at)) > 0.97f, $"{fragment.Name}: normal {n[i]} at {v[i] + at}");
            // Cut faces are flat, and their normals point the way their winding faces, away from the fragment's inside.
            int[] caps = m.GetTriangles(1);
            for (int t = 0; t < caps.Length; t += 3)
            {
                Vector3 face = Vector3.Cross(v[caps[t + 1]] - v[caps[t]], v[caps[t + 2]] - v[caps[t]]);
                if (face.Length() < 1e-6f) continue;
                Assert.True(Vector3.Dot(Vector3.Normalize(face), n[caps[t]]) > 0.999f);
                Assert.True(Vector3.Dot(n[caps[t]], v[caps[t]]) > 0f, "a cut face points into its fragment");
            }
        }
    }
}
