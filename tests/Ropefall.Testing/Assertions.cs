using System.Numerics;
using Ropefall.Engine;

namespace Ropefall.Testing;

/// <summary>
/// Closeness assertions for floats, points and rotations. A value that is not finite is never near anything, and the
/// message names both values (after <c>what</c>, when given).
/// </summary>
public static class Assertions
{
    /// <summary>Asserts |expected − actual| &lt; <paramref name="tolerance"/>.</summary>
    public static void AssertNear(float expected, float actual, float tolerance = 1e-4f, string? what = null) =>
        Assert.True(MathF.Abs(expected - actual) < tolerance, Say(what, $"expected {expected}, got {actual} (tolerance {tolerance})"));

    /// <summary>Asserts the distance between the points is below <paramref name="tolerance"/>.</summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f, string? what = null) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, Say(what, $"expected {expected}, got {actual} (tolerance {tolerance})"));

    /// <summary>Asserts the rotations differ by less than <paramref name="degrees"/>; q and −q are the same rotation.</summary>
    public static void AssertNear(Quaternion expected, Quaternion actual, float degrees = 0.05f, string? what = null)
    {
        float apart = Rotations.Angle(expected, actual);
        Assert.True(apart < degrees, Say(what,
            $"expected {Rotations.ToEuler(expected)}, got {Rotations.ToEuler(actual)}: {apart}° apart (tolerance {degrees}°)"));
    }

    private static string Say(string? what, string message) => what is null ? message : $"{what}: {message}";
}
