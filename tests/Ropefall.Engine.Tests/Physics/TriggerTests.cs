/*
 * Checks which trigger overlaps are reported, to which objects and in what order, by stepping a
 * real PhysicsScene and reading ContactLog components. A log line is an event word, a colon and
 * the other object's name, such as "enter:Ball", so the names given to objects are part of what is
 * asserted. Tests place or move colliders, run steps so that events can arise, and then count
 * lines or look at the first and last. Zone builds the usual static trigger together with its log.
 * Many tests turn gravity off, so that a pair can end only through the change being tested.
 */
using System.Numerics;
using Ropefall.Engine.Physics;

namespace Ropefall.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Makes a box without a rigid body and turns it into a trigger before any step runs, so it
    /// never acts as a solid. The name matters, as it is what the other side's log shows.
    /// </summary>
    private static (BoxCollider Zone, ContactLog Log) Zone(Vector3 position, Vector3 size, string name = "Zone")
    {
        BoxCollider zone = PhysicsScene.Box(name, position, size);
        zone.IsTrigger = true;
        return (zone, zone.SceneObject.AddComponent<ContactLog>());
    }

    [Fact]
    public void TriggerEnterAndExit_AreReportedOncePerPair_ToBothSides()
    {
        using var scene = new PhysicsScene();
        (BoxCollider _, ContactLog zoneLog) = Zone(new Vector3(0, 0, 0), new Vector3(2, 1, 2));
        // The ball's lowest point starts at 1.75, well above the zone's top at 0.5, so the enter
        // comes from falling in and not from starting inside.
        SphereCollider ball = PhysicsScene.Sphere("Ball", new Vector3(0, 2, 0), 0.25f, body: true);
        ContactLog ballLog = ball.SceneObject.AddComponent<ContactLog>();

        scene.StepSeconds(1.5f); // falls through the zone and out below it

        Assert.Equal(1, zoneLog.Count("enter:Ball"));
        Assert.Equal(1, zoneLog.Count("exit:Ball"));
        // The number of stay lines depends on how many steps the fall through the zone takes, so
        // only a minimum is checked. Enter and exit must be exactly one each.
        Assert.True(zoneLog.Count("stay:Ball") >= 1);
        Assert.Equal("enter:Ball", zoneLog.Lines[0]);
        Assert.Equal("exit:Ball", zoneLog.Lines[^1]);
        Assert.Equal(1, ballLog.Count("enter:Zone"));
        Assert.Equal(1, ballLog.Count("exit:Zone"));
    }

    [Fact]
    public void Trigger_NeverPushes_ABodyFallsThroughAsIfItWereNotThere()
    {
        using var scene = new PhysicsScene();
        Zone(new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        SphereCollider through = PhysicsScene.Sphere("Through", new Vector3(0, 2, 0), 0.25f, body: true);
        // The same ball 10 m to the side, outside the zone, gives the undisturbed fall to compare
        // with.
        SphereCollider free = PhysicsScene.Sphere("Free", new Vector3(10, 2, 0), 0.25f, body: true);

        scene.StepSeconds(1f);

        Assert.Equal(free.Transform.Position.Y, through.Transform.Position.Y, 1e-4f);
        Assert.Equal(0f, through.Transform.Position.X, 1e-5f);
        // The zone ends at Y -1 and the ball's radius is 0.25, so below -1.25 it has left
        // completely and the comparison covers the whole passage.
        Assert.True(through.Transform.Position.Y < -1.5f);
    }

    /// <summary>
    /// Two bodies in group 0 do report to each other, so 0 means no group. Only a shared number
    /// other than 0 silences a pair.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(3, 3, false)] // the parts of one ragdoll never report to each other
    [InlineData(3, 4, true)]
    [InlineData(3, 0, true)]
    public void TriggerPairs_WithinOneCollisionGroup_AreNotReported(int zoneGroup, int ballGroup, bool reported)
    {
        using var scene = new PhysicsScene();
        // The zone gets a rigid body here, unlike in most tests, because the collision group is
        // set on the body and not on the collider.
        BoxCollider zone = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), body: true);
        zone.IsTrigger = true;
        ContactLog zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        SphereCollider ball = PhysicsScene.Sphere("Ball", Vector3.Zero, 0.25f, body: true);
        foreach ((Collider c, int group) in new[] { ((Collider)zone, zoneGroup), (ball, ballGroup) })
        {
            // With gravity off both stay at the origin, so the overlap is there from the first
            // step and only the groups decide the result.
            c.AttachedRigidBody!.UseGravity = false;
            c.AttachedRigidBody.CollisionGroup = group;
        }

        scene.Step(3);

        Assert.Equal(reported ? 1 : 0, zoneLog.Count("enter:Ball"));
    }

    [Fact]
    public void AListenerAddedToAnOverlapNobodyHeard_HearsItEnterFirst()
    {
        using var scene = new PhysicsScene();
        BoxCollider zone = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        zone.IsTrigger = true;
        SphereCollider ball = PhysicsScene.Sphere("Ball", Vector3.Zero, 0.25f, body: true);
        ball.AttachedRigidBody!.UseGravity = false;
        // The overlap already exists for three steps while neither object has a log.
        scene.Step(3);

        ContactLog late = ball.SceneObject.AddComponent<ContactLog>();
        scene.Step(3);

        // One line for each of the three steps after the log was added. The first must be an
        // enter, although the overlap is older, so that a listener never gets a stay without an
        // enter before it.
        Assert.Equal(["enter:Zone", "stay:Zone", "stay:Zone"], late.Lines);
    }

    /// <summary>
    /// Shared by two theories, each with its own switch. A new name needs a case in both, or the
    /// collider would stay and the expected exit would be missing.
    /// </summary>
    public static TheoryData<string> WaysToLeave => new() { "disable", "deactivate", "destroy" };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void TriggerExit_IsReportedOnce_WhenTheOtherColliderLeavesTheWorld(string how)
    {
        using var scene = new PhysicsScene();
        (BoxCollider _, ContactLog zoneLog) = Zone(Vector3.Zero, new Vector3(2, 2, 2));
        SphereCollider ball = PhysicsScene.Sphere("Ball", Vector3.Zero, 0.25f, body: true);
        ball.AttachedRigidBody!.UseGravity = false;
        scene.Step(3);
        Assert.Equal(1, zoneLog.Count("enter:Ball"));

        switch (how)
        {
            case "disable": ball.Enabled = false; break;
            case "deactivate": ball.SceneObject.SetActive(false); break;
            case "destroy": SceneObject.Destroy(ball.SceneObject); break;
        }
        // More than one step is run, so that an exit reported again at a later step would raise
        // the count above 1.
        scene.Step(3);

        Assert.Equal(1, zoneLog.Count("exit:Ball"));
        Assert.Equal("exit:Ball", zoneLog.Lines[^1]);
    }

    [Fact]
    public void TriggerExit_IsReported_WhenTheTriggerItselfIsDisabled_AndEnterAgainWhenReenabled()
    {
        using var scene = new PhysicsScene();
        (BoxCollider zone, ContactLog zoneLog) = Zone(Vector3.Zero, new Vector3(2, 2, 2));
        SphereCollider ball = PhysicsScene.Sphere("Ball", Vector3.Zero, 0.25f, body: true);
        ball.AttachedRigidBody!.UseGravity = false;
        ContactLog ballLog = ball.SceneObject.AddComponent<ContactLog>();
        scene.Step(2);

        // Here it is the trigger that leaves, while the ball stays where it is; the ball's log
        // must still get its exit.
        zone.Enabled = false;
        scene.Step(2);
        Assert.Equal(1, ballLog.Count("exit:Zone"));

        zone.Enabled = true;
        scene.Step(2);
        // One enter from the start and one from switching the zone on again: an ended pair must be
        // forgotten, or the second would be missing.
        Assert.Equal(2, ballLog.Count("enter:Zone"));
        Assert.Equal(2, zoneLog.Count("enter:Ball"));
    }

    [Fact]
    public void TurningATriggerSolid_EndsItsPairs_AndItStartsToPush()
    {
        using var scene = new PhysicsScene();
        (BoxCollider zone, ContactLog zoneLog) = Zone(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        SphereCollider ball = PhysicsScene.Sphere("Ball", new Vector3(0, 1, 0), 0.25f, body: true);
        scene.StepSeconds(0.5f);
        Assert.Equal(1, zoneLog.Count("enter:Ball"));

        zone.IsTrigger = false;
        // The ball is lifted out and stopped in the same step as the change, so that it lands on
        // the new solid from above instead of starting inside it.
        ball.Transform.Position = new Vector3(0, 1, 0);
        ball.AttachedRigidBody!.Velocity = Vector3.Zero;
        scene.Step();
        Assert.Equal(1, zoneLog.Count("exit:Ball"));

        scene.StepSeconds(1f);
        // Resting on the top at Y 0 puts the centre one radius up, at 0.25. The landing is then
        // logged as a hit, no longer as an enter.
        Assert.Equal(0.25f, ball.Transform.Position.Y, 0.02f);
        Assert.Equal(1, zoneLog.Count("hit:Ball"));
    }

    [Fact]
    public void KinematicTrigger_MovedByItsTransform_ReportsAStaticCollider()
    {
        // Animation-driven ragdoll bones are kinematic triggers; the library makes no contacts for them.
        using var scene = new PhysicsScene();
        BoxCollider wall = PhysicsScene.Box("Wall", new Vector3(3, 0, 0), new Vector3(1, 4, 4));
        ContactLog wallLog = wall.SceneObject.AddComponent<ContactLog>();
        SphereCollider bone = PhysicsScene.Sphere("Bone", Vector3.Zero, 0.2f, body: true);
        bone.IsTrigger = true;
        bone.AttachedRigidBody!.IsKinematic = true;
        ContactLog boneLog = bone.SceneObject.AddComponent<ContactLog>();

        // 40 moves of 0.1 m take the bone from X 0 to 4. The wall spans 2.5 to 3.5, so with its
        // radius of 0.2 the bone touches from 2.3 to 3.7 and is clear of it at the end.
        for (int i = 0; i < 40; i++)
        {
            bone.Transform.Position += new Vector3(0.1f, 0, 0);
            scene.Step();
        }

        Assert.Equal(1, boneLog.Count("enter:Wall"));
        Assert.Equal(1, boneLog.Count("exit:Wall"));
        Assert.Equal(1, wallLog.Count("enter:Bone"));
        // A kinematic body that were solid might shove what it meets; the wall must not have
        // moved.
        Assert.Equal(0f, wall.Transform.Position.X - 3f, 1e-6f);
    }

    [Fact]
    public void ABodyThatFallsAsleepInsideATrigger_StaysInside()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Floor();
        (BoxCollider _, ContactLog zoneLog) = Zone(new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3));
        // The crate drops from 0.6 to rest at 0.25. The zone spans Y 0 to 1, so the crate is
        // inside it for the whole test and no exit has a cause.
        BoxCollider crate = PhysicsScene.Box("Crate", new Vector3(0, 0.6f, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true);

        scene.StepSeconds(6f);

        Assert.True(crate.AttachedRigidBody!.IsSleeping);
        Assert.Equal(1, zoneLog.Count("enter:Crate"));
        Assert.Equal(0, zoneLog.Count("exit:Crate"));
        // Falling asleep must not look like leaving: the last thing the zone heard is still a
        // stay.
        Assert.Equal("stay:Crate", zoneLog.Lines[^1]);
    }

    [Fact]
    public void StaticTrigger_MovedByCode_IntoASleepingBody_ReportsIt()
    {
        // A bullet is a trigger without a rigid body that its script moves through the level.
        using var scene = new PhysicsScene();
        PhysicsScene.Floor();
        BoxCollider crate = PhysicsScene.Box("Crate", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true);
        scene.StepSeconds(4f);
        // The bullet is made only after the crate sleeps, so the report cannot come from a crate
        // that was still settling.
        Assert.True(crate.AttachedRigidBody!.IsSleeping);

        (BoxCollider bullet, ContactLog bulletLog) = Zone(new Vector3(-3, 0.25f, 0), new Vector3(0.1f, 0.1f, 0.1f), "Bullet");
        // Stops at the first report. The faces meet when the bullet's centre reaches -0.25 - 0.05
        // = -0.3, after about 27 moves, so the limit of 60 only keeps a failing test from running
        // on.
        for (int i = 0; i < 60 && bulletLog.Count("enter:Crate") == 0; i++)
        {
            bullet.Transform.Position += new Vector3(0.1f, 0, 0);
            scene.Step();
        }

        Assert.Equal(1, bulletLog.Count("enter:Crate"));
    }

    [Fact]
    public void TwoStaticColliders_NeverReport()
    {
        using var scene = new PhysicsScene();
        (BoxCollider _, ContactLog zoneLog) = Zone(Vector3.Zero, new Vector3(2, 2, 2));
        // Overlaps the zone completely but has no rigid body either, so a pair is there and only
        // its being static keeps it quiet.
        PhysicsScene.Box("Wall", Vector3.Zero, Vector3.One);
        scene.Step(3);
        Assert.Empty(zoneLog.Lines);
    }

    [Fact]
    public void CollidersOfARigidBodyOnChildObjects_ReportToTheChildAndToTheBodysObject()
    {
        using var scene = new PhysicsScene();
        (BoxCollider _, ContactLog zoneLog) = Zone(Vector3.Zero, new Vector3(2, 2, 2));
        SceneObject actor = PhysicsScene.Object("Actor", new Vector3(0, 0, 0));
        // The actor has a body but no collider of its own, so whatever its log receives must come
        // through the hand's collider.
        actor.AddComponent<RigidBody>().UseGravity = false;
        ContactLog actorLog = actor.AddComponent<ContactLog>();
        SceneObject hand = PhysicsScene.Object("Hand", new Vector3(0.3f, 0, 0));
        hand.Transform.SetParent(actor.Transform);
        var handCollider = hand.AddComponent<SphereCollider>();
        handCollider.Radius = 0.1f;
        ContactLog handLog = hand.AddComponent<ContactLog>();

        scene.Step(2);

        Assert.Same(actor.GetComponent<RigidBody>(), handCollider.AttachedRigidBody);
        // Only the first line is compared, because stay lines may follow in the second step.
        Assert.Equal(new[] { "enter:Zone" }, handLog.Lines.Take(1));
        Assert.Equal(1, actorLog.Count("enter:Zone"));
        // The zone is told the name of the object that holds the collider, Hand, and not that of
        // the body's object.
        Assert.Equal(1, zoneLog.Count("enter:Hand"));
    }

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void TriggerExit_ReachesTheBodysObject_WhenAChildColliderLeavesTheWorld(string how)
    {
        using var scene = new PhysicsScene();
        (BoxCollider _, ContactLog zoneLog) = Zone(Vector3.Zero, new Vector3(2, 2, 2));
        SceneObject actor = PhysicsScene.Object("Actor", Vector3.Zero);
        actor.AddComponent<RigidBody>().UseGravity = false;
        // A second collider on the body's own object stays in the zone, so the test can tell the
        // end of one pair from the whole body leaving.
        actor.AddComponent<SphereCollider>().Radius = 0.1f;
        ContactLog actorLog = actor.AddComponent<ContactLog>();
        SceneObject hand = PhysicsScene.Object("Hand", new Vector3(0.3f, 0, 0));
        hand.Transform.SetParent(actor.Transform);
        var handCollider = hand.AddComponent<SphereCollider>();
        handCollider.Radius = 0.1f;
        scene.Step(2);
        Assert.Equal(2, actorLog.Count("enter:Zone")); // its own collider and the hand's

        switch (how)
        {
            case "disable": handCollider.Enabled = false; break;
            case "deactivate": hand.SetActive(false); break;
            case "destroy": SceneObject.Destroy(hand); break;
        }
        scene.Step(2);

        // The zone names the hand, so this counts only the pair that ended; the actor's own
        // collider would appear as "exit:Actor".
        Assert.Equal(1, zoneLog.Count("exit:Hand"));
        Assert.Equal(1, actorLog.Count("exit:Zone")); // the hand's pair; its own collider is still inside
    }

    [Fact]
    public void ABodysObject_HearsTheExitsOfItsColliders_WhenTheBodyIsSwitchedOff()
    {
        using var scene = new PhysicsScene();
        (BoxCollider _, ContactLog zoneLog) = Zone(Vector3.Zero, new Vector3(2, 2, 2));
        SceneObject actor = PhysicsScene.Object("Actor", Vector3.Zero);
        RigidBody body = actor.AddComponent<RigidBody>();
        body.UseGravity = false;
        ContactLog actorLog = actor.AddComponent<ContactLog>();
        SceneObject hand = PhysicsScene.Object("Hand", new Vector3(0.3f, 0, 0));
        hand.Transform.SetParent(actor.Transform);
        hand.AddComponent<SphereCollider>().Radius = 0.1f;
        scene.Step(2);
        Assert.Equal(1, actorLog.Count("enter:Zone"));

        body.Enabled = false; // the hand is a static collider now, and a static pair never reports
        scene.Step(2);

        // The hand no longer belongs to a working body when the pair ends, yet the exit must reach
        // the object that heard the enter, or the actor would believe it is still inside.
        Assert.Equal(1, actorLog.Count("exit:Zone"));
        Assert.Equal(1, zoneLog.Count("exit:Hand"));
    }
}
