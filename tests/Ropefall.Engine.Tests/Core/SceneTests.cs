/*
 * Checks scene loading, searches through the object tree and dormant objects. Scenes come from
 * CodeScenes, which maps a name to a callback that creates objects in the engine. LoadScene only
 * files a request: the old scene stays until the next frame, which unloads everything not marked
 * to survive, builds the new scene and then ticks it. Small private components record what they
 * see in hooks, so the tests can tell when each step happened.
 */
namespace Ropefall.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>Builds a scene from a callback, the way content scenes are built.</summary>
    private sealed class CodeScenes : ISceneSource
    {
        public Dictionary<string, Action<Engine>> Scenes = new();

        public bool BuildScene(string sceneName, Engine engine)
        {
            // An unknown name is answered with false and not with a throw; the engine then logs
            // the error that names the scene.
            if (!Scenes.TryGetValue(sceneName, out var build)) return false;
            build(engine);
            return true;
        }
    }

    [Fact]
    public void LoadScene_SwitchesAfterTheCurrentFrame_KeepingOnlySurvivors()
    {
        using Engine engine = TestEngine.Create();
        var scenes = new CodeScenes();
        Probe? levelProbe = null;
        // The callback stores the Probe it makes, so a null levelProbe means that the scene has
        // not been built yet.
        scenes.Scenes["Level"] = _ => levelProbe = new SceneObject("levelThing").AddComponent<Probe>();
        engine.SceneSource = scenes;

        var shell = new SceneObject("Shell");
        shell.MarkSurviveLoads();
        var temp = new SceneObject("temp");
        engine.Run(1);

        engine.LoadScene("Level");
        // The request alone changes nothing: the old object lives and the builder has not run.
        Assert.True(temp.IsAlive());
        Assert.Null(levelProbe);

        engine.Run(1);
        Assert.False(temp.IsAlive());
        Assert.True(shell.IsAlive());
        Assert.NotNull(levelProbe);
        Assert.Equal("Level", engine.ActiveScene.Name);
        Assert.Contains("start", levelProbe.Journal); // built at frame start, started in the same frame
    }

    /// <summary>Counts physics ticks and notes each frame's time.</summary>
    private sealed class Clock : Component
    {
        public int PhysicsTicks;
        /// <summary>
        /// Holds the delta time that game code sees, which steady frames make differ from the time
        /// passed to Frame.
        /// </summary>
        public readonly List<float> Frames = new();

        protected internal override void OnPhysicsTick() => PhysicsTicks++;

        protected internal override void OnTick() => Frames.Add(Time.DeltaTime);
    }

    [Fact]
    public void SteadyFrames_AskedForByAScene_AdvanceByASixtiethFromTheFrameItIsBuiltIn_HoweverLongTheFramesTake()
    {
        using Engine engine = TestEngine.Create();
        var scenes = new CodeScenes();
        Clock? clock = null;
        scenes.Scenes["Level"] = e =>
        {
            clock = new SceneObject("clock").AddComponent<Clock>();
            e.SteadyFrames = true; // what a level does while its ropes take hold
        };
        engine.SceneSource = scenes;
        engine.Frame(0.1f);
        // Taken after an ordinary frame, so the sum below covers only the six frames that follow
        // the load request.
        float before = engine.GameTime;

        engine.LoadScene("Level");
        for (int i = 0; i < 6; i++) engine.Frame(0.1f); // a slow window: 0.1 s a frame
        // Six entries show that the building frame is already steady, although the flag was set
        // only while that frame was under way.
        Assert.Equal(Enumerable.Repeat(Engine.SteadyFrameTime, 6), clock!.Frames);
        Assert.Equal(before + 6 * Engine.SteadyFrameTime, engine.GameTime, 4);
        // 6 × 1/60 s is 0.1 s and gives 5 steps; the 0.6 s that was passed in would have owed 30.
        Assert.Equal(5, clock.PhysicsTicks); // 0.1 s of physics in 0.02 s steps

        engine.SteadyFrames = false;
        engine.Frame(0.1f);
        Assert.Equal(0.1f, clock.Frames[^1]);
        // With the flag off, one frame of 0.1 s counts in full and adds five more steps to the
        // first five.
        Assert.Equal(10, clock.PhysicsTicks);
    }

    [Fact]
    public void SceneReload_EndsRoutinesOfTheLevel_ButNotThoseOfSurvivors()
    {
        using Engine engine = TestEngine.Create();
        var scenes = new CodeScenes();
        scenes.Scenes["Level"] = _ => { };
        engine.SceneSource = scenes;
        var shell = new SceneObject("Shell").AddComponent<Probe>();
        shell.SceneObject.MarkSurviveLoads();
        var level = new SceneObject("level").AddComponent<Probe>();
        int shellRuns = 0, levelRuns = 0;
        // Both routines wait 1 s and the engine then runs for 2 s, so only the scene change can
        // keep one of them from running.
        shell.StartRoutine(Routines.After(1f, () => shellRuns++));
        level.StartRoutine(Routines.After(1f, () => levelRuns++));

        engine.LoadScene("Level");
        engine.RunSeconds(2f);
        Assert.Equal(1, shellRuns);
        Assert.Equal(0, levelRuns);
    }

    [Fact]
    public void LoadScene_AlsoUnloadsObjectsThatTheUnloadingHooksCreate()
    {
        using Engine engine = TestEngine.Create();
        var scenes = new CodeScenes();
        scenes.Scenes["Level"] = _ => { };
        engine.SceneSource = scenes;
        new SceneObject("spawner").AddComponent<SpawnOnDisable>();
        // The spawner is live before the load, so unloading it fires OnDisabled, which creates a
        // new object in the middle of the unload.
        engine.Run(1);

        engine.LoadScene("Level");
        engine.Run(1);

        SceneObject spawned = Assert.Single(SpawnOnDisable.Spawned);
        // The leftover came into being after the unload had begun, so a single pass over the
        // objects present at the start would miss it.
        Assert.False(spawned.IsAlive());
        Assert.Empty(engine.FindComponents<Probe>(includeInactive: true));
    }

    private sealed class SpawnOnDisable : Component
    {
        /// <summary>
        /// One list per thread, so tests running on other threads do not mix their objects. An
        /// initialiser on such a field would run for one thread only, which is why the property
        /// below creates the list on first use.
        /// </summary>
        [ThreadStatic] private static List<SceneObject>? spawned;

        public static List<SceneObject> Spawned => spawned ??= new();

        /// <summary>
        /// The list outlives the engine, so it is emptied whenever a new spawner is created.
        /// </summary>
        protected internal override void OnCreate() => Spawned.Clear();

        protected internal override void OnDisabled()
        {
            var leftover = new SceneObject("leftover");
            leftover.AddComponent<Probe>();
            Spawned.Add(leftover);
        }
    }

    [Fact]
    public void MissingOrBrokenScene_IsLoggedAsAnError_AndTheLoopGoesOn()
    {
        using Engine engine = TestEngine.Create();
        var scenes = new CodeScenes();
        scenes.Scenes["Broken"] = _ =>
        {
            // Created before the throw: what a failed builder has already made stays in the scene
            // and keeps ticking.
            new SceneObject("half").AddComponent<Probe>();
            throw new InvalidOperationException("the builder failed");
        };
        engine.SceneSource = scenes;
        engine.LoadScene("Nowhere");
        engine.Run(2);
        Assert.Contains(engine.Errors(), l => l.Contains("Nowhere"));

        engine.LoadScene("Broken");
        engine.Run(2);
        Assert.Contains(engine.Errors(), l => l.Contains("Broken") && l.Contains("the builder failed"));
        Probe half = Assert.Single(engine.FindComponents<Probe>());
        Assert.Contains("tick", half.Journal); // the frames went on
    }

    [Fact]
    public void FindComponents_SearchDepthFirst_NodeBeforeChildren_SkippingInactive()
    {
        using Engine engine = TestEngine.Create();
        var root = new SceneObject("root");
        var a = Child(root, "a");
        var a1 = Child(a, "a1");
        var b = Child(root, "b");
        var hidden = Child(root, "hidden");
        // Hidden before its Probe is added, so that Probe sits on an inactive object from the
        // start.
        hidden.SetActive(false);
        // Probes are added in an order unlike that of the tree, so the expected lists can only
        // come from walking the hierarchy.
        foreach (var o in new[] { a1, b, a, hidden }) o.AddComponent<Probe>().Label = o.Name;

        Assert.Equal(new[] { "a", "a1", "b" }, root.GetComponentsInChildren<Probe>().Select(p => p.Label));
        Assert.Equal(new[] { "a", "a1", "b", "hidden" },
            root.GetComponentsInChildren<Probe>(includeInactive: true).Select(p => p.Label));
        Assert.Equal("a", root.GetComponentInChildren<Probe>()!.Label);
        // Gives "a" only if the Probe found sits on a1 itself, as the upward search begins with
        // the object it is called on.
        Assert.Equal("a", a1.GetComponentInParent<Probe>() is { } p && p.SceneObject == a1 ? "a" : "x");
        Assert.Null(engine.FindComponents<Probe>().FirstOrDefault(x => x.Label == "hidden"));
        Assert.NotNull(engine.FindComponents<Probe>(includeInactive: true).FirstOrDefault(x => x.Label == "hidden"));
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        // The child keeps its local values, so its world placement follows from the parent.
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }

    [Fact]
    public void Dormant_HierarchyRunsHooksOnlyWhenWoken_AfterItIsComplete()
    {
        using Engine engine = TestEngine.Create();
        var root = engine.CreateDormant("root");
        var child = engine.CreateDormant("child");
        child.Transform.SetParent(root.Transform, false);
        var seen = new List<int>();
        var counter = root.AddComponent<ChildCounter>();
        // Replaces the component's own list before Wake, so the count noted by OnCreate arrives
        // here.
        counter.Seen = seen;
        Assert.Empty(seen);
        engine.Wake(root);
        // A count of 1 means that OnCreate ran once, and only after the child had been attached.
        Assert.Equal(new[] { 1 }, seen);
    }

    private sealed class ChildCounter : Component
    {
        public List<int> Seen = new();

        protected internal override void OnCreate() => Seen.Add(Transform.ChildCount);
    }
}
