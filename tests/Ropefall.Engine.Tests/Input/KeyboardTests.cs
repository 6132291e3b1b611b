/*
 * Drives KeyboardSystem from a script of timed presses and checks in which frame each key reads as
 * pressed. A source must be set on the system before frames run, and Engine.Frame then advances
 * the time that decides which presses are due.
 */
using Ropefall.Engine.Input;

namespace Ropefall.Engine.Tests.Input;

public class KeyboardTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Records, per frame tick, which keys a component sees pressed.</summary>
    private sealed class Watcher : Component
    {
        public readonly List<(long Frame, Key Key)> Seen = new();

        protected internal override void OnTick()
        {
            KeyboardSystem keys = Engine.RequireSystem<KeyboardSystem>();
            // Keys are polled in enum value order, so two presses in one frame are recorded in
            // that order, not in the order they were scripted.
            foreach (Key k in Enum.GetValues<Key>())
                if (keys.WasPressed(k)) Seen.Add((Time.FrameCount, k));
        }
    }

    [Fact]
    public void APress_IsSeenInTheOneFrameItIsDue_AndTwoInOneFrameAreBothSeen()
    {
        using var engine = TestEngine.Create();
        engine.RequireSystem<KeyboardSystem>().Source = new ScriptedKeys().Press(0.05f, Key.R).Press(0.1f, Key.M).Press(0.1f, Key.F11);
        Watcher w = new SceneObject("Watcher").AddComponent<Watcher>();
        for (int i = 0; i < 10; i++) engine.Frame(Dt);

        // Frame n runs at game time n/60: the press at 0.05 s falls in frame 3, the two at 0.1 s in frame 6.
        Assert.Equal(new (long, Key)[] { (3, Key.R), (6, Key.M), (6, Key.F11) }, w.Seen);
    }

    [Fact]
    public void WithoutASource_NothingIsPressed_EvenAfterOneWasTakenAway()
    {
        using var engine = TestEngine.Create();
        KeyboardSystem keys = engine.RequireSystem<KeyboardSystem>();
        keys.Source = new ScriptedKeys().Press(0f, Key.Escape);
        engine.Frame(Dt);
        // A press due at time 0 is still seen in the first frame, which runs at 1/60 s.
        Assert.True(keys.WasPressed(Key.Escape));

        keys.Source = null;
        engine.Frame(Dt);
        Assert.False(keys.WasPressed(Key.Escape));
    }

    /// <summary>
    /// The second press is due before the first, and Press itself throws, before any engine is
    /// involved.
    /// </summary>
    [Fact]
    public void PressesOutOfTimeOrder_AreRefused() =>
        Assert.Throws<ArgumentException>(() => new ScriptedKeys().Press(1f, Key.R).Press(0.5f, Key.M));
}
