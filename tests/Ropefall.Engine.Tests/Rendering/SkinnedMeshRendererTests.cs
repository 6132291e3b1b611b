using System.Numerics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Rendering;

public class SkinnedMeshRendererTests
{
    /// <summary>
    /// An arm along +X: a shoulder bone at the origin and an elbow bone at x = 1 (its child), bound where they stand.
    /// The mesh has one vertex per weight case at (2, 0, 0) with a normal along +Y; the renderer sits at the origin.
    /// </summary>
    private sealed class Arm
    {
        public readonly SceneObject Body = new("Arm");
        public readonly Transform Shoulder, Elbow;
        public readonly SkinnedMeshRenderer Renderer;
        public readonly Mesh Mesh;

        public Arm(params BoneWeight[] weights)
        {
            Shoulder = new SceneObject("Shoulder").Transform;
            Elbow = new SceneObject("Elbow").Transform;
            Elbow.SetParent(Shoulder, false);
            Elbow.LocalPosition = new Vector3(1, 0, 0);
            Shoulder.SetParent(Body.Transform, false);

            Mesh = new Mesh("Arm")
            {
                Vertices = Enumerable.Repeat(new Vector3(2, 0, 0), weights.Length).ToArray(),
                Normals = Enumerable.Repeat(Directions.Up, weights.Length).ToArray(),
                BoneWeights = weights,
            };
            Mesh.BindPoses = new[] { Bind(Shoulder), Bind(Elbow) };
            Renderer = Body.AddComponent<SkinnedMeshRenderer>();
            Renderer.SharedMesh = Mesh;
            Renderer.Bones = new Transform?[] { Shoulder, Elbow };
        }

        /// <summary>The bind pose of a bone standing where it stands now, for a renderer at the origin.</summary>
        public static Matrix4x4 Bind(Transform bone) => bone.WorldToLocal;

        /// <summary>Skinned vertices in world space.</summary>
        public Vector3[] World()
        {
            Mesh m = Renderer.GetMesh()!;
            Matrix4x4 w = Renderer.GetWorldMatrix();
            return m.Vertices.Select(v => Vector3.Transform(v, w)).ToArray();
        }
    }

    public static TheoryData<BoneWeight, Vector3> ElbowTurnCases => new()
    {
        // The elbow turns 90° about Z, so its end (2, 0, 0) swings up to (1, 1, 0); the shoulder holds (2, 0, 0).
        { BoneWeight.Single(1), new Vector3(1, 1, 0) },
        { BoneWeight.Single(0), new Vector3(2, 0, 0) },
        { new BoneWeight(0, 0.5f, 1, 0.5f), new Vector3(1.5f, 0.5f, 0) },
        { new BoneWeight(0, 0.25f, 1, 0.75f), new Vector3(1.25f, 0.75f, 0) },
        // Weights that do not add up to 1 blend in the same proportions.
        { new BoneWeight(0, 2f, 1, 2f), new Vector3(1.5f, 0.5f, 0) },
        // No weight at all, or only bones that do not exist: the vertex stays with the renderer.
        { default, new Vector3(2, 0, 0) },
        { new BoneWeight(7, 1f), new Vector3(2, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(ElbowTurnCases))]
    public void AVertex_FollowsItsBones_ByTheirWeights(BoneWeight weight, Vector3 expected)
    {
        using var engine = TestEngine.Create();
        var arm = new Arm(weight);
        AssertNear(new Vector3(2, 0, 0), arm.World()[0]); // the bind pose draws the mesh as it was made

        arm.Elbow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        AssertNear(expected, arm.World()[0]);
    }

    [Fact]
    public void FourBones_BlendTheirMovesByWeight()
    {
        using var engine = TestEngine.Create();
        var root = new SceneObject("Body");
        Transform[] bones = Enumerable.Range(0, 4).Select(i => new SceneObject("B" + i).Transform).ToArray();
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(0, 1, 0) },
            BoneWeights = new[] { new BoneWeight(0, 0.1f, 1, 0.2f, 2, 0.3f, 3, 0.4f) },
            BindPoses = bones.Select(b => b.WorldToLocal).ToArray(),
        };
        SkinnedMeshRenderer r = root.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        r.Bones = bones;

