/*
 * Checks how EnemyMoveZone works out a patrol segment from its box and hands it to whatever
 * enters. The zone computes the two ends when it starts, and its trigger relay later reports
 * colliders, each of which is remembered in triggeredCollider and served once. Patroller stands in
 * for an enemy by recording the segments it receives, and weightless balls from ZoneFixture are
 * placed in and out of the box by setting their positions.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;
using Ropefall.Game.Objects;

namespace Ropefall.Game.Tests.Objects;

public class PatrolZoneTests
{
    private sealed class Patroller : Component, IPatrol
    {
        public readonly List<(Vector3 Start, Vector3 End)> Given = new();

        public void LoopMove(Vector3 start, Vector3 end) => Given.Add((start, end));
    }

    /// <summary>
    /// The ends lie half the scaled box width either side of the zone's position, along its own X
    /// axis. A width of 4 gives 2 m each way; a 90 degree turn about Z stands that upright, from y
    /// = -2 to 2; a scale of 0.5 shortens it to 4 * 0.5 / 2 = 1 m.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3> Segments => new()
    {
        // position, rotation (Euler), scale, expected start, expected end
        { new(10f, 0f, 0f), Vector3.Zero, Vector3.One, new(8f, 0f, 0f), new(12f, 0f, 0f) },
        { new(10f, 0f, 0f), new(0f, 0f, 90f), Vector3.One, new(10f, -2f, 0f), new(10f, 2f, 0f) },
        { new(0f, 1f, 0f), Vector3.Zero, new(0.5f, 1f, 1f), new(-1f, 1f, 0f), new(1f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void EnemyMoveZone_Segment_SpansTheBoxWidthThroughTheZoneOrigin(Vector3 position, Vector3 euler, Vector3 scale,
        Vector3 start, Vector3 end)
    {
        using var engine = TestEngine.Create();
        var zone = ZoneFixture.Zone<EnemyMoveZone>(position, new Vector3(4f, 1f, 1f), relayOnChild: false);
        // The pose is set before the first frame because the segment is worked out in the start
        // hook.
        zone.Transform.Rotation = Rotations.Euler(euler);
        zone.Transform.LocalScale = scale;
        zone.GetComponent<BoxCollider>()!.Center = new Vector3(1f, 0.5f, 0f); // the offset plays no part
        engine.Run(1);
        AssertNear(start, zone.StartPos);
        AssertNear(end, zone.EndPos);
    }

    [Fact]
    public void EnemyMoveZone_GivesTheSegmentOncePerCollider_EvenAfterLeavingAndComingBack()
    {
        using var engine = TestEngine.Create();
        // The patrol width comes from the box on the zone itself.
        var zone = ZoneFixture.Zone<EnemyMoveZone>(new Vector3(0f, 0f, 0f), new Vector3(4f, 1f, 1f), relayOnChild: false);
        RigidBody enemy = ZoneFixture.Ball(new Vector3(0f, 5f, 0f), "Enemy");
        var patroller = enemy.SceneObject.AddComponent<Patroller>();
        RigidBody other = ZoneFixture.Ball(new Vector3(3f, 5f, 0f), "Rock");
        engine.Run(2);

        enemy.Position = Vector3.Zero;
        other.Position = new Vector3(1f, 0f, 0f);
        engine.Run(3);
        Assert.Single(patroller.Given);
        AssertNear(new Vector3(-2f, 0f, 0f), patroller.Given[0].Start);
        AssertNear(new Vector3(2f, 0f, 0f), patroller.Given[0].End);

        // Lifting the ball to y = 5 takes it out of the box, which ends at y = 0.5, so putting it
        // back is a true second entry. The segment is still not given again, as the collider is
        // already recorded.
        enemy.Position = new Vector3(0f, 5f, 0f);
        engine.Run(3);
        enemy.Position = Vector3.Zero;
        engine.Run(3);
        Assert.Single(patroller.Given);
        Assert.Equal(2, zone.triggeredCollider.Count); // the rock was recorded too, and ignored
    }

    [Fact]
    public void Zone_WithoutARelay_StaysInert()
    {
        using var engine = TestEngine.Create();
        var root = new SceneObject("Zone");
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 1f, 1f);
        box.IsTrigger = true;
        var zone = root.AddComponent<EnemyMoveZone>();
        RigidBody enemy = ZoneFixture.Ball(new Vector3(0f, 5f, 0f), "Enemy");
        var patroller = enemy.SceneObject.AddComponent<Patroller>();
        engine.Run(2);
        enemy.Position = Vector3.Zero;
        engine.Run(3);
        Assert.Empty(patroller.Given);
        Assert.Empty(zone.triggeredCollider);
        // Had the zone set itself up, the 4 m box at the origin would have given an end of (2, 0,
        // 0).
        Assert.Equal(Vector3.Zero, zone.EndPos); // its own look-ups were not made
    }
}
