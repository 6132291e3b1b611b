/*
 * Tests a saw that physics moves until Cut is called and that then travels between waypoints by
 * itself. Saw builds the body, collider and component and sets the waypoints in the order passed.
 * After the cut, index names the waypoint being headed for and changes on arrival, wrapping to 0
 * after the last, so a test can time arrivals by watching it. At 1 m/s a distance in metres equals
 * its travel time in seconds, and the expected times are sums of leg lengths.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Objects;
using Ropefall.Game.Tests.Character;

namespace Ropefall.Game.Tests.Objects;

/// <summary>
/// A saw waits on its rope until it is cut, then runs its circuit of waypoints for ever at 1 m/s, kinematic, heading
/// for the next waypoint only once it is exactly on the current one.
/// </summary>
public class ElectricSawTests
{
    private static ElectricSaw Saw(Vector3 at, params Vector3[] points)
    {
        var root = new SceneObject("Saw");
        root.Transform.Position = at;
        RigidBody body = root.AddComponent<RigidBody>();
        body.Mass = 2f;
        root.AddComponent<SphereCollider>().Radius = 0.3f;
        ElectricSaw saw = root.AddComponent<ElectricSaw>();
        // The waypoints hang under an object of their own, so the saw's motion does not carry them
        // along.
        var circuit = new SceneObject("Circuit");
        saw.Points = points.Select((p, i) =>
        {
            SceneObject point = CharacterFixture.Child(circuit, $"P{i}", Vector3.Zero);
            point.Transform.Position = p;
            return point.Transform;
        }).ToArray();
        return saw;
    }

    [Fact]
    public void BeforeItsRopeIsCut_TheSawIsLeftToPhysics_AndNeverMovesItself()
    {
        using var engine = GameStage.ContentEngine();
        CharacterFixture.Floor();
        ElectricSaw saw = Saw(new Vector3(0f, 2f, 0f), new Vector3(3f, 2f, 0f));
        engine.RunSeconds(2f);
        // The sphere's radius of 0.3 is the height at which it rests; the waypoint at x = 3 has
        // not drawn it sideways.
        AssertNear(new Vector3(0f, 0.3f, 0f), saw.Transform.Position, 0.02f, "the saw fell and rests on the floor");
        Assert.False(saw.isStrat);
        Assert.Equal(0, saw.index);
    }

    [Fact]
    public void OnceCut_TheSawTurnsKinematic_AndRunsItsCircuitInLegsOf3sFor3m_RoundAndRound()
    {
        using var engine = GameStage.ContentEngine();
        Vector3[] square = [new(0f, 2f, 0f), new(3f, 2f, 0f), new(3f, 5f, 0f), new(0f, 5f, 0f)];
        ElectricSaw saw = Saw(new Vector3(-1.5f, 2f, 0f), square);
        RigidBody body = saw.GetComponent<RigidBody>()!;
        engine.Run(1);
        saw.Cut();
        Assert.True(body.IsKinematic);

        var arrivals = new List<(float Time, int Index)>();
        int last = saw.index;
        float cutAt = engine.GameTime;
        while (engine.GameTime - cutAt < 15.2f)
        {
            engine.Run(1);
            if (saw.index == last) continue;
            last = saw.index;
            arrivals.Add((engine.GameTime - cutAt, saw.index));
            // The index already names the next waypoint, so the one reached is a step back round
            // the ring: index 0 gives (0 + 3) % 4 = 3.
            AssertNear(square[(saw.index + square.Length - 1) % square.Length], saw.Transform.Position, 1e-5f, "on the waypoint it reached");
        }

        // From where the rope left it, 1.5 m to the first waypoint; then 3 m legs, back to the first and on.
        Assert.Equal([1, 2, 3, 0, 1], arrivals.Select(a => a.Index));
        float[] expected = [1.5f, 4.5f, 7.5f, 10.5f, 13.5f];
        for (int i = 0; i < expected.Length; i++)
            AssertNear(expected[i], arrivals[i].Time, TestEngine.Frame + 1e-3f, $"arrival {i}");

        // Half way along a leg, on the straight line between its two waypoints.
        while (engine.GameTime - cutAt < 18f) engine.Run(1);
        // The first waypoint is reached again at 13.5 s and the second at 16.5 s, so at 18 s the
        // saw is 1.5 m above the second.
        AssertNear(new Vector3(3f, 3.5f, 0f), saw.Transform.Position, 0.02f);
    }

    [Fact]
    public void WithOneWaypoint_TheSawGoesThere_AndStays()
    {
        using var engine = GameStage.ContentEngine();
        var only = new Vector3(2f, 3f, 0f);
        ElectricSaw saw = Saw(new Vector3(0f, 3f, 0f), only);
        saw.Cut();
        engine.RunSeconds(1f);
        AssertNear(new Vector3(1f, 3f, 0f), saw.Transform.Position, 0.02f, "half way after a second");
        engine.RunSeconds(3f);
        AssertNear(only, saw.Transform.Position, 1e-6f);
        // With one waypoint the next index wraps back to 0, so arrival does not show in it.
        Assert.Equal(0, saw.index);
    }

    [Fact]
    public void AMovingWaypoint_IsChasedEveryFrame_AndTheSawHeadsOnOnlyOnceItIsExactlyOnIt()
    {
        using var engine = GameStage.ContentEngine();
        ElectricSaw saw = Saw(new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 0f), new Vector3(0f, 4f, 0f));
        Transform runner = saw.Points[0];
        saw.Cut();
        // The waypoint runs off along +X at 0.5 m/s; the saw, at 1 m/s, closes the 2 m gap in 4 s.
        for (int frame = 0; frame < 60 * 3; frame++)
        {
            runner.Position += new Vector3(0.5f * TestEngine.Frame, 0f, 0f);
            engine.Run(1);
        }
        Assert.Equal(0, saw.index);
        // The waypoint is now at x = 3.5, still 0.5 m ahead.
        AssertNear(new Vector3(3f, 1f, 0f), saw.Transform.Position, 0.02f, "three seconds of chase along the line");

        for (int frame = 0; frame < 60 * 2; frame++)
        {
            runner.Position += new Vector3(0.5f * TestEngine.Frame, 0f, 0f);
            engine.Run(1);
        }
        // Having caught the waypoint at about 4 s near (4, 1), the saw has about a second to
        // travel towards (0, 4), 5 m away, and climbs to about y = 1.6.
        Assert.Equal(1, saw.index);
        Assert.True(saw.Transform.Position.Y > 1f, "heading for the second waypoint");
    }

    [Fact]
    public void ASecondCut_ChangesNothing()
    {
        using var engine = GameStage.ContentEngine();
        ElectricSaw saw = Saw(new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(5f, 1f, 0f));
        saw.Cut();
        engine.RunSeconds(1.5f);
        Vector3 before = saw.Transform.Position;
        // By now waypoint 0 is behind and the saw is near x = 1.5. A second cut that began the
        // circuit again would send it back towards x = 1 and fail the check on its next step.
        saw.Cut();
        Assert.Equal(1, saw.index);
        Assert.True(saw.isStrat);
        engine.Run(1);
        AssertNear(before + new Vector3(TestEngine.Frame, 0f, 0f), saw.Transform.Position, 1e-4f);
    }

    [Fact]
    public void ACutSawWithoutWaypoints_SaysSoOnce_AndStandsStill()
    {
        using var engine = GameStage.ContentEngine();
        ElectricSaw saw = Saw(new Vector3(0f, 1f, 0f));
        saw.Cut();
        engine.RunSeconds(1f);
        // Kinematic since the cut, the saw does not fall either, though the test adds no floor.
        AssertNear(new Vector3(0f, 1f, 0f), saw.Transform.Position, 1e-6f);
        Assert.Single(engine.Errors(), e => e.Contains("Saw: ElectricSaw: no waypoint 0", StringComparison.Ordinal));
    }
}
