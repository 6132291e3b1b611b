using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.Ropes;
using Ropefall.Game.Character;
using Ropefall.Game.Rope;
using GameEngine = Ropefall.Engine.Engine;
using GameLevel = Ropefall.Game.Level.Level;

namespace Ropefall.Game.Tests.Rope;

/// <summary>
/// A small rope scene: the level's camera (portrait, looking along +Z at the plane z = 0), a rope solver, and helpers
/// that hang bodies on cuttable ropes and wind around-ropes. Frames are 1/60 s.
/// </summary>
internal sealed class RopeScene : IDisposable
{
    public RopeScene() : this(null) { }

    /// <summary>A scene whose rope solver sits below a level root carrying <paramref name="level"/>'s type.</summary>
    public RopeScene(Type? level)
    {
        Engine = GameStage.ContentEngine();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 5.25f, -13f);
        Camera = cam.AddComponent<Camera>();
        Camera.FieldOfView = 45f;
        Solver = new SceneObject("RopeSolver");
        Solver.AddComponent<RopeSolver>();
        if (level is null) return;
        var root = new SceneObject("Stage");
        Level = (GameLevel)root.AddComponent(level);
        Solver.Transform.SetParent(root.Transform);
    }

    /// <summary>The level root, when the scene was made with one.</summary>
    public GameLevel? Level { get; }

    public GameEngine Engine { get; }

    public Camera Camera { get; }

    public SceneObject Solver { get; }

    /// <summary>An empty object at a world position, below the solver.</summary>
    public SceneObject Point(string name, Vector3 position, Transform? parent = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent ?? Solver.Transform);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>A 0.4 m box body of <paramref name="mass"/> kg, kinematic unless told otherwise.</summary>
    public RigidBody Body(string name, Vector3 position, bool kinematic = true, float mass = 1f)
    {
        SceneObject o = Point(name, position);
        RigidBody body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        body.IsKinematic = kinematic;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        return body;
    }

    /// <summary>A rope object below the solver with the simulated rope, its look and its drawing.</summary>
    public SceneObject RopeObject(string name)
    {
        SceneObject o = Point(name, Vector3.Zero);
        o.AddComponent<Ropefall.Engine.Ropes.Rope>();
        o.AddComponent<RopeRenderer>();
        return o;
    }

    /// <summary>A cuttable rope from <paramref name="start"/> to <paramref name="end"/>, not yet built.</summary>
    public CanCutRope CutRope(Transform start, Transform end, Transform endRig, Transform? startRig = null)
    {
        CanCutRope r = RopeObject("Rope").AddComponent<CanCutRope>();
        r.Start = start;
        r.End = end;
        r.EndRig = endRig;
        r.StartRig = startRig;
        return r;
    }

    /// <summary>A body hanging from a static anchor on a built cuttable rope; returns once the rope is ready.</summary>
    public (CanCutRope Rope, RigidBody Body) Hang(string bodyName, Vector3 anchor, Vector3 bodyAt, bool kinematic = true)
    {
        SceneObject a = Point("Anchor", anchor);
        RigidBody body = Body(bodyName, bodyAt, kinematic);
        CanCutRope rope = CutRope(a.Transform, body.Transform, body.Transform);
        Build(rope);
        return (rope, body);
    }

    /// <summary>Initialises a rope and runs frames until it reports ready (at most one second).</summary>
    public void Build(RopeBase rope)
    {
        bool ready = false;
        rope.Init(() => ready = true);
        for (int i = 0; i < 60 && !ready; i++) Run(1);
        Assert.True(ready, "the rope reported ready");
    }

    /// <summary>The screen position (pixels) of a world point.</summary>
    public Vector2 Screen(Vector3 world)
    {
        Vector3 s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void Run(int frames) => Engine.Run(frames);

    public void RunSeconds(float seconds) => Engine.RunSeconds(seconds);

    public void Dispose() => Engine.Dispose();
}

/// <summary>Counts the cuts it is told of.</summary>
internal sealed class CutProbe : Component, ICut
{
    public int Cuts;

    public void Cut() => Cuts++;
}
