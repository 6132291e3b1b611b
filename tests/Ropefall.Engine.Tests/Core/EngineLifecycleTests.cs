/*
 * Checks an engine's life from creation to disposal, and the rule that an engine is current only
 * after MakeCurrent. The tests watch order through a journal, one list shared by small recording
 * systems and components, each of which adds a line from its hooks. A journal is cleared once
 * set-up is done, so that the comparison covers only the step under test. A bare new Engine starts
 * without systems, while CreateStandard brings those such as PhysicsWorld.
 */
using System.Numerics;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Tweening;
using Ropefall.Engine.UI;

namespace Ropefall.Engine.Tests.Core;

/// <summary>How an engine begins and ends: its systems join and leave explicitly, and it is current only when asked.</summary>
public class EngineLifecycleTests
{
    // The engines here are built by hand: how an engine is built is what these tests are about.
    private static EngineOptions Quiet => TestEngine.Options();

    /// <summary>Writes when it joins, when it runs a phase and when it is disposed, into a shared journal.</summary>
    private abstract class Recorder : EngineSystem
    {
        /// <summary>
        /// Replaced by the shared list in the object initializer, before AddSystem runs, so that
        /// the line from OnAdded already goes to the shared one.
        /// </summary>
        public List<string> Journal = new();

        private string Name => GetType().Name;

        /// <summary>
        /// The count includes the system that is joining, so the first one added writes 1.
        /// </summary>
        protected internal override void OnAdded() => Journal.Add($"{Name}.added({Engine.Systems.Count})");

        protected internal override void OnDisposed() => Journal.Add($"{Name}.disposed");

        public override void ReadInput() => Journal.Add($"{Name}.input");
    }

    private sealed class First : Recorder;

    private sealed class Second : Recorder;

    /// <summary>Writes its disable and destroy hooks into a shared journal and notes which engine is current at destroy.</summary>
    private sealed class Witness : Component
    {
        public List<string> Journal = new();
        public string Label = "";
        public Engine? CurrentAtDestroy;

        protected internal override void OnDisabled() => Journal.Add($"{Label}.disable");

        protected internal override void OnDestroyed()
        {
            Journal.Add($"{Label}.destroy");
            // Noted inside the hook because it can't be seen afterwards: by the time Dispose
            // returns, the earlier engine is current again.
            CurrentAtDestroy = Engine.Current;
        }
    }

    [Fact]
    public void Dispose_UnloadsEveryScene_WithItsHooks_ThenDisposesTheSystemsInReverseOrderOfAdding()
    {
        using Engine other = Engine.CreateStandard(Quiet).MakeCurrent();
        var journal = new List<string>();
        var engine = new Engine(Quiet);
        engine.AddSystem(new First { Journal = journal });
        engine.AddSystem(new Second { Journal = journal });
        // New scene objects belong to the current engine, so this has to come before they are
        // created.
        engine.MakeCurrent();
        var plain = new SceneObject("plain").AddComponent<Witness>();
        plain.Journal = journal;
        plain.Label = "plain";
        var kept = new SceneObject("kept").AddComponent<Witness>();
        kept.Journal = journal;
        kept.Label = "kept";
        // Surviving loads doesn't mean surviving the engine: this object is destroyed too, after
        // the ones in the ordinary scene.
        kept.SceneObject.MarkSurviveLoads();
        // Makes another engine current, so that Dispose has to switch to its own engine for the
        // hooks and then switch back.
        other.MakeCurrent();
        journal.Clear();

        engine.Dispose();

        Assert.Equal(new[]
        {
            "plain.disable", "plain.destroy", "kept.disable", "kept.destroy", "Second.disposed", "First.disposed",
        }, journal);
        Assert.Same(engine, plain.CurrentAtDestroy);
        Assert.True(plain.SceneObject.IsDestroyed && kept.SceneObject.IsDestroyed);
        Assert.Empty(engine.LoadedScenes);
        Assert.Same(other, Engine.Current); // the engine that was current before stays so
    }

