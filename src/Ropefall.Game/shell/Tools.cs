using System.Collections;
using System.Globalization;
using System.Numerics;
using Ropefall.Engine;

namespace Ropefall.Game.Shell;

/// <summary>
/// Helpers the whole game leans on: delayed callbacks, random numbers, screen-scale factors against the 1080 × 1920
/// reference screen, list helpers, a money-style number text, bulk setters and a horizontal distance.
/// </summary>
public static partial class Tools
{
    /// <summary>Width of the reference (design) screen, in pixels.</summary>
    public static readonly float StandWidth = 1080f;

    /// <summary>Height of the reference (design) screen, in pixels.</summary>
    public static readonly float StandHeight = 1920f;

    /// <summary>Screen width over the reference width.</summary>
    public static float WidthDPI => Screen.Width / StandWidth;

    /// <summary>Screen height over the reference height.</summary>
    public static float HeightDPI => Screen.Height / StandHeight;

    /// <summary>
    /// The screen's height-to-width ratio over the reference screen's: 1 on a 9:16 portrait screen, larger on a
    /// relatively taller one.
    /// </summary>
    public static float WidthHeightDPI => ((float)Screen.Height / Screen.Width) / (StandHeight / StandWidth);

    /// <summary>
    /// Calls <paramref name="cb"/> once after <paramref name="sec"/> seconds of game time, from a routine hosted by
    /// <paramref name="mono"/>. Returns at once: the callback never runs inside this call, with 0 seconds it runs on a
    /// later frame. It does not run at all if the host is deactivated or destroyed first.
    /// </summary>
    public static void WaitSecondsDoFunc(Component mono, float sec, Action cb) => mono.StartRoutine(WaitCoro(sec, cb));

    /// <summary>The routine of <see cref="WaitSecondsDoFunc"/>: waits <paramref name="sec"/> seconds of game time, then calls <paramref name="cb"/>.</summary>
    public static IEnumerator WaitCoro(float sec, Action cb)
    {
        yield return new WaitSeconds(sec);
        cb();
    }

    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/>, both included, from the shared generator.</summary>
    public static int RandInt(int min, int max) => GameRandom.Range(min, max + 1);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included, from the shared generator.</summary>
    public static float RandFloat(float min, float max) => GameRandom.Range(min, max);

    /// <summary>
    /// Money-style text in the current culture: below 1000 (negatives included) the plain number, otherwise thousands
    /// with one decimal and a "k" (1500 gives "1.5k").
    /// </summary>
    public static string NumToMoney(int num) =>
        num < 1000
            ? num.ToString(CultureInfo.CurrentCulture)
            : string.Format(CultureInfo.CurrentCulture, "{0:f1}k", num / 1000f);

    /// <summary>Distance between two points over the ground plane, in metres: Y is ignored.</summary>
    public static float DistanceXZ(Vector3 v1, Vector3 v2)
    {
        float dx = v1.X - v2.X, dz = v1.Z - v2.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
