/*
 * Tests a trigger zone that drops a blade when a character enters. Make hangs the blade by a fixed
 * joint on the path the component searches; Sharp is that joint, and is null once it has been
 * released or when there was none. Characters and a prop start 5 m to the side and are then set
 * into the zone, and the engine has to run some frames before the zone reacts. The blade's
 * position and velocity show whether it hangs or falls.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;
using Ropefall.Game.Objects;
using Ropefall.Game.Tests.Character;
using static Ropefall.Game.Tests.Objects.HazardFixture;

namespace Ropefall.Game.Tests.Objects;

public class GuillotineTests
{
    private static readonly Vector3 BladeAt = new(0f, 3f, 0f);

    /// <summary>A guillotine at the origin: its trigger box around the origin, a 5 kg blade held 3 m above it.</summary>
    private static Guillotine Make(bool withBlade = true)
    {
        Guillotine zone = ZoneFixture.Zone<Guillotine>(Vector3.Zero, new Vector3(1f, 1f, 1f));
        SceneObject frame = Child(zone.SceneObject, "Guillotine");
        frame.Transform.Position = BladeAt;
        // The frame stays, so only the "Cube" child with its joint is missing in this case.
        if (!withBlade) return zone;
        SceneObject cube = Child(frame, "Cube");
        var rb = cube.AddComponent<RigidBody>();
        rb.Mass = 5f;
        cube.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.3f, 0.1f);
        // This joint is what holds the blade up; gravity stays on for its body, so releasing the
        // joint is enough to make it fall.
        cube.AddComponent<FixedJoint>();
        return zone;
    }

    private static CharacterBase Character(string name, Vector3 feet)
    {
        CharacterBase c = CharacterFixture.Make<CharacterBase>(feet, name);
        // These tests add no floor, so gravity would carry the character away before it is placed
        // in the zone.
        c.myRigidBody!.UseGravity = false;
        return c;
    }

    private static RigidBody Blade(Guillotine g) => g.Transform.Find(Guillotine.BladePath)!.SceneObject.GetComponent<RigidBody>()!;

    [Fact]
    public void ThePropThatEntersFirst_ReleasesNothing_TheFirstCharacterDropsTheBlade()
    {
        using var engine = GameStage.ContentEngine();
        Guillotine g = Make();
        SceneObject prop = Ball("Prop", new Vector3(5f, 0f, 0f), hurtable: false);
        CharacterBase walker = Character("Walker", new Vector3(-5f, 0f, 0f));
        engine.RunSeconds(0.5f);
        Assert.NotNull(g.Sharp);
        AssertNear(BladeAt, Blade(g).Position, 1e-3f, "the blade hangs still");

        prop.GetComponent<RigidBody>()!.Position = Vector3.Zero;
        engine.RunSeconds(0.5f);
        Assert.Contains(prop.GetComponent<Collider>(), g.triggeredCollider);
        Assert.NotNull(g.Sharp);
        AssertNear(BladeAt, Blade(g).Position, 1e-3f, "a prop drops nothing");

        // Feet at -0.6 put the character's middle at the zone's origin.
        ZonesGoalTests.Put(walker, new Vector3(0f, -0.6f, 0f));
        engine.Run(4);
        Assert.Null(g.Sharp); // broken and gone
        float y = Blade(g).Position.Y;
        engine.RunSeconds(0.5f);
        // Half a second of free fall from rest covers 0.5 × 9.81 × 0.25 = 1.2 m, well over the 0.5
        // asked for.
        Assert.True(Blade(g).Position.Y < y - 0.5f, "the blade falls");
    }

    [Fact]
    public void ADeadCharacterDropsItToo_AndOnceItFallsALaterCharacterChangesNothing()
    {
        using var engine = GameStage.ContentEngine();
        Guillotine g = Make();
        CharacterBase dead = Character("Dead", new Vector3(-5f, 0f, 0f));
        CharacterBase later = Character("Later", new Vector3(5f, 0f, 0f));
        dead.isDead = true;
        engine.RunSeconds(0.5f);

        ZonesGoalTests.Put(dead, new Vector3(0f, -0.6f, 0f));
        engine.Run(4);
        Assert.Null(g.Sharp);
        engine.RunSeconds(0.3f);
        // Four more frames of gravity add 9.81 × 4 / 60 = 0.65 m/s to this speed; a further push
        // of more than the 0.15 tolerance would show.
        float before = Blade(g).Velocity.Y;
        Assert.True(before < -1f, "the blade is falling");

        ZonesGoalTests.Put(later, new Vector3(0.2f, -0.6f, 0f));
        engine.Run(4);
        Assert.Contains(later.MainCollider!, g.triggeredCollider);
        // Four frames of free fall, no second blow.
        AssertNear(before - 9.81f * 4f / 60f, Blade(g).Velocity.Y, 0.15f, "the blade's speed");
    }

    [Fact]
    public void WithoutItsBlade_ItSaysSoOnce_AndReleasesNothing()
    {
        using var engine = GameStage.ContentEngine();
        Guillotine g = Make(withBlade: false);
        CharacterBase walker = Character("Walker", new Vector3(-5f, 0f, 0f));
        engine.Run(2);
        ZonesGoalTests.Put(walker, new Vector3(0f, -0.6f, 0f));
        engine.Run(4);

        Assert.Null(g.Sharp);
        Assert.Equal(["error: Guillotine: Guillotine: no fixed joint on a child \"Guillotine/Cube\" to release"], engine.Errors());
    }
}