    [Fact]
    public void ASystemDisposedBeforeItsEngine_IsNotDisposedAgain()
    {
        var journal = new List<string>();
        Engine engine = Engine.CreateStandard(Quiet);
        First first = engine.AddSystem(new First { Journal = journal });
        journal.Clear();

        // Disposed by hand first, so the journal must hold one line and not two after the engine's
        // own disposal.
        first.Dispose();
        engine.GetSystem<PhysicsWorld>()!.Dispose(); // the physics library's world must not be released twice
        engine.Dispose();

        Assert.Equal(new[] { "First.disposed" }, journal);
        Assert.DoesNotContain(engine.LogLines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void Systems_JoinWithOnAdded_AndThoseOfOneOrderRunInTheOrderTheyWereAdded()
    {
        var journal = new List<string>();
        using Engine engine = new Engine(Quiet).MakeCurrent();
        engine.AddSystem(new Second { Journal = journal });
        engine.AddSystem(new First { Journal = journal });
        engine.Frame(1f / 60f);

        Assert.Equal(new[] { "Second.added(1)", "First.added(2)", "Second.input", "First.input" }, journal);
        // An engine takes one system of each type, and a system that has joined one engine can't
        // be added to another.
        var again = Assert.Throws<InvalidOperationException>(() => engine.AddSystem(new First()));
        Assert.Contains("already has a First", again.Message);
        var taken = engine.GetSystem<First>()!;
        using var another = new Engine(Quiet);
        Assert.Throws<InvalidOperationException>(() => another.AddSystem(taken));
    }

    [Fact]
    public void ADisposedEngine_RunsNoFrames_AndDisposingItAgainDoesNothing()
    {
        Engine engine = Engine.CreateStandard(Quiet).MakeCurrent();
        // Disposing the current engine leaves no engine current. After that Frame and MakeCurrent
        // throw, but a second Dispose returns quietly.
        engine.Dispose();

        Assert.Null(Engine.Current);
        Assert.True(engine.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => engine.Frame(1f / 60f));
        Assert.Throws<ObjectDisposedException>(() => engine.MakeCurrent());
        engine.Dispose();
    }

    [Fact]
    public void OnlyMakeCurrentChangesTheCurrentEngine_AndAFrameNeedsItsEngineCurrent()
    {
        using Engine a = Engine.CreateStandard(Quiet).MakeCurrent();
        using Engine b = Engine.CreateStandard(Quiet);
        Assert.Same(a, Engine.Current);

        // The refusal comes before any work is counted, so FrameCount is still 0.
        var wrong = Assert.Throws<InvalidOperationException>(() => b.Frame(1f / 60f));
        Assert.Contains("MakeCurrent", wrong.Message);
        Assert.Equal(0, b.FrameCount);

        a.Frame(1f / 60f);
        Assert.Same(a, Engine.Current);
        b.MakeCurrent().Frame(1f / 60f);
        Assert.Same(b, Engine.Current);
    }

    public static TheoryData<Type, string> ComponentsAndTheirSystems => new()
    {
        { typeof(RigidBody), nameof(PhysicsWorld) },
        { typeof(BoxCollider), nameof(PhysicsWorld) },
        { typeof(Button), nameof(UiSystem) },
        { typeof(Animator), nameof(AnimatorSystem) },
    };

    [Theory]
    [MemberData(nameof(ComponentsAndTheirSystems))]
    public void AComponentOnAnEngineWithoutItsSystem_LogsWhichSystemIsMissing(Type component, string system)
    {
        using Engine engine = new Engine(Quiet).MakeCurrent();
        // The missing system is logged once as an error and AddComponent doesn't throw, so the
        // object can still be used.
        new SceneObject("thing").AddComponent(component);

        string line = Assert.Single(engine.Errors());
        Assert.Contains($"The engine has no {system}", line);
    }

    [Fact]
    public void ATweenOnAnEngineWithoutTweens_SaysSo()
    {
        using Engine engine = new Engine(Quiet).MakeCurrent();
        var obj = new SceneObject("mover");
        // A tween throws where a component only logs, and the message points to CreateStandard as
        // the way to get the system.
        var ex = Assert.Throws<InvalidOperationException>(() => Tween.Move(obj.Transform, Vector3.One, 1f));
        Assert.Contains("no TweenSystem", ex.Message);
        Assert.Contains("CreateStandard", ex.Message);
    }
}
