using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.Ropes;
using Ropefall.Game.Character;
using Ropefall.Game.Rope;
using Ropefall.Game.Shell;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Tests.Character;

/// <summary>
/// The shipped actor template hanging in a small level: the level's camera, a floor with its top at y = 0.5, a rope
/// solver with the actor below it, and cuttable ropes from anchors above to the actor. Frames are 1/60 s.
/// </summary>
internal sealed class ActorScene : IDisposable
{
    public ActorScene(Vector3 at, params Vector3[] anchors)
    {
        Engine = GameStage.ContentEngine();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 5.25f, -13f);
        cam.AddComponent<Camera>().FieldOfView = 45f;
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, 0f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(12f, 1f, 6f);

        // Built while inactive, so that the actor's creation hook sees its rope list, as in a level template.
        Solver = new SceneObject("Ropes");
        Solver.SetActive(false);
        Solver.AddComponent<RopeSolver>();
        Template template = Engine.Resources.Load<Template>("character/Actor")!;
        SceneObject actor = template.Instantiate(at, Rotations.Euler(0f, 180f, 0f), Solver.Transform);
        var ropes = new List<CanCutRope>();
        for (int i = 0; i < anchors.Length; i++)
        {
            var anchor = new SceneObject("Anchor" + i);
            anchor.Transform.SetParent(Solver.Transform);
            anchor.Transform.Position = anchors[i];
            var ropeObj = new SceneObject("Rope" + i) { Layer = Layers.NameToLayer("Rope") };
            ropeObj.Transform.SetParent(Solver.Transform);
            ropeObj.AddComponent<Ropefall.Engine.Ropes.Rope>();
            ropeObj.AddComponent<RopeRenderer>();
            var rope = ropeObj.AddComponent<CanCutRope>();
            rope.Start = anchor.Transform;
            rope.End = actor.Transform.Find("RopePoint");
            rope.EndRig = actor.Transform;
            ropes.Add(rope);
        }
        Ropes = ropes;
        Actor = actor.GetComponent<Actor>()!;
        Actor.BindRopes = ropes.Select(r => r.GetComponent<Ropefall.Engine.Ropes.Rope>()!).ToList();
        Solver.SetActive(true);
        int ready = 0;
        foreach (CanCutRope r in ropes) r.Init(() => ready++);
        for (int i = 0; i < 60 && ready < ropes.Count; i++) Engine.Run(1);
        Assert.Equal(ropes.Count, ready);
    }

    public GameEngine Engine { get; }

    public SceneObject Solver { get; }

    public Actor Actor { get; }

    public IReadOnlyList<CanCutRope> Ropes { get; }

    public Transform Bone(string name) => Actor.Transform.FindDeep(name)!;

    /// <summary>An empty child of <paramref name="parent"/> at a local position.</summary>
    public static SceneObject Point(SceneObject parent, Vector3 local)
    {
        var point = new SceneObject("p" + parent.Transform.ChildCount);
        point.Transform.SetParent(parent.Transform, false);
        point.Transform.LocalPosition = local;
        return point;
    }

    /// <summary>Tears rope <paramref name="i"/> in the middle and tells its end, as a swipe across it does.</summary>
    public void Cut(int i)
    {
        CanCutRope r = Ropes[i];
        Ropefall.Engine.Ropes.Rope rope = r.Rope!;
        rope.Tear(rope.Elements[rope.Elements.Count / 2]);
        rope.RebuildConstraints();
        if (r.isCut) return;
        r.isCut = true;
        r.EndRig!.SceneObject.GetComponent<ICut>()?.Cut();
    }

    public void Run(int frames) => Engine.Run(frames);

    public void RunSeconds(float seconds) => Engine.RunSeconds(seconds);

    public void Dispose() => Engine.Dispose();
}
