using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Character;
using Ropefall.Game.Objects;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// The "cannon" scene: a cannon ("objects/Cannon") on the ground at the left fires at an actor standing on the right;
/// its shell ("Weapon/Shell02") knocks the actor down, and a <see cref="CannonDirector"/> stands a fresh actor in its
/// place two seconds later, so a shot comes every interval. High up, a second cannon on a ledge faces an actor on the
/// far ledge with a crate (scenery on "Obstacle") between them: it never fires.
/// </summary>
public static class CannonSandbox
{
    public const string CannonPath = "objects/Cannon";
    public const string ActorPath = "character/Actor";

    /// <summary>Where the ground cannon stands (its root, world metres); it fires towards +X.</summary>
    public static readonly Vector3 GroundCannonAt = new(-2.3f, SandboxStage.GroundTop, 0f);

    /// <summary>Where the target actor stands (its main body's centre, world metres).</summary>
    public static readonly Vector3 TargetAt = new(1.6f, SandboxStage.GroundTop + 0.6f, 0f);

    /// <summary>Height of the two ledges' tops, metres (world).</summary>
    public const float LedgeTop = 6f;

    /// <summary>Where the ledge cannon stands; it fires towards −X.</summary>
    public static readonly Vector3 LedgeCannonAt = new(2.3f, LedgeTop, 0f);

    /// <summary>Where the sheltered actor stands, on the left ledge.</summary>
    public static readonly Vector3 ShelteredAt = new(-2.2f, LedgeTop + 0.6f, 0f);

    private static readonly Color LedgeColor = Color.FromHex("#8C9BB0");
    private static readonly Color CrateColor = Color.FromHex("#B9854E");

    public static void Build(SandboxStage stage)
    {
        Template? cannon = stage.Engine.Resources.Load<Template>(CannonPath);
        Template? actor = stage.Engine.Resources.Load<Template>(ActorPath);
        if (cannon is null || actor is null)
        {
            Log.Error($"sandbox: the cannon scene needs \"{CannonPath}\" and \"{ActorPath}\"");
            return;
        }
        cannon.Instantiate(GroundCannonAt, Rotations.Euler(0f, 90f, 0f)).Name = "GroundCannon";

        stage.Block("LedgeRight", new Vector3(2.3f, LedgeTop - 0.2f, 0f), new Vector3(1.6f, 0.4f, 1.2f), LedgeColor, layer: "Obstacle");
        stage.Block("LedgeLeft", new Vector3(-2f, LedgeTop - 0.2f, 0f), new Vector3(2f, 0.4f, 1.2f), LedgeColor, layer: "Obstacle");
        cannon.Instantiate(LedgeCannonAt, Rotations.Euler(0f, -90f, 0f)).Name = "LedgeCannon";
        stage.Block("Crate", new Vector3(-1.3f, LedgeTop + 0.35f, 0f), new Vector3(0.7f, 0.7f, 0.7f), CrateColor, layer: "Obstacle");
        Stand(actor, "Sheltered", ShelteredAt);

        CannonDirector director = new SceneObject("Director").AddComponent<CannonDirector>();
        director.ActorTemplate = actor;
        director.Target = Stand(actor, "Target", TargetAt);
    }

    /// <summary>An actor standing released (on no rope) with its main body's centre at <paramref name="at"/>, facing the camera.</summary>
    public static Actor Stand(Template template, string name, Vector3 at)
    {
        SceneObject o = template.Instantiate(at, Rotations.Euler(0f, 180f, 0f));
        // The object keeps the name "Actor"; an empty child carries the sandbox name.
        var label = new SceneObject(name);
        label.Transform.SetParent(o.Transform, false);
        Actor a = o.GetComponent<Actor>()!;
        a.BindNumReduce();
        return a;
    }

    /// <summary>The actor labelled <paramref name="name"/> ("Target", "Sheltered") in a built scene, or null.</summary>
    public static Actor? Find(Engine.Engine engine, string name) =>
        engine.FindComponents<Actor>().FirstOrDefault(a => !a.IsDestroyed && a.Transform.Find(name) is not null);

    /// <summary>The cannon called <paramref name="name"/> ("GroundCannon", "LedgeCannon") in a built scene, or null.</summary>
    public static Cannon? Cannon(Engine.Engine engine, string name) => engine.FindObject(name)?.GetComponent<Cannon>();
}
