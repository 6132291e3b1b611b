namespace Ropefall.Engine.Animation;

/// <summary>
/// A keyframed function of one variable: cubic Hermite segments between keys, shaped by the keys' tangents, and the
/// end keys' values outside them. A curve without keys evaluates to 0.
/// </summary>
public sealed partial class AnimationCurve
{
    private readonly List<Keyframe> keys = new();

    /// <summary>A curve through <paramref name="keys"/>, sorted by time (keys of equal time keep their order).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys.AddRange(keys.OrderBy(k => k.Time));
    }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>Number of keys.</summary>
    public int Length => keys.Count;

    /// <summary>Adds a key in time order (after any key of the same time) and returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > key.Time) i--;
        keys.Insert(i, key);
        return i;
    }

    /// <summary>Adds a key with flat tangents.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>A straight line from (<paramref name="t0"/>, <paramref name="v0"/>) to (<paramref name="t1"/>, <paramref name="v1"/>).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>
    /// An ease-in-out from (<paramref name="t0"/>, <paramref name="v0"/>) to (<paramref name="t1"/>, <paramref name="v1"/>)
    /// with flat tangents at both keys: at s = (t − t0)/(t1 − t0) its value is v0 + (v1 − v0)·(3s² − 2s³).
    /// </summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>A flat line at <paramref name="value"/> between two times.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>The curve's value at <paramref name="time"/>; the first or last key's value outside the keys.</summary>
    public float Evaluate(float time)
    {
        int n = keys.Count;
        if (n == 0) return 0f;
        if (float.IsNaN(time) || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;

        // Last key at or before the time: the segment [lo, lo + 1] holds it and has a positive width.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return Hermite(keys[lo], keys[lo + 1], time);
    }

    private static float Hermite(Keyframe a, Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>
    /// Gives the key at <paramref name="index"/> the slope through its neighbours (one-sided at the ends), so that the
    /// curve passes through it smoothly. With two keys both become the straight line's slope.
    /// </summary>
    public void SmoothTangents(int index)
    {
        Keyframe k = keys[index];
        Keyframe prev = keys[Math.Max(index - 1, 0)];
        Keyframe next = keys[Math.Min(index + 1, keys.Count - 1)];
        float dt = next.Time - prev.Time;
        float slope = dt > 0f ? (next.Value - prev.Value) / dt : 0f;
        keys[index] = k with { InTangent = slope, OutTangent = slope };
    }

    /// <inheritdoc/>
    public override string ToString() =>
        "AnimationCurve[" + string.Join(", ", keys.Select(k => $"({k.Time}, {k.Value})")) + "]";
}
