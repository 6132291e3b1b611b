using System.Numerics;
using Ropefall.Engine.Physics;

namespace Ropefall.Engine.Tests.Physics;

/// <summary>A ragdoll joint in hinge mode (a knee, an elbow) bends one way about its axis and no other way.</summary>
public class HingeJointTests
{
    /// <summary>A weightless shin hanging from a knee at (0, 5, 0), hinged about +X, bending from 0 to 120 degrees.</summary>
    private static (RigidBody Shin, RagdollJoint Knee) Shin(PhysicsScene scene)
    {
        SceneObject shin = PhysicsScene.Object("Shin", new Vector3(0, 5, 0));
        RigidBody rb = shin.AddComponent<RigidBody>();
        rb.UseGravity = false;
        var capsule = shin.AddComponent<CapsuleCollider>();
        capsule.Height = 0.5f;
        capsule.Radius = 0.06f;
        capsule.Center = new Vector3(0, -0.25f, 0);
        RagdollJoint knee = shin.AddComponent<RagdollJoint>();
        knee.Axis = Directions.Down;
        knee.Hinge = true;
        knee.HingeAxis = Directions.Right;
        knee.LowHingeLimit = 0f;
        knee.HighHingeLimit = 120f;
        scene.Step();
        return (rb, knee);
    }

    [Theory]
    [InlineData(8f)]   // bent the way it bends: up to the limit
    [InlineData(-8f)]  // bent the wrong way: it stays straight
    [InlineData(-30f)]
    public void AHinge_BendsOneWay_UpToItsLimit(float spin)
    {
        using var scene = new PhysicsScene();
        (RigidBody shin, RagdollJoint knee) = Shin(scene);
        float lowest = 0f, highest = 0f;
        for (int i = 0; i < 50; i++)
        {
            shin.AngularVelocity = new Vector3(spin, 0f, 0f); // forced for a whole second
            scene.Step();
            lowest = MathF.Min(lowest, knee.CurrentHingeAngle);
            highest = MathF.Max(highest, knee.CurrentHingeAngle);
        }
        if (spin > 0f) Assert.InRange(highest, 110f, 125f);
        else Assert.InRange(highest, 0f, 1f);
        Assert.InRange(lowest, spin > 0f ? 0f : -5f, 0f);
        shin.AngularVelocity = Vector3.Zero;
        scene.StepSeconds(0.5f);
        Assert.InRange(knee.CurrentHingeAngle, -5f, 125f);
        Assert.Equal(5f, shin.Transform.Position.Y, 0.02f); // the knee stays put
    }

    [Fact]
    public void AHinge_PositiveAnglesTurnTheLimbByTheRightHandRuleAboutItsAxis()
    {
        using var scene = new PhysicsScene();
        (RigidBody shin, RagdollJoint knee) = Shin(scene);
        shin.AngularVelocity = new Vector3(4f, 0f, 0f);
        scene.StepSeconds(0.5f);
        // About +X by a positive angle, a limb along -Y swings towards -Z.
        Vector3 along = Vector3.Transform(Directions.Down, shin.Transform.Rotation);
        float bend = MathF.Atan2(-along.Z, -along.Y) * 180f / MathF.PI;
        Assert.True(bend > 10f, $"the shin points {along}");
        Assert.Equal(bend, knee.CurrentHingeAngle, 1f);
    }

    [Theory]
    [InlineData(0f, 0f, 6f)]  // sideways
    [InlineData(0f, 6f, 0f)]  // twisting about the shin
    public void AHinge_DoesNotTurnAboutAnyOtherAxis(float x, float y, float z)
    {
        using var scene = new PhysicsScene();
        (RigidBody shin, RagdollJoint _) = Shin(scene);
        for (int i = 0; i < 25; i++)
        {
            shin.AngularVelocity = new Vector3(x, y, z);
            scene.Step();
        }
        scene.StepSeconds(0.5f);
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(shin.Transform.Rotation.W), 0f, 1f)) * 180f / MathF.PI;
        Assert.True(turned < 4f, $"the shin turned {turned:0.0} degrees off its hinge");
    }

    [Fact]
    public void AHingeRebuiltWhileBent_KeepsItsLimitsFromTheRestPose()
    {
        using var scene = new PhysicsScene();
        (RigidBody shin, RagdollJoint knee) = Shin(scene);
        for (int i = 0; i < 12; i++)
        {
            shin.AngularVelocity = new Vector3(4f, 0f, 0f);
            scene.Step();
        }
        shin.AngularVelocity = Vector3.Zero;
        scene.Step();
        float bent = knee.CurrentHingeAngle;
        Assert.InRange(bent, 40f, 80f);

        knee.Axis = knee.Axis; // rebuilt from the bent pose, as a character's death does
        scene.Step();
        float lowest = bent;
        for (int i = 0; i < 50; i++)
        {
            shin.AngularVelocity = new Vector3(-10f, 0f, 0f);
            scene.Step();
            lowest = MathF.Min(lowest, knee.CurrentHingeAngle);
        }
        Assert.InRange(lowest, -5f, 5f); // it straightens, and bends no further
    }
}
