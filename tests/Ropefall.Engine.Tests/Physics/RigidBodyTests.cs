/*
 * Runs a real simulation to check how rigid bodies answer forces, explosions, moves made by code,
 * frozen axes, sleep, unusable settings and collisions. Each test constructs its own PhysicsScene
 * before anything else, builds objects through the static PhysicsScene helpers, changes them, and
 * then reads transforms, velocities or logs after Step or StepSeconds has advanced time. The
 * expected numbers rest on a step of 0.02 s, so 50 steps make one second. FloatingBall gives
 * bodies free of gravity, so that what a test applies is the only cause of motion.
 */
using System.Numerics;
using Ropefall.Engine.Physics;

namespace Ropefall.Engine.Tests.Physics;

using Physics = Ropefall.Engine.Physics.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// Switches gravity off before the first step, so any later velocity comes from the caller. The
    /// body exists because body: true is passed. Callers place several balls metres apart, since
    /// two of radius 0.25 would touch at 0.5 m.
    /// </summary>
    private static RigidBody FloatingBall(string name, Vector3 position, float mass = 1f)
    {
        RigidBody rb = PhysicsScene.Sphere(name, position, 0.25f, body: true, mass: mass).AttachedRigidBody!;
        rb.UseGravity = false;
        return rb;
    }

    [Fact]
    public void VelocityChange_IgnoresMass_WhileImpulseDividesByIt()
    {
        using var scene = new PhysicsScene();
        RigidBody light = FloatingBall("Light", new Vector3(0, 0, 0), 1f);
        RigidBody heavy = FloatingBall("Heavy", new Vector3(0, 5, 0), 10f);
        // Same mass as the heavy ball, so the two differ only in the force mode: an impulse of 5
        // on mass 10 gives 5 / 10 = 0.5 m/s.
        RigidBody pushed = FloatingBall("Pushed", new Vector3(0, 10, 0), 10f);

        light.AddForce(new Vector3(5, 0, 0), ForceMode.VelocityChange);
        heavy.AddForce(new Vector3(5, 0, 0), ForceMode.VelocityChange);
        pushed.AddForce(new Vector3(5, 0, 0), ForceMode.Impulse);

        // No step has run yet, so these reads also prove that both modes change the velocity
        // within AddForce itself.
        Assert.Equal(5f, light.Velocity.X, 1e-5f);
        Assert.Equal(5f, heavy.Velocity.X, 1e-5f);
        Assert.Equal(0.5f, pushed.Velocity.X, 1e-5f);
        // 50 steps of 0.02 s are one second, which at 5 m/s carries the ball 5 m.
        scene.Step(50);
        Assert.Equal(5f, heavy.Transform.Position.X, 0.1f);
    }

    [Fact]
    public void ForceAndAcceleration_ActOverTheNextStep()
    {
        using var scene = new PhysicsScene();
        RigidBody forced = FloatingBall("Forced", Vector3.Zero, 2f);
        RigidBody accelerated = FloatingBall("Accelerated", new Vector3(0, 5, 0), 2f);

        // Without a mode the push is divided by mass and spread over the step: 100 / 2 * 0.02 = 1
        // m/s. Acceleration mode skips the mass, so the same vector gives the other ball 2 m/s.
        forced.AddForce(new Vector3(100, 0, 0));
        accelerated.AddForce(new Vector3(100, 0, 0), ForceMode.Acceleration);
        scene.Step();

        Assert.Equal(100f / 2f * 0.02f, forced.Velocity.X, 1e-4f);
        Assert.Equal(100f * 0.02f, accelerated.Velocity.X, 1e-4f);
    }

    [Fact]
    public void KinematicBody_IgnoresGravityAndForces_AndFollowsItsTransform_PushingWhatItMeets()
    {
        using var scene = new PhysicsScene();
        RigidBody pusher = PhysicsScene.Box("Pusher", new Vector3(-2, 0.5f, 0), Vector3.One, body: true).AttachedRigidBody!;
        pusher.IsKinematic = true;
        PhysicsScene.Floor();
        RigidBody ball = PhysicsScene.Sphere("Ball", new Vector3(0, 0.25f, 0), 0.25f, body: true).AttachedRigidBody!;
        scene.Step(10);

        // A speed of 1000 m/s upwards could not be missed in the height check below if a kinematic
        // body took it.
        pusher.AddForce(new Vector3(0, 1000, 0), ForceMode.VelocityChange);
        // 60 moves of 0.05 m carry the pusher 3 m, from X -2 to X 1. Stepping after each move lets
        // the simulation see a steady push instead of one jump.
        for (int i = 0; i < 60; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            scene.Step();
        }

        Assert.Equal(0.5f, pusher.Transform.Position.Y, 1e-4f);
        Assert.Equal(1f, pusher.Transform.Position.X, 1e-4f);
        // The transform was written by the test, so the body's own position is checked too, to
        // show that it followed.
        Assert.Equal(1f, pusher.Position.X, 1e-4f);
        // The pusher's front face ends at 1 + 0.5 = 1.5, so a ball beyond that was pushed ahead
        // and not passed through.
        Assert.True(ball.Transform.Position.X > 1.5f, $"ball at {ball.Transform.Position}");
    }

    /// <summary>
    /// Each case: how a kinematic bar (2 m along X, 0.2 m thick, centred on the origin) is moved step by step, then
    /// two rays straight down: one where the bar now is (and the height it meets it at), one where nothing is.
    /// </summary>
    public static TheoryData<string, float, float, float> KinematicMotions => new()
    {
        { "sways in place", 0.9f, 0.1f, 1.2f },
        { "creeps 2 m in 1 cm steps", 2.9f, 0.1f, -0.9f },
        { "jumps 2 m at once", 2.9f, 0.1f, -0.9f },
        { "turns upright a degree a step", 0f, 1f, 0.9f },
    };

    /// <summary>
    /// The bar first covers X -1 to 1. Moved by 2 m it covers 1 to 3, so 2.9 must hit and -0.9,
    /// covered at the start, must miss; a query using the old bounds would fail both. Upright it
    /// covers only X -0.1 to 0.1 with its top at Y 1, so the ray at 0.9 must miss.
    /// </summary>
    [Theory]
    [MemberData(nameof(KinematicMotions))]
    public void KinematicBody_IsFoundByQueries_WhereItsTransformPutIt(string motion, float hitX, float hitY, float missX)
    {
        using var scene = new PhysicsScene();
        RigidBody bar = PhysicsScene.Box("Bar", Vector3.Zero, new Vector3(2f, 0.2f, 0.2f), body: true).AttachedRigidBody!;
        bar.IsKinematic = true;
        // These steps come before the motion, so that what is moved is a body the simulation
        // already holds.
        scene.Step(5);

        Transform t = bar.Transform;
        switch (motion)
        {
            case "sways in place":
                // The X position alternates between 0.01 and 0. The last index, 99, is odd, so the
                // bar ends exactly at the origin.
                for (int i = 0; i < 100; i++)
                {
                    t.Position = new Vector3(i % 2 == 0 ? 0.01f : 0f, 0f, 0f);
                    scene.Step();
                }
                break;
            case "creeps 2 m in 1 cm steps":
                for (int i = 0; i < 200; i++)
                {
                    t.Position += new Vector3(0.01f, 0f, 0f);
                    scene.Step();
                }
                break;
            case "jumps 2 m at once":
                t.Position = new Vector3(2f, 0f, 0f);
                scene.Step();
                break;
            case "turns upright a degree a step":
                // Counting from 1 to 90 ends on a full quarter turn. Each rotation is set from the
                // angle, not added to the last one, so rounding errors do not build up.
                for (int i = 1; i <= 90; i++)
                {
                    t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 180f);
                    scene.Step();
                }
                break;
        }
        scene.Step(3); // and rests there

        // The ray starts at Y 5 and is 10 m long, so it reaches down to Y -5 and passes the bar's
        // height in every case.
        Assert.True(Physics.Raycast(new Vector3(hitX, 5f, 0f), -Directions.Up, 10f, Physics.AllLayers, out RaycastHit hit),
            $"{motion}: no hit at x {hitX}");
        Assert.Equal(hitY, hit.Point.Y, 1e-3f);
        Assert.False(Physics.Raycast(new Vector3(missX, 5f, 0f), -Directions.Up, 10f, Physics.AllLayers, out _),
            $"{motion}: a hit at x {missX}, where the bar is not");
    }

    [Fact]
    public void Freezes_HoldTheFrozenAxes_AndSettingThemReplacesEarlierOnes()
    {
        using var scene = new PhysicsScene();
        RigidBody rb = FloatingBall("Ball", Vector3.Zero);
        // FloatingBall turned gravity off; it is needed here so that the frozen Y axis has
        // something to hold against, and so that freeing Y later shows.
        rb.UseGravity = true;
        rb.Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation;

        rb.AddForce(new Vector3(1, 1, 1), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(3, 3, 3), ForceMode.VelocityChange);
        scene.Step(25);

        Vector3 p = rb.Transform.Position;
        // Only X is free: 1 m/s over 25 steps of 0.02 s gives 0.5 m.
        Assert.Equal(0.5f, p.X, 0.02f);
        Assert.Equal(0f, p.Y, 1e-4f);
        Assert.Equal(0f, p.Z, 1e-4f);
        // Compared exactly, because a frozen rotation must not drift at all, even with the torque
        // applied above.
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);

        // Assigning replaces the whole set of flags: X becomes frozen while Y, Z and rotation are
        // released. X must therefore stop where it is, although the ball was moving along it.
        rb.Constraints = BodyConstraints.FreezePositionX;
        scene.Step(25);
        Assert.Equal(p.X, rb.Transform.Position.X, 1e-4f);
        Assert.True(rb.Transform.Position.Y < -0.5f, "gravity acts once Y is free");
    }

    [Fact]
    public void ExplosionForce_FallsOffLinearlyWithDistance_AndDoesNothingBeyondTheRadius()
    {
        using var scene = new PhysicsScene();
        float[] distances = [0.5f, 1f, 1.5f, 2.5f];
        // Each ball sits 10 m above the last, level with its own explosion centre, so its distance
        // from that centre is exactly d along X.
        RigidBody[] bodies = distances.Select((d, i) => FloatingBall("B" + i, new Vector3(d, 10 * i, 0))).ToArray();

        for (int i = 0; i < bodies.Length; i++)
            bodies[i].AddExplosionForce(10f, new Vector3(0, 10 * i, 0), 2f, 0f, ForceMode.VelocityChange);

        // The strength is 10 * (1 - distance / 2), giving 7.5, 5 and 2.5. Distance runs to the
        // ball's centre: measured to its surface, 0.25 m nearer, the first would be 8.75.
        Assert.Equal(10f * (1f - 0.5f / 2f), bodies[0].Velocity.X, 1e-4f);
        Assert.Equal(10f * (1f - 1f / 2f), bodies[1].Velocity.X, 1e-4f);
        Assert.Equal(10f * (1f - 1.5f / 2f), bodies[2].Velocity.X, 1e-4f);
        // At 2.5 m the formula would give 1 - 2.5 / 2 = -0.25, a pull inwards, so the result has
        // to be cut to zero beyond the radius.
        Assert.Equal(Vector3.Zero, bodies[3].Velocity);
        Assert.Equal(0f, bodies[0].Velocity.Y, 1e-5f);
    }

    [Fact]
    public void ExplosionForce_UpwardsModifier_LowersTheCentreSoTheBodyIsLifted()
    {
        using var scene = new PhysicsScene();
        RigidBody rb = FloatingBall("Ball", new Vector3(1, 0, 0), 2f);
        // No mode is given, so the push acts as a force over the next step, which is why the
        // expected speed divides by mass 2 and multiplies by 0.02.
        rb.AddExplosionForce(8f, Vector3.Zero, 4f, upwardsModifier: 1f);
        scene.Step();

        Vector3 v = rb.Velocity;
        Assert.True(v.Y > 0f && v.X > 0f);
        Assert.Equal(1f, v.Y / v.X, 1e-3f); // direction from (0, -1, 0) to (1, 0, 0)
        // The falloff uses the distance to the real centre, 1 m, and not the 1.41 m to the lowered
        // one: 8 * 0.75 / 2 * 0.02 = 0.06 m/s. The modifier changes the direction only.
        float expected = 8f * (1f - 1f / 4f) / 2f * 0.02f;
        Assert.Equal(expected, v.Length(), 1e-4f);
    }

    [Fact]
    public void MovingATransformByCode_TeleportsItsDynamicBody()
    {
        using var scene = new PhysicsScene();
        RigidBody rb = FloatingBall("Ball", Vector3.Zero);
        rb.Velocity = new Vector3(1, 0, 0);
        // Five steps at 1 m/s bring X to about 0.1, so a teleport that kept the old X would be
        // noticed.
        scene.Step(5);

        rb.Transform.Position = new Vector3(0, 20, 0);
        scene.Step();

        Assert.Equal(20f, rb.Position.Y, 1e-4f);
        // X restarts from the 0 that was set and gains one step of motion, 1 * 0.02. The velocity
        // check that follows shows that the 20 m jump is not turned into speed.
        Assert.Equal(0.02f, rb.Position.X, 1e-3f);
        Assert.Equal(1f, rb.Velocity.X, 1e-3f);
    }

    [Fact]
    public void MovePosition_OfADynamicBody_PlacesItThereAtTheNextStep()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Floor();
        RigidBody rb = PhysicsScene.Box("Walker", new Vector3(0, 0.5f, 0), Vector3.One, body: true).AttachedRigidBody!;
        scene.StepSeconds(1f);

        for (int i = 0; i < 50; i++)
        {
            // Each target builds on the current position, so the step must have applied the
            // previous move before the next is asked for. 50 moves of 0.04 m make the expected 2
            // m.
            rb.MovePosition(rb.Position + new Vector3(0.04f, 0, 0));
            scene.Step();
        }

        Assert.Equal(2f, rb.Transform.Position.X, 0.01f);
        Assert.Equal(0.5f, rb.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void MoveRotation_OfAKinematicBody_TurnsItAndItsTransform()
    {
        using var scene = new PhysicsScene();
        RigidBody rb = FloatingBall("Ball", Vector3.Zero);
        rb.IsKinematic = true;
        Quaternion target = Quaternion.CreateFromAxisAngle(Directions.Up, 1f);

        rb.MoveRotation(target);
        scene.Step();

        // Both the transform and the body are read, because MoveRotation is asked of the body and
        // the result has to reach its object as well.
        Assert.True(Rotations.Angle(target, rb.Transform.Rotation) < 0.01f);
        Assert.True(Rotations.Angle(target, rb.Rotation) < 0.01f);
    }

    [Fact]
    public void CollidersOnChildren_MakeOneCompoundBody_WithTheirMassCentre()
    {
        using var scene = new PhysicsScene();
        SceneObject root = PhysicsScene.Object("Dumbbell", new Vector3(0, 5, 0));
        RigidBody rb = root.AddComponent<RigidBody>();
        rb.Mass = 3f;
        SceneObject weight = PhysicsScene.Object("Weight", new Vector3(2, 5, 0));
        weight.Transform.SetParent(root.Transform);
        weight.AddComponent<SphereCollider>().Radius = 0.5f;
        // The root's sphere is tiny beside the child's radius of 0.5, so by volume the mass centre
        // lies almost at the child, X 2. Giving both colliders equal shares would put it at 1.
        root.AddComponent<SphereCollider>().Radius = 0.01f;
        scene.Step();

        Assert.Equal(2f, rb.WorldCenterOfMass.X, 0.01f);
        Assert.Same(rb, weight.GetComponent<SphereCollider>()!.AttachedRigidBody);
        // The mass that was set stays the mass of the whole body, however many colliders join it.
        Assert.Equal(3f, rb.Mass);

        // The child's collider is part of the body: landing on it keeps the root in the air.
        PhysicsScene.Floor();
        scene.StepSeconds(2f);
        // A sphere of radius 0.5 rests with its centre at 0.5, so being below 0.6 means the weight
        // came down to the floor.
        Assert.True(weight.Transform.Position.Y < 0.6f, $"weight {weight.Transform.Position} root {root.Transform.Position} {rb.Velocity}");
    }

    [Fact]
    public void ARemovedRigidBody_LeavesItsCollidersStatic()
    {
        using var scene = new PhysicsScene();
        BoxCollider crate = PhysicsScene.Box("Crate", new Vector3(0, 3, 0), Vector3.One, body: true);
        // Lets the crate fall a little first, so that it is a moving body that loses its rigid
        // body.
        scene.StepSeconds(0.2f);

        SceneObject.Destroy(crate.AttachedRigidBody);
        scene.Step(); // destruction takes effect at the end of the frame
        // Read only after the destroying step, since the crate may still move during it. From here
        // on the height must not change.
        float y = crate.Transform.Position.Y;
        scene.StepSeconds(0.5f);

        Assert.Null(crate.AttachedRigidBody);
        Assert.True(crate.IsInWorld);
        Assert.Equal(y, crate.Transform.Position.Y, 1e-4f);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Directions.Up, 20f, Physics.AllLayers, out RaycastHit hit));
        Assert.Same(crate, hit.Collider);
    }

    [Fact]
    public void AChangeMadeByCode_WakesASleepingBody()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Floor();
        RigidBody rb = PhysicsScene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true).AttachedRigidBody!;
        scene.StepSeconds(4f);
        // Without this check the test could pass on a crate that had never slept.
        Assert.True(rb.IsSleeping);

        rb.AddForce(new Vector3(0, 0, 100), ForceMode.Force);
        scene.Step(2);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Transform.Position.Z > 0f);
    }

    /// <summary>
    /// Each name needs a case in the switch of the test below; one without a case would leave the
    /// floor holding the crate and fail the last assertion.
    /// </summary>
    public static TheoryData<string> WaysToLoseTheFloor => new()
    {
        "destroy", "disable", "deactivate", "move", "ignoredLayer", "newMatrix", "trigger",
    };

    [Theory]
    [MemberData(nameof(WaysToLoseTheFloor))]
    public void ABodyAsleepOnACollider_Falls_WhenThatColliderStopsHoldingIt(string how)
    {
        using var scene = new PhysicsScene();
        // The last argument lists the layer pairs that do not collide. Putting the floor on layer
        // 1, Ghost, therefore drops a Default crate, and so does the newMatrix case, which makes
        // Default ignore itself.
        Layers.Configure(new[] { "Default", "Ghost" }, Array.Empty<string>(), new[] { ("Ghost", "Default") });
        BoxCollider floor = PhysicsScene.Floor();
        RigidBody rb = PhysicsScene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true).AttachedRigidBody!;
        scene.StepSeconds(4f);
        Assert.True(rb.IsSleeping);

        switch (how)
        {
            case "destroy": SceneObject.Destroy(floor.SceneObject); break;
            case "disable": floor.Enabled = false; break;
            case "deactivate": floor.SceneObject.SetActive(false); break;
            case "move": floor.Transform.Position = new Vector3(0, -10, 0); break;
            case "ignoredLayer": floor.SceneObject.Layer = 1; break;
            case "newMatrix": Layers.Configure(new[] { "Default" }, Array.Empty<string>(), new[] { ("Default", "Default") }); break;
            case "trigger": floor.IsTrigger = true; break;
        }
        // One step lets a change that waits for the end of the frame, such as Destroy, take effect
        // before the starting height is read.
        scene.Step(1);
        float y = rb.Transform.Position.Y;
        scene.StepSeconds(0.5f);

        Assert.True(rb.Transform.Position.Y < y - 0.5f, $"{how}: the crate stayed at {rb.Transform.Position.Y}");
    }

    public static TheoryData<string> NonFiniteSettings => new()
    {
        "staticBoxSize", "bodyColliderCenter", "capsuleRadius", "ragdollTwistLimit", "jointAnchor",
    };

    [Theory]
    [MemberData(nameof(NonFiniteSettings))]
    public void ANonFiniteShapeOrJointSetting_LeavesThatPartOut_AndThePhysicsRunsOn(string what)
    {
        using var scene = new PhysicsScene();
        // A sound body 5 m away, which shows that the rest of the world keeps moving whichever
        // setting is broken.
        RigidBody ball = FloatingBall("Ball", new Vector3(5, 3, 0));
        ball.UseGravity = true;
        RigidBody bad = PhysicsScene.Box("Bad", new Vector3(0, 3, 0), Vector3.One, body: true).AttachedRigidBody!;
        float inf = float.PositiveInfinity;
        // The cases break a static collider, a body's only collider, an extra collider beside a
        // good one, and two kinds of joint. In each of them the body named Bad must still fall.
        switch (what)
        {
            case "staticBoxSize": PhysicsScene.Box("Wall", new Vector3(-3, 3, 0), new Vector3(inf, 1, 1)); break;
            case "bodyColliderCenter": bad.GetComponent<BoxCollider>()!.Center = new Vector3(0, inf, 0); break;
            case "capsuleRadius": bad.SceneObject.AddComponent<CapsuleCollider>().Radius = inf; break;
            case "ragdollTwistLimit": bad.SceneObject.AddComponent<RagdollJoint>().HighTwistLimit = inf; break;
            case "jointAnchor": bad.SceneObject.AddComponent<FixedJoint>().Anchor = new Vector3(inf, 0, 0); break;
        }

        scene.Step(10);

        Assert.True(ball.Transform.Position.Y < 2.9f, $"the ball hangs at {ball.Transform.Position}");
        Assert.True(bad.Transform.Position.Y < 2.9f, $"the body hangs at {bad.Transform.Position}");
        // Exactly one line after ten steps means the problem is reported once and not again at
        // each step.
        string line = Assert.Single(scene.Engine.LogLines);
        Assert.Matches("^error: (Wall|Bad): [A-Za-z]+: left out of physics: ", line);
        // No joint may have reached the library: the two joint cases leave theirs out, and the
        // other cases add none.
        Assert.Equal(0, scene.World.Library.RawData.Constraints.Length);
    }

    [Fact]
    public void CollisionEnter_IsReportedOnceToBothSides_WithPointNormalAndRelativeVelocity()
    {
        using var scene = new PhysicsScene();
        BoxCollider floor = PhysicsScene.Floor();
        ContactLog floorLog = floor.SceneObject.AddComponent<ContactLog>();
        // The ball's lowest point starts at 1.25 - 0.25 = 1 m above the floor, so it lands at a
        // clear speed.
        SphereCollider ball = PhysicsScene.Sphere("Ball", new Vector3(0, 1.25f, 0), 0.25f, body: true);
        ContactLog ballLog = ball.SceneObject.AddComponent<ContactLog>();

        scene.StepSeconds(2f);

        // The ball stays on the floor for the rest of the two seconds, so a count of 1 shows that
        // lasting contact is not reported as new hits.
        Assert.Equal(1, ballLog.Count("hit:Floor"));
        Assert.Equal(1, floorLog.Count("hit:Ball"));
        Collision hit = ballLog.Hits[0];
        Assert.Same(floor, hit.Collider);
        Assert.Null(hit.RigidBody);
        // The normal points towards the side that receives the report: up for the ball and, below,
        // down for the floor.
        Assert.Equal(1f, hit.Normal.Y, 1e-3f);
        Assert.Equal(0f, hit.Point.Y, 0.05f);
        // The velocity must be the one from before the landing stopped the ball; taken afterwards
        // it would be near zero.
        Assert.True(hit.RelativeVelocity.Y < -3f, $"relative velocity {hit.RelativeVelocity}");
        Assert.Equal(-1f, floorLog.Hits[0].Normal.Y, 1e-3f);
        Assert.Same(ball.AttachedRigidBody, floorLog.Hits[0].RigidBody);
    }
}
