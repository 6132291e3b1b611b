using System.Diagnostics.CodeAnalysis;

namespace Ropefall.Engine;

/// <summary>
/// Pseudo-random numbers fixed by a seed: the same seed gives the same numbers, in the same order, on every run. The
/// engine's shared generator (<see cref="Engine.Random"/>, drawn from through <see cref="GameRandom"/>) is one; code
/// that needs a stream apart from the shared one, so that drawing from it leaves the game's numbers as they are,
/// makes its own.
/// </summary>
[SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs",
    Justification = "The one place that makes and reads the runtime's generator, always from a seed.")]
public sealed class SeededRandom
{
    private readonly System.Random rng;

    /// <summary>A generator whose numbers are fixed by <paramref name="seed"/>.</summary>
    public SeededRandom(int seed)
    {
        Seed = seed;
        rng = new System.Random(seed);
    }

    /// <summary>The seed the generator was made with.</summary>
    public int Seed { get; }

    /// <summary>
    /// The next integer in [<paramref name="min"/>, <paramref name="maxExclusive"/>); <paramref name="min"/> when
    /// the two are equal.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="maxExclusive"/> is below <paramref name="min"/>.</exception>
    public int Next(int min, int maxExclusive) => rng.Next(min, maxExclusive);
}
