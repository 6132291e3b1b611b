/*
 * Checks that whole ropes hold their weights, and that pointer gestures tear just the ropes they
 * meet. The first test samples each frame, keeping the worst stretch and movement per rope name,
 * and compares them with the limits after the run. The gesture tests let the scene run for a
 * second, convert world points to screen points, queue the input, and then run on so that torn
 * weights can fall. Tears are judged from the tearer's count and from the number of strands each
 * renderer reports.
 */
using System.Numerics;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Ropes;
using Ropefall.Game.Sandbox;
using SimRope = Ropefall.Engine.Ropes.Rope;

namespace Ropefall.Game.Tests.Sandbox;

/// <summary>The "rope" sandbox scene: ropes that hold their weights without stretching or trembling, and clean tears.</summary>
public class RopeSandboxTests
{
    private static readonly string[] Names = RopeSandbox.Ropes.Select(r => r.Name).ToArray();

    private static SimRope Rope(SandboxRun run, string name) => RopeSandbox.SimulatedRope(run.Engine, name)!;

    private static RigidBody Weight(SandboxRun run, string name) => RopeSandbox.Weight(run.Engine, name)!;

    /// <summary>Length of the rope's elements that are still whole, over their rest length, minus one.</summary>
    private static float Stretch(SimRope rope) => rope.CurrentLength / rope.RestLength - 1f;

    [Fact]
    public void TheWeights_HangWithoutStretchOrTremble_AndTheSwingKeepsSwinging()
    {
        using var run = new SandboxRun("rope");
        var peak = Names.ToDictionary(n => n, _ => 0f);
        var lastPosition = Names.ToDictionary(n => n, n => Weight(run, n).Position);
        var tremble = Names.ToDictionary(n => n, _ => 0f);
        int crossings = 0;
        float swingX = Weight(run, "Swing").Position.X, lateAmplitude = 0f;

        run.RunSeconds(6f, () =>
        {
            foreach (string n in Names)
            {
                peak[n] = MathF.Max(peak[n], Stretch(Rope(run, n)));
                Vector3 p = Weight(run, n).Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{n}: the weight left the world");
                // Movement counts only after 4 s, so the initial settling isn't taken for
                // trembling.
                if (run.Now > 4f) tremble[n] = MathF.Max(tremble[n], Vector3.Distance(p, lastPosition[n]));
                // Updated on each frame, including those before 4 s, so the first measured
                // distance spans one frame and not the whole settling time.
                lastPosition[n] = p;
            }
            float x = Weight(run, "Swing").Position.X;
            // Counts a change of sign between frames as a pass through the middle. A sample at
            // exactly zero has a sign of its own, so landing on it would count twice.
            if (MathF.Sign(x) != MathF.Sign(swingX)) crossings++;
            swingX = x;
            if (run.Now > 4f) lateAmplitude = MathF.Max(lateAmplitude, MathF.Abs(x));
        });

        Assert.Empty(run.Errors);
        foreach ((string name, float x, float length, _, bool swings) in RopeSandbox.Ropes)
        {
            SimRope rope = Rope(run, name);
            Assert.Equal(1, rope.GetComponent<RopeRenderer>()!.StrandCount);
            // Peak stretch over the whole run may reach 5 %, which leaves room for the first load;
            // the final stretch is held to 3 %. A 3 m rope measuring 3.06 m gives 0.02 and passes
            // both.
            Assert.True(peak[name] < 0.05f, $"{name}: the rope stretched {peak[name]:P1} at its worst");
            Assert.True(Stretch(rope) < 0.03f, $"{name}: the rope is {Stretch(rope):P1} longer than at rest");
            // The swinging weight is meant to move, so it is spared the drift, tremble and height
            // checks below.
            if (swings) continue;
            Vector3 p = Weight(run, name).Position;
            Assert.True(MathF.Abs(p.X - x) < 0.01f && MathF.Abs(p.Z) < 0.01f, $"{name}: the still weight drifted to {p}");
            Assert.True(tremble[name] < 5e-4f, $"{name}: the still weight trembles by {tremble[name] * 1000:0.00} mm a frame");
            // The weight hangs at least the rope's length below the anchor, and at most 3 % plus
            // 0.2 m lower: for a 3 m rope, between 3 and 3.29 m.
            Assert.InRange(RopeSandbox.AnchorHeight - p.Y, length, length * 1.03f + 0.2f);
        }
        // A 3 m pendulum swings in about 3.5 s: over 6 s it passes the middle three times and keeps most of its reach.
        float startReach = 3f * MathF.Sin(RopeSandbox.SwingAngle * MathF.PI / 180f);
        Assert.True(crossings >= 3, $"the swinging weight passed the middle {crossings} times");
        // The reach is sampled only after 4 s, so it shows what the swing has kept rather than its
        // starting amplitude.
        Assert.True(lateAmplitude > 0.85f * startReach, $"the swing died down to {lateAmplitude:0.00} m of {startReach:0.00} m");
    }

