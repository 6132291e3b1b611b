/*
 * Checks when routines resume, what ends them and how they wait for one another. A Probe serves as
 * host, because a routine belongs to a component and ends when its object is deactivated or
 * destroyed. Most tests start Routines.After, run frames and look at what its callback changed.
 * GameTimer is held to the same timing, frame for frame, so code can use either without a shift of
 * one frame.
 */
using System.Collections;

namespace Ropefall.Engine.Tests.Core;

public class RoutineTests
{
    [Fact]
    public void WaitSeconds_ResumesInTheFirstFrameAtOrAfterTheTime_NeverInsideTheCall()
    {
        using Engine engine = TestEngine.Create();
        var host = new SceneObject("host").AddComponent<Probe>();
        float? ranAt = null;
        host.StartRoutine(Routines.After(0.5f, () => ranAt = engine.GameTime));
        // StartRoutine must return before the callback runs, whatever the length of the wait.
        Assert.Null(ranAt);
        engine.RunSeconds(1f);
        Assert.NotNull(ranAt);
        // The lower bound allows for rounding in the summed frame times; the upper one allows a
        // single frame of 1/60 s past the wait.
        Assert.InRange(ranAt.Value, 0.5f - 1e-4f, 0.5f + 1f / 60f);
    }

    [Fact]
    public void ZeroSecondWait_RunsOnALaterFrame()
    {
        using Engine engine = TestEngine.Create();
        var host = new SceneObject("host").AddComponent<Probe>();
        engine.Run(1);
        bool ran = false;
        host.StartRoutine(Routines.After(0f, () => ran = true));
        // Even a wait of zero is not run within StartRoutine; it takes the next frame.
        Assert.False(ran);
        engine.Run(1);
        Assert.True(ran);
    }

    /// <summary>Wait lengths and frame lengths, including waits that end exactly on a frame and a wait of zero.</summary>
    public static TheoryData<float, float> TimerCases => new()
    {
        { 0f, 1f / 60f }, { 2f, 1f / 60f }, { 0.5f, 1f / 30f }, { 0.3f, 0.1f }, { 2f, 0.0173f }, { 0.01f, 1f / 60f },
    };

    [Theory]
    [MemberData(nameof(TimerCases))]
    public void GameTimer_IsOverInTheSameFrameAsARoutinesWait(float seconds, float frameTime)
    {
        using Engine engine = TestEngine.Create();
        var host = new SceneObject("host").AddComponent<Probe>();
        // One frame goes by first, so that the routine and the timer start at a game time and
        // frame count other than zero.
        engine.Frame(frameTime);
        long? routineFrame = null, timerFrame = null;
        host.StartRoutine(Routines.After(seconds, () => routineFrame = engine.FrameCount));
        var timer = new GameTimer();
        timer.Start(engine, seconds);
        Assert.False(timer.JustEnded(engine)); // never within the frame it started in
        // The cap stops a wait that does not end from hanging the test. The longest case, 2 s at
        // 1/60 s a frame, needs about 120 frames and so stays well below 400.
        for (int i = 0; i < 400 && (routineFrame is null || timerFrame is null); i++)
        {
            engine.Frame(frameTime);
            // Asked once after each frame, as JustEnded holds only for the frame in which the time
            // ran out.
            if (timer.JustEnded(engine)) timerFrame = engine.FrameCount;
        }
        Assert.NotNull(routineFrame);
        Assert.Equal(routineFrame, timerFrame);
        Assert.False(timer.IsRunning);
        Assert.False(timer.JustEnded(engine)); // once only
    }

    public static TheoryData<string> Endings => new() { "deactivate", "destroy", "deactivateParent" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Routine_EndsWithoutRunningFurther_WhenItsHostGoes(string how)
    {
        using Engine engine = TestEngine.Create();
        var parent = new SceneObject("parent");
        var obj = new SceneObject("host");
        obj.Transform.SetParent(parent.Transform);
        var host = obj.AddComponent<Probe>();
        bool ran = false;
        host.StartRoutine(Routines.After(0.2f, () => ran = true));
        // Two frames make about 0.033 s, so the routine is under way but still short of its 0.2 s
        // when the host goes.
        engine.Run(2);
        switch (how)
        {
            case "deactivate": obj.SetActive(false); break;
            case "destroy": SceneObject.Destroy(obj); break;
            case "deactivateParent": parent.SetActive(false); break;
        }
        engine.RunSeconds(0.5f);
        // Waking the host again shows that the routine has ended and was not merely paused. A
        // destroyed object is left alone.
        if (how != "destroy") obj.SetActive(true);
        parent.SetActive(true);
        engine.RunSeconds(0.5f);
        Assert.False(ran);
    }

    [Fact]
    public void Routine_EndsWithoutRunningFurther_WhenANestedStepDeactivatesItsHost()
    {
        using Engine engine = TestEngine.Create();
        var host = new SceneObject("host").AddComponent<Probe>();
        bool ranOn = false;
        host.StartRoutine(Outer());
        // Three frames are enough for Inner to pass its one-frame wait and for Outer to go on, if
        // it were allowed to.
        engine.Run(3);
        Assert.False(ranOn);

        IEnumerator Outer()
        {
            yield return Inner();
            ranOn = true;
        }

        IEnumerator Inner()
        {
            yield return null;
            // The host goes while its own routine is being stepped, so the engine must check again
            // before it returns to Outer.
            host.SceneObject.SetActive(false);
        }
    }

    [Fact]
    public void Routine_CanWaitForAnotherRoutine_AndForNestedEnumerators()
    {
        using Engine engine = TestEngine.Create();
        var host = new SceneObject("host").AddComponent<Probe>();
        var order = new List<string>();
        Routine inner = host.StartRoutine(Routines.After(0.3f, () => order.Add("inner")));
        host.StartRoutine(Outer(inner, order));
        engine.RunSeconds(1f);
        // The inner wait ends at about 0.3 s, which releases Outer; its nested wait then takes
        // another 0.1 s, well within the second.
        Assert.Equal(new[] { "inner", "outer-after-inner", "nested" }, order);
    }

    private static IEnumerator Outer(Routine inner, List<string> order)
    {
        // Yielding a Routine waits for one that is already running by itself, while the yield
        // below steps a new enumerator as part of this one.
        yield return inner;
        order.Add("outer-after-inner");
        yield return Routines.After(0.1f, () => order.Add("nested"));
    }

    [Fact]
    public void StartingARoutineOnAnInactiveHost_IsRefused()
    {
        using Engine engine = TestEngine.Create();
        var obj = new SceneObject("host");
        var host = obj.AddComponent<Probe>();
        obj.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => host.StartRoutine(Routines.After(0f, () => { })));
    }
}