        Vector3[] moves = { new(10, 0, 0), new(0, 10, 0), new(0, 0, 10), new(-10, -10, -10) };
        for (int i = 0; i < 4; i++) bones[i].Position = moves[i];

        Vector3 expected = new Vector3(0, 1, 0) + 0.1f * moves[0] + 0.2f * moves[1] + 0.3f * moves[2] + 0.4f * moves[3];
        AssertNear(expected, r.GetMesh()!.VertexSpan[0]);
    }

    [Fact]
    public void Normals_TurnWithTheBone()
    {
        using var engine = TestEngine.Create();
        var arm = new Arm(BoneWeight.Single(1));
        arm.Elbow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        AssertNear(-Vector3.UnitX, arm.Renderer.GetMesh()!.NormalSpan[0]);
    }

    [Fact]
    public void TheSkinnedMesh_IsRewrittenOnlyWhenABoneOrTheRendererMoves()
    {
        using var engine = TestEngine.Create();
        var arm = new Arm(BoneWeight.Single(1));
        Mesh drawn = arm.Renderer.GetMesh()!;
        int version = drawn.Version;

        Assert.Same(drawn, arm.Renderer.GetMesh());
        Assert.Equal(version, drawn.Version);

        arm.Elbow.LocalPosition = new Vector3(1, 3, 0);
        Assert.Same(drawn, arm.Renderer.GetMesh());
        Assert.NotEqual(version, drawn.Version);
        AssertNear(new Vector3(2, 3, 0), arm.World()[0]);

        version = drawn.Version;
        arm.Body.Transform.Position = new Vector3(0, 0, 5); // carries the bones along: the drawn frame moves
        AssertNear(new Vector3(2, 3, 5), arm.World()[0]);
        Assert.NotEqual(version, drawn.Version);
    }

    [Fact]
    public void AMissingOrDestroyedBone_LeavesItsVerticesWithTheRenderer()
    {
        using var engine = TestEngine.Create();
        var arm = new Arm(BoneWeight.Single(1), BoneWeight.Single(0));
        arm.Renderer.Bones = new Transform?[] { arm.Shoulder, null };
        arm.Shoulder.Position = new Vector3(0, 4, 0);

        Vector3[] world = arm.World();

        AssertNear(new Vector3(2, 0, 0), world[0]);
        AssertNear(new Vector3(2, 4, 0), world[1]);
    }

    [Fact]
    public void BlendShapes_AreAddedByWeight_BeforeTheBonesBend()
    {
        using var engine = TestEngine.Create();
        var arm = new Arm(BoneWeight.Single(1));
        arm.Mesh.AddBlendShape("Bulge", new[] { new Vector3(0, 1, 0) });
        arm.Mesh.AddBlendShape("Stretch", new[] { new Vector3(1, 0, 0) });
        Assert.Equal(2, arm.Renderer.SharedMesh!.BlendShapeCount);
        Assert.Equal(1, arm.Mesh.GetBlendShapeIndex("Stretch"));

        arm.Renderer.SetBlendShapeWeight(0, 0.5f);
        AssertNear(new Vector3(2, 0.5f, 0), arm.World()[0]);

        // The offset is in the bind pose: the elbow's turn turns it too. (2, 0.5) about (1, 0) by 90° is (0.5, 1).
        arm.Elbow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        AssertNear(new Vector3(0.5f, 1f, 0), arm.World()[0]);
        Assert.Equal(0.5f, arm.Renderer.GetBlendShapeWeight(0));
        Assert.Equal(0f, arm.Renderer.GetBlendShapeWeight(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => arm.Renderer.SetBlendShapeWeight(2, 1f));
        Assert.Throws<ArgumentException>(() => arm.Mesh.AddBlendShape("Short", new Vector3[3]));
    }

    [Fact]
    public void BakeMesh_GivesThePosedMesh_InTheRenderersFrameWithItsScaleKept()
    {
        using var engine = TestEngine.Create();
        // A renderer moved, turned and scaled, with a bone outside its hierarchy and one vertex on no bone at all.
        var body = new SceneObject("Body");
        body.Transform.Position = new Vector3(5, 0, 0);
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Directions.Up, MathF.PI / 2f);
        body.Transform.LocalScale = new Vector3(2, 2, 2);
        Transform bone = new SceneObject("Bone").Transform;
        var mesh = new Mesh("Tail")
        {
            Vertices = new[] { new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1) },
            Uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1) },
            BoneWeights = new[] { BoneWeight.Single(0), default, BoneWeight.Single(0) },
            BindPoses = new[] { body.Transform.LocalToWorld * bone.WorldToLocal },
        };
        mesh.SetTriangles(new[] { 0, 1, 2 }, 1);
        SkinnedMeshRenderer r = body.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        r.Bones = new Transform?[] { bone };
        bone.Position = new Vector3(0, 3, 0);

        var baked = new Mesh();
        r.BakeMesh(baked);

        // Placed at the renderer's world position and rotation with scale 1, the baked mesh lands where it is drawn.
        Matrix4x4 place = MathUtil.TRS(body.Transform.Position, body.Transform.Rotation, Vector3.One);
        for (int i = 0; i < 3; i++)
        {
            Vector3 expected = i == 1
                ? body.Transform.TransformPoint(mesh.VertexSpan[1])                       // no bone: the renderer carries it
                : Vector3.Transform(mesh.VertexSpan[i], body.Transform.LocalToWorld) + new Vector3(0, 3, 0);
            AssertNear(expected, Vector3.Transform(baked.VertexSpan[i], place));
        }
        AssertNear(new Vector3(2, 0, 0), baked.VertexSpan[1]); // scaled, not turned
        Assert.Equal(2, baked.SubMeshCount);
        Assert.Equal(new[] { 0, 1, 2 }, baked.GetTriangles(1));
        Assert.Equal(mesh.Uvs, baked.Uvs);
        Assert.Empty(baked.BoneWeights);
        Assert.Empty(baked.BindPoses);
        Assert.Equal(0, baked.BlendShapeCount);
        Assert.NotEqual(Vector3.Zero, baked.BoundsSize);
        Assert.Equal(new Vector3(0, 1, 0), mesh.VertexSpan[0]); // the shared mesh is left as it was

        // Baking again after the bone moved gives the new pose, in the same mesh.
        bone.Position = Vector3.Zero;
        r.BakeMesh(baked);
        AssertNear(Vector3.Transform(mesh.VertexSpan[0], body.Transform.LocalToWorld), Vector3.Transform(baked.VertexSpan[0], place));
    }

    [Fact]
    public void BakeMesh_WithoutASharedMesh_ClearsTheMesh()
    {
        using var engine = TestEngine.Create();
        SkinnedMeshRenderer r = new SceneObject("Empty").AddComponent<SkinnedMeshRenderer>();
        Mesh m = Mesh.CreateCube();

        r.BakeMesh(m);

        Assert.Equal(0, m.VertexCount);
        Assert.Null(r.GetMesh());
    }

    [Fact]
    public void ASkinnedRenderer_IsDrawnLikeAMeshRenderer_SubMeshBySubMesh()
    {
        using var engine = TestEngine.Create();
        var arm = new Arm(BoneWeight.Single(0), BoneWeight.Single(1), BoneWeight.Single(1), BoneWeight.Single(0));
        arm.Mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        arm.Mesh.SetTriangles(new[] { 1, 2, 3 }, 1);
        var skin = new Material("Skin");
        var glow = new Material("Glow") { EmissionColor = Color.Red };
        arm.Renderer.Materials = new Material?[] { skin, glow };

        var draws = new List<MeshDraw>();
        SceneDrawList.Collect(engine, draws);

        Assert.Equal(new[] { (0, skin), (1, glow) }, draws.Select(d => (d.SubMesh, d.Material)));
        Assert.All(draws, d => Assert.Same(arm.Renderer.GetMesh(), d.Mesh));
        Assert.Equal(arm.Renderer.GetWorldMatrix(), draws[0].World);
    }
}
