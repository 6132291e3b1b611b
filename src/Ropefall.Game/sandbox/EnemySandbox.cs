using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Ropes;
using Ropefall.Game.Character;
using Ropefall.Game.Rope;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// The "enemy" scene: two enemies ("character/Enemy") patrol the ground in their patrol zones ("objects/PatrolZone"),
/// one on each side, while an actor hangs on a rope between them. An <see cref="EnemyDirector"/> cuts the rope at
/// <see cref="EnemyDirector.CutAt"/>; the actor drops into both lines of sight, and each enemy turns to the camera
/// and fires sideways at it, the left one with its left hand, the right one with its right. A swipe cuts the rope
/// sooner, a click hurts the actor or an enemy under it.
/// </summary>
public static class EnemySandbox
{
    public const string EnemyPath = "character/Enemy";
    public const string ZonePath = "objects/PatrolZone";

    /// <summary>Where the enemies stand at first and where their patrols are centred (world metres, feet).</summary>
    public static readonly Vector3 LeftAt = new(-1.9f, SandboxStage.GroundTop, 0f);
    public static readonly Vector3 RightAt = new(1.9f, SandboxStage.GroundTop, 0f);

    /// <summary>Width of each patrol, in metres.</summary>
    public const float PatrolWidth = 1.4f;

    /// <summary>Where the actor hangs (its main body's centre, world metres).</summary>
    public static readonly Vector3 ActorAt = new(0f, 6.5f, 0f);

    public static void Build(SandboxStage stage)
    {
        ResourceStore store = stage.Engine.Resources;
        Template? enemy = store.Load<Template>(EnemyPath);
        Template? zone = store.Load<Template>(ZonePath);
        Template? actorTemplate = store.Load<Template>(RagdollSandbox.ActorPath);
        Template? ropeTemplate = store.Load<Template>(RagdollSandbox.RopePath);
        if (enemy is null || zone is null || actorTemplate is null || ropeTemplate is null)
        {
            Log.Error($"sandbox: the enemy scene needs \"{EnemyPath}\", \"{ZonePath}\", \"{RagdollSandbox.ActorPath}\" and \"{RagdollSandbox.RopePath}\"");
            return;
        }
        foreach ((string name, Vector3 at) in new[] { ("LeftEnemy", LeftAt), ("RightEnemy", RightAt) })
        {
            SceneObject patrol = zone.Instantiate(at, Quaternion.Identity);
            patrol.Transform.LocalScale = new Vector3(PatrolWidth / 3f, 1f, 1f);
            SceneObject o = enemy.Instantiate(at + new Vector3(0f, 0.6f, 0f), Rotations.Euler(0f, 180f, 0f));
            o.Name = name;
        }

        // Built inactive, so that the actor's creation hook sees the rope it hangs on, as in a level.
        var solver = new SceneObject("Ropes");
        solver.SetActive(false);
        solver.AddComponent<RopeSolver>();
        SceneObject actorObject = actorTemplate.Instantiate(ActorAt, Rotations.Euler(0f, 180f, 0f), solver.Transform);
        Actor actor = actorObject.GetComponent<Actor>()!;
        SceneObject ropeObject = ropeTemplate.Instantiate(solver.Transform);
        ropeObject.Transform.Position = new Vector3(ActorAt.X, RagdollSandbox.AnchorHeight, 0f);
        CanCutRope line = ropeObject.GetComponentInChildren<CanCutRope>(true)!;
        line.End = actorObject.Transform.Find("RopePoint");
        line.EndRig = actorObject.Transform;
        actor.BindRopes = [line.SceneObject.GetComponent<Ropefall.Engine.Ropes.Rope>()!];
        solver.SetActive(true);
        line.Init(null);

        var director = new SceneObject("Director");
        director.AddComponent<RagdollDirector>().Autoplay = false; // the pointer: swipes cut, clicks hurt actors
        director.AddComponent<EnemyDirector>();
    }

    /// <summary>The enemy called <paramref name="name"/> ("LeftEnemy", "RightEnemy") in a built scene, or null.</summary>
    public static Enemy? Find(Engine.Engine engine, string name) =>
        engine.FindComponents<Enemy>().FirstOrDefault(e => e.SceneObject.Name == name);
}
