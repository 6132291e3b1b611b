using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;
using Ropefall.Game.Level;
using Ropefall.Game.Objects;
using Ropefall.Game.Tests.Character;

namespace Ropefall.Game.Tests.Objects;

public class ZonesGoalTests
{
    private const string DoorController = """
        { "kind": "controller",
          "states": { "Open": { "clip": { "length": 0.5, "tracks": { "": { "euler": [[0, 0, 0, 0], [0.5, 0, -90, 0]] } } } } } }
        """;

    /// <summary>A goal at the origin: its trigger box around the origin, "Target" 1 m behind, a door that swings.</summary>
    internal static GoalZone Goal()
    {
        var root = new SceneObject("Goal");
        var zone = CharacterFixture.Child(root, "Zone", new Vector3(0f, 0.7f, 0f));
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.5f, 1.4f, 1.2f);
        box.IsTrigger = true;
        zone.AddComponent<TriggerEvent>();
        CharacterFixture.Child(root, "Target", new Vector3(0f, 0f, 1f));
        var door = CharacterFixture.Child(root, "Door", new Vector3(0f, 0f, 1f));
        door.AddComponent<Animator>().Controller = AnimatorController.Parse(DoorController, "Door", "test door");
        return root.AddComponent<GoalZone>();
    }

    /// <summary>A weightless actor standing beside the goal, moved in and out of zones by hand.</summary>
    internal static Actor Actor(Vector3 feet)
    {
        CharacterFixture.Floor();
        // The actor wants its speech bubble canvas as a direct child.
        var actor = CharacterFixture.Make<Actor>(feet, "Actor", body => CharacterFixture.Child(body.Transform.Parent!.SceneObject, "Canvas", Vector3.Zero));
        actor.myRigidBody!.UseGravity = false;
        return actor;
    }

    internal static void Put(CharacterBase c, Vector3 feet) => c.myRigidBody!.Position = feet + new Vector3(0f, 0.6f, 0f);

    [Fact]
    public void GoalZone_LetsAnActorOnItsRopesPass_AndAcceptsTheSameColliderOnceReleased()
    {
        using var engine = GameStage.ContentEngine();
        GoalZone goal = Goal();
        Actor actor = Actor(new Vector3(4f, 0f, 0f));
        engine.Run(2);
        Assert.False(goal.DoorAnimator!.Enabled); // shut until the actor comes

        Put(actor, Vector3.Zero); // still hanging: let through, not recorded
        engine.Run(5);
        Assert.Empty(goal.triggeredCollider);
        Assert.False(goal.DoorAnimator.Enabled);
        Assert.False(actor.canRotate);

        Put(actor, new Vector3(4f, 0f, 0f));
        engine.Run(5);
        actor.isRelease = true;
        Put(actor, Vector3.Zero);
        engine.Run(5);
        // Only the main collider counts; the ragdoll's bone colliders came in too and were neither taken nor recorded.
        Assert.Equal(new Collider[] { actor.collider! }, goal.triggeredCollider);
        Assert.True(goal.DoorAnimator.Enabled);
        Assert.Equal(new Vector3(0f, 0.6f, 1f), actor.targetPos);

        engine.RunSeconds(2f); // turn 0.5 s, walk 1 m at 2 m/s
        Assert.Equal(0f, actor.Transform.Position.X, 3);
        Assert.Equal(1f, actor.Transform.Position.Z, 3);
        Assert.True(LevelSys.Instance.IsWin);
        Assert.Equal(180f, actor.Transform.EulerAngles.Y, 1); // it turns round to face the camera as it wins
        Assert.Equal(270f, goal.DoorAnimator.Transform.EulerAngles.Y, 0); // swung open
    }

    [Fact]
    public void GoalZone_AcceptsEachColliderOnce_SoAnActorComingBackIsNotSentAgain()
    {
        using var engine = GameStage.ContentEngine();
        GoalZone goal = Goal();
        Actor actor = Actor(new Vector3(4f, 0f, 0f));
        actor.isRelease = true;
        engine.Run(2);
        Put(actor, Vector3.Zero);
        engine.RunSeconds(2f);
        Assert.True(LevelSys.Instance.IsWin);
        LevelSys.Instance.IsWin = false;

        Put(actor, new Vector3(0f, 0f, 0f));
        engine.RunSeconds(2f);
        Assert.False(actor.canRotate || actor.isRotate || actor.isMove);
        Assert.Equal(0f, actor.Transform.Position.Z, 3); // it stays where it was put
        Assert.False(LevelSys.Instance.IsWin);
        Assert.Single(goal.triggeredCollider);
    }

    [Fact]
    public void GoalZone_IgnoresCharactersThatAreNotTheActor_AndDoesNotRecordThem()
    {
        using var engine = GameStage.ContentEngine();
        GoalZone goal = Goal();
        CharacterFixture.Floor();
        var enemy = CharacterFixture.Make<CharacterBase>(Vector3.Zero, "Enemy");
        enemy.isRelease = true;
        ZoneFixture.Ball(new Vector3(-0.5f, 0.5f, 0f));
        engine.RunSeconds(0.5f);
        Assert.Empty(goal.triggeredCollider);
        Assert.False(goal.DoorAnimator!.Enabled);
        Assert.False(enemy.canRotate || enemy.isRotate);
    }
}
