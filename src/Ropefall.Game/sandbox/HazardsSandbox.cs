using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Character;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// The "hazards" scene, to judge the hazard templates by eye and in play: on the ground a guillotine
/// ("objects/Guillotine") that an actor walks into, and a stone wall ("objects/StoneWall") next to which a bomb
/// ("objects/Bomb") is dropped; on two ledges above, a pit ("objects/Pit") and a bed of spikes ("objects/Spikes"),
/// each with an actor dropped into it. A <see cref="HazardsDirector"/> plays the timeline.
/// </summary>
public static class HazardsSandbox
{
    public const string ActorPath = "character/Actor";

    /// <summary>Top of the two upper ledges, metres (world).</summary>
    public const float LedgeTop = 5f;

    public static readonly Vector3 GuillotineAt = new(-1.7f, SandboxStage.GroundTop, 0f);
    public static readonly Vector3 WalkerAt = new(-2.75f, SandboxStage.GroundTop + 0.6f, 0f);
    public static readonly Vector3 WalkTo = new(0.2f, SandboxStage.GroundTop + 0.6f, 0f);
    public static readonly Vector3 WallAt = new(2.3f, SandboxStage.GroundTop, 0f);
    public static readonly Vector3 BombAt = new(1.45f, 3.6f, 0f);
    public static readonly Vector3 PitAt = new(-1.65f, LedgeTop, 0f);
    public static readonly Vector3 SpikesAt = new(1.65f, LedgeTop, 0f);

    /// <summary>How high above the pit and the spikes their actors are dropped from, metres.</summary>
    public const float DropHeight = 3f;

    private static readonly Color LedgeColor = Color.FromHex("#A48C6C");

    public static void Build(SandboxStage stage)
    {
        ResourceStore store = stage.Engine.Resources;
        Template? actor = store.Load<Template>(ActorPath);
        Template? guillotine = store.Load<Template>("objects/Guillotine");
        Template? wall = store.Load<Template>("objects/StoneWall");
        Template? bomb = store.Load<Template>("objects/Bomb");
        Template? pit = store.Load<Template>("objects/Pit");
        Template? spikes = store.Load<Template>("objects/Spikes");
        if (actor is null || guillotine is null || wall is null || bomb is null || pit is null || spikes is null)
        {
            Log.Error("sandbox: the hazards scene needs the actor and the hazard templates");
            return;
        }
        guillotine.Instantiate(GuillotineAt, Quaternion.Identity);
        wall.Instantiate(WallAt, Quaternion.Identity);
        SceneObject theBomb = bomb.Instantiate(BombAt, Quaternion.Identity);
        theBomb.GetComponent<RigidBody>()!.IsKinematic = true; // held until the director lets it fall

        foreach (float side in new[] { -1f, 1f })
        {
            SceneObject ledge = stage.Block(side < 0f ? "LedgeLeft" : "LedgeRight", new Vector3(side * 1.7f, LedgeTop - 0.3f, 0.2f),
                new Vector3(2.6f, 0.6f, 1.4f), LedgeColor);
            ledge.Layer = Layers.NameToLayer("Obstacle");
        }
        pit.Instantiate(PitAt, Quaternion.Identity);
        spikes.Instantiate(SpikesAt, Quaternion.Identity);

        var director = new SceneObject("Director").AddComponent<HazardsDirector>();
        director.ActorTemplate = actor;
        director.Bomb = theBomb.GetComponent<RigidBody>();
    }

    /// <summary>Puts a released actor at <paramref name="at"/>, facing the camera; "label" names it in the scene.</summary>
    public static Actor PlaceActor(Template template, Vector3 at, string label)
    {
        SceneObject o = template.Instantiate(at, Rotations.Euler(0f, 180f, 0f));
        new SceneObject(label).Transform.SetParent(o.Transform, false);
        Actor a = o.GetComponent<Actor>()!;
        a.MainCollider!.Enabled = true;
        a.BindNumReduce(); // it hangs on no rope: released from the start
        return a;
    }

    /// <summary>The actor labelled <paramref name="label"/> ("Walker", "Pitted", "Spiked") in a built scene, or null.</summary>
    public static Actor? Find(Engine.Engine engine, string label) =>
        engine.FindComponents<Actor>().FirstOrDefault(a => a.Transform.Find(label) is not null);
}
