/*
 * Checks two tween-driven props by comparing their positions with hand-worked points at known
 * times. MoveComp shuttles a platform between its starting place and an end transform, while
 * Tutorial slides a hand one way, jumps back and repeats. The tutorial is tested both on a small
 * rig from MakeTutorial and on the real template, which must bring its own hand and end points. In
 * each test one frame runs first, so that start hooks are done before the motion is measured.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Game.Objects;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Tests.Objects;

public class MovingPropTests
{
    [Fact]
    public void MoveComp_ReachesItsEndAfterOneLeg_AndIsBackAfterTwo_EvenWhenTheEndMovesLater()
    {
        using var engine = TestEngine.Create();
        var end = new SceneObject("End");
        end.Transform.Position = new Vector3(4f, 2f, 0f);
        var platform = new SceneObject("Platform");
        platform.Transform.Position = new Vector3(0f, 2f, 0f);
        var move = platform.AddComponent<MoveComp>();
        move.EndTF = end.Transform;
        move.Time = 2f;

        engine.Run(1); // start hook: the tween is set up from here
        // Moving the end marker now must change nothing, because the path was fixed at start. Had
        // the platform followed the marker, the later checks at x = 4 would fail.
        end.Transform.Position = new Vector3(-10f, 0f, 0f);
        engine.RunSeconds(1f);
        // The 4 m leg takes 2 s, which is about 0.033 m a frame, so a tolerance of 1e-3 also
        // catches a tween that is a single frame early or late.
        AssertNear(new Vector3(2f, 2f, 0f), platform.Transform.Position, 1e-3f); // linear: halfway at half time
        engine.RunSeconds(1f);
        AssertNear(new Vector3(4f, 2f, 0f), platform.Transform.Position, 1e-3f);
        // One more leg brings it back at 4 s, and the next, ending at 6 s, shows that the shuttle
        // goes on after a full round trip.
        engine.RunSeconds(2f);
        AssertNear(new Vector3(0f, 2f, 0f), platform.Transform.Position, 1e-3f);
        engine.RunSeconds(2f);
        AssertNear(new Vector3(4f, 2f, 0f), platform.Transform.Position, 1e-3f);
    }

    private static (Tutorial Tutorial, SceneObject Hand) MakeTutorial()
    {
        var root = new SceneObject("Tutorial");
        var hand = new SceneObject("Hand");
        // Parented before the two markers, the hand becomes child 0, the same place where the
        // template test finds its hand.
        hand.Transform.SetParent(root.Transform);
        hand.SetActive(false);
        var start = new SceneObject("Start");
        start.Transform.SetParent(root.Transform);
        start.Transform.Position = new Vector3(-2f, 6f, 0f);
        var end = new SceneObject("End");
        end.Transform.SetParent(root.Transform);
        end.Transform.Position = new Vector3(2f, 6f, 0f);
        var tutorial = root.AddComponent<Tutorial>();
        tutorial.startTf = start.Transform;
        tutorial.endTf = end.Transform;
        return (tutorial, hand);
    }

    [Fact]
    public void Tutorial_HandSlidesFromStartToEndInOneSecond_ThenJumpsBackAndSlidesAgain()
    {
        using var engine = TestEngine.Create();
        var (tutorial, hand) = MakeTutorial();
        engine.Run(1);
        Assert.False(hand.ActiveSelf);

        tutorial.Show();
        Assert.True(hand.ActiveInHierarchy);
        AssertNear(new Vector3(-2f, 6f, 0f), hand.Transform.Position, 1e-3f);
        engine.RunSeconds(0.5f);
        AssertNear(new Vector3(0f, 6f, 0f), hand.Transform.Position, 1e-3f);
        engine.RunSeconds(0.5f);
        AssertNear(new Vector3(2f, 6f, 0f), hand.Transform.Position, 1e-3f);
        engine.Run(1);
        // The slide restarts instead of reversing: one frame into the new pass, at 4 m/s, the hand
        // is 4/60 = 0.067 m past the start, at x = -1.933.
        AssertNear(new Vector3(-2f + 4f / 60f, 6f, 0f), hand.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Tutorial_Hide_RemovesTheTutorialAndItsHandMidSlide()
    {
        using var engine = TestEngine.Create();
        var (tutorial, hand) = MakeTutorial();
        engine.Run(1);
        tutorial.Show();
        engine.RunSeconds(0.3f);
        Vector3 mid = hand.Transform.Position;

        tutorial.Hide();
        engine.Run(1);
        Assert.True(tutorial.SceneObject.IsDestroyed);
        Assert.True(hand.IsDestroyed);
        // The transform can still be read after destruction, and an unchanged position shows that
        // the tween did not move the hand in the frame that removed it.
        Assert.Equal(mid, hand.Transform.Position);
        engine.RunSeconds(1f); // the slide's tween dies with the hand, quietly
        Assert.Empty(engine.Errors());
    }

    [Fact]
    public void TutorialTemplate_ShowsItsHiddenHand_SlidingFromStartToEnd_InFrontOfTheRopes()
    {
        using var engine = TestEngine.Create();
        engine.Resources = GameBoot.CreateStore();
        SceneObject root = engine.Resources.Load<Template>("objects/Tutorial")!.Instantiate(new Vector3(0f, 6f, 0f), Quaternion.Identity);
        var tutorial = root.GetComponent<Tutorial>()!;
        Transform hand = root.Transform.GetChild(0);
        engine.Run(1);
        Assert.False(hand.SceneObject.ActiveSelf);

        tutorial.Show();
        AssertNear(tutorial.startTf!.Position, hand.Position, 1e-3f);
        engine.RunSeconds(1f);
        AssertNear(tutorial.endTf!.Position, hand.Position, 1e-3f);
        // The viewer is on the -Z side, so a smaller Z is nearer to the camera.
        Assert.True(hand.Position.Z < -0.5f, "the hand is drawn over the plane of the ropes");
        Assert.True(Vector3.Distance(tutorial.startTf.Position, tutorial.endTf.Position) > 1.5f);
        Assert.Empty(engine.Errors());
    }
}
