using System.Numerics;
using Ropefall.Engine.Physics;

namespace Ropefall.Engine.Tests.Physics;

/// <summary>Bodies of one collision group (the bones of one ragdoll) pass through each other; others still collide.</summary>
public class CollisionGroupTests
{
    /// <summary>Two weightless spheres overlapping by 0.1 m; returns how far apart they ended after 1 s.</summary>
    private static float Separation(int groupA, int groupB, Action<RigidBody, RigidBody, PhysicsScene>? between = null)
    {
        using var scene = new PhysicsScene();
        SphereCollider a = PhysicsScene.Sphere("A", new Vector3(0f, 5f, 0f), 0.25f, body: true);
        SphereCollider b = PhysicsScene.Sphere("B", new Vector3(0.4f, 5f, 0f), 0.25f, body: true);
        RigidBody ra = a.AttachedRigidBody!, rb = b.AttachedRigidBody!;
        ra.UseGravity = rb.UseGravity = false;
        ra.CollisionGroup = groupA;
        rb.CollisionGroup = groupB;
        scene.StepSeconds(0.5f);
        between?.Invoke(ra, rb, scene);
        scene.StepSeconds(1f);
        return Vector3.Distance(ra.Position, rb.Position);
    }

    [Theory]
    [InlineData(1, 1, false)] // one ragdoll
    [InlineData(1, 2, true)]  // two ragdolls
    [InlineData(0, 0, true)]  // no group
    [InlineData(3, 0, true)]  // a grouped body and an ungrouped one
    public void OverlappingBodies_PushApart_UnlessTheyShareAGroup(int groupA, int groupB, bool push)
    {
        float apart = Separation(groupA, groupB);
        if (push) Assert.True(apart > 0.45f, $"the bodies stayed {apart:0.000} m apart, still overlapping");
        else Assert.Equal(0.4f, apart, 0.001f);
    }

    [Fact]
    public void LeavingAGroup_MakesTheBodiesCollideAgain_AndJoiningOneStopsThePush()
    {
        float parted = Separation(1, 1, (a, b, _) => b.CollisionGroup = 2);
        Assert.True(parted > 0.45f, $"after leaving the group the bodies stayed {parted:0.000} m apart");

        // Pushed into each other again after joining one group: they now pass through without a bounce.
        float joined = Separation(1, 2, (a, b, _) =>
        {
            b.CollisionGroup = 1;
            b.Position = a.Position + new Vector3(0.2f, 0f, 0f);
            a.Velocity = b.Velocity = Vector3.Zero;
        });
        Assert.Equal(0.2f, joined, 0.001f);
    }

    [Fact]
    public void GroupedBodies_StillLandOnTheFloor()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Floor();
        SphereCollider a = PhysicsScene.Sphere("A", new Vector3(0f, 1f, 0f), 0.25f, body: true);
        SphereCollider b = PhysicsScene.Sphere("B", new Vector3(0.3f, 1.2f, 0f), 0.25f, body: true);
        a.AttachedRigidBody!.CollisionGroup = b.AttachedRigidBody!.CollisionGroup = scene.World.NewCollisionGroup();
        scene.StepSeconds(2f);
        Assert.Equal(0.25f, a.AttachedRigidBody.Position.Y, 0.02f);
        Assert.Equal(0.25f, b.AttachedRigidBody.Position.Y, 0.02f);
    }
}
