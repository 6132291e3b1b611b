using System.Numerics;

namespace Ropefall.Game.Rope;

public partial class CanCutRope
{
    /// <summary>
    /// The smallest positive single-precision value this machine keeps: the smallest denormal, or the smallest
    /// normal value where denormals are flushed to zero.
    /// </summary>
    private static readonly float SmallestKeptFloat = DenormalsKept() ? float.Epsilon : 1.17549435e-38f;

    private static bool DenormalsKept()
    {
        // Halve a normal value at run time: a machine that flushes denormals gives zero.
        float x = 1.17549435e-38f;
        float half = x * Half();
        return half != 0f;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static float Half() => 0.5f;

    /// <summary>
    /// Zero within the tolerance the game uses for floats compared with zero: |x| &lt; max(1e-6 · |x|, 8 · ε),
    /// where ε is <see cref="SmallestKeptFloat"/>. In effect only values a few denormals away from zero count.
    /// </summary>
    internal static bool IsApproximatelyZero(float x) =>
        MathF.Abs(x) < MathF.Max(1e-6f * MathF.Abs(x), 8f * SmallestKeptFloat);

    /// <summary>
    /// Intersects segment AB (a rope element on screen; <paramref name="r"/> runs from A at 0 to B at 1) with segment
    /// CD (the swipe; <paramref name="s"/> runs from C at 0 to D at 1), in screen pixels. Both parameters are
    /// written in every case: −1 and −1 when A lies on the line through C and D, or when the segments are parallel
    /// or one of them has zero length. True exactly when both parameters lie in [0, 1], ends included.
    /// </summary>
    /// <remarks>
    /// The numerator of r is tested before the denominator, so an element that starts on the swipe's line is never
    /// reported; the element ending there (r = 1) is.
    /// </remarks>
    public static bool SegmentSegmentIntersection(Vector2 A, Vector2 B, Vector2 C, Vector2 D, out float r, out float s)
    {
        float rNum = (A.Y - C.Y) * (D.X - C.X) - (A.X - C.X) * (D.Y - C.Y);
        if (IsApproximatelyZero(rNum))
        {
            r = -1f;
            s = -1f;
            return false;
        }

        float den = (B.X - A.X) * (D.Y - C.Y) - (B.Y - A.Y) * (D.X - C.X);
        if (IsApproximatelyZero(den))
        {
            r = -1f;
            s = -1f;
            return false;
        }

        float sNum = (B.X - A.X) * (A.Y - C.Y) - (B.Y - A.Y) * (A.X - C.X);
        r = rNum / den;
        s = sNum / den;
        // NaN fails every comparison, so it never counts as a crossing.
        return r >= 0f && r <= 1f && s >= 0f && s <= 1f;
    }
}
