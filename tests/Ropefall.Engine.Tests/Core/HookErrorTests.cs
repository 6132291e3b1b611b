/*
 * Runs an engine with a component or system that throws on purpose, then counts hook calls, frames
 * and error lines. A throwing tick or physics tick costs the component its Enabled flag, a
 * throwing enable hook does not, and a throwing system goes on being stepped. In the tests where
 * the throw recurs by itself, a healthy Probe on another object shows that the rest of the frame
 * still runs.
 */
namespace Ropefall.Engine.Tests.Core;

/// <summary>
/// A hook that throws is logged with the object's path and the component's type and the loop goes on; no error line
/// ever repeats every frame.
/// </summary>
public class HookErrorTests
{
    [Theory]
    [InlineData("tick", "frame tick")]
    [InlineData("physics", "physics tick")]
    public void AHookThatThrowsEveryFrame_IsReportedOnce_AndItsComponentSwitchedOff(string hook, string phase)
    {
        using Engine engine = TestEngine.Create();
        var parent = new SceneObject("Shell");
        var obj = new SceneObject("Broken");
        obj.Transform.SetParent(parent.Transform);
        var thrower = obj.AddComponent<Thrower>();
        // Adding the component runs its enable hook but no tick, so the default "tick" can still
        // be replaced here before anything throws.
        thrower.Hook = hook;
        var probe = new SceneObject("other").AddComponent<Probe>();

        engine.RunSeconds(1f);

        Assert.Equal(1, thrower.Calls);
        Assert.False(thrower.Enabled);
        Assert.Equal(60, probe.Journal.Count(j => j == "tick"));
        Assert.Equal(50, probe.Journal.Count(j => j == "physics"));
        string line = Assert.Single(engine.Errors());
        Assert.StartsWith($"error: Shell/Broken: {nameof(Thrower)} ({phase}): InvalidOperationException: boom", line);
        Assert.EndsWith("; switched off", line);
    }

    [Fact]
    public void AOneOffHookThatThrowsTheSameWayAgain_IsReportedOnce_AndKeepsItsComponent()
    {
        using Engine engine = TestEngine.Create();
        var thrower = new SceneObject("Toggled").AddComponent<Thrower>();
        // Set after AddComponent, so the enable hook that adding fires does not match and the
        // count holds just the five toggles below.
        thrower.Hook = "enable";
        for (int i = 0; i < 5; i++)
        {
            thrower.Enabled = false;
            thrower.Enabled = true;
            engine.Run(1);
        }

        Assert.Equal(5, thrower.Calls);
        Assert.True(thrower.Enabled);
        Assert.Equal("error: Toggled: Thrower (enable hook): InvalidOperationException: boom", Assert.Single(engine.Errors()));
    }

    [Fact]
    public void ASystemThatThrowsEveryStep_IsReportedOnce_AndTheFramesGoOn()
    {
        using Engine engine = TestEngine.Create();
        StuckSystem stuck = engine.AddSystem(new StuckSystem());
        var probe = new SceneObject("other").AddComponent<Probe>();

        engine.RunSeconds(1f);

        // One second holds 50 steps of 0.02 s, so the system was stepped again after each throw.
        Assert.Equal(50, stuck.Steps);
        Assert.Equal(60, probe.Journal.Count(j => j == "tick"));
        Assert.Equal("error: StuckSystem (physics step): InvalidOperationException: stuck", Assert.Single(engine.Errors()));
    }
}
