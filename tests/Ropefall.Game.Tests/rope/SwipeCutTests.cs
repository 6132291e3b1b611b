/*
 * Checks what a swipe does to a cuttable rope: which elements tear and what the first cut sets
 * off. Hang builds a rope between two heights, SwipeAcross turns a world height into two screen
 * points, and ScreenSpaceCut is called directly with one stretch of the swipe. The first cut frees
 * the hanging body, tells its ICut listener, removes the tutorial and fades the rope unless an
 * "Actor" hangs there; later cuts only tear. Frames must run afterwards for the fall, the fade and
 * the removal to show.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Ropes;
using Ropefall.Game.Level;
using Ropefall.Game.Objects;
using Ropefall.Game.Rope;
using GameLevel = Ropefall.Game.Level.Level;

namespace Ropefall.Game.Tests.Rope;

public class SwipeCutTests
{
    /// <summary>
    /// Anchor and body are 3 m apart on one vertical line, so a horizontal swipe at a height
    /// between 6 and 9 crosses the rope at rest.
    /// </summary>
    private static readonly Vector3 Anchor = new(0f, 9f, 0f);
    private static readonly Vector3 Hanging = new(0f, 6f, 0f);

    /// <summary>A horizontal swipe across the rope's picture at world height <paramref name="y"/>.</summary>
    private static (Vector2 From, Vector2 To) SwipeAcross(RopeScene scene, float y) =>
        (scene.Screen(new Vector3(-1f, y, 0f)), scene.Screen(new Vector3(1f, y, 0f)));

    /// <summary>
    /// Makes a fresh level with its own tutorial and puts it in LevelSys as the current one, where
    /// a cut finds it. A second call replaces the first level, and the tutorial returned last is
    /// then the one at risk. Needs a running scene, as it creates objects.
    /// </summary>
    private static Tutorial AddTutorial()
    {
        GameLevel level = new SceneObject("Level").AddComponent<GameLevel>();
        var tutorial = new SceneObject("Tutorial").AddComponent<Tutorial>();
        level.tutorial = tutorial;
        LevelSys.Instance.CurrentLevel = level;
        return tutorial;
    }

    [Fact]
    public void Swipe_AcrossAPropRope_TearsIt_AndLetsTheBodyFall()
    {
        using var scene = new RopeScene();
        var (rope, body) = scene.Hang("Crate", Anchor, Hanging);
        var probe = body.SceneObject.AddComponent<CutProbe>();
        Tutorial tutorial = AddTutorial();
        // Counted before the swipe, because a tear takes an element out of the list.
        int elements = rope.Rope!.Elements.Count;
        scene.RunSeconds(0.5f);
        Assert.InRange(body.Transform.Position.Y, 5.9f, 6.1f);

        var (from, to) = SwipeAcross(scene, 7.5f);
        rope.ScreenSpaceCut(from, to);

        Assert.True(rope.isCut);
        Assert.Equal(elements - 1, rope.Rope.Elements.Count);
        // Hang made the body kinematic, so the cut itself has to clear the flag for the crate to
        // fall.
        Assert.False(body.IsKinematic);
        Assert.Equal(1, probe.Cuts);
        // The tutorial is checked one frame after the cut, once its removal has gone through.
        scene.Run(1);
        Assert.False(tutorial.IsAlive());

        // Just over a second serves both checks: the fade has ended, and a free fall of more than
        // 5 m takes the crate from y = 6 to well below 3.
        scene.RunSeconds(1.05f);
        Assert.True(body.Transform.Position.Y < 3f, $"the crate fell (y = {body.Transform.Position.Y})");
        Assert.False(rope.Rope.Enabled, "a prop's rope fades out and switches off after its first cut");
        Assert.Equal(0f, rope.GetComponent<RopeRenderer>()!.Tint.W);
    }

    [Fact]
    public void Swipes_WithNoMainCamera_TearNothing_AndSaySoOnce()
    {
        using var scene = new RopeScene();
        var (rope, _) = scene.Hang("Crate", Anchor, Hanging);
        // Worked out while the camera still exists, since the scene needs it to turn world points
        // into pixels.
        var (from, to) = SwipeAcross(scene, 7.5f);
        SceneObject.Destroy(scene.Camera.SceneObject);
        scene.Run(1);

        for (int frame = 0; frame < 30; frame++)
        {
            rope.ScreenSpaceCut(from, to);
            scene.Run(1);
        }

        Assert.False(rope.isCut);
        // Thirty swipes on thirty frames leave a single line, so a player swiping on does not
        // flood the log.
        Assert.Equal("error: RopeSolver/Rope: CanCutRope: no main camera to see the rope through", Assert.Single(scene.Engine.Errors()));
    }

    [Fact]
    public void FirstCut_OfARopeWhoseLoadWasDestroyed_FadesTheLooseRope_WithoutAnError()
    {
        // A bomb that goes off is destroyed and leaves its ropes hanging; the player may still swipe across them.
        using var scene = new RopeScene();
        var (rope, body) = scene.Hang("Bomb", Anchor, Hanging, kinematic: false);
        scene.RunSeconds(0.3f);
        SceneObject.Destroy(body.SceneObject);
        scene.Run(2);

        // Crosses the rope half a metre below the anchor, where it still hangs even though its
        // loose lower end may swing.
        var (from, to) = SwipeAcross(scene, 8.5f);
        rope.ScreenSpaceCut(from, to);
        scene.RunSeconds(1.1f);

        Assert.True(rope.isCut);
        Assert.Empty(scene.Engine.Errors());
        Assert.False(rope.Rope!.Enabled, "the loose rope fades out like any prop's rope");
    }

    public static TheoryData<string, bool, bool> HangingObjects => new()
    {
        // name of the hanging object, whether it listens for cuts, whether the rope fades
        { "Actor", true, false },
        { "Saw", true, true },
        { "Crate", false, true },
    };

    /// <summary>
    /// The fade depends on the name and not on the listener: the saw listens and the crate does
    /// not, yet both their ropes fade, while the actor's stays. A body without a listener must be
    /// cut free just the same.
    /// </summary>
    [Theory]
    [MemberData(nameof(HangingObjects))]
    public void FirstCut_FadesOnlyPropRopes_AndTellsWhatHangsThere(string name, bool listens, bool fades)
    {
        using var scene = new RopeScene();
        var (rope, body) = scene.Hang(name, Anchor, Hanging, kinematic: false);
        CutProbe? probe = listens ? body.SceneObject.AddComponent<CutProbe>() : null;
        scene.RunSeconds(0.3f);

        var (from, to) = SwipeAcross(scene, 7.5f);
        rope.ScreenSpaceCut(from, to);
        scene.RunSeconds(1.1f);

        Assert.False(body.IsKinematic);
        Assert.Equal(listens ? 1 : 0, probe?.Cuts ?? 0);
        Assert.Equal(!fades, rope.Rope!.Enabled);
        Assert.Equal(fades ? 0f : 1f, rope.GetComponent<RopeRenderer>()!.Tint.W);
    }

    [Fact]
    public void SecondCut_TearsAgain_WithoutRepeatingTheFirstCutsConsequences()
    {
        using var scene = new RopeScene();
        // Hangs an "Actor" because its rope stays on after the first cut; the rope of a prop would
        // fade away and leave nothing to cut twice.
        var (rope, body) = scene.Hang("Actor", Anchor, Hanging);
        var probe = body.SceneObject.AddComponent<CutProbe>();
        AddTutorial();
        scene.RunSeconds(0.3f);
        // Cuts high up, 0.5 m below the anchor, so a long piece stays tied to the body for the
        // second swipe.
        var (from, to) = SwipeAcross(scene, 8.5f);
        rope.ScreenSpaceCut(from, to);
        scene.Run(1);
        int afterFirst = rope.Rope!.Elements.Count;

        // Hold the body and show a new hand: a second cut must leave both alone.
        body.IsKinematic = true;
        Tutorial second = AddTutorial();
        (from, to) = SwipeAcross(scene, body.Transform.Position.Y + 1f);
        // The second swipe runs 1 m above where the body is now, as it has already begun to fall,
        // and so meets the piece still hanging from it.
        rope.ScreenSpaceCut(from, to);
        scene.RunSeconds(1.2f);

        Assert.Equal(afterFirst - 1, rope.Rope.Elements.Count);
        Assert.Equal(1, probe.Cuts);
        Assert.True(body.IsKinematic);
        Assert.True(second.IsAlive());
        // 1.2 s is longer than a fade takes, so a rope still on shows that the second cut started
        // none.
        Assert.True(rope.Rope.Enabled);
    }

    [Fact]
    public void Swipe_CrossingARopeTwice_TearsBothCrossings_AndRunsTheConsequencesOnce()
    {
        using var scene = new RopeScene();
        // A rope from a low anchor up to a saw held beside the top; lifting the anchor makes the rope hang in a U.
        SceneObject anchor = scene.Point("Anchor", new Vector3(0f, 5f, 0f));
        var body = scene.Body("Saw", new Vector3(0.6f, 9f, 0f));
        var probe = body.SceneObject.AddComponent<CutProbe>();
        CanCutRope rope = scene.CutRope(anchor.Transform, body.Transform, body.Transform);
        scene.Build(rope);
        // Raises the anchor from y = 5 to 9 in 40 steps of 0.1 m, one per frame, so the solver can
        // follow instead of being hit by a 4 m jump.
        for (int i = 1; i <= 40; i++)
        {
            anchor.Transform.Position = new Vector3(0f, 5f + 0.1f * i, 0f);
            scene.Run(1);
        }
        // Lets the rope settle. It is about 4 m long and its ends are 0.6 m apart at y = 9, so the
        // U reaches down to about y = 7 and the swipe at y = 8 meets both legs.
        scene.RunSeconds(3f);
        int elements = rope.Rope!.Elements.Count;
        Assert.Equal(1, rope.GetComponent<RopeRenderer>()!.StrandCount);

        var (from, to) = SwipeAcross(scene, 8f);
        // Widens the swipe by 200 pixels on either side, so a leg that bulges outwards is still
        // crossed.
        rope.ScreenSpaceCut(new Vector2(from.X - 200f, from.Y), new Vector2(to.X + 200f, to.Y));

        Assert.Equal(elements - 2, rope.Rope.Elements.Count);
        // Two tears split the one strand into three: the piece at the anchor, the bottom of the U
        // and the piece at the saw.
        Assert.Equal(3, rope.GetComponent<RopeRenderer>()!.StrandCount);
        Assert.Equal(1, probe.Cuts);
    }

    /// <summary>Where the rope's picture crosses the screen row <paramref name="row"/> (pixels), left to right.</summary>
    private static float CrossingAt(RopeScene scene, CanCutRope rope, float row)
    {
        RopeSolver solver = rope.Rope!.Solver!;
        foreach (RopeElement e in rope.Rope.Elements)
        {
            Vector2 a = scene.Screen(solver.GetPosition(e.Particle1)), b = scene.Screen(solver.GetPosition(e.Particle2));
            // A positive product means both ends lie on the same side of the row. A level element
            // is skipped as well, since the next line would divide by zero.
            if ((a.Y - row) * (b.Y - row) > 0f || a.Y == b.Y) continue;
            // Interpolates along the element: from (100, 200) to (104, 220), the row 205 is a
            // quarter of the way down, so x = 100 + 4 * 5 / 20 = 101.
            return a.X + (b.X - a.X) * (row - a.Y) / (b.Y - a.Y);
        }
        throw new InvalidOperationException($"the rope does not reach the row {row}");
    }

    public static TheoryData<bool> HeldOrLifted => new() { true, false };

    /// <summary>
    /// One frame's stretch of a swipe stops just short of the rope; before the next frame the rope slides past the
    /// pointer, so the next stretch starts beyond it. The swipe went across the rope and cuts it; a swipe that was
    /// lifted in between and starts afresh beyond the rope does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(HeldOrLifted))]
    public void Swipe_GoingOnWhileTheRopeSlidesPastThePointer_CutsIt_UnlessThePointerWasLifted(bool held)
    {
        using var scene = new RopeScene();
        var (rope, body) = scene.Hang("Crate", Anchor, Hanging);
        scene.RunSeconds(0.5f);
        // Takes a row 0.2 m above the body, near the rope's lower end, which moves along when the
        // body is shifted.
        float row = scene.Screen(Hanging + new Vector3(0f, 0.2f, 0f)).Y;
        float before = CrossingAt(scene, rope, row);
        var pointer = new Vector2(before - 3f, row);

        rope.ScreenSpaceCut(new Vector2(before - 100f, row), pointer);
        Assert.False(rope.isCut);
        // The body is kinematic, so setting its position drags the rope's end 0.3 m to the left,
        // past the pointer.
        body.Transform.Position = Hanging + new Vector3(-0.3f, 0f, 0f);
        // Both cases use the same two stretches; only the gap differs. A swipe on the very next
        // frame counts as going on, while a frame without one counts as the pointer having been
        // lifted.
        scene.Run(held ? 1 : 2);
        // Makes sure the second stretch lies wholly beyond the rope, so that a cut can only come
        // from linking it to the first.
        Assert.True(CrossingAt(scene, rope, row) < pointer.X - 3f, "the rope slid past the pointer");
        rope.ScreenSpaceCut(pointer, new Vector2(pointer.X + 100f, row));

        Assert.Equal(held, rope.isCut);
    }

    /// <summary>
    /// These strings select the arms of the switch below, whose last arm takes any other text and
    /// swipes 0.5 m under the body.
    /// </summary>
    public static TheoryData<string> HarmlessSwipes => new() { "still pointer", "along the rope", "beside the rope", "below the end" };

    [Theory]
    [MemberData(nameof(HarmlessSwipes))]
    public void Swipe_ThatDoesNotCrossTheRope_TearsNothing(string kind)
    {
        using var scene = new RopeScene();
        var (rope, body) = scene.Hang("Crate", Anchor, Hanging);
        scene.Run(5);
        // The swipe along the rope runs from 20% to 80% of the line between these two points. It
        // lies on the rope's picture without passing from one side to the other.
        Vector2 top = scene.Screen(Anchor), bottom = scene.Screen(Hanging);
        (Vector2 from, Vector2 to) = kind switch
        {
            "still pointer" => (scene.Screen(new Vector3(0f, 7.5f, 0f)), scene.Screen(new Vector3(0f, 7.5f, 0f))),
            "along the rope" => (Vector2.Lerp(top, bottom, 0.2f), Vector2.Lerp(top, bottom, 0.8f)),
            "beside the rope" => (scene.Screen(new Vector3(0.5f, 8f, 0f)), scene.Screen(new Vector3(0.5f, 7f, 0f))),
            _ => (scene.Screen(new Vector3(-1f, 5.5f, 0f)), scene.Screen(new Vector3(1f, 5.5f, 0f))),
        };
        int elements = rope.Rope!.Elements.Count;

        rope.ScreenSpaceCut(from, to);

        Assert.False(rope.isCut);
        Assert.Equal(elements, rope.Rope.Elements.Count);
        // The body is still held, so not only the tear but also the consequences of a cut stayed
        // away.
        Assert.True(body.IsKinematic);
    }

    [Fact]
    public void Swipe_ThroughAParticle_TearsTheElementEndingThere_NotTheOneStartingThere()
    {
        using var scene = new RopeScene();
        var (rope, _) = scene.Hang("Crate", Anchor, Hanging);
        scene.Run(5);
        Ropefall.Engine.Ropes.Rope sim = rope.Rope!;
        // The third element's first particle is also where the second one ends, so a swipe through
        // that pixel touches both.
        RopeElement third = sim.Elements[2];
        Vector2 at = scene.Screen(sim.Solver!.GetPosition(third.Particle1));

        rope.ScreenSpaceCut(at + new Vector2(-50f, 0f), at + new Vector2(50f, 0f));

        // For the element ending there the crossing is at r = 1, which counts; for the one
        // starting there it is at r = 0, which does not. One tear results, and it is the earlier
        // element that goes.
        Assert.DoesNotContain(sim.Elements, e => e.Particle2 == third.Particle1);
        Assert.Contains(sim.Elements, e => e.Particle1 == third.Particle1);
    }
}
