using System.Numerics;

namespace Ropefall.Engine;

/// <summary>Small scalar and vector helpers the game uses everywhere.</summary>
public static class MathUtil
{
    /// <paramref name="v"/> limited to [0, 1].
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>
    /// The value a fraction <paramref name="t"/> (clamped to [0, 1]) of the way from <paramref name="a"/> to <paramref
    /// name="b"/>.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>
    /// The value a fraction <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>; beyond 0
    /// and 1 it goes on past them.
    /// </summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="v"/> lies between <paramref name="a"/> and <paramref name="b"/>, clamped to [0, 1].</summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <paramref name="current"/> moved towards <paramref name="target"/> by at most <paramref name="maxDelta"/>, never past it.
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <paramref name="current"/> moved in a straight line towards <paramref name="target"/> by at most <paramref name="maxDistance"/>, never past it.
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 d = target - current;
        float len = d.Length();
        return len <= maxDistance || len < 1e-9f ? target : current + d / len * maxDistance;
    }

    /// <summary>True when the two values differ by less than a relative epsilon (or 1e-6 near zero).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);

    /// <summary>
    /// From <paramref name="from"/> to <paramref name="to"/> as <paramref name="t"/> goes from 0 to 1 (clamped), easing
    /// in and out (3t² − 2t³).
    /// </summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    /// <summary>The unit vector along <paramref name="v"/>, or zero for a (nearly) zero vector.</summary>
    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float len = v.Length();
        return len < 1e-9f ? Vector3.Zero : v / len;
    }

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    /// <summary>
    /// <paramref name="t"/> wrapped into [0, <paramref name="length"/>): t − floor(t / length)·length. A length that
    /// is not positive gives 0.
    /// </summary>
    public static float Repeat(float t, float length)
    {
        if (!(length > 0f)) return 0f;
        float r = t - MathF.Floor(t / length) * length;
        // Rounding can land exactly on the length for a tiny negative t; the result stays inside the range.
        return r >= length ? 0f : r < 0f ? 0f : r;
    }

    /// <summary>
    /// A triangle wave between 0 and <paramref name="length"/> with period 2·length: length − |Repeat(t, 2·length) −
    /// length|. It rises from 0 at t = 0 to length at t = length and falls back to 0 at t = 2·length. A length that
    /// is not positive gives 0.
    /// </summary>
    public static float PingPong(float t, float length)
    {
        if (!(length > 0f)) return 0f;
        return length - MathF.Abs(Repeat(t, 2f * length) - length);
    }

    /// <summary>
    /// The affine matrix that scales by <paramref name="scale"/>, then turns by <paramref name="rotation"/>, then
    /// moves by <paramref name="translation"/> (row vectors: point × matrix), as a transform's local-to-parent matrix.
    /// </summary>
    public static Matrix4x4 TRS(Vector3 translation, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);
}
