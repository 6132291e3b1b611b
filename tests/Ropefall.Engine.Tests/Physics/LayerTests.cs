/*
 * Checks the table of layer names and tags, and how its collision matrix steers contacts, falls
 * and trigger reports. Layers.Configure takes the names in index order, then the tags, then the
 * pairs of layers that ignore each other. The tests configure the table before making objects,
 * because the layer numbers given to those objects refer to it.
 */
using System.Numerics;
using Ropefall.Engine.Physics;

namespace Ropefall.Engine.Tests.Physics;

public class LayerTests
{
    [Fact]
    public void LayerNamesAndMasks_FollowTheConfiguredTable()
    {
        using var scene = new PhysicsScene();
        Layers.Configure(["Default", "", "Human", "Obstacle"], ["Wall"]);

        Assert.Equal(2, Layers.NameToLayer("Human"));
        Assert.Equal(-1, Layers.NameToLayer("Enemy"));
        Assert.Equal("Obstacle", Layers.LayerToName(3));
        Assert.Equal("", Layers.LayerToName(1));
        Assert.Equal((1 << 2) | (1 << 3), LayerMask.GetMask("Human", "Obstacle"));
        // An unknown name adds no bit and raises no error, so the mask is 4, the bit of layer 2
        // alone.
        Assert.Equal(1 << 2, LayerMask.GetMask("Human", "NoSuchLayer"));
        Assert.Contains("Wall", Layers.Tags);
        Assert.Contains("Untagged", Layers.Tags);
    }

    [Fact]
    public void Configure_RejectsAMatrixThatNamesAnUnknownLayer()
    {
        using var scene = new PhysicsScene();
        var ex = Assert.Throws<ArgumentException>(() => Layers.Configure(["Default", "Human"], [], [("Human", "Ghost")]));
        Assert.Contains("Ghost", ex.Message);
    }

    [Fact]
    public void CollisionMatrix_LetsIgnoredLayersPassThroughEachOther()
    {
        using var scene = new PhysicsScene();
        Layers.Configure(["Default", "Human", "IgnoreHuman", "Obstacle"], [], [("IgnoreHuman", "Obstacle")]);
        PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), layer: 3);
        BoxCollider solid = PhysicsScene.Box("Solid", new Vector3(-2, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true, layer: 1);
        BoxCollider ghost = PhysicsScene.Box("Ghost", new Vector3(2, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true, layer: 2);

        scene.StepSeconds(1.5f);

        Assert.Equal(0.25f, solid.Transform.Position.Y, 0.02f);
        // With no floor to stop it, the ghost falls about 11 m in 1.5 s, while the solid box rests
        // half its height above the floor.
        Assert.True(ghost.Transform.Position.Y < -3f);
    }

    [Fact]
    public void ChangingAnObjectsLayer_TakesEffectAtTheNextStep_EvenWhileResting()
    {
        using var scene = new PhysicsScene();
        Layers.Configure(["Default", "Human", "IgnoreHuman"], [], [("IgnoreHuman", "Default")]);
        PhysicsScene.Floor();
        BoxCollider crate = PhysicsScene.Box("Crate", new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true, layer: 1);
        // Three seconds let the crate come to rest, so the layer change below must also reach a
        // body that has stopped moving.
        scene.StepSeconds(3f);
        Assert.Equal(0.25f, crate.Transform.Position.Y, 0.02f);

        crate.SceneObject.Layer = 2;
        scene.StepSeconds(1f);

        // The floor is on Default, which layer 2 ignores; a free fall of 1 s takes the crate about
        // 4.9 m down, well past -2.
        Assert.True(crate.Transform.Position.Y < -2f);
    }

    [Fact]
    public void CollisionMatrix_DecidesWhichTriggerPairsReport()
    {
        using var scene = new PhysicsScene();
        Layers.Configure(["Default", "Human", "Rope"], [], [("Rope", "Default")]);
        BoxCollider zone = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        zone.IsTrigger = true;
        ContactLog log = zone.SceneObject.AddComponent<ContactLog>();
        // Without gravity both spheres stay inside the zone, so the missing report for Rope comes
        // from the matrix and not from its leaving.
        PhysicsScene.Sphere("Human", Vector3.Zero, 0.2f, body: true, layer: 1).AttachedRigidBody!.UseGravity = false;
        PhysicsScene.Sphere("Rope", Vector3.Zero, 0.2f, body: true, layer: 2).AttachedRigidBody!.UseGravity = false;

        scene.Step(2);

        Assert.Equal(1, log.Count("enter:Human"));
        Assert.Equal(0, log.Count("enter:Rope"));
    }
}
