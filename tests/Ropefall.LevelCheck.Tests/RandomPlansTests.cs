/*
 * Checks the swipe plans that RandomPlans.Make draws for a level. The tests read a plan back from
 * its pointer steps: Swipes turns them into strokes, and Crosses tests a stroke against a rope.
 * Together they cover where and when strokes fall, which inputs decide a plan, and the case
 * without ropes. The seeds are fixed, so a failure can be repeated.
 */
using System.Numerics;
using Ropefall.Game.Level;
using Ropefall.Game.Rope;
using static Ropefall.Game.Level.SwipePlan;

namespace Ropefall.LevelCheck.Tests;

public class RandomPlansTests
{
    private static readonly Vector2 Screen = new(540f, 960f);

    // A straight rope, a V of two and a rope that bends, all well inside the picture.
    private static readonly IReadOnlyList<Vector2>[] Ropes =
    [
        [new(270f, 800f), new(270f, 600f)],
        [new(150f, 820f), new(230f, 640f)],
        [new(400f, 820f), new(380f, 700f), new(330f, 600f)],
    ];

    /// <summary>
    /// Pairs each press with the first move at or after its time. This relies on the steps being
    /// listed in time order, and First throws if a press has no move after it.
    /// </summary>
    private static List<(Vector2 From, Vector2 To)> Swipes(SwipePlan plan) =>
        plan.Steps.Where(s => s.Action == PointerAction.Press)
            .Select(press => (press.Position, plan.Steps.First(s => s.Action == PointerAction.Move && s.Time >= press.Time).Position))
            .ToList();

    /// <summary>
    /// A rope of n points has n - 1 segments, and touching one is enough; a rope of fewer than two
    /// points is never crossed.
    /// </summary>
    private static bool Crosses((Vector2 From, Vector2 To) swipe, IReadOnlyList<Vector2> rope)
    {
        for (int i = 1; i < rope.Count; i++)
            if (CanCutRope.SegmentSegmentIntersection(rope[i - 1], rope[i], swipe.From, swipe.To, out _, out _)) return true;
        return false;
    }

    [Fact]
    public void EveryRandomSwipe_CrossesARope_InTimeOrder_OnTheScreen()
    {
        // Gathers the distinct swipe counts over all 200 plans, for the check after the loop.
        var counts = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            SwipePlan plan = RandomPlans.Make(seed: 4, level: 12, index: i, Ropes, Screen);

            List<(Vector2 From, Vector2 To)> swipes = Swipes(plan);
            counts.Add(swipes.Count);
            Assert.All(swipes, s => Assert.Contains(Ropes, r => Crosses(s, r)));
            Assert.All(plan.Steps, s => Assert.True(s.Position.X is >= 0f and <= 540f && s.Position.Y is >= 0f and <= 960f, $"{s} is off screen"));
            // Each swipe ends before the next begins: the plan reads as separate strokes.
            List<Step> presses = plan.Steps.Where(s => s.Action == PointerAction.Press).ToList();
            List<Step> releases = plan.Steps.Where(s => s.Action == PointerAction.Release).ToList();
            // Starts at 1 because the first press has no release before it. The comparison is
            // strict, so a press at the very moment of the previous release fails.
            for (int k = 1; k < presses.Count; k++) Assert.True(presses[k].Time > releases[k - 1].Time);
            Assert.True(presses[0].Time < RandomPlans.LatestSwipe);
        }
        // One to (ropes + 1) swipes, and every count turns up.
        Assert.Equal([1, 2, 3, 4], counts.Order());
    }

    [Fact]
    public void ARandomPlan_IsFixedBySeedLevelAndNumber_Alone()
    {
        Step[] Plan(int seed, int level, int index) => RandomPlans.Make(seed, level, index, Ropes, Screen).Steps.ToArray();

        Assert.Equal(Plan(1, 7, 3), Plan(1, 7, 3));
        // Each of these three lines changes one argument only, so a failure shows which one Make
        // ignores.
        Assert.NotEqual(Plan(1, 7, 3), Plan(1, 7, 4));
        Assert.NotEqual(Plan(1, 7, 3), Plan(1, 8, 3));
        Assert.NotEqual(Plan(1, 7, 3), Plan(2, 7, 3));
    }

    [Fact]
    public void ALevelWithoutRopes_GetsStrokesAnywhereOnTheScreen()
    {
        SwipePlan plan = RandomPlans.Make(1, 1, 0, [], Screen);

        Assert.InRange(plan.SwipeCount, 1, 2);
        Assert.All(plan.Steps, s => Assert.True(s.Position.X is >= 0f and <= 540f && s.Position.Y is >= 0f and <= 960f));
    }
}
