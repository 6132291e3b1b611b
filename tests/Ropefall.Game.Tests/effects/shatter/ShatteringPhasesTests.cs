/*
 * Drives the shattering effect through whole frames and checks what is visible, hidden and moving
 * at chosen times. The tests take reference points before the effect starts, either from the shard
 * mesh or from the source object, then call Explode or let the build-up begin, step the engine,
 * and compare against those points. Set-up happens in the first frame, so options are set before
 * it and Explode is called after it. Expected times count frames of 1/60 s.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Effects.Shatter;
using static Ropefall.Game.Tests.Effects.Shatter.ShatterFixture;

namespace Ropefall.Game.Tests.Effects.Shatter;

/// <summary>The effect over time: explosions with and without physics, the disappearance, the reset, the build-up, hiding.</summary>
public class ShatteringPhasesTests
{
    /// <summary>A 160-triangle panel standing 2 m above a floor, on a component of its own; set up (one frame run).</summary>
    private static (Shattering S, SceneObject Panel) Panel(Ropefall.Engine.Engine engine, Action<Shattering>? configure = null)
    {
        // The box is 1 m thick and centred at −0.5, so the pieces land on y = 0. The panel's
        // lowest shard centres start 0.1 m above the panel's origin, at about 2.1 m.
        var floor = new SceneObject("Floor");
        floor.AddComponent<Ropefall.Engine.Physics.BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        SceneObject panel = Source("Panel", Triangles(160), new Vector3(-2f, 2f, 0f));
        Shattering s = AddShattering(panel);
        // Options go in before the frame below, because set-up reads them there; UseToCreate set
        // afterwards would come too late for the build-up to start in the first frame.
        configure?.Invoke(s);
        engine.Run(1);
        return (s, panel);
    }

    private static bool Hidden(SceneObject o) => o.GetComponent<MeshRenderer>()!.Material!.Invisible;

    [Fact]
    public void Explode_ThrowsTheShardsOnThePieces_ShrinksThemOverTwoSeconds_ThenPutsEverythingAway()
    {
        using var engine = NewEngine();
        (Shattering s, SceneObject panel) = Panel(engine);
        // Both references are taken after set-up and before the explosion. The piece positions
        // serve twice: to measure the fall after one second, and to check that the reset brings
        // the pieces back.
        Vector3[] rest = DrawnVertices(s);
        Vector3[] piecesAt = s.tPhys_elts.Select(p => p.Transform.Position).ToArray();

        s.Explode();

        // No frame has run since Explode, so what follows is the work of the call itself: support
        // shown, panel hidden, pieces active, and not one shard displaced yet.
        Assert.True(s.hSupport!.ActiveSelf);
        Assert.True(Hidden(panel));
        Assert.True(s.bExplosionEnCours && s.bPhys_Active);
        AssertSamePoints(rest, DrawnVertices(s), what: "the shards show up where the panel stood");
        Assert.All(s.tPhys_elts, p => Assert.True(p.ActiveInHierarchy));

        // The 1e-4 margin keeps rounding in the summed game time from costing an extra frame: the
        // loop stops after 60 frames, not 61.
        float started = engine.GameTime;
        while (engine.GameTime - started < 1f - 1e-4f) engine.Run(1);
        // Linear: half size after one second; the pieces fell and the shards went with them.
        Assert.All(Shards(s), t => AssertNear(0.5f, t.vScale.X, 0.01f));
        // The bound stays well under a free fall of one second because the lowest pieces have only
        // about 2 m of air beneath them.
        Assert.All(s.tPhys_elts.Select((p, i) => piecesAt[i].Y - p.Transform.Position.Y), drop => Assert.True(drop > 1.5f, $"a piece fell {drop:0.00} m"));
        Vector3[] flying = DrawnVertices(s);
        Assert.True(flying.Average(v => v.Y) < rest.Average(v => v.Y) - 3f);

        // With the 60 frames of the loop this makes 119, one short of the 120 that fill two
        // seconds.
        engine.Run(59); // 1 5/6 s: still on
        Assert.True(s.hSupport.ActiveSelf, "still shown one frame before two seconds");
        // Frame ticks come before routines: a frame draws the progress of the frame before.
        AssertNear(1f - 118f / 120f, Shards(s)[0].vScale.X, 1e-3f);
        // Frame 121 lies past the end of the fade whichever side of the frame boundary the routine
        // finishes on.
        engine.Run(2);

        Assert.False(s.hSupport.ActiveSelf);
        Assert.False(s.bExplosionEnCours || s.bPhys_Active);
        // The progress stays at its final value, so the full-size shards checked below come from
        // an explicit reset and not from a scale worked out from the progress again.
        Assert.Equal(1f, s.nProgressionDisparition);
        Assert.All(s.tPhys_elts, p => Assert.False(p.ActiveSelf));
        Assert.True(Hidden(panel), "the panel stays hidden after the reset");
        // Back on the panel, full size, the pieces on their roots and at rest.
        Assert.All(Shards(s), t => Assert.Equal(Vector3.One, t.vScale));
        // The support is inactive by now, yet its mesh and transform can still be read, which
        // shows that the restored shards were written back to the mesh.
        AssertSamePoints(rest, DrawnVertices(s));
        AssertSamePoints(piecesAt, s.tPhys_elts.Select(p => p.Transform.Position).ToArray());
        Assert.All(s.tPhys_elts, p => Assert.Equal(Vector3.Zero, Body(p).Velocity));
    }

    [Fact]
    public void AfterAReset_ANewExplosionStartsAgainFromThePose_WithFullSizeShards()
    {
        using var engine = NewEngine();
        (Shattering s, SceneObject panel) = Panel(engine);
        s.Explode();
        // Longer than the two-second fade, so the reset has run before the panel is moved and
        // exploded again.
        engine.RunSeconds(2.1f);
        // The panel moves while no explosion is running, so the second one has to read the pose
        // anew instead of reusing the first one's.
        panel.Transform.Position += new Vector3(3f, 1f, 0f);

        s.Explode();

        AssertSamePoints(WorldCorners(panel, panel.GetComponent<MeshFilter>()!.Mesh!), DrawnVertices(s));
        Assert.All(Shards(s), t => Assert.Equal(Vector3.One, t.vScale));
        // One frame of ordinary gravity adds about 9.8 / 60 ≈ 0.16 m/s, which fits under the 0.5
        // m/s limit; a piece that took its jump to the new pose for motion would be far above it.
        engine.Run(1);
        // The pieces start from rest where they are: the first frame only lets them fall a little.
        Assert.All(s.tPhys_elts, p => Assert.True(Body(p).Velocity.Length() < 0.5f, $"a piece left at {Body(p).Velocity}"));
    }

    [Fact]
    public void ExplodeWithoutPhysics_KeepsTheShardsOnTheMovingPose_AtFullSize_UntilTheFadeEnds()
    {
        using var engine = NewEngine();
        (Shattering s, SceneObject panel) = Panel(engine, s => s.FadeOutDuration = 0.5f);

        // Mode 1 leaves the pieces inactive and the panel visible, so the shards have only the
        // panel's pose to follow.
        s.Explode(1);
        float started = engine.GameTime;
        float? ended = null;

        Assert.False(Hidden(panel), "Explode(1) does not hide the objects");
        Assert.False(s.bPhys_Active);
        // The fade takes about 30 frames; the limit of 40 ends the loop if the support never goes
        // away, and the null check after it then fails.
        for (int f = 0; f < 40; f++)
        {
            // The panel moves before the frame runs, so a match afterwards means that the frame
            // read the new pose, not the one of the frame before.
            panel.Transform.Position += new Vector3(0.05f, 0f, 0f);
            engine.Run(1);
            Assert.All(s.tPhys_elts, p => Assert.False(p.ActiveSelf));
            // Tested before the positions, because the shards stop following the panel once the
            // support is put away.
            if (!s.hSupport!.ActiveSelf)
            {
                ended = engine.GameTime - started;
                break;
            }
            AssertSamePoints(WorldCorners(panel, panel.GetComponent<MeshFilter>()!.Mesh!), DrawnVertices(s), what: $"frame {f}");
            Assert.All(Shards(s), t => Assert.Equal(Vector3.One, t.vScale));
        }
        Assert.NotNull(ended);
        // The end may be noticed up to one frame late: between 0.5 s and about 0.517 s, with a
        // little room for rounding.
        Assert.InRange(ended!.Value, 0.5f - 1e-4f, 0.5f + 1f / 60f + 1e-4f);
    }

    [Fact]
    public void HidingTwiceThenShowing_PutsBackTheMaterialsOfBeforeTheFirstHide()
    {
        using var engine = NewEngine();
        SceneObject pot = Source("Pot", Triangles(20), Vector3.Zero);
        MeshRenderer potRenderer = pot.GetComponent<MeshRenderer>()!;
        var glaze = new Material("Glaze");
        potRenderer.Materials = [potRenderer.Material, glaze];
        SceneObject worm = engine.Resources.Load<Model>("models/Worm")!.Instantiate();
        SkinnedMeshRenderer skin = worm.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // The spread copies the material references into an array of its own, so swapping the
        // renderers' materials later leaves this record as it was.
        Material?[] before = [.. potRenderer.Materials, .. skin.Materials];
        Shattering s = AddShattering(new SceneObject("Set"), pot, skin.SceneObject);
        engine.Run(1);

        s.ShowOriginal(true); // never hidden: nothing to put back
        Assert.Equal(before, [.. potRenderer.Materials, .. skin.Materials]);
        Assert.False(s.bRenduInvisible);

        s.ShowOriginal(false);
        // The second hide finds the invisible material already in place; recording that as the
        // original would make the later show restore nothing.
        s.ShowOriginal(false);
        Assert.True(s.bRenduInvisible);
        Assert.All([.. potRenderer.Materials, .. skin.Materials], m => Assert.Same(s.hInvisibleMat, m));
        Assert.True(s.hInvisibleMat!.Invisible);

        s.ShowOriginal(true);
        Assert.False(s.bRenduInvisible);
        Assert.Equal(before, [.. potRenderer.Materials, .. skin.Materials]);
    }

    [Fact]
    public void TheBuildUp_HidesTheObjectFromTheFirstFrame_GathersTheShards_AndShowsItWhenDone()
    {
        using var engine = NewEngine();
        (Shattering s, SceneObject panel) = Panel(engine, s =>
        {
            s.UseToCreate = true;
            s.CreationDuration = 1f;
        });
        // Taken from the source and not from the shard mesh, whose shards are already scaled to
        // zero at this point.
        Vector3[] rest = WorldCorners(panel, panel.GetComponent<MeshFilter>()!.Mesh!);

        Assert.True(Hidden(panel));
        Assert.True(s.bCreationEnCours && s.hSupport!.ActiveSelf);
        // MeshCenter was left unset, so the component's own object becomes the point the shards
        // gather from.
        Assert.Same(s.SceneObject, s.MeshCenter);
        Assert.Equal(4, s.tCreation_MatricesRot.Length);
        Assert.All(s.tCreation_MatricesRot, a => Assert.True(a.X is >= -1600f and < 1600f && a.Y is >= -1600f and < 1600f && a.Z is >= -1600f and < 1600f));
        Assert.All(Shards(s), t => Assert.Equal(Vector3.Zero, t.vScale));

        engine.RunSeconds(0.5f);
        // The largest gap is enough here: it shows that the shards are still on their way, while
        // their exact path is checked on a single update elsewhere.
        float spread = DrawnVertices(s).Zip(rest).Max(p => Vector3.Distance(p.First, p.Second));
        Assert.True(spread > 0.5f, $"half way the shards are at most {spread:0.00} m from their places");

        // The two runs add up to the creation duration of one second, so the build-up has to be
        // finished here and not a frame later.
        engine.RunSeconds(0.5f);
        Assert.False(s.bCreationEnCours);
        Assert.False(s.hSupport.ActiveSelf);
        Assert.False(Hidden(panel));
        Assert.Equal(1f, s.nProgressionApparition);
    }
}
