/*
 * Pins down how a curve turns a time into a value and how curves are read from JSON. Curves are
 * built from keys, by the Linear and EaseInOut helpers or by TryParse, and then judged through
 * Evaluate. Keys are given as time, value, incoming tangent and outgoing tangent. Tolerances of
 * five decimals are used where the result is interpolated, while values at or beyond the keys are
 * compared exactly.
 */
using Ropefall.Engine.Animation;

namespace Ropefall.Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Fact]
    public void Evaluate_FollowsTheHermiteSegmentShapedByTheTangents()
    {
        // Only the tangents facing the segment count: 4 leaving the first key and -2 arriving at
        // the second. They are slopes per second, hence the factor 2 for the segment's length in
        // the sum below.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(2, 4, -2, 0));
        // s = 0.25 over a 2 s segment: h10·2·4 + h01·4 + h11·2·(−2) = 1.125 + 0.625 + 0.1875.
        Assert.Equal(1.9375f, curve.Evaluate(0.5f), 5);
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(4f, curve.Evaluate(2f));
    }

    [Fact]
    public void Evaluate_PicksTheRightSegment_AndHitsEveryKey()
    {
        // Given out of order on purpose: the curve must sort by time before it can find a segment.
        // A key made from time and value alone has flat tangents.
        var curve = new AnimationCurve(new Keyframe(2, 5), new Keyframe(0, 1), new Keyframe(1, -3), new Keyframe(3, 0));
        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(1f, curve.Evaluate(0f));
        Assert.Equal(-3f, curve.Evaluate(1f));
        Assert.Equal(5f, curve.Evaluate(2f));
        Assert.Equal(0f, curve.Evaluate(3f));
        // Flat tangents: halfway through a segment is halfway between its keys.
        Assert.Equal(1f, curve.Evaluate(1.5f), 5);
        Assert.Equal(2.5f, curve.Evaluate(2.5f), 5);
    }

    /// <summary>
    /// The keys run from 1 to 3 with slopes of 5, so carrying on along the tangent would give 12 at
    /// time 4; holding the end value gives 7.
    /// </summary>
    public static TheoryData<float, float> Outside => new() { { -10f, 2f }, { 0.5f, 2f }, { 4f, 7f }, { 1e6f, 7f } };

    [Theory]
    [MemberData(nameof(Outside))]
    public void Evaluate_OutsideTheKeys_IsTheNearestEndValue(float time, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(1, 2, 5, 5), new Keyframe(3, 7, 5, 5));
        Assert.Equal(expected, curve.Evaluate(time));
    }

    [Fact]
    public void EmptyAndSingleKeyCurves_AreConstant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        // The tangents of 9 must have no effect, since a lone key has no segment to shape.
        var one = new AnimationCurve(new Keyframe(1, 4, 9, 9));
        Assert.Equal(4f, one.Evaluate(-1f));
        Assert.Equal(4f, one.Evaluate(5f));
    }

    public static TheoryData<float> Progress => new() { 0f, 0.1f, 0.25f, 0.5f, 0.8f, 1f };

    [Theory]
    [MemberData(nameof(Progress))]
    public void Linear_IsAStraightLine(float s)
    {
        Assert.Equal(1f - s, AnimationCurve.Linear(0, 1, 1, 0).Evaluate(s), 5);
        // Two seconds long and rising by 4, so the tangents must be 4 / 2 = 2. A helper that
        // forgot to divide by the duration would pass the one-second case above and fail here.
        Assert.Equal(2f + 4f * s, AnimationCurve.Linear(10, 2, 12, 6).Evaluate(10 + 2 * s), 5);
    }

    [Theory]
    [MemberData(nameof(Progress))]
    public void EaseInOut_IsTheSmoothStepBetweenItsKeys(float s)
    {
        // A Hermite segment with flat tangents reduces to this polynomial. At s = 0.25 it is
        // 0.1875 - 0.03125 = 0.15625, a number the JSON rows below use again.
        float smooth = 3 * s * s - 2 * s * s * s;
        Assert.Equal(smooth, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(s), 5);
        Assert.Equal(1f - smooth, AnimationCurve.EaseInOut(0, 1, 1, 0).Evaluate(s), 5);
    }

    [Fact]
    public void InfiniteTangent_HoldsTheValueUntilTheNextKey()
    {
        // An infinite slope put through the Hermite formula would give no usable number, so it has
        // to be handled as a step: 1 right up to the next key, then 5.
        var curve = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void AddKey_KeepsTimeOrder()
    {
        AnimationCurve curve = AnimationCurve.Linear(0, 0, 2, 2);
        // AddKey returns the index at which the key landed, here between the keys at 0 and 2.
        Assert.Equal(1, curve.AddKey(1f, 10f));
        Assert.Equal(10f, curve.Evaluate(1f));
        Assert.Equal(3, curve.Length);
    }

    /// <summary>
    /// Two-member keys are joined by straight lines (0.25 gives 0.25), unlike two-argument
    /// Keyframes, which are flat; zeros must be written out to get the eased 0.15625. The last row
    /// also needs comments, a trailing comma and unsorted keys to be accepted.
    /// </summary>
    public static TheoryData<string, float, float> JsonCurves => new()
    {
        { "[[0, 0], [1, 1]]", 0.25f, 0.25f },
        { "[[0, 0], [1, 2], [2, 0]]", 1f, 2f },
        { "[[0, 0, 0, 0], [1, 1, 0, 0]]", 0.25f, 0.15625f },
        { "{\"keys\": [{\"time\": 0, \"value\": 1}, {\"time\": 2, \"value\": 3}]}", 1f, 2f },
        { "{\"linear\": [0, 1, 1, 0]}", 0.25f, 0.75f },
        { "{\"easeInOut\": [0, 0, 1, 1]}", 0.25f, 0.15625f },
        { "/* turn */ [[1, 1], [0, 0],]", 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(JsonCurves))]
    public void TryParse_ReadsEveryContentForm(string json, float time, float expected)
    {
        Assert.True(AnimationCurve.TryParse(json, out AnimationCurve? curve, out string? error), error);
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    /// <summary>
    /// The last text is 7 characters long, so column 8 is where it breaks off. What follows that
    /// prefix is not pinned down, which is why the test compares only the start.
    /// </summary>
    public static TheoryData<string, string> BadJson => new()
    {
        { "[[0]]", "key 0: a key needs [time, value] or [time, value, inTangent, outTangent]" },
        { "[[0, 1], [1, \"x\"]]", "key 1: key members must be numbers" },
        { "[{\"time\": 1}]", "key 0: a key needs \"time\" and \"value\"" },
        { "{\"linear\": [0, 1]}", "\"linear\" needs [t0, v0, t1, v1]" },
        { "3", "a curve is an array of keys" },
        { "[[0, 1]", "unreadable JSON at line 1, column 8: " },
    };

    [Theory]
    [MemberData(nameof(BadJson))]
    public void TryParse_NamesTheBadPart(string json, string expected)
    {
        Assert.False(AnimationCurve.TryParse(json, out _, out string? error));
        Assert.StartsWith(expected, error);
    }
}
