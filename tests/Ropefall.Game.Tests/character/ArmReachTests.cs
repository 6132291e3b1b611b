/*
 * Checks that ArmReach bends a two-bone arm so that the hand meets a point while the bones keep
 * their length and the upper arm its twist. Each test builds its own Arm, reads the posed
 * transforms it needs, calls Reach and compares world positions. The reads come first because
 * Reach moves those same transforms. Arm owns an engine, so the tests hold it in a using.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Game.Character;

namespace Ropefall.Game.Tests.Character;

/// <summary>An arm bent by <see cref="ArmReach"/>: the hand goes to the point, the elbow to the side asked.</summary>
public class ArmReachTests
{
    /// <summary>
    /// A body with an arm hanging straight down from a shoulder at (−0.2, 1, 0): upper arm 0.3 m, forearm 0.3 m to
    /// the hand, the upper arm twisted 30° about its own length (a twist the reach must keep).
    /// </summary>
    private sealed class Arm : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so the engine exists before the
        /// first SceneObject is made.
        /// </summary>
        public readonly Ropefall.Engine.Engine Engine = TestEngine.Create();
        public readonly Transform Body, Upper, Fore, Hand;
        public readonly ArmReach Reach;

        public Arm()
        {
            Body = new SceneObject("Body").Transform;
            Upper = Child(Body, new Vector3(-0.2f, 1f, 0f));
            // The bone runs along its local Y, so this turn leaves the elbow and hand straight
            // below the shoulder: the hand is posed at (−0.2, 0.4, 0).
            Upper.LocalRotation = Rotations.Euler(0f, 30f, 0f);
            Fore = Child(Upper, new Vector3(0f, -0.3f, 0f));
            Hand = Child(Fore, new Vector3(0f, -0.3f, 0f));
            Reach = new ArmReach(Upper, Fore, Hand);
        }

        private static Transform Child(Transform parent, Vector3 local)
        {
            Transform t = new SceneObject("bone").Transform;
            t.SetParent(parent, false);
            t.LocalPosition = local;
            return t;
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// The points lie about 0.45, 0.36, 0.42 and 0.05 m from the shoulder, all within the 0.6 m of
    /// a straight arm.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Reachable => new()
    {
        { "straight up, elbow out to the left", new Vector3(-0.2f, 1.45f, 0f), -Vector3.UnitX },
        { "across the body, elbow down", new Vector3(0.15f, 1.1f, 0f), -Directions.Up },
        { "forward, elbow out", new Vector3(-0.3f, 0.9f, -0.4f), -Vector3.UnitX },
        { "almost at the shoulder", new Vector3(-0.2f, 1.05f, 0.02f), -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Reachable))]
    public void AReachablePoint_IsReached_WithTheElbowOnTheSideAsked_AndTheBonesTheirLength(string what, Vector3 target, Vector3 side)
    {
        using var arm = new Arm();
        Vector3 shoulder = arm.Upper.Position;
        Quaternion twist = arm.Upper.Rotation;
        arm.Reach.Reach(target, side, 1f);

        AssertNear(target, arm.Hand.Position, 1e-3f, what);
        AssertNear(shoulder, arm.Upper.Position, 1e-5f, "a point in reach needs no shrug");
        Assert.Equal(0.3f, Vector3.Distance(arm.Upper.Position, arm.Fore.Position), 3);
        Assert.Equal(0.3f, Vector3.Distance(arm.Fore.Position, arm.Hand.Position), 3);
        Vector3 mid = (shoulder + target) / 2f, dir = Vector3.Normalize(target - shoulder);
        Vector3 bend = arm.Fore.Position - mid;
        // Only the part of the side across the shoulder-to-target line can steer the elbow. For
        // the target across the body, dir is about (0.96, 0.27, 0), so "down" becomes about (0.26,
        // −0.92, 0).
        Vector3 asked = side - Vector3.Dot(side, dir) * dir;
        Assert.True(Vector3.Dot(bend, asked) > 0f, $"{what}: the elbow bends to {bend}, not towards {side}");
        // The upper arm only turned its length: its twist about it is the pose's.
        Vector3 axisBefore = Vector3.Transform(Vector3.UnitX, twist), axisAfter = Vector3.Transform(Vector3.UnitX, arm.Upper.Rotation);
        // The swing carries the old bone direction onto the new one. If Reach added no twist, the
        // same swing also carries the old sideways axis onto the new one.
        Quaternion swing = Rotations.FromToRotation(Vector3.Transform(-Directions.Up, twist), Vector3.Transform(-Directions.Up, arm.Upper.Rotation));
        AssertNear(Vector3.Transform(axisBefore, swing), axisAfter, 1e-3f, "twist kept");
    }

    [Fact]
    public void APointOutOfReach_LiftsTheShoulderABit_ThenTheArmStretchesTowardsIt()
    {
        using var arm = new Arm();
        Vector3 shoulder = arm.Upper.Position;
        var far = new Vector3(-0.2f, 2.5f, 0f);
        arm.Reach.Reach(far, -Vector3.UnitX, 1f);

        AssertNear(shoulder + Directions.Up * ArmReach.MaxShrug, arm.Upper.Position, 1e-4f, "shrugged as far as it goes");
        Vector3 toHand = arm.Hand.Position - arm.Upper.Position;
        Assert.Equal(0.6f * ArmReach.MaxStretch, toHand.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(toHand), Directions.Up) > 0.999f, $"the hand is off the line to the point: {toHand}");

        // Back within reach (and at weight 0), the shoulder is where it was.
        arm.Reach.Reach(new Vector3(-0.2f, 1.3f, 0.3f), -Vector3.UnitX, 1f);
        // This point is about 0.42 m from the resting shoulder. Nothing reposes the arm between
        // the calls, so Reach itself has to take the earlier lift back, or shrugs would add up.
        AssertNear(shoulder, arm.Upper.Position, 1e-5f);
        arm.Reach.Reach(far, -Vector3.UnitX, 0f);
        AssertNear(shoulder, arm.Upper.Position, 1e-5f);
    }

    [Fact]
    public void AWeight_TakesTheHandThatShareOfTheWay_FromWhereThePoseHeldIt()
    {
        using var arm = new Arm();
        Vector3 posed = arm.Hand.Position;
        var target = new Vector3(0f, 1.2f, 0f);
        arm.Reach.Reach(target, -Directions.Up, 0.25f);
        // A quarter of the way from (−0.2, 0.4, 0) to (0, 1.2, 0) is (−0.15, 0.6, 0).
        AssertNear(Vector3.Lerp(posed, target, 0.25f), arm.Hand.Position, 1e-3f);
    }
}