    /// <summary>
    /// Each gesture's text is also the key of the switch in the test, so the two must match
    /// exactly; a text without its own arm falls through to the click in the empty sky.
    /// </summary>
    public static TheoryData<string, string[]> Gestures => new()
    {
        { "swipe across the sky at 8.7 m", ["Short", "Swing", "Long"] },
        { "swipe across the long rope at 6 m", ["Long"] },
        { "click on the long rope at 7 m", ["Long"] },
        { "click on the short rope at 8.5 m", ["Short"] },
        { "click in the empty sky", [] },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void AClickOrSwipe_TearsEachRopeItMeetsOnce_AndOnlyThoseWeightsFall(string gesture, string[] torn)
    {
        using var run = new SandboxRun("rope");
        run.RunSeconds(1f);
        // Maps a point on the z = 0 plane to the screen, so that gestures can be written in scene
        // metres.
        Vector2 Px(float x, float y) => run.Screen(new Vector3(x, y, 0f));
        run.Pointer((p, t) => gesture switch
        {
            "swipe across the sky at 8.7 m" => p.Swipe(t + 0.1f, Px(-3.2f, 8.7f), Px(3.2f, 8.7f), 0.25f),
            "swipe across the long rope at 6 m" => p.Swipe(t + 0.1f, Px(1.2f, 6f), Px(3.2f, 6f), 0.1f),
            "click on the long rope at 7 m" => p.Tap(t + 0.1f, Px(2.2f, 7f)),
            "click on the short rope at 8.5 m" => p.Tap(t + 0.1f, Px(-2.2f, 8.5f)),
            _ => p.Tap(t + 0.1f, Px(-1.2f, 9.8f)),
        });

        run.RunSeconds(3f);

        Assert.Empty(run.Errors);
        // Comparing the total with the number of expected ropes also catches a rope torn twice by
        // one gesture.
        Assert.Equal(torn.Length, run.Engine.FindComponent<RopeTearer>()!.Tears);
        foreach ((string name, _, float length, _, _) in RopeSandbox.Ropes)
        {
            bool tornHere = torn.Contains(name);
            SimRope rope = Rope(run, name);
            // One clean tear leaves two pieces: the one on the plate and the one on the falling weight.
            Assert.Equal(tornHere ? 2 : 1, rope.GetComponent<RopeRenderer>()!.StrandCount);
            float y = Weight(run, name).Position.Y;
            // A torn rope's weight must be near the ground, while a whole rope's may sag by 5 %
            // plus 0.3 m: with a 3 m rope, no more than 3.45 m below the anchor.
            if (tornHere) Assert.True(y < SandboxStage.GroundTop + 0.3f, $"{name}: the torn rope's weight is still at {y:0.00} m");
            else Assert.True(y > RopeSandbox.AnchorHeight - length * 1.05f - 0.3f, $"{name}: the whole rope's weight fell to {y:0.00} m");
        }
    }

    [Fact]
    public void OneLongStroke_TearsARopeOnlyOnce_EvenWhenItRunsAlongIt()
    {
        using var run = new SandboxRun("rope");
        run.RunSeconds(1f);
        // Down the long rope from top to bottom, then back up: every frame's stretch lies on the rope.
        Vector2 top = run.Screen(new Vector3(2.2f, 9.3f, 0f)), bottom = run.Screen(new Vector3(2.2f, 6f, 0f));
        // The pointer stays down from 0.1 s to 0.9 s, so both passes belong to one stroke.
        // Releasing it at the bottom would make them two strokes and no longer test the limit of
        // one tear per stroke.
        run.Pointer((p, t) => p.Press(t + 0.1f, top).MoveTo(t + 0.5f, bottom).MoveTo(t + 0.9f, top).Release(t + 0.9f, top));

        run.RunSeconds(2f);

        Assert.Equal(1, run.Engine.FindComponent<RopeTearer>()!.Tears);
        Assert.Equal(2, Rope(run, "Long").GetComponent<RopeRenderer>()!.StrandCount);
    }
}
