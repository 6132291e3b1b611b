/*
 * Checks what the component prepares before any explosion: the shard mesh on its support, the
 * pieces, and the link from each shard to the pieces it will follow. Some tests run one frame and
 * inspect the result of the whole set-up; others lay shards and pieces by hand and call a single
 * step of it. A shard names its pieces by index, A the nearest and B the second: a root has A and
 * no B (−1), a pinned shard has the same index twice.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Effects.Shatter;
using Ropefall.Game.Shell;
using static Ropefall.Game.Tests.Effects.Shatter.ShatterFixture;

namespace Ropefall.Game.Tests.Effects.Shatter;

/// <summary>Set-up of the shattering component: shards, pieces, the support and its shard mesh, the binding.</summary>
public class ShatteringSetupTests
{
    /// <summary>
    /// In these rows the budget is twice the density for each source: 2 · 10 · 1 = 20, 2 · 3 · 2 =
    /// 12, 2 · 10 · 2 = 40. The eighth is rounded down, so 100 triangles give 12 pieces, 15 give
    /// one and 7 give none; 1000 would give 125 and are held to the budget.
    /// </summary>
    public static TheoryData<int[], int, int, int> Budgets => new()
    {
        // triangles per source mesh, DensityPhys → piece budget, pieces made (budget, or one per 8 triangles)
        { [100], 10, 20, 12 },
        { [1000], 10, 20, 20 },
        { [15], 10, 20, 1 },
        { [7], 10, 20, 0 },
        { [500, 500], 3, 12, 12 },
        { [64, 40], 10, 40, 13 },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void Pieces_AreTheSmallerOfTheBudgetAndAnEighthOfTheShards_EachOnItsOwnRootShard(int[] triangles, int density,
        int budget, int pieces)
    {
        using var engine = NewEngine();
        var root = new SceneObject("Heap");
        // A moved and turned heap makes support and world coordinates differ, so the piece
        // positions below test the conversion as well.
        root.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Rotations.Euler(0f, 40f, 0f));
        SceneObject[] sources = triangles.Select((n, i) => Source("Part" + i, Triangles(n), new Vector3(0f, i, 0f), root.Transform)).ToArray();
        Shattering s = AddShattering(root, sources);
        s.DensityPhys = density;

        engine.Run(1);

        Assert.Equal(budget, s.MaxPhysElements);
        Assert.Equal(pieces, s.tPhys_elts.Count);
        // A missing B tells a root from a shard that was merely pinned to a piece, which carries
        // the same flag.
        List<tri2faces> roots = Shards(s).Where(t => t.bRacinePhys && t.nReperePhys_B < 0).ToList();
        // The roots are compared in shard order, so the pieces have to be numbered in the order in
        // which their roots occur, with no gap or repeat.
        Assert.Equal(Enumerable.Range(0, pieces), roots.Select(t => t.nReperePhys_A));
        Matrix4x4 support = s.hSupport!.Transform.LocalToWorld;
        foreach (tri2faces t in roots)
        {
            SceneObject piece = s.tPhys_elts[t.nReperePhys_A];
            Assert.Same(s.hSupport.Transform, piece.Transform.Parent);
            Assert.False(piece.ActiveSelf, "a piece waits inactive for an explosion");
            AssertNear(Vector3.Transform(t.vCentre, support), piece.Transform.Position, what: $"piece {t.nReperePhys_A}");
        }
        Assert.Empty(engine.Errors());
    }

    /// <summary>
    /// Returns the positions of the root shards in the overall list. Each call has an engine of its
    /// own, so a second call with the same seed cannot carry on from the random state of the first.
    /// </summary>
    private static int[] RootShards(int seed)
    {
        using var engine = NewEngine(seed);
        Shattering s = AddShattering(Source("Heap", Triangles(400), Vector3.Zero));
        engine.Run(1);
        List<tri2faces> all = Shards(s);
        return all.Select((t, n) => (t, n)).Where(x => x.t.bRacinePhys && x.t.nReperePhys_B < 0).Select(x => x.n).ToArray();
    }

    [Fact]
    public void RootShards_AreDrawnFromTheGameRandom_TheSameForTheSameSeed()
    {
        int[] first = RootShards(7), again = RootShards(7), other = RootShards(8);

        // An eighth of 400 shards would be 50, so the budget of 20 decides.
        Assert.Equal(20, first.Length);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        // Spread over the whole source, not its first shards.
        Assert.True(first.Max() > 200, $"the roots are {string.Join(", ", first)}");
    }

    [Fact]
    public void SetUp_DrawsTheShardsOnAnInactiveSupportAtTheSceneRoot_WhereTheSourceStands()
    {
        using var engine = NewEngine();
        var holder = new SceneObject("Holder");
        // The parent's scale of 3 and the vase's own uneven scale both have to end up in the shard
        // vertices, because the support is expected to be unscaled.
        holder.Transform.LocalScale = new Vector3(3f);
        SceneObject vase = Source("Vase", Triangles(20), new Vector3(1f, 2f, 3f), holder.Transform);
        vase.Transform.LocalRotation = Rotations.Euler(10f, 30f, 0f);
        vase.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);
        Material paint = vase.GetComponent<MeshRenderer>()!.Material!;
        Shattering s = AddShattering(vase); // no models: the component's own object

        engine.Run(1);

        Assert.Contains("Shattering Init Start", engine.LogLines);
        // Set-up puts the component's own object in the empty list, so later steps find the source
        // in the same place either way.
        Assert.Equal([vase], s.Models);
        SceneObject support = s.hSupport!;
        Assert.Equal("Support_Vase", support.Name);
        Assert.Null(support.Transform.Parent);
        // The support is ready but switched off, and the vase keeps its paint: nothing changes on
        // screen until an effect starts.
        Assert.False(support.ActiveSelf);
        AssertNear(vase.Transform.Position, support.Transform.Position);
        AssertNear(vase.Transform.Rotation, support.Transform.Rotation);
        AssertNear(Vector3.One, support.Transform.LossyScale);
        AssertNear(Rotations.Euler(10f, 30f, 0f), vase.Transform.LocalRotation, what: "the object's rotation is given back");

        Mesh mesh = support.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(Shattering.ShardMeshName, mesh.Name);
        Assert.True(mesh.IsDynamic);
        Assert.Equal(1, mesh.SubMeshCount);
        // 20 triangles with three vertices each; no corner is shared, since each shard has to move
        // by itself.
        Assert.Equal(60, mesh.VertexCount);
        // Double-faced shards use their three vertices twice, the second time with two indices
        // swapped, so the back shows too: shard 1 gives 3, 4, 5 and then 3, 5, 4.
        Assert.Equal(Enumerable.Range(0, 20).SelectMany(n => new[] { 3 * n, 3 * n + 1, 3 * n + 2, 3 * n, 3 * n + 2, 3 * n + 1 }),
            mesh.GetTriangles(0));
        // Every shard sits on its triangle where the source draws it, scale included.
        AssertSamePoints(WorldCorners(vase, vase.GetComponent<MeshFilter>()!.Mesh!), DrawnVertices(s));
        Assert.Same(paint, support.GetComponent<MeshRenderer>()!.Material);
        Assert.Same(paint, vase.GetComponent<MeshRenderer>()!.Material); // still shown
    }

    [Fact]
    public void EachSourceIsASubMeshOfItsOwn_WithItsFirstMaterial_NormalsTurnedAndFacesForMissingOnes()
    {
        using var engine = NewEngine();
        var root = new SceneObject("Group");
        SceneObject a = Source("A", Triangles(16), new Vector3(-2f, 0f, 0f), root.Transform);
        SceneObject b = Source("B", Triangles(8, tangents: false), new Vector3(2f, 0f, 0f));
        b.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        SceneObject c = Source("C", Triangles(4, normals: false, tangents: false), new Vector3(0f, 3f, 0f));
        // The null entry has to be skipped without leaving an empty sub-mesh or shifting the
        // materials of the sources after it. B and C stand outside the component's object.
        Shattering s = AddShattering(root, a, null, b, c);
        // Single faces keep the index list a plain run, which makes the range check on the second
        // sub-mesh possible.
        s.DoubleFace = false;

        engine.Run(1);

        Mesh mesh = s.hSupport!.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Equal(3 * 28, mesh.VertexCount);
        // B follows the 16 shards of A, so its 8 shards use vertices 48 to 71.
        Assert.Equal(Enumerable.Range(3 * 16, 3 * 8), mesh.GetTriangles(1));
        Assert.Equal([16, 8, 4], s.trisSubMeshes.Select(l => l.Count));
        Assert.Equal(new[] { a, b, c }.Select(o => o.GetComponent<MeshRenderer>()!.Material),
            s.hSupport.GetComponent<MeshRenderer>()!.Materials);

        // The first vertices of A, B and C are 0, 48 and 72, being three times the shards before
        // them.
        ReadOnlySpan<Vector3> normals = mesh.NormalSpan;
        AssertNear(-Vector3.UnitZ, normals[0], what: "A, unturned");
        AssertNear(b.Transform.TransformDirection(-Vector3.UnitZ), normals[3 * 16], what: "B, turned with its object (it has no tangents)");
        AssertNear(-Vector3.UnitX, normals[3 * 16], what: "B faces −X once turned");
        // C has no normals: its shards get their faces' (facing −Z, as its triangles wind).
        AssertNear(-Vector3.UnitZ, normals[3 * 24]);
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), mesh.TangentSpan[0]);
        // B's mesh has no tangents, and its place in the shared array is filled with zeros so that
        // the arrays stay equally long.
        Assert.Equal(Vector4.Zero, mesh.TangentSpan[3 * 16]);
        // Vertex 2 is the first triangle's corner at x = 0.3, and the source mesh uses the X and Y
        // position as texture coordinates.
        AssertNear(new Vector3(0.3f, 0f, 0f), new Vector3(mesh.UvSpan[2], 0f), what: "texture coordinates copied");
    }

    /// <summary>A component that is never started, with pieces (plain objects) and shards laid by hand.</summary>
    private static Shattering Laid(Vector3[] pieces, Vector3[] centres, Vector3? supportAt = null, Quaternion? supportTurn = null)
    {
        // No frame is run after this, so set-up does not replace the fields filled in below.
        Shattering s = new SceneObject("Laid").AddComponent<Shattering>();
        s.hSupport = new SceneObject("Support_Laid");
        s.hSupport.Transform.SetPositionAndRotation(supportAt ?? Vector3.Zero, supportTurn ?? Quaternion.Identity);
        Matrix4x4 world = s.hSupport.Transform.LocalToWorld;
        s.tPhys_elts = pieces.Select((p, i) =>
        {
            var o = new SceneObject("Piece" + i);
            // Piece positions are given in the support's frame, like the shard centres, and
            // carried to world space here, where the scene keeps them.
            o.Transform.Position = Vector3.Transform(p, world);
            return o;
        }).ToList();
        s.trisSubMeshes =
        [
            centres.Select(c =>
            {
                var t = new tri2faces();
                // The three corners average to c, so the triangle's own centre agrees with the
                // centre it is moved to.
                t.SetVertices(c + new Vector3(-0.1f, 0f, 0f), c + new Vector3(0.1f, 0f, 0f), c);
                t.MoveTo(c);
                return t;
            }).ToList(),
        ];
        return s;
    }

    /// <summary>
    /// An offset is (shard − A) ÷ (B − A) on each axis. In the last row the piece at (4, 0, 0) is
    /// nearest and (1, 1, 0) second, so x = (3 − 4) ÷ (1 − 4) = 1/3 and y = 0.5 ÷ 1. In the third,
    /// −5 ÷ 1 is held at −1.5.
    /// </summary>
    public static TheoryData<Vector3, int, int, Vector3> Bindings => new()
    {
        // shard centre → piece A, piece B, offsets; pieces at (0,0,0), (1,1,0) and (4,0,0)
        { new Vector3(0.5f, 0.25f, 0f), 0, 1, new Vector3(0.5f, 0.25f, 0f) },     // z: 0 ÷ 0, kept on A
        { new Vector3(0.9f, 1.2f, 0f), 1, 0, new Vector3(0.1f, -0.2f, 0f) },
        { new Vector3(-5f, 0f, 0.5f), 0, 1, new Vector3(-1.5f, 0f, 1.5f) },       // far beyond, clamped; z: 0.5 ÷ 0
        { new Vector3(3f, 0.5f, 0f), 2, 1, new Vector3(1f / 3f, 0.5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void AShardThatIsNoRoot_RidesBetweenItsTwoNearestPieces_ClampedTo1_5(Vector3 centre, int a, int b, Vector3 offset)
    {
        using var engine = NewEngine();
        Vector3[] pieces = [Vector3.Zero, new(1f, 1f, 0f), new(4f, 0f, 0f)];

        // The same shards and pieces, in a support at the origin and in one moved and turned: the same binding.
        foreach (Quaternion turn in new[] { Quaternion.Identity, Rotations.Euler(20f, 90f, 0f) })
        {
            // Offsets are measured along the support's axes, so its place and turn must not
            // matter. Once turned, pieces level with each other may differ by a rounding error
            // instead of exactly zero, and the result still has to match.
            Shattering s = Laid(pieces, [centre], new Vector3(5f, 1f, -2f), turn);
            s.AttribuePhysElts_T2f();
            tri2faces t = s.trisSubMeshes[0][0];
            Assert.False(t.bRacinePhys);
            Assert.Equal((a, b), (t.nReperePhys_A, t.nReperePhys_B));
            AssertNear(offset, t.vOffsetPhys, what: $"offsets with the support turned {Rotations.ToEuler(turn)}");
        }
    }

    [Fact]
    public void AShardBetweenTwoPiecesOnOnePoint_IsPinnedToTheLowerOne_AndRootsAreLeftAlone()
    {
        using var engine = NewEngine();
        // The first shard is 0.5 m from both pieces at x = 2, so its two nearest coincide and
        // leave no distance to divide by.
        Shattering s = Laid([new(2f, 0f, 0f), new(2f, 0f, 0f), new(-3f, 0f, 0f)], [new(1.5f, 0f, 0f), new(-1f, 0f, 0f)]);
        tri2faces root = s.trisSubMeshes[0][1];
        // Made a root by hand before the binding runs. Its B has to stay −1: a binding that did
        // not skip roots would fill it in.
        root.bRacinePhys = true;
        root.nReperePhys_A = 2;

        s.AttribuePhysElts_T2f();

        tri2faces pinned = s.trisSubMeshes[0][0];
        Assert.True(pinned.bRacinePhys);
        // On equal distances the lower index wins, and both references name that piece, so the
        // shard simply rides on it.
        Assert.Equal((0, 0), (pinned.nReperePhys_A, pinned.nReperePhys_B));
        Assert.Equal((2, -1), (root.nReperePhys_A, root.nReperePhys_B));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void WithFewerThanTwoPieces_ShardsFollowTheOnlyOne_OrStayUnbound(int pieces)
    {
        using var engine = NewEngine();
        // The two shards lie at different distances from the only piece, and neither distance nor
        // direction may keep them from following it.
        Shattering s = Laid(Enumerable.Repeat(new Vector3(1f, 0f, 0f), pieces).ToArray(), [new(0f, 0f, 0f), new(3f, 2f, 1f)]);

        s.AttribuePhysElts_T2f();

        foreach (tri2faces t in s.trisSubMeshes[0])
        {
            Assert.Equal(pieces == 1, t.bRacinePhys);
            // With one piece the shards are pinned, both references on piece 0. With none they
            // keep −1 and are not flagged, so nothing may look up a piece for them.
            Assert.Equal(pieces == 1 ? (0, 0) : (-1, -1), (t.nReperePhys_A, t.nReperePhys_B));
        }
    }

    [Fact]
    public void PinnedShards_DoNotTakeAPieceFromTheRootsAfterThem()
    {
        using var engine = NewEngine();
        // Two pieces for three shards, in a support raised by 10 m, so that a piece left in
        // support coordinates would be seen.
        Shattering s = Laid([Vector3.Zero, Vector3.Zero], [Vector3.Zero, Vector3.Zero, Vector3.Zero], new Vector3(0f, 10f, 0f));
        List<tri2faces> shards = s.trisSubMeshes[0];
        (shards[0].bRacinePhys, shards[0].nReperePhys_A) = (true, 0);
        (shards[1].bRacinePhys, shards[1].nReperePhys_A, shards[1].nReperePhys_B) = (true, 0, 0); // pinned by the binding
        (shards[2].bRacinePhys, shards[2].nReperePhys_A) = (true, 1);
        Mesh source = Triangles(3);

        // The call copies the three triangles into the shards and puts each root's piece on it,
        // returning the number of the next free piece.
        int next = s.majMeshToTris(source, Matrix4x4.Identity, 0, 3, 0, 0);

        // Two roots, so two pieces used. Had the pinned shard counted, it would have taken piece 1
        // and left the last root without its own.
        Assert.Equal(2, next);
        // The centres are read after the copy, which has moved them from the origin; world and
        // support positions differ only by the 10 m.
        AssertNear(shards[0].vCentre + new Vector3(0f, 10f, 0f), s.tPhys_elts[0].Transform.Position);
        AssertNear(shards[2].vCentre + new Vector3(0f, 10f, 0f), s.tPhys_elts[1].Transform.Position, what: "the second root's piece");
        // The third triangle starts at x = 1, and its corners (1, 0), (1, 0.3) and (1.3, 0)
        // average to (1.1, 0.1).
        AssertNear(new Vector3(1.1f, 0.1f, 0f), shards[2].vCentre, what: "the third triangle, copied in place");
    }

    /// <summary>
    /// Asking for all 50 numbers checks that the draw can finish when nothing is left over. An
    /// empty range with nothing asked, and a negative quantity, both add nothing.
    /// </summary>
    public static TheoryData<int, int, int, int[]?> RandomLists => new()
    {
        // min, max (excluded), quantity → the whole range when it is asked for entirely; null: only checked for distinct values in range
        { 0, 50, 50, Enumerable.Range(0, 50).ToArray() },
        { 10, 1000, 30, null },
        { 3, 3, 0, [] },
        { 0, 10, -2, [] },
    };

    [Theory]
    [MemberData(nameof(RandomLists))]
    public void FillRandomList_AddsDistinctNumbersOfTheRange(int min, int max, int quantity, int[]? exactly)
    {
        using var engine = NewEngine();
        var list = new List<int>();

        Shattering.FillRandomList(list, min, max, quantity);

        // The order of the draw is random, so the list is sorted before it is compared.
        if (exactly is not null) Assert.Equal(exactly, list.Order());
        else
        {
            Assert.Equal(quantity, list.Distinct().Count());
            Assert.All(list, v => Assert.InRange(v, min, max - 1));
        }
        // Asking for nothing or for a negative quantity is not treated as a failure, so no line
        // may be logged.
        Assert.Empty(engine.Errors());
    }

    [Fact]
    public void FillRandomList_RefusesToDrawMoreThanTheRangeHolds_AndKeepsTheList()
    {
        using var engine = NewEngine();
        // The number already in the list shows whether a refused draw leaves the content alone.
        var list = new List<int> { 99 };

        // Six distinct numbers cannot come from a range of five. The request is refused as a
        // whole, with one error line, and not met in part.
        Shattering.FillRandomList(list, 0, 5, 6);

        Assert.Equal([99], list);
        Assert.Equal(["error: FillRandomListe a besoin de trop d'éléments."], engine.Errors());
    }

    [Fact]
    public void WithoutThePieceTemplate_SetUpStopsWithAnErrorLine_AndExplodeIsRefusedOnce()
    {
        using var engine = TestEngine.Create();
        // The store looks in a new data folder that lacks the "PhysMesh" template, so set-up has
        // nothing to make pieces from.
        engine.Resources = new Engine.Content.ResourceStore(TestEngine.NewDataFolder());
        Shattering s = AddShattering(Source("Lonely", Triangles(20), Vector3.Zero));
        engine.Run(1);

        s.Explode();
        // The second call has to be refused silently; a script that explodes again and again would
        // otherwise fill the log.
        s.Explode();

        Assert.Null(s.hSupport);
        // The support is still null, as set-up gave up before making it, and the log holds the two
        // lines in the order the failures happened.
        Assert.Equal(["error: Lonely: Shattering: no object template \"PhysMesh\"; nothing is shattered",
            "error: Lonely: Shattering: cannot explode before it is set up"], engine.Errors());
    }

    [Fact]
    public void AShatteringWrittenInContent_ShattersTheParts_ItNames()
    {
        // The example of docs/content-format.md, in a content folder that holds what it names.
        string root = TestEngine.NewDataFolder();
        string shipped = Engine.Content.ContentPaths.FindContentRoot();
        // The list covers the meshes and materials named by the vase as well as the piece template
        // and the invisible material, which the vase does not mention but the effect needs.
        foreach (string file in new[] { "ProjectSettings.json", "PhysMesh.json", "Invisible.json", "Meshes/Sphere.json", "Meshes/Block.json",
                     "Materials/Props/Stone.json", "Materials/Props/Wood.json" })
        {
            // File.Copy does not create folders, so the target folder is made first; making one
            // that already exists does no harm.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, file))!);
            File.Copy(Path.Combine(shipped, file), Path.Combine(root, file));
        }
        Directory.CreateDirectory(Path.Combine(root, "objects"));
        File.WriteAllText(Path.Combine(root, "objects", "Vase.json"), """
            { "name": "Vase", "tag": "Player", "components": [
                { "type": "BoxCollider", "Size": [0.6, 1, 0.6], "Center": [0, 0.5, 0], "IsTrigger": true },
                { "type": "Shattering", "Models": [{"ref": "Body"}, {"ref": "Lid"}], "FadeOutDuration": 1.5,
                  "ScaleVariation": {"easeInOut": [0, 1, 1, 0]} },
              ],
              "children": [
                { "name": "Body", "position": [0, 0.4, 0], "components": [{ "type": "MeshRenderer", "Mesh": "Meshes/Sphere", "Material": "Materials/Props/Stone" }] },
                { "name": "Lid", "position": [0, 0.85, 0], "scale": [0.5, 0.2, 0.5], "components": [{ "type": "MeshRenderer", "Mesh": "Meshes/Block", "Material": "Materials/Props/Wood" }] },
              ] }
            """);
        using var engine = TestEngine.Create();
        engine.Resources = GameBoot.CreateStore(root);

        SceneObject vase = engine.Resources.Load<Engine.Content.Template>("objects/Vase")!.Instantiate();
        // The references to the parts have to be resolved by this first frame, as set-up makes one
        // sub-mesh for each of them.
        engine.Run(1);
        Shattering s = vase.GetComponent<Shattering>()!;
        s.Explode();

        Assert.Empty(engine.Errors());
        Assert.Equal(["Body", "Lid"], s.Models.Select(m => m!.Name));
        Assert.Equal(1.5f, s.FadeOutDuration);
        // The curve falls from 1 at time 0 to 0 at time 1 and is symmetrical, so its middle is one
        // half.
        AssertNear(0.5f, s.ScaleVariation.Evaluate(0.5f));
        Assert.Equal(2, s.trisSubMeshes.Length);
        // Explode without an argument both shows the support and hides the parts, so these flags
        // show that the component read from content works to the end.
        Assert.True(s.tPhys_elts.Count >= 2 && s.hSupport!.ActiveSelf && s.bRenduInvisible);
    }
}
