using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Ropes;
using Ropefall.Game.Character;
using Ropefall.Game.Rope;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// The "ragdoll" scene: three actors ("character/Actor") on the game's ropes ("objects/Rope"). "Faller" hangs on one
/// rope on the left and is cut loose after 1 s; "Stander" stands on the ground and is hurt after 2.5 s; "Hanger" hangs
/// on two ropes on the right and is hurt while hanging after 3.5 s, so that its hips and head stay pinned and its
/// limbs dangle. A <see cref="RagdollDirector"/> plays that timeline, and lets a swipe cut ropes and a click hurt the
/// actor under it.
/// </summary>
public static class RagdollSandbox
{
    /// <summary>Height of the rope plates, in metres (world).</summary>
    public const float AnchorHeight = 9.5f;

    /// <summary>Where the actors start (their main body's centre, world metres).</summary>
    public static readonly Vector3 FallerAt = new(-1.7f, 6.2f, 0f);
    public static readonly Vector3 StanderAt = new(0f, SandboxStage.GroundTop + 0.6f, 0f);
    public static readonly Vector3 HangerAt = new(1.7f, 6.6f, 0f);

    public const string ActorPath = "character/Actor";
    public const string RopePath = "objects/Rope";

    public static void Build(SandboxStage stage)
    {
        Template? actorTemplate = stage.Engine.Resources.Load<Template>(ActorPath);
        Template? ropeTemplate = stage.Engine.Resources.Load<Template>(RopePath);
        if (actorTemplate is null || ropeTemplate is null)
        {
            Log.Error($"sandbox: the ragdoll scene needs \"{ActorPath}\" and \"{RopePath}\"");
            return;
        }
        // Built inactive, so that each actor's creation hook sees the ropes it hangs on, as in a level.
        var solver = new SceneObject("Ropes");
        solver.SetActive(false);
        solver.AddComponent<RopeSolver>();
        var lines = new List<CanCutRope>();

        Actor faller = Place(actorTemplate, solver, "Faller", FallerAt);
        Bind(faller, lines, Hang(ropeTemplate, solver, faller, new Vector3(FallerAt.X, AnchorHeight, 0f), "RopePoint"));
        Actor stander = Place(actorTemplate, solver, "Stander", StanderAt);
        Actor hanger = Place(actorTemplate, solver, "Hanger", HangerAt);
        Bind(hanger, lines,
            Hang(ropeTemplate, solver, hanger, new Vector3(HangerAt.X - 1.1f, AnchorHeight, 0f), "RopePointR"),
            Hang(ropeTemplate, solver, hanger, new Vector3(HangerAt.X + 1.1f, AnchorHeight, 0f), "RopePointL"));

        solver.SetActive(true);
        stander.BindNumReduce(); // it hangs on no rope: released from the start
        foreach (CanCutRope line in lines) line.Init(null);
        new SceneObject("Director").AddComponent<RagdollDirector>();
    }

    /// <summary>The actor called <paramref name="name"/> ("Faller", "Stander", "Hanger") in a built scene, or null.</summary>
    public static Actor? Find(Engine.Engine engine, string name) =>
        engine.FindComponents<Actor>().FirstOrDefault(a => a.Transform.Find(name) is not null);

    private static Actor Place(Template template, SceneObject solver, string name, Vector3 at)
    {
        SceneObject o = template.Instantiate(at, Rotations.Euler(0f, 180f, 0f), solver.Transform);
        // The object keeps the name "Actor" (a rope whose end is not "Actor" fades at its first cut); an empty child
        // carries the sandbox name.
        var label = new SceneObject(name);
        label.Transform.SetParent(o.Transform, false);
        return o.GetComponent<Actor>()!;
    }

    private static CanCutRope Hang(Template template, SceneObject solver, Actor actor, Vector3 anchor, string point)
    {
        SceneObject rope = template.Instantiate(solver.Transform);
        rope.Transform.Position = anchor;
        CanCutRope line = rope.GetComponentInChildren<CanCutRope>(true)!;
        line.End = actor.Transform.Find(point);
        line.EndRig = actor.Transform;
        return line;
    }

    private static void Bind(Actor actor, List<CanCutRope> all, params CanCutRope[] lines)
    {
        actor.BindRopes = lines.Select(l => l.SceneObject.GetComponent<Ropefall.Engine.Ropes.Rope>()!).ToList();
        all.AddRange(lines);
    }
}
