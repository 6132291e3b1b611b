/*
 * Puts fixed and ragdoll joints into small scenes, steps the engine, and checks where the bodies
 * end up. A joint with no connected body holds its object to the world; with one, it ties the two
 * bodies together. Joint settings are made before the steps that test them, and results are read
 * from transforms, angles, joint state or a ContactLog afterwards. Tolerances leave room for the
 * solver's small errors.
 */
using System.Numerics;
using Ropefall.Engine.Physics;

namespace Ropefall.Engine.Tests.Physics;

public class JointTests
{
    [Fact]
    public void FixedJointToTheWorld_HoldsABodyAgainstGravity()
    {
        using var scene = new PhysicsScene();
        RigidBody blade = PhysicsScene.Box("Blade", new Vector3(0, 5, 0), Vector3.One, body: true, mass: 3f).AttachedRigidBody!;
        FixedJoint joint = blade.SceneObject.AddComponent<FixedJoint>();

        scene.StepSeconds(2f);

        Assert.True(joint.IsAlive());
        Assert.Equal(5f, blade.Transform.Position.Y, 0.01f);
        // At rest the joint carries the whole weight, so its force is mass times gravity: 3 × 9.81
        // = 29.43 N, accepted within 1 N.
        Assert.Equal(3f * 9.81f, joint.CurrentForce, 1f);
    }

    [Fact]
    public void FixedJoint_BreaksBeyondItsBreakForce_IsRemoved_AndReadsAsNothing()
    {
        using var scene = new PhysicsScene();
        RigidBody blade = PhysicsScene.Box("Blade", new Vector3(0, 5, 0), Vector3.One, body: true, mass: 2f).AttachedRigidBody!;
        FixedJoint joint = blade.SceneObject.AddComponent<FixedJoint>();
        scene.Step(10);
        Assert.Equal(5f, blade.Transform.Position.Y, 0.01f);

        // What a guillotine does: hold in place, weaken, pull down hard.
        joint.ConnectedBody = null;
        // The limit of 1 N lies below the blade's own weight of about 19.6 N, and the impulse of
        // 100 on 2 kg adds 50 m/s downwards, so a single step has to exceed it.
        joint.BreakForce = 1f;
        blade.AddForce(new Vector3(0, -100, 0), ForceMode.Impulse);
        scene.Step();

        Assert.False(joint.IsAlive());
        Assert.True(joint.IsBroken);
        Assert.Null(blade.SceneObject.GetComponent<FixedJoint>());
        // Read after the break, so the drop counts from there. Free fall from rest covers about
        // 1.2 m in half a second, so a drop of over 1 m means nothing holds the blade.
        float y = blade.Transform.Position.Y;
        scene.StepSeconds(0.5f);
        Assert.True(blade.Transform.Position.Y < y - 1f, "the blade falls once the joint is gone");
    }

