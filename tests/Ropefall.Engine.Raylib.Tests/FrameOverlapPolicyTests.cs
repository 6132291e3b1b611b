/*
 * Feeds made-up frame times to FrameOverlapPolicy and checks when it switches overlapping on and
 * off, with no window or clock involved. A frame is given as its busy time, the overlapped time
 * and the budget, in seconds. The policy carries its counts from frame to frame, so every test
 * makes its own and the order of the frames matters. The table covers single switches; TakeTurns
 * drives repeated starts and stops to show how the wait before a stop grows.
 */
namespace Ropefall.Engine.Raylib.Tests;

/// <summary>When the window host overlaps the next frame's game with this frame's picture.</summary>
public class FrameOverlapPolicyTests
{
    private const double Budget = 1.0 / 60;
    /// <summary>
    /// At 60 frames a second the budget is about 16.7 ms, so Late is 21.7 ms, OnTime 8.3 ms and
    /// Snug 13 ms. Snug fits the budget even with 1 ms added (about 84% of it), yet must not count
    /// as easy.
    /// </summary>
    private const double Late = Budget * 1.3, OnTime = Budget * 0.5, Snug = Budget * 0.78;

    private static (double Busy, double Overlapped)[] Repeat(int times, double busy, double overlapped = 0) =>
        Enumerable.Repeat((busy, overlapped), times).ToArray();

    /// <summary>
    /// The three leading late frames of the longer rows switch overlapping on; the rest test the
    /// stop. OnTime plus 0.6 of a budget makes 1.1 budgets, too long to stop, while OnTime plus 1
    /// ms is about 0.56 and easy. In the row with one tight frame, 20 and 20 easy frames would pass
    /// the limit if the count were not reset.
    /// </summary>
    public static TheoryData<string, FrameOverlap, double, (double, double)[], bool> Runs => new()
    {
        { "capped, on time: never", FrameOverlap.Auto, Budget, Repeat(200, OnTime), false },
        { "capped, two late frames (a level being built): not yet", FrameOverlap.Auto, Budget, [.. Repeat(10, OnTime), .. Repeat(2, Late)], false },
        { "capped, late frames with one on time between: the count starts again", FrameOverlap.Auto, Budget, [.. Repeat(2, Late), (OnTime, 0), .. Repeat(2, Late)], false },
        { "capped, three late in a row: overlaps", FrameOverlap.Auto, Budget, Repeat(3, Late), true },
        { "uncapped: overlaps from the first frame", FrameOverlap.Auto, 0, Repeat(1, OnTime), true },
        // Once overlapping, a frame counts as easy only if the next frame's game would fit on top of it.
        { "overlapping, would still run late without it: stays", FrameOverlap.Auto, Budget, [.. Repeat(3, Late), .. Repeat(100, OnTime, Budget * 0.6)], true },
        { "overlapping, fits with room without it, but not yet for half a second: stays", FrameOverlap.Auto, Budget, [.. Repeat(3, Late), .. Repeat(FrameOverlapPolicy.EasyFramesToStop - 1, OnTime, 0.001)], true },
        { "overlapping, fits with room for half a second: stops", FrameOverlap.Auto, Budget, [.. Repeat(3, Late), .. Repeat(FrameOverlapPolicy.EasyFramesToStop, OnTime, 0.001)], false },
        { "overlapping, fits but without room to spare: stays", FrameOverlap.Auto, Budget, [.. Repeat(3, Late), .. Repeat(100, Snug, 0.001)], true },
        { "overlapping, one tight frame among easy ones: the count starts again", FrameOverlap.Auto, Budget, [.. Repeat(3, Late), .. Repeat(20, OnTime, 0.001), (Late, 0.001), .. Repeat(20, OnTime, 0.001)], true },
        { "never, however late", FrameOverlap.Never, 0, Repeat(50, Late), false },
        { "always, however easy", FrameOverlap.Always, Budget, Repeat(50, OnTime), true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void OverlapsWhileFramesHaveNoTimeToSpare(string what, FrameOverlap mode, double budget, (double, double)[] frames, bool overlapping)
    {
        var policy = new FrameOverlapPolicy(mode);
        Assert.False(policy.Overlapping, "the first frame does not overlap");
        // Overlapped time is passed only while the policy overlaps, so a row's value has no effect
        // on frames before the switch.
        foreach ((double busy, double overlapped) in frames) policy.FrameEnded(busy, policy.Overlapping ? overlapped : 0, budget);
        Assert.True(policy.Overlapping == overlapping, what);
    }

    [Fact]
    public void AfterStopping_ItTakesLateFramesInARowToStartAgain()
    {
        var policy = new FrameOverlapPolicy(FrameOverlap.Auto);
        for (int i = 0; i < 3; i++) policy.FrameEnded(Late, 0, Budget);
        for (int i = 0; i < FrameOverlapPolicy.EasyFramesToStop; i++) policy.FrameEnded(OnTime, 0.001, Budget);
        Assert.False(policy.Overlapping);
        policy.FrameEnded(Late, 0, Budget);
        policy.FrameEnded(Late, 0, Budget);
        Assert.False(policy.Overlapping);
        policy.FrameEnded(Late, 0, Budget);
        Assert.True(policy.Overlapping);
    }

    /// <summary>
    /// Frames of a machine where overlapping saves more than the guess allows for: easy while overlapping, late as soon
    /// as they do not. Returns the frames each overlapping stretch lasted.
    /// </summary>
    private static List<int> TakeTurns(FrameOverlapPolicy policy, int frames, int classicFramesBetween = 0)
    {
        var stretches = new List<int>();
        int stretch = 0, classic = 0;
        for (int i = 0; i < frames; i++)
        {
            // Read before FrameEnded, which may change it: the frame's times must suit the mode it
            // ran in.
            bool was = policy.Overlapping;
            if (was) policy.FrameEnded(OnTime, 0.001, Budget);
            else policy.FrameEnded(classic++ < classicFramesBetween ? OnTime : Late, 0, Budget);
            // The late frame that starts overlapping is counted and the easy frame that stops it
            // is not, so a stretch equals the number of easy frames the stop took.
            if (policy.Overlapping) stretch++;
            if (was && !policy.Overlapping)
            {
                stretches.Add(stretch);
                stretch = 0;
                classic = 0;
            }
        }
        return stretches;
    }

    [Fact]
    public void WhenFramesRunLateRightAfterAStop_EachStopWaitsTwiceAsLong_UpToAMinute()
    {
        var policy = new FrameOverlapPolicy(FrameOverlap.Auto);
        List<int> stretches = TakeTurns(policy, 20_000);
        // The wait doubles from 30 until 3840 would pass the cap of 3600 frames, a minute at 60 a
        // second. These nine stretches, with three late frames before each, take 11,037 frames, so
        // 20,000 are enough.
        Assert.Equal([30, 60, 120, 240, 480, 960, 1920, 3600, 3600], stretches.Take(9));
    }

    [Fact]
    public void AStopThatHeldAWhile_DoesNotMakeTheNextOneWait()
    {
        // Late again only long after each stop: a change in the scene, not a wrong guess.
        var policy = new FrameOverlapPolicy(FrameOverlap.Auto);
        // One round is 200 on-time, 3 late and 30 easy frames, 233 in all, so 2,000 frames hold
        // eight stops.
        List<int> stretches = TakeTurns(policy, 2_000, classicFramesBetween: 200);
        Assert.True(stretches.Count >= 5, $"only {stretches.Count} stops");
        Assert.All(stretches, s => Assert.Equal(FrameOverlapPolicy.EasyFramesToStop, s));
    }
}
