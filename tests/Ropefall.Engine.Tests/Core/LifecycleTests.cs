/*
 * Pins down when component hooks run and when destruction takes hold, by comparing the journal a
 * Probe keeps with the expected list of hook names. Create and enable run inside AddComponent on
 * an active object, while start waits for the component's first frame. Destroy only marks its
 * target, and the end of the frame carries it out. The tests step the engine by whole frames or by
 * seconds; one calls Update and EndFrame itself to look at the state between them.
 */
namespace Ropefall.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Hooks_RunInOrder_CreateEnableStartPhysicsTick()
    {
        using Engine engine = TestEngine.Create();
        var probe = new SceneObject("a").AddComponent<Probe>();
        Assert.Equal(new[] { "create", "enable" }, probe.Journal);

        engine.Run(2);
        // First frame at 1/60 s owes no physics step yet; the second does.
        Assert.Equal(new[] { "create", "enable", "start", "tick", "physics", "tick" }, probe.Journal);
    }

    [Fact]
    public void ComponentAddedOnInactiveObject_IsCreatedWhenTheObjectFirstBecomesActive()
    {
        using Engine engine = TestEngine.Create();
        var parent = new SceneObject("parent");
        // Switched off before the child is attached, so the Probe is added to an object that is
        // itself active but has an inactive parent.
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var probe = child.AddComponent<Probe>();
        engine.Run(1);
        Assert.Empty(probe.Journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "create", "enable" }, probe.Journal);
        // The second round shows that create happens once, while enable and disable follow each
        // change of the parent.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "create", "enable", "disable", "enable" }, probe.Journal);
    }

    [Fact]
    public void ComponentCreatedDuringATick_StartsBeforeItsOwnFirstTick()
    {
        using Engine engine = TestEngine.Create();
        Probe? late = null;
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        // Runs inside the spawner's tick, so the new Probe appears in the middle of a frame.
        spawner.Spawn = () => late = new SceneObject("late").AddComponent<Probe>();
        engine.Run(1);
        Assert.NotNull(late);
        // The late Probe gets neither start nor tick in the frame that made it, though that frame
        // was still ticking.
        Assert.Equal(new[] { "create", "enable" }, late.Journal);
        engine.Run(1);
        // This second frame also owes a physics step, which is filtered out because only the order
        // of start and tick matters here.
        Assert.Equal(new[] { "create", "enable", "start", "tick" }, late.Journal.Where(j => j != "physics"));
    }

    private sealed class Spawner : Component
    {
        public Action? Spawn;

        protected internal override void OnTick()
        {
            Spawn?.Invoke();
            // Cleared after one use, so the second frame does not make another object and
            // overwrite the one under test.
            Spawn = null;
        }
    }

    [Fact]
    public void DisabledComponent_DoesNotTick_AndStartsWhenEnabled()
    {
        using Engine engine = TestEngine.Create();
        var probe = new SceneObject("a").AddComponent<Probe>();
        probe.Enabled = false;
        engine.Run(2);
        // No start is recorded: the component was disabled before its first frame, and start is
        // held back until it is enabled again.
        Assert.Equal(new[] { "create", "enable", "disable" }, probe.Journal);
        probe.Enabled = true;
        engine.Run(1);
        Assert.Equal(new[] { "create", "enable", "disable", "enable", "start", "tick" }, probe.Journal.Where(j => j != "physics"));
    }

    [Fact]
    public void Destroy_TakesEffectAtTheEndOfTheFrame_AndTakesTheChildren()
    {
        using Engine engine = TestEngine.Create();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var probe = child.AddComponent<Probe>();
        engine.Run(1);

        // Update and EndFrame are called separately so that Destroy falls between them, where the
        // objects must still count as alive.
        engine.Update(TestEngine.Frame);
        SceneObject.Destroy(root);
        Assert.True(probe.IsAlive());
        Assert.True(root.IsAlive());
        engine.EndFrame();

        Assert.False(root.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(probe.IsAlive());
        // An enabled component gets disable before destroy, even when it goes because its parent
        // object was destroyed.
        Assert.Equal(new[] { "disable", "destroy" }, probe.Journal.TakeLast(2));
        Assert.DoesNotContain(root, engine.ActiveScene.Roots);
    }

    [Fact]
    public void DestroyingOneComponent_LeavesItsObjectAndTheOtherComponents()
    {
        using Engine engine = TestEngine.Create();
        var obj = new SceneObject("a");
        var first = obj.AddComponent<Probe>();
        var second = obj.AddComponent<Probe>();
        // Both components have the same type, so this also shows that the given instance goes and
        // not the first match.
        SceneObject.Destroy(second);
        engine.Run(1);
        Assert.True(obj.IsAlive());
        Assert.True(first.IsAlive());
        Assert.False(second.IsAlive());
        Assert.Same(first, obj.GetComponent<Probe>());
        Assert.Single(obj.GetComponents<Probe>());
    }

    [Fact]
    public void DelayedDestroy_HappensAfterTheGivenGameTime()
    {
        using Engine engine = TestEngine.Create();
        var obj = new SceneObject("a");
        SceneObject.Destroy(obj, 0.5f);
        // 0.45 s falls short of the 0.5 s delay; the further 0.1 s brings the total to about 0.55
        // s and passes it.
        engine.RunSeconds(0.45f);
        Assert.True(obj.IsAlive());
        engine.RunSeconds(0.1f);
        Assert.False(obj.IsAlive());
    }

    [Fact]
    public void PhysicsTicks_FollowTheFixedStepAccumulator()
    {
        using Engine engine = TestEngine.Create();
        var probe = new SceneObject("a").AddComponent<Probe>();
        engine.RunSeconds(1f);
        // 1 s / 0.02 s gives 50 physics steps against 60 frames, so some frames run no step at
        // all.
        Assert.Equal(50, probe.Journal.Count(j => j == "physics"));
        Assert.Equal(60, probe.Journal.Count(j => j == "tick"));
    }

    [Fact]
    public void TimeScaleZero_StopsGameTimeAndPhysics()
    {
        using Engine engine = TestEngine.Create();
        var probe = new SceneObject("a").AddComponent<Probe>();
        engine.TimeScale = 0f;
        engine.Run(30);
        Assert.Equal(0f, engine.GameTime);
        Assert.DoesNotContain("physics", probe.Journal);
        // Ticks go by frames and not by game time, so they carry on at a time scale of zero.
        Assert.Equal(30, probe.Journal.Count(j => j == "tick"));
    }
}
