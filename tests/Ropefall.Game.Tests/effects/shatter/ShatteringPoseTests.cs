/*
 * Checks the positions and scales that the shards get from one update. Most tests run a frame for
 * set-up, then place pieces, bones or progress by hand and either call one update method directly
 * or start the effect and step it. They work out the expected points separately. Shard centres are
 * held in the support's frame while pieces and drawn vertices are in world space, so the two are
 * converted through the support's matrix before they are compared.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Effects.Shatter;
using static Ropefall.Game.Tests.Effects.Shatter.ShatterFixture;

namespace Ropefall.Game.Tests.Effects.Shatter;

/// <summary>The shards' per-frame moves: onto the pieces, onto the objects' pose (skinned ones too), and the build-up.</summary>
public class ShatteringPoseTests
{
    /// <summary>A 200-triangle source (20 pieces) on a turned and moved component, exploded with physics, no frame run since.</summary>
    private static (Shattering S, Matrix4x4 Support) Exploded(Ropefall.Engine.Engine engine)
    {
        // The wall is turned and moved so that support and world coordinates differ; an update
        // that mixed them up would show.
        var root = new SceneObject("Wall");
        root.Transform.SetPositionAndRotation(new Vector3(2f, 1f, 4f), Rotations.Euler(0f, 35f, 0f));
        Shattering s = AddShattering(root, Source("Bricks", Triangles(200), new Vector3(-2f, 0f, 0f), root.Transform));
        engine.Run(1);
        s.Explode(0);
        // The matrix is read after Explode, which may place the support anew. No frame follows, so
        // physics has not moved the pieces and callers can place them exactly.
        return (s, s.hSupport!.Transform.LocalToWorld);
    }

    /// <summary>
    /// Carries a world point back into the support's frame, and throws if the matrix has no inverse
    /// instead of comparing against meaningless numbers.
    /// </summary>
    private static Vector3 Local(Matrix4x4 support, Vector3 world) =>
        Vector3.Transform(world, Matrix4x4.Invert(support, out Matrix4x4 inv) ? inv : throw new InvalidOperationException());

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.75f)]
    [InlineData(1f, 0f)]
    public void WithPhysics_RootsSitOnTheirPieces_OthersBetweenTwo_SlidingToHalfHeight_AtTheCurvesScale(float progress, float scale)
    {
        using var engine = NewEngine();
        (Shattering s, Matrix4x4 support) = Exploded(engine);
        Assert.True(s.bPhys_Active);
        Assert.All(s.tPhys_elts, p => Assert.True(p.ActiveInHierarchy));
        // The pieces scatter: each is carried off by its own amount.
        for (int i = 0; i < s.tPhys_elts.Count; i++)
            s.tPhys_elts[i].Transform.Position += new Vector3(0.3f * i, 1f + 0.2f * (i % 5), -0.1f * i);
        // Read after the scatter, and indexed by piece number, so a shard's A and B look up their
        // pieces directly.
        Vector3[] pos = s.tPhys_elts.Select(p => Local(support, p.Transform.Position)).ToArray();
        // Progress normally follows time; setting it by hand lets a single update be checked at an
        // exact value.
        s.nProgressionDisparition = progress;

        s.UpdatePhysElts();

        int between = 0;
        foreach (tri2faces t in Shards(s))
        {
            AssertNear(new Vector3(scale), t.vScale);
            // True for the shards that own a piece and also for those pinned to one; both sit
            // exactly on piece A, with no offset to blend.
            if (t.bRacinePhys)
            {
                AssertNear(pos[t.nReperePhys_A], t.vCentre, what: "a root on its piece");
                continue;
            }
            between++;
            // X and Z keep their share of the way from A to B, while the height share slides
            // towards one half. With progress 0.25 and an offset of 0.2, it is 0.25 · 0.5 + 0.2 ·
            // 0.75 = 0.275; at progress 1 the offset no longer counts.
            Vector3 a = pos[t.nReperePhys_A], b = pos[t.nReperePhys_B], o = t.vOffsetPhys;
            float height = progress * 0.5f + o.Y * (1f - progress);
            AssertNear(new Vector3(a.X + (b.X - a.X) * o.X, a.Y + (b.Y - a.Y) * height, a.Z + (b.Z - a.Z) * o.Z), t.vCentre);
            if (progress == 1f) AssertNear(0.5f * (a.Y + b.Y), t.vCentre.Y, what: "halfway up between its pieces");
        }
        // 200 shards less the 20 that own a piece. The count proves that the blended branch ran,
        // and that no shard was pinned by accident.
        Assert.Equal(180, between);
    }

    [Fact]
    public void WithPhysics_BeforeThePiecesMove_ShardsBetweenTheirPiecesStayWhereTheyWere()
    {
        using var engine = NewEngine();
        (Shattering s, _) = Exploded(engine);
        List<tri2faces> shards = Shards(s);
        Vector3[] before = shards.Select(t => t.vCentre).ToArray();

        s.UpdatePhysElts();

        int kept = Enumerable.Range(0, shards.Count).Count(i => Vector3.Distance(before[i], shards[i].vCentre) < 1e-4f);
        // Offsets are clamped to ±1.5, and a clamped shard cannot be put back where it was. Z is
        // left out since the bricks lie in one plane, where the pieces do not differ along that
        // axis.
        int unclamped = shards.Count(t => t.bRacinePhys || MathF.Abs(t.vOffsetPhys.X) < 1.5f && MathF.Abs(t.vOffsetPhys.Y) < 1.5f);
        Assert.True(kept >= unclamped, $"{kept} of {shards.Count} shards kept their place; {unclamped} are within their pieces' reach");
        // Guards the check above from passing emptily, with hardly a shard within reach and hardly
        // one kept.
        Assert.True(kept > shards.Count / 2);
    }

    [Fact]
    public void WithoutApproximateMoves_EveryShardSitsOnItsNearestPiece()
    {
        using var engine = NewEngine();
        (Shattering s, Matrix4x4 support) = Exploded(engine);
        // With this off there is no blending: each shard takes the position of piece A alone,
        // whatever its offset to B.
        s.ApproximateTrianglesMoves = false;
        foreach (SceneObject p in s.tPhys_elts) p.Transform.Position += new Vector3(0f, 3f, 0f);

        s.UpdatePhysElts();

        foreach (tri2faces t in Shards(s))
            AssertNear(Local(support, s.tPhys_elts[t.nReperePhys_A].Transform.Position), t.vCentre);
    }

    [Fact]
    public void TheShardMesh_ScalesEachSubMeshByItsFirstShard()
    {
        using var engine = NewEngine();
        var root = new SceneObject("Pair");
        Shattering s = AddShattering(root, Source("Left", Triangles(20), Vector3.Zero), Source("Right", Triangles(20), new Vector3(6f, 0f, 0f)));
        engine.Run(1);
        // In both sub-meshes the first shard disagrees with the rest, so the result tells whose
        // scale was used: the left one has to collapse although its other shards are full size,
        // and the right one has to show although its others are zero.
        foreach (tri2faces t in s.trisSubMeshes[0]) t.SetScale(Vector3.One);
        s.trisSubMeshes[0][0].SetScale(Vector3.Zero);
        foreach (tri2faces t in s.trisSubMeshes[1]) t.SetScale(Vector3.Zero);
        s.trisSubMeshes[1][0].SetScale(new Vector3(1f, 0.5f, 1f));

        s.UpdateMesh_fromT2f();

        Mesh mesh = s.hSupport!.GetComponent<MeshFilter>()!.Mesh!;
        List<tri2faces> shards = Shards(s);
        for (int n = 0; n < shards.Count; n++)
        {
            tri2faces t = shards[n];
            for (int c = 0; c < 3; c++)
            {
                // The 20 left shards shrink onto their centres. On the right, a corner 0.2 m above
                // its centre is drawn 0.1 m above it, as Y is halved. Shard n fills vertices 3n to
                // 3n + 2.
                Vector3 expected = n < 20 ? t.vCentre : t.vCentre + new Vector3(1f, 0.5f, 1f) * (t.sommets![c] - t.vCentre);
                AssertNear(expected, mesh.VertexSpan[3 * n + c], what: $"shard {n} corner {c}");
            }
        }
    }

    /// <summary>The shipped worm, turned and moved, with the component on its root and its skinned body as the source.</summary>
    private static (Shattering S, SkinnedMeshRenderer Body, Transform[] Bones) Worm(Ropefall.Engine.Engine engine, float scale = 1f,
        bool blendShape = false)
    {
        Model model = engine.Resources.Load<Model>("models/Worm")!;
        SceneObject worm = model.Instantiate();
        worm.Transform.SetPositionAndRotation(new Vector3(1f, 0.5f, 2f), Rotations.Euler(0f, 30f, 0f));
        worm.Transform.LocalScale = new Vector3(scale);
        SkinnedMeshRenderer body = worm.GetComponentInChildren<SkinnedMeshRenderer>()!;
        if (blendShape)
        {
            // The shape is added to a clone, so the mesh of the loaded model stays as it was. It
            // pushes each vertex 5 cm along its normal at full effect.
            Mesh withShape = body.SharedMesh!.Clone();
            withShape.AddBlendShape("Swell", withShape.Normals.Select(n => 0.05f * n).ToArray());
            body.SharedMesh = withShape;
            body.SetBlendShapeWeight(0, 1f);
        }
        // The component sits on the worm's root and the skin on a child, so the pose has to be
        // carried from the skin's frame to the support's.
        Shattering s = AddShattering(worm, body.SceneObject);
        return (s, body, body.Bones.Select(b => b!).ToArray());
    }

    /// <summary>Where the renderer draws its current pose, triangle corner by triangle corner (world).</summary>
    private static Vector3[] SkinnedCorners(SkinnedMeshRenderer r)
    {
        // Mesh and matrix come from the same renderer and belong together. Going through the
        // triangle indices repeats shared vertices, which matches the shard mesh with its three
        // vertices to a triangle.
        Mesh m = r.GetMesh()!;
        Matrix4x4 world = r.GetWorldMatrix();
        return m.Triangles.Select(i => Vector3.Transform(m.VertexSpan[i], world)).ToArray();
    }

    private static void Bend(Transform[] bones, float degrees)
    {
        // The first bone is left alone, so the other bones change against it and the skin deforms.
        // The rotation is replaced and not added to, so each call sets the whole bend.
        foreach (Transform b in bones.Skip(1)) b.LocalRotation = Rotations.Euler(degrees, 0f, 0.5f * degrees);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.5f, true)]
    public void ASkinnedSource_IsShatteredInItsCurrentPose_AndFollowedFrameByFrame(float scale, bool blendShape)
    {
        using var engine = NewEngine();
        var (s, body, bones) = Worm(engine, scale, blendShape);
        Bend(bones, 25f); // bent before the set-up reads it

        engine.Run(1);

        Assert.Equal([true], s.tbSkinnedMesh);
        AssertSamePoints(SkinnedCorners(body), DrawnVertices(s), 1e-3f, "set-up pose");

        s.Explode(1); // shards on the pose, no physics
        for (int f = 1; f <= 3; f++)
        {
            // The bends are 10°, −5° and −20°, set before the frame, so the shards have to match
            // the pose of this very frame.
            Bend(bones, 25f - 15f * f);
            engine.Run(1);
            AssertSamePoints(SkinnedCorners(body), DrawnVertices(s), 1e-3f, $"frame {f}");
        }
        Assert.Empty(engine.Errors());
    }

    [Fact]
    public void ARigidSourceMovedAfterSetUp_IsShatteredWhereItStandsNow()
    {
        using var engine = NewEngine();
        var root = new SceneObject("Cart");
        SceneObject crate = Source("Crate", Triangles(30), new Vector3(0f, 1f, 0f), root.Transform);
        Shattering s = AddShattering(root, crate);
        engine.Run(1);
        // Both the parent and the crate's own scale change after set-up, and no frame runs before
        // Explode, so the call itself has to read the current transforms, uneven scale included.
        root.Transform.SetPositionAndRotation(new Vector3(-3f, 0f, 1f), Rotations.Euler(0f, 0f, 45f));
        crate.Transform.LocalScale = new Vector3(1f, 2f, 1f);

        s.Explode(1);

        AssertSamePoints(WorldCorners(crate, crate.GetComponent<MeshFilter>()!.Mesh!), DrawnVertices(s));
    }

    /// <summary>
    /// The rows follow from an eased value e: K = 1 + 2 · (1 − e) and the share left is 1 − e,
    /// while the scale equals the progress. At 0.25, e = 3 · 0.25² − 2 · 0.25³ = 0.15625, which
    /// gives K = 2.6875.
    /// </summary>
    public static TheoryData<float, float, float, float> Steps => new()
    {
        // progress → distance factor K, share of the group angles left, shard scale (default curves)
        { 0f, 3f, 1f, 0f },
        { 0.5f, 2f, 0.5f, 0.5f },
        { 0.25f, 1f + 2f * (1f - 0.15625f), 1f - 0.15625f, 0.25f },
        { 1f, 1f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void TheBuildUp_CarriesEachShardOutFromTheCentre_TurnedByWhatIsLeftOfItsGroupsAngles(float progress, float k,
        float left, float scale)
    {
        using var engine = NewEngine();
        var root = new SceneObject("Statue");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        var centre = new SceneObject("Centre");
        centre.Transform.Position = new Vector3(1f, 2f, 0f);
        SceneObject stone = Source("Stone", Triangles(40), new Vector3(-1f, 0f, 0f), root.Transform);
        Shattering s = AddShattering(root, stone);
        s.UseToCreate = true;
        s.MeshCenter = centre;
        // Two rotation groups, matching the two sets of angles put in below.
        s.nCreationComplexitéRotation = 2;
        engine.Run(1);
        // Where each shard rests on the stone, in the component's frame (the component is only moved).
        Vector3[] rest = WorldCorners(stone, stone.GetComponent<MeshFilter>()!.Mesh!).Chunk(3)
            .Select(c => (c[0] + c[1] + c[2]) / 3f - root.Transform.Position).ToArray();
        // Replaces the random angles after set-up: group 0 does not turn at all and group 1 turns
        // by known angles, so the expected positions can be computed.
        s.tCreation_MatricesRot = [Vector3.Zero, new Vector3(0f, 90f, 40f)];
        s.nProgressionApparition = progress;

        s.UpdateT2fApparition();

        var d = new Vector3(1f, 1f, 0f); // the centre point, from the component
        List<tri2faces> shards = Shards(s);
        // Groups are handed out at set-up; unless both occur, one of the two cases in the loop
        // would go unchecked.
        Assert.Contains(shards, t => t.nGroupeRotation == 0);
        Assert.Contains(shards, t => t.nGroupeRotation == 1);
        for (int i = 0; i < shards.Count; i++)
        {
            // The angles are scaled before the rotation is built. Half way, group 1 turns by (0°,
            // 45°, 20°), which is not the same as going half way along the finished rotation.
            Quaternion turn = shards[i].nGroupeRotation == 0 ? Quaternion.Identity : Rotations.Euler(left * s.tCreation_MatricesRot[1]);
            // For the first shard, resting at (−0.9, 0.1, 0), the distance from the centre is
            // (−1.9, −0.9, 0). With k = 2 and no turn it lands at (1, 1, 0) + (−3.8, −1.8, 0) =
            // (−2.8, −0.8, 0).
            AssertNear(d + Vector3.Transform(k * (rest[i] - d), turn), shards[i].vCentre, 1e-3f, $"shard {i}, group {shards[i].nGroupeRotation}");
            AssertNear(new Vector3(scale), shards[i].vScale);
        }
    }
}