    [Fact]
    public void FixedJoint_ToAConnectedBody_CarriesItAlong()
    {
        using var scene = new PhysicsScene();
        RigidBody anchor = PhysicsScene.Box("Anchor", new Vector3(0, 5, 0), Vector3.One, body: true).AttachedRigidBody!;
        anchor.IsKinematic = true;
        RigidBody load = PhysicsScene.Box("Load", new Vector3(0, 4, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true).AttachedRigidBody!;
        load.SceneObject.AddComponent<FixedJoint>().ConnectedBody = anchor;
        scene.Step(5);

        for (int i = 0; i < 50; i++)
        {
            // Fifty moves of 0.02 m carry the kinematic anchor 1 m along X; the load must arrive
            // with it and keep its starting offset of 1 m below.
            anchor.Transform.Position += new Vector3(0.02f, 0, 0);
            scene.Step();
        }

        Assert.Equal(1f, load.Transform.Position.X, 0.02f);
        Assert.Equal(4f, load.Transform.Position.Y, 0.02f);
    }

    /// <summary>
    /// The expected angle equals the first limit in each row, and two rows give a different second
    /// limit, so a joint that swapped the two would fail.
    /// </summary>
    [Theory]
    [InlineData(60f, 60f, 60f)]
    [InlineData(10f, 80f, 10f)] // the drop is a swing towards -Y: the first limit holds it
    [InlineData(80f, 30f, 80f)]
    public void RagdollJoint_LetsALimbHang_WithinItsSwingLimits(float swing1, float swing2, float expectedLimit)
    {
        using var scene = new PhysicsScene();
        // The limb's origin is at the shoulder, its collider hangs out along +X: gravity swings it down.
        SceneObject arm = PhysicsScene.Object("Arm", new Vector3(0, 5, 0));
        RigidBody rb = arm.AddComponent<RigidBody>();
        var capsule = arm.AddComponent<CapsuleCollider>();
        capsule.Direction = 0;
        capsule.Height = 1f;
        capsule.Radius = 0.1f;
        capsule.Center = new Vector3(0.5f, 0, 0);
        RagdollJoint joint = arm.AddComponent<RagdollJoint>();
        joint.Axis = Directions.Right;
        joint.SwingAxis = Directions.Up;
        joint.Swing1Limit = swing1;
        joint.Swing2Limit = swing2;

        scene.StepSeconds(3f);

        Vector3 along = Vector3.Transform(Directions.Right, rb.Transform.Rotation);
        // The dot product of two unit vectors can round to slightly above 1, where Acos gives NaN;
        // the clamp prevents that.
        float fromRest = MathF.Acos(Math.Clamp(Vector3.Dot(along, Directions.Right), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(along.Y < 0f, $"the arm drops ({along})");
        Assert.InRange(fromRest, expectedLimit - 3f, expectedLimit + 3f);
        Assert.Equal(5f, rb.Transform.Position.Y, 0.02f); // the shoulder stays put
    }

    [Theory]
    [InlineData(8f, 30f)]
    [InlineData(-8f, -20f)]
    public void RagdollJoint_StopsTheTwistAtItsLimits(float spin, float expectedTwist)
    {
        using var scene = new PhysicsScene();
        SceneObject arm = PhysicsScene.Object("Arm", new Vector3(0, 5, 0));
        RigidBody rb = arm.AddComponent<RigidBody>();
        rb.UseGravity = false;
        var capsule = arm.AddComponent<CapsuleCollider>();
        capsule.Direction = 0;
        capsule.Center = new Vector3(0.5f, 0, 0);
        capsule.Radius = 0.1f;
        capsule.Height = 1f;
        RagdollJoint joint = arm.AddComponent<RagdollJoint>();
        joint.Axis = Directions.Right;
        joint.LowTwistLimit = -20f;
        joint.HighTwistLimit = 30f;
        scene.Step();

        // Set after a step, once the joint is in the world. Unhindered, 8 rad/s would turn the arm
        // about 458 degrees in a second, far past either limit.
        rb.AngularVelocity = new Vector3(spin, 0, 0);
        scene.StepSeconds(1f);

        Quaternion q = rb.Transform.Rotation;
        // A turn by t about X has X = sin(t/2) and W = cos(t/2), so Atan2 gives the angle with its
        // sign: X = 0.259 and W = 0.966 read as 30 degrees.
        float twist = 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
        Assert.InRange(twist, expectedTwist - 4f, expectedTwist + 4f);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void JoinedBodies_CollideWithEachOtherOnlyWhenAsked(bool enableCollision, int expectedHits)
    {
        using var scene = new PhysicsScene();
        RigidBody a = PhysicsScene.Box("A", new Vector3(0, 5, 0), Vector3.One, body: true).AttachedRigidBody!;
        a.IsKinematic = true;
        // Unit boxes 0.9 apart overlap by 0.1, so a contact exists from the start and the joint's
        // flag alone decides whether it is reported.
        RigidBody b = PhysicsScene.Box("B", new Vector3(0.9f, 5, 0), Vector3.One, body: true).AttachedRigidBody!;
        ContactLog log = b.SceneObject.AddComponent<ContactLog>();
        var joint = b.SceneObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = a;
        joint.EnableCollision = enableCollision;

        scene.Step(20);

        Assert.Equal(expectedHits, log.Count("hit:A"));
    }
}
