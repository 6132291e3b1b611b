/*
 * Checks tweens against hand-worked values: each test creates an engine, starts tweens on scene
 * objects or on things with an alpha, runs frames, and compares what was reached. The engine has
 * to exist before a tween is made, since its frames drive the tween's clock. At 60 frames per
 * second, RunSeconds(0.5f) stands for 30 frames, which is how times, frame counts and positions
 * are converted into one another. Kill(complete: true) is the exception, as it reaches the end
 * without a frame. The small nested classes provide a start hook and alpha holders with and
 * without an owning scene object.
 */
using System.Numerics;
using Ropefall.Engine.Tweening;

namespace Ropefall.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Objects start at the origin unless a test moves them, so X runs from 0 to 10 and reads as
    /// ten times the eased progress.
    /// </summary>
    private static readonly Vector3 End = new(10, 0, 0);

    /// <summary>
    /// Values of X at half time. OutQuad gives 1 - 0.5² = 0.75, hence 7.5, and InQuad gives 0.5² =
    /// 0.25, hence 2.5. OutBack overshoots before it settles, so its midpoint lies beyond the
    /// target of 10.
    /// </summary>
    public static TheoryData<Ease, float> Midpoints => new()
    {
        { Ease.Linear, 5f },
        { Ease.OutQuad, 7.5f },
        { Ease.InQuad, 2.5f },
        { Ease.InOutQuad, 5f },
        { Ease.OutBack, 10.8770f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void Move_PassesTheEasedMidpoint_AndEndsExactlyOnTarget(Ease ease, float midX)
    {
        using Engine engine = TestEngine.Create();
        var obj = new SceneObject("mover");
        Tween tween = Tween.Move(obj.Transform, End, 1f).SetEase(ease);

        engine.RunSeconds(0.5f);
        Assert.Equal(midX, obj.Transform.Position.X, 3);
        engine.RunSeconds(0.5f);
        // The end is compared without a tolerance: the last update must land on the target itself,
        // not on a rounded sum of frame times.
        Assert.Equal(End, obj.Transform.Position);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void DefaultEase_IsOutQuad()
    {
        using Engine engine = TestEngine.Create();
        var obj = new SceneObject("mover");
        Tween tween = Tween.Move(obj.Transform, End, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        engine.RunSeconds(0.5f);
        Assert.Equal(7.5f, obj.Transform.Position.X, 3);
    }

    [Fact]
    public void Move_WorksInWorldSpace_UnderAMovedParent()
    {
        using Engine engine = TestEngine.Create();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 5, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        // Passing false keeps the child's local values, so it starts at the parent's origin, (0,
        // 5, 0) in the world.
        child.Transform.SetParent(parent.Transform, false);
        Tween.Move(child.Transform, new Vector3(4, 5, 0), 1f);
        engine.RunSeconds(1f);
        AssertNear(new Vector3(4, 5, 0), child.Transform.Position);
        // Seen from the parent, the world target is (4 - 0) / 2 = 2 across and (5 - 5) / 2 = 0 up.
        // A tween that wrote local positions would leave the child at (4, 5, 0) here.
        AssertNear(new Vector3(2, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void NewTween_FirstMovesInTheNextFrame_SoItsClockMatchesGameTime()
    {
        using Engine engine = TestEngine.Create();
        var obj = new SceneObject("mover");
        engine.Run(3);
        // Added after three frames, so the hook runs inside a frame of an engine already under
        // way, not during start-up.
        var starter = obj.AddComponent<TweenStarter>();
        starter.Start = () => Tween.Move(obj.Transform, End, 1f).SetEase(Ease.Linear);
        engine.Run(1); // the start hook creates the tween in this frame; it must not move yet
        Assert.Equal(0f, obj.Transform.Position.X);
        engine.Run(6);
        // Six frames are 0.1 s, a tenth of the way, so X is 1. Had the tween also moved in the
        // frame that created it, seven frames would give about 1.17.
        Assert.Equal(1f, obj.Transform.Position.X, 3);
    }

    [Fact]
    public void Yoyo_OfTwoSeconds_IsAtTheEndAtTwoAndBackAtTheStartAtFour()
    {
        using Engine engine = TestEngine.Create();
        var obj = new SceneObject("mover");
        obj.Transform.Position = new Vector3(0, 1, 0);
        var end = new Vector3(10, 1, 0);
        Tween tween = Tween.Move(obj.Transform, end, 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        (float seconds, float x)[] samples = { (1f, 5f), (2f, 10f), (3f, 5f), (4f, 0f), (5f, 5f), (6f, 10f), (8f, 0f) };
        float now = 0f;
        foreach ((float seconds, float x) in samples)
        {
            // RunSeconds takes a duration while the samples are absolute times, so only the
            // difference from the previous sample is run.
            engine.RunSeconds(seconds - now);
            now = seconds;
            AssertNear(x, obj.Transform.Position.X, 1e-3f, $"x at {seconds} s");
        }
        Assert.True(tween.IsActive);
        Assert.False(tween.IsComplete);
        // Passes are counted singly, not as there-and-back pairs: 8 s at 2 s each make 4.
        Assert.Equal(4, tween.CompletedLoops);
    }

    [Fact]
    public void Yoyo_WithEasing_RunsTheWayBackAsTheMirrorOfTheWayThere()
    {
        using Engine engine = TestEngine.Create();
        var obj = new SceneObject("mover");
        Tween.Move(obj.Transform, End, 1f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
        engine.RunSeconds(0.25f);
        float there = obj.Transform.Position.X;
        // At 1.75 s the second pass is three quarters done, which mirrors to 0.25 of the first: 1
        // - 0.75² = 0.4375, so X is 4.375 both times. Easing the way back afresh would give 0.625
        // instead.
        engine.RunSeconds(1.5f); // 0.25 s before the end of the way back
        Assert.Equal(there, obj.Transform.Position.X, 3);
    }

    [Fact]
    public void RestartLoop_ShowsTheEndAtEachPassEnd_ThenJumpsBackToTheStart()
    {
        using Engine engine = TestEngine.Create();
        var obj = new SceneObject("hand");
        obj.Transform.Position = new Vector3(1, 0, 0);
        // Without a type argument the loop restarts from the beginning, and -1 means it has no
        // last pass.
        Tween.Move(obj.Transform, new Vector3(1, 6, 0), 1f).SetEase(Ease.Linear).SetLoops(-1);

        engine.RunSeconds(1f);
        AssertNear(new Vector3(1, 6, 0), obj.Transform.Position);
        // One frame into the next pass is 1/60 of 6, so 0.1. The frame at exactly 1 s shows the
        // end, and the jump back is seen only here.
        engine.Run(1);
        AssertNear(new Vector3(1, 0.1f, 0), obj.Transform.Position);
        // Another 30 frames make 31 in this pass: 31/60 of 6 is 3.1.
        engine.RunSeconds(0.5f);
        AssertNear(new Vector3(1, 3.1f, 0), obj.Transform.Position);
        // Ninety-nine whole passes bring the object back to the same point. The wider tolerance
        // allows for rounding in the time added up over thousands of frames.
        engine.RunSeconds(99f);
        AssertNear(new Vector3(1, 3.1f, 0), obj.Transform.Position, 1e-2f);
    }

    /// <summary>
    /// Zero loops behave as one pass. A yoyo with an even count finishes where it began, with an
    /// odd count at the target.
    /// </summary>
    public static TheoryData<int, LoopType, int, float> LoopCounts => new()
    {
        // loops, type, frame at which it completes (60 per second, 1 s passes), final x
        { 1, LoopType.Restart, 60, 10f },
        { 0, LoopType.Restart, 60, 10f },
        { 3, LoopType.Restart, 180, 10f },
        { 2, LoopType.Yoyo, 120, 0f },
        { 3, LoopType.Yoyo, 180, 10f },
    };

    [Theory]
    [MemberData(nameof(LoopCounts))]
    public void LoopCount_EndsAfterThatManyPasses_WithOneCompletion(int loops, LoopType type, int frames, float finalX)
    {
        using Engine engine = TestEngine.Create();
        var obj = new SceneObject("mover");
        int completions = 0;
        Tween tween = Tween.Move(obj.Transform, End, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);

        // Stopping one frame short pins the completion to an exact frame, so ending early fails
        // here and ending late fails after the next frame.
        engine.Run(frames - 1);
        Assert.Equal(0, completions);
        Assert.True(tween.IsActive);
        engine.Run(1);
        Assert.Equal(1, completions);
        Assert.Equal(finalX, obj.Transform.Position.X, 4);
        // Two more seconds show that a finished tween neither calls back again nor moves its
        // object.
        engine.Run(120);
        Assert.Equal(1, completions);
        Assert.Equal(finalX, obj.Transform.Position.X, 4);
    }

    [Fact]
    public void ChainedScaleTweens_CompleteAfterTheSumOfTheirDurations()
    {
        // A squash to 0.5 in 0.1 s, then back to 1 in 0.2 s: the second completion lands 0.3 s after the start.
        using Engine engine = TestEngine.Create();
        var pad = new SceneObject("pad");
        pad.Transform.LocalScale = new Vector3(2, 1, 3);
        int launchFrame = -1;
        float lowest = 1f;
        Tween.ScaleY(pad.Transform, 0.5f, 0.1f).OnComplete(() =>
        {
            // Reading the scale inside the callback shows that the final value is applied before
            // the completion runs; it has to be exactly 0.5.
            lowest = pad.Transform.LocalScale.Y;
            Tween.ScaleY(pad.Transform, 1f, 0.2f).OnComplete(() => launchFrame = (int)engine.FrameCount);
        });
        engine.Run(30);
        Assert.Equal(0.5f, lowest);
        // The squash takes 6 frames and the return 12. The second tween is created during frame 6
        // and first moves in frame 7, so it completes in frame 18 with no frame lost or gained.
        Assert.Equal(18, launchFrame);
        Assert.Equal(new Vector3(2, 1, 3), pad.Transform.LocalScale);
    }

    [Fact]
    public void ScaleAxes_TouchOnlyTheirOwnAxis()
    {
        using Engine engine = TestEngine.Create();
        var obj = new SceneObject("o");
        obj.Transform.LocalScale = new Vector3(1, 2, 3);
        // Both tweens run on one transform at once, so each must write its own axis and leave the
        // others as they are. Writing back a whole remembered scale would undo the other tween's
        // work.
        Tween.ScaleX(obj.Transform, 5f, 0.5f);
        Tween.ScaleZ(obj.Transform, 7f, 1f);
        engine.RunSeconds(1f);
        Assert.Equal(new Vector3(5, 2, 7), obj.Transform.LocalScale);
    }

    [Fact]
    public void Fade_RunsTheAlphaFromItsCurrentValue()
    {
        using Engine engine = TestEngine.Create();
        var image = new SceneObject("bg").AddComponent<AlphaProbe>();
        image.Alpha = 0.2f;
        bool done = false;
        Tween.Fade(image, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        engine.RunSeconds(0.5f);
        // Halfway from 0.2 to 1 is 0.6; a fade that started from 0 would show 0.5.
        Assert.Equal(0.6f, image.Alpha, 4);
        engine.RunSeconds(0.5f);
        Assert.Equal(1f, image.Alpha);
        Assert.True(done);
    }

    [Fact]
    public void Tween_DiesSilentlyWithItsTarget()
    {
        using Engine engine = TestEngine.Create();
        var parent = new SceneObject("tutorial");
        var hand = new SceneObject("hand");
        hand.Transform.SetParent(parent.Transform);
        bool called = false;
        Tween tween = Tween.Move(hand.Transform, End, 1f).SetLoops(-1).OnComplete(() => called = true);
        // This tween has 0.25 s left when the parent is destroyed, so it would certainly complete
        // in the second that follows if it lived on.
        Tween once = Tween.Move(hand.Transform, End, 0.5f).OnComplete(() => called = true);
        engine.RunSeconds(0.25f);

        // The hand goes with its parent, so its tweens must stop although their own target was not
        // named in the call.
        SceneObject.Destroy(parent);
        Assert.False(tween.IsActive); // already dying: nothing more is applied
        engine.RunSeconds(1f);
        Assert.False(called);
        Assert.False(tween.IsActive);
        Assert.False(once.IsActive);
        Assert.False(once.IsComplete);
        // Dead tweens must also leave the system's list, or they would pile up as objects come and
        // go.
        Assert.Equal(0, engine.GetSystem<TweenSystem>()!.ActiveCount);
        Assert.Empty(engine.LogLines);
    }

    [Fact]
    public void FadeOfAPlainObject_DiesWithTheLinkedOwner()
    {
        using Engine engine = TestEngine.Create();
        var rope = new SceneObject("rope");
        var material = new PlainAlpha { Alpha = 1f };
        bool called = false;
        // The material is no component and has no scene object to die with, so SetLink names the
        // object whose end stops the fade.
        Tween.Fade(material, 0f, 1f).SetLink(rope).OnComplete(() => called = true);
        engine.RunSeconds(0.5f);
        float left = material.Alpha;
        SceneObject.Destroy(rope);
        engine.RunSeconds(1f);
        Assert.False(called);
        Assert.Equal(left, material.Alpha);
    }

    [Fact]
    public void Kill_StopsWithoutCallback_AndKillCompleteJumpsToTheEnd()
    {
        using Engine engine = TestEngine.Create();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        int calls = 0;
        Tween ta = Tween.Move(a.Transform, End, 1f).OnComplete(() => calls++);
        // The callbacks add 1 and 10, so the total tells which of them ran: 10 means just the
        // completed one.
        Tween tb = Tween.Move(b.Transform, End, 1f).OnComplete(() => calls += 10);
        engine.RunSeconds(0.5f);
        float aX = a.Transform.Position.X;

        ta.Kill();
        tb.Kill(complete: true);
        Assert.Equal(10, calls);
        Assert.Equal(End, b.Transform.Position);
        engine.RunSeconds(1f);
        Assert.Equal(10, calls);
        Assert.Equal(aX, a.Transform.Position.X);
        Assert.False(ta.IsActive);
        Assert.True(tb.IsComplete);
        // Killing a finished tween again must not repeat its callback.
        tb.Kill(complete: true);
        Assert.Equal(10, calls);
    }

    [Fact]
    public void KillAll_EndsEveryTweenOfAnObject()
    {
        using Engine engine = TestEngine.Create();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        Tween.Move(a.Transform, End, 1f);
        Tween.ScaleY(a.Transform, 3f, 1f);
        Tween tb = Tween.Move(b.Transform, End, 1f);
        var c = new SceneObject("c");
        Tween.Move(c.Transform, End, 1f);
        // The return value is the number of tweens ended: the move and the scale on this object,
        // but not the one on b.
        Assert.Equal(2, Tween.KillAll(a));
        Assert.Equal(1, Tween.KillAll(c.Transform)); // the transform the tween moves names it as well
        engine.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, c.Transform.Position);
        Assert.True(tb.IsComplete);
    }

    [Fact]
    public void ZeroTimeScale_HoldsTweens()
    {
        using Engine engine = TestEngine.Create();
        var obj = new SceneObject("o");
        Tween.Move(obj.Transform, End, 1f).SetEase(Ease.Linear);
        engine.RunSeconds(0.5f);
        engine.TimeScale = 0f;
        // Frames still run during this second, but at zero scale they add no tween time, so 0.5 s
        // of the move remains afterwards.
        engine.RunSeconds(1f);
        Assert.Equal(5f, obj.Transform.Position.X, 3);
        engine.TimeScale = 1f;
        engine.RunSeconds(0.5f);
        Assert.Equal(10f, obj.Transform.Position.X, 3);
    }

    [Fact]
    public void ThrowingCompletion_IsLogged_AndOtherTweensRunOn()
    {
        using Engine engine = TestEngine.Create();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        // This callback throws at 0.5 s, while the other tween still has half its way to go and
        // must finish.
        Tween.Move(a.Transform, End, 0.5f).OnComplete(() => throw new InvalidOperationException("no door"));
        Tween tb = Tween.Move(b.Transform, End, 1f);
        engine.RunSeconds(1f);
        Assert.True(tb.IsComplete);
        string line = Assert.Single(engine.LogLines);
        Assert.StartsWith("error: a: tween completion: InvalidOperationException: no door", line);
    }

    [Fact]
    public void ZeroDuration_EndsInTheNextUpdate()
    {
        using Engine engine = TestEngine.Create();
        var obj = new SceneObject("o");
        int calls = 0;
        // With no duration, endless passes would never use up any time, so the tween ends after a
        // single completion despite the -1.
        Tween.Move(obj.Transform, End, 0f).SetLoops(-1).OnComplete(() => calls++);
        engine.Run(2);
        Assert.Equal(End, obj.Transform.Position);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Runs a delegate from the start hook, which lets a test create a tween in the middle of a
    /// frame.
    /// </summary>
    private sealed class TweenStarter : Component
    {
        public Action? Start;

        protected internal override void OnStart() => Start?.Invoke();
    }

    /// <summary>
    /// An alpha on a component, so the fade can find an owning scene object by itself.
    /// </summary>
    private sealed class AlphaProbe : Component, IHasAlpha
    {
        public float Alpha { get; set; } = 1f;
    }

    private sealed class PlainAlpha : IHasAlpha
    {
        public float Alpha { get; set; }
    }
}
