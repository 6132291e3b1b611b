/*
 * Tests a trigger zone that hurts what enters it, by moving balls into it and reading the hits
 * noted on them. MoveTo sets a body's position directly, and the zone reports the entry only when
 * the engine runs its next frames. A collider is hurt on its first entry only, and with IsOnce set
 * the zone is gone after its first victim.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Objects;
using static Ropefall.Game.Tests.Objects.HazardFixture;

namespace Ropefall.Game.Tests.Objects;

public class DeadZoneTests
{
    private static readonly Vector3 Outside = new(5f, 0f, 0f);

    private static void MoveTo(SceneObject o, Vector3 at) => o.GetComponent<RigidBody>()!.Position = at;

    [Fact]
    public void HurtsEveryHurtableColliderOnce_AndIgnoresWhatCannotBeHurt()
    {
        using var engine = GameStage.ContentEngine();
        DeadZone zone = ZoneFixture.Zone<DeadZone>(Vector3.Zero, new Vector3(2f, 2f, 2f));
        SceneObject a = Ball("A", Outside), b = Ball("B", Outside + Directions.Up), prop = Ball("Prop", -Outside, hurtable: false);
        engine.Run(2);

        MoveTo(prop, new Vector3(0.2f, 0f, 0f));
        MoveTo(a, new Vector3(0.5f, 0f, 0f));
        engine.Run(2);
        // The two frames outside end the first contact, so that the move back counts as a new
        // entry.
        MoveTo(a, Outside);
        engine.Run(2);
        MoveTo(a, new Vector3(0.5f, 0f, 0f)); // back in: not hurt again
        MoveTo(b, new Vector3(-0.5f, 0f, 0f));
        engine.Run(2);

        Assert.Single(Hits(a));
        Assert.Single(Hits(b));
        Assert.Equal("hurt", Hits(a)[0].Kind);
        // Both balls and the prop make three; the second entry of a adds nothing.
        Assert.Equal(3, zone.triggeredCollider.Count); // the prop was recorded too
        Assert.True(zone.SceneObject.IsAlive());
    }

    [Fact]
    public void OneShot_IsGoneWithItsFirstVictim_AndTakesNoSecondOneInTheSameStep()
    {
        using var engine = GameStage.ContentEngine();
        DeadZone zone = ZoneFixture.Zone<DeadZone>(Vector3.Zero, new Vector3(2f, 2f, 2f));
        zone.IsOnce = true;
        SceneObject prop = Ball("Prop", -Outside, hurtable: false);
        SceneObject a = Ball("A", Outside), b = Ball("B", Outside + Directions.Up);
        engine.Run(2);

        MoveTo(prop, Vector3.Zero); // cannot be hurt: does not use the zone up
        engine.Run(2);
        Assert.True(zone.SceneObject.IsAlive());

        MoveTo(a, new Vector3(0.5f, 0f, 0f));
        MoveTo(b, new Vector3(-0.5f, 0f, 0f));
        engine.Run(1);
        // Both enter in one step and either may come first, so the sum is checked.
        Assert.Equal(1, Hits(a).Count + Hits(b).Count);
        Assert.False(zone.SceneObject.IsAlive());
        Assert.False(zone.GetComponentInChildren<TriggerEvent>(true).IsAlive()); // its relay went with it
    }

    [Fact]
    public void TheHit_IsOnTheCollidersBoundingBox_PointingFromTheZonesOriginAtFullLength()
    {
        using var engine = GameStage.ContentEngine();
        ZoneFixture.Zone<DeadZone>(Vector3.Zero, new Vector3(4f, 4f, 4f));
        // A square turned 45°: its box reaches nearer the zone than the square itself does.
        var victim = new SceneObject("Victim");
        victim.Transform.Position = new Vector3(1f, 1f, 0f);
        victim.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        // Without gravity the victim stays at (1, 1, 0) while the frames run.
        victim.AddComponent<RigidBody>().UseGravity = false;
        victim.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        victim.AddComponent<HitRecorder>();
        engine.Run(2);

        (_, Vector3 point, Vector3 normal) = Assert.Single(Hits(victim));
        // Turned 45°, the 0.4 square reaches 0.2 × √2 = 0.283 from its centre along X and Y, so
        // its bounding box has a corner at 0.717, while the square's own nearest point is at about
        // (0.859, 0.859).
        float corner = 1f - 0.2f * MathF.Sqrt(2f);
        AssertNear(new Vector3(corner, corner, 0f), point, 1e-3f, "the box corner nearest the zone");
        AssertNear(new Vector3(1f, 1f, 0f), normal, 1e-5f, "zone origin to victim, not normalised");
    }
}
