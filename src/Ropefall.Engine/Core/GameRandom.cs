using System.Numerics;

namespace Ropefall.Engine;

/// <summary>The engine's shared, seeded random generator: the same seed and inputs give the same game.</summary>
public static class GameRandom
{
    private const int FloatSteps = 1 << 24;

    private static SeededRandom Rng => Engine.RequireCurrent().Random;

    /// <summary>An integer in [<paramref name="min"/>, <paramref name="maxExclusive"/>); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Rng.Next(min, maxExclusive);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Rng.Next(0, FloatSteps + 1) / (float)FloatSteps;

    /// <summary>A point inside the unit sphere.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    /// <summary>A unit-length direction.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                Vector3 v = InsideUnitSphere;
                float l = v.Length();
                if (l > 1e-3f) return v / l;
            }
        }
    }
}
