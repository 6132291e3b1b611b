/*
 * Checks MoveZone and EffectZone built in code, and how three kinds of zone report a missing
 * child. Zone builds one at the origin with its named points; Actor, Put and Goal come from the
 * static import of ZonesGoalTests. The tests park the actor at x = -4, run a few frames, then use
 * Put to move it in and out, with frames between the moves so that the physics sees each entry. A
 * zone's triggeredCollider remembers who has entered, and that record is what makes a second entry
 * do nothing.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;
using Ropefall.Game.Objects;
using Ropefall.Game.Shell;
using Ropefall.Game.Tests.Character;
using static Ropefall.Game.Tests.Objects.ZonesGoalTests;

namespace Ropefall.Game.Tests.Objects;

public class ZonesWalkAndEffectTests
{
    /// <summary>A zone of type <typeparamref name="T"/> at the origin with its relay on a child and the named points.</summary>
    private static T Zone<T>(params (string Name, Vector3 At)[] points) where T : ZoneBase, new()
    {
        var zone = ZoneFixture.Zone<T>(Vector3.Zero, new Vector3(1.5f, 1.2f, 1.2f));
        // Child 0 is the one carrying the relay, as the named points are added after it. Raising
        // it 0.6 m lifts the trigger off the ground, while the zone's own origin stays at zero.
        zone.Transform.GetChild(0).LocalPosition = new Vector3(0f, 0.6f, 0f);
        foreach ((string name, Vector3 at) in points) CharacterFixture.Child(zone.SceneObject, name, at);
        return zone;
    }

    [Fact]
    public void MoveZone_WalksTheLivingActorToItsTarget_OnlyOnTheFirstEntryOfEachCollider()
    {
        using var engine = GameStage.ContentEngine();
        MoveZone zone = Zone<MoveZone>(("Target", new Vector3(2f, 0f, 0f)));
        Actor actor = Actor(new Vector3(-4f, 0f, 0f));
        actor.isRelease = true;
        // These frames pass with the actor 4 m away, so the Put that follows is a real entry and
        // not a start inside the zone.
        engine.Run(2);

        Put(actor, Vector3.Zero);
        engine.RunSeconds(2f);
        Assert.Equal(2f, actor.Transform.Position.X, 3);
        Assert.Contains(actor.collider, zone.triggeredCollider);

        // Leaves for three frames and comes back. The collider is still recorded from the first
        // visit, so the actor must stay at x = 0 where it was put.
        Put(actor, new Vector3(-4f, 0f, 0f));
        engine.Run(3);
        Put(actor, Vector3.Zero);
        engine.RunSeconds(2f);
        Assert.Equal(0f, actor.Transform.Position.X, 3); // not sent again
    }

    [Fact]
    public void MoveZone_RecordsADeadActor_AndNeverMovesIt_EvenWhenItComesBackAlive()
    {
        using var engine = GameStage.ContentEngine();
        MoveZone zone = Zone<MoveZone>(("Target", new Vector3(2f, 0f, 0f)));
        Actor actor = Actor(new Vector3(-4f, 0f, 0f));
        actor.isRelease = true;
        actor.isDead = true;
        engine.Run(2);
        Put(actor, Vector3.Zero);
        engine.Run(3);
        // Being dead does not keep the actor off the record, so this visit uses up its one chance
        // to be moved.
        Assert.Contains(actor.collider, zone.triggeredCollider);
        Assert.False(actor.canRotate);

        actor.isDead = false;
        Put(actor, new Vector3(-4f, 0f, 0f));
        engine.Run(3);
        Put(actor, Vector3.Zero);
        engine.RunSeconds(1f);
        // None of the three flags may be set: the actor neither turns, nor may turn, nor walks,
        // although it is alive and released this time.
        Assert.False(actor.canRotate || actor.isRotate || actor.isMove);
    }

    /// <summary>
    /// Looks at the zone's direct children only, and leaves out destroyed ones that may still be
    /// listed. The list is a snapshot, so later frames do not change it.
    /// </summary>
    private static List<SceneObject> Spawned(ZoneBase zone, string name) =>
        zone.Transform.Children.Select(c => c.SceneObject).Where(o => o.Name == name && !o.IsDestroyed).ToList();

    [Fact]
    public void EffectZone_BurstsBothEffectsUnderItself_AtThePointsTakenAtStart_OncePerActorCollider()
    {
        using var engine = GameStage.ContentEngine();
        EffectZone zone = Zone<EffectZone>(("Zone", new Vector3(-0.5f, 0.1f, 0.3f)), ("Target", new Vector3(0.5f, 0.2f, 0.4f)));
        Actor actor = Actor(new Vector3(-4f, 0f, 0f));
        RigidBody ball = ZoneFixture.Ball(new Vector3(4f, 0.5f, 0f));
        engine.Run(2);
        zone.Transform.Find("Zone")!.Position = new Vector3(9f, 9f, 9f); // later moves are not followed

        ball.Position = new Vector3(0.4f, 0.5f, 0f); // not the actor: recorded, nothing bursts
        engine.Run(3);
        Assert.Empty(Spawned(zone, "GoalGround"));
        // The ball is recorded although it sets nothing off, so the record alone does not show
        // that a zone has acted.
        Assert.Contains(ball.GetComponent<Collider>()!, zone.triggeredCollider);

        Put(actor, Vector3.Zero); // still on its ropes: any actor counts
        engine.Run(2);
        SceneObject ground = Assert.Single(Spawned(zone, "GoalGround"));
        SceneObject spray = Assert.Single(Spawned(zone, "Spray"));
        // This is where the "Zone" point stood during the first frames, not (9, 9, 9) where it was
        // moved afterwards.
        Assert.Equal(new Vector3(-0.5f, 0.1f, 0.3f), ground.Transform.Position);
        Assert.Equal(new Vector3(0.5f, 0.2f, 0.4f), spray.Transform.Position);
        Assert.Equal(Quaternion.Identity, ground.Transform.Rotation);

        Put(actor, new Vector3(-4f, 0f, 0f));
        engine.Run(3);
        Put(actor, Vector3.Zero);
        engine.Run(3);
        // Still one of each after the second entry; a repeated burst would leave two objects of
        // the same name and fail Single.
        Assert.Single(Spawned(zone, "GoalGround"));
        Assert.Single(Spawned(zone, "Spray"));
        // The load must hand back the very object that prefabCache holds, not a second copy.
        Assert.Same(ResSvc.Instance.LoadPrefab(PathDefine.GoalGround, false), ResSvc.Instance.prefabCache[PathDefine.GoalGround]);
        Assert.Empty(engine.Errors());
    }

    /// <summary>
    /// Pairs a zone type with a child it can't do without. A row for a further zone type also needs
    /// its own arm in the switch below, or the default arm would build an EffectZone for it.
    /// </summary>
    public static TheoryData<string, string> MissingPieces => new()
    {
        { nameof(GoalZone), "Target" },
        { nameof(GoalZone), "Door" },
        { nameof(MoveZone), "Target" },
        { nameof(EffectZone), "Zone" },
        { nameof(EffectZone), "Target" },
    };

    [Theory]
    [MemberData(nameof(MissingPieces))]
    public void Zone_WithoutARequiredChild_SaysWhichOne_AndLeavesTheActorAlone(string kind, string missing)
    {
        using var engine = GameStage.ContentEngine();
        ZoneBase zone = kind switch
        {
            nameof(GoalZone) => Goal(),
            nameof(MoveZone) => Zone<MoveZone>(("Target", new Vector3(2f, 0f, 0f))),
            _ => Zone<EffectZone>(("Zone", Vector3.Zero), ("Target", Vector3.Zero)),
        };
        // Renames the child before the first frame, so the zone's lookup by name comes up empty
        // while the object itself still exists.
        zone.Transform.Find(missing)!.SceneObject.Name = "Renamed";
        Actor actor = Actor(new Vector3(-4f, 0f, 0f));
        actor.isRelease = true;
        engine.Run(1);
        Put(actor, Vector3.Zero);
        engine.Run(3);

        // Exactly one error line may name both the zone type and the quoted child. Repeating it on
        // each of the frames run here would fail.
        Assert.Single(engine.Errors(), l => l.Contains(kind) && l.Contains($"\"{missing}\""));
        Assert.False(actor.canRotate);
        Assert.Empty(Spawned(zone, "GoalGround"));
    }
}
