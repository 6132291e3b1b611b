/*
 * Pins down the plain geometry under a swipe cut, CanCutRope.SegmentSegmentIntersection and
 * IsApproximatelyZero, without a scene or an engine. The first takes a rope element AB and a swipe
 * CD and gives back whether they cross, with r as the position along AB and s along CD. Tables
 * feed the two theories, while two separate facts cover a reversed swipe and input that is not a
 * number.
 */
using System.Numerics;
using Ropefall.Game.Rope;

namespace Ropefall.Game.Tests.Rope;

/// <summary>
/// The rows add up to this rule: a hit needs 0 &lt; r &lt;= 1 and 0 &lt;= s &lt;= 1. Leaving out r
/// = 0 gives a particle shared by two elements to the one that ends there, so a swipe through it
/// tears one element and not two. Parallel lines, zero-length segments and r = 0 report -1 for both
/// values; other misses keep the values they worked out.
/// </summary>
public class SegmentIntersectionTests
{
    // Element AB (the rope on screen) against swipe CD, with the expected answer and parameters.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, bool, float, float> Cases => new()
    {
        { "perpendicular crossing in the middle", new(0, 0), new(10, 0), new(5, -5), new(5, 5), true, 0.5f, 0.5f },
        { "oblique crossing", new(0, 0), new(10, 10), new(0, 10), new(10, 0), true, 0.5f, 0.5f },
        { "crossing near the element's start", new(0, 0), new(10, 0), new(1, -5), new(1, 15), true, 0.1f, 0.25f },
        { "lines cross beyond the element's end", new(0, 0), new(10, 0), new(15, -5), new(15, 5), false, 1.5f, 0.5f },
        { "lines cross before the element's start", new(0, 0), new(10, 0), new(-5, -5), new(-5, 5), false, -0.5f, 0.5f },
        { "swipe stops short of the element", new(0, 0), new(10, 0), new(5, -10), new(5, -5), false, 0.5f, 2f },
        { "swipe starts past the element", new(0, 0), new(10, 0), new(5, 5), new(5, 10), false, 0.5f, -1f },
        { "swipe parallel to the element", new(0, 0), new(10, 0), new(0, 5), new(10, 5), false, -1f, -1f },
        { "swipe along the element", new(0, 0), new(10, 0), new(2, 0), new(8, 0), false, -1f, -1f },
        { "zero-length swipe on the element", new(0, 0), new(10, 0), new(5, 0), new(5, 0), false, -1f, -1f },
        { "zero-length swipe off the element", new(0, 0), new(10, 0), new(5, 3), new(5, 3), false, -1f, -1f },
        { "zero-length element", new(4, 4), new(4, 4), new(0, 0), new(10, 1), false, -1f, -1f },
        { "swipe through the element's first particle (r = 0)", new(0, 0), new(10, 0), new(0, -5), new(0, 5), false, -1f, -1f },
        { "swipe through the element's last particle (r = 1)", new(0, 0), new(10, 0), new(10, -5), new(10, 5), true, 1f, 0.5f },
        { "swipe starting on the element (s = 0)", new(0, 0), new(10, 0), new(5, 0), new(5, 5), true, 0.5f, 0f },
        { "swipe ending on the element (s = 1)", new(0, 0), new(10, 0), new(5, -5), new(5, 0), true, 0.5f, 1f },
        { "swipe ending just short of the element", new(0, 0), new(10, 0), new(5, -5), new(5, -0.1f), false, 0.5f, 1.0204082f },
        { "tiny crossing far below a coarse tolerance", new(0, 0), new(1e-4f, 0), new(5e-5f, -1e-4f), new(5e-5f, 1e-4f), true, 0.5f, 0.5f },
        { "screen-sized crossing", new(540, 200), new(560, 1700), new(100, 960), new(1000, 900), true, 0.4866785f, 0.49970397f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Intersection_ReportsCrossingAndParameters(string name, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        bool expected, float expectedR, float expectedS)
    {
        // For the element (0, 0)-(10, 0) and the swipe (1, -5)-(1, 15), the crossing is at x = 1,
        // so r = 1/10 = 0.1, and 5 of 20 units along the swipe, so s = 0.25. A swipe from y = -10
        // to -5 would need twice its length to arrive, so s = 2 and there is no hit.
        bool hit = CanCutRope.SegmentSegmentIntersection(a, b, c, d, out float r, out float s);
        // Passes the row's description as the message, so a failure says which case broke.
        Assert.True(expected == hit, name);
        Assert.Equal(expectedR, r, 1e-5f);
        Assert.Equal(expectedS, s, 1e-5f);
    }

    [Fact]
    public void Intersection_IsSymmetricInTheSwipeDirection_ExceptForTheParameter()
    {
        // Forwards the swipe reaches y = 0 after 2 of its 8 units, s = 0.25; backwards after 6 of
        // 8, s = 0.75. The two add up to 1, while r stays 0.3.
        Vector2 a = new(0, 0), b = new(10, 0), c = new(3, -2), d = new(3, 6);
        Assert.True(CanCutRope.SegmentSegmentIntersection(a, b, c, d, out float r1, out float s1));
        Assert.True(CanCutRope.SegmentSegmentIntersection(a, b, d, c, out float r2, out float s2));
        Assert.Equal(r1, r2, 1e-6f);
        Assert.Equal(1f, s1 + s2, 1e-6f);
    }

    /// <summary>
    /// Ordered comparisons with NaN are false, so a check that only rejects values outside the
    /// range would let one through as a hit. NaN must lead to a miss whether it comes from the
    /// element or from the swipe.
    /// </summary>
    [Fact]
    public void Intersection_WithNotANumber_IsNoCrossing()
    {
        Vector2 nan = new(float.NaN, 0);
        Assert.False(CanCutRope.SegmentSegmentIntersection(new(0, 0), nan, new(5, -5), new(5, 5), out _, out _));
        Assert.False(CanCutRope.SegmentSegmentIntersection(new(0, 0), new(10, 0), new(5, -5), new(float.NaN, 5), out _, out _));
    }

    /// <summary>
    /// float.Epsilon is the smallest positive float, and the limit of eight of them is itself
    /// excluded. Anything coarser would lose real crossings: the "tiny crossing" row has a cross
    /// product of 1e-4 * 2e-4 = 2e-8, which a tolerance of 1e-7 would take for parallel lines.
    /// </summary>
    public static TheoryData<float, bool> ZeroTests => new()
    {
        { 0f, true },
        { -0f, true },
        { float.Epsilon, true },
        { 7 * float.Epsilon, true },
        { -7 * float.Epsilon, true },
        { 8 * float.Epsilon, false },
        { 1e-30f, false },
        { 1e-7f, false },
        { -1f, false },
        { float.NaN, false },
    };

    [Theory]
    [MemberData(nameof(ZeroTests))]
    public void ApproximateZero_HoldsOnlyWithinEightSmallestFloats(float x, bool expected)
    {
        Assert.Equal(expected, CanCutRope.IsApproximatelyZero(x));
    }
}
