using System.Numerics;
using Ropefall.Engine;
using Ropefall.Game.Level;
using static Ropefall.Game.Level.SwipePlan;

namespace Ropefall.LevelCheck;

/// <summary>
/// Plans of a player who knows that ropes are for cutting but not which, in which order or when: each plan makes one
/// to (ropes + 1) swipes at random moments in the first <see cref="LatestSwipe"/> seconds of play, each a short
/// stroke across a random point of a random cuttable rope as the rope hung when play began (a rope that has swung
/// away since is missed, as a hurried player misses it). A level without ropes gets strokes anywhere on the screen.
/// The share of these plans that win is the level's difficulty figure. Plan <c>i</c> of level <c>n</c> under seed
/// <c>s</c> is always the same plan, whatever else is checked and on however many threads.
/// </summary>
internal static class RandomPlans
{
    /// <summary>Seconds after Play by which every random swipe has begun.</summary>
    public const float LatestSwipe = 6f;

    /// <summary>Seconds a random swipe takes at least and at most.</summary>
    public const float ShortestSwipe = 0.08f, LongestSwipe = 0.25f;

    /// <summary>Half the length of a random stroke, at least and at most, in pixels.</summary>
    public const float ShortestReach = 50f, LongestReach = 110f;

    /// <summary>Seconds between the end of one random swipe and the press of the next, at least.</summary>
    public const float Pause = 0.05f;

    /// <summary>The random plan number <paramref name="index"/> of <paramref name="level"/> under <paramref name="seed"/>.</summary>
    public static SwipePlan Make(int seed, int level, int index, IReadOnlyList<IReadOnlyList<Vector2>> ropes, Vector2 screen)
    {
        var rng = new Draw(Mix(seed, level, index));
        int swipes = 1 + rng.Int(Math.Max(ropes.Count, 1) + 1);
        float[] times = new float[swipes];
        for (int i = 0; i < swipes; i++) times[i] = rng.Float(0f, LatestSwipe);
        Array.Sort(times);

        var steps = new List<Step>();
        float free = 0f;
        foreach (float t in times)
        {
            float start = MathF.Max(t, free);
            float end = start + rng.Float(ShortestSwipe, LongestSwipe);
            (Vector2 a, Vector2 b) = ropes.Count > 0 ? AcrossRope(rng, ropes[rng.Int(ropes.Count)]) : Anywhere(rng, screen);
            a = Vector2.Clamp(a, Vector2.Zero, screen);
            b = Vector2.Clamp(b, Vector2.Zero, screen);
            steps.Add(new Step(PointerAction.Press, start, a));
            steps.Add(new Step(PointerAction.Move, end, b));
            steps.Add(new Step(PointerAction.Release, end, b));
            free = end + Pause;
        }
        return new SwipePlan(steps, screen);
    }

    /// <summary>A stroke across a random point of the rope's picture, about square to it.</summary>
    private static (Vector2, Vector2) AcrossRope(Draw rng, IReadOnlyList<Vector2> line)
    {
        float length = 0f;
        for (int i = 1; i < line.Count; i++) length += Vector2.Distance(line[i - 1], line[i]);
        float at = rng.Float(0.1f, 0.9f) * length;
        Vector2 point = line[0], along = new Vector2(0f, 1f);
        for (int i = 1; i < line.Count; i++)
        {
            float piece = Vector2.Distance(line[i - 1], line[i]);
            if (piece <= 0f) continue;
            along = (line[i] - line[i - 1]) / piece;
            point = line[i - 1] + along * MathF.Min(at, piece);
            if (at <= piece) break;
            at -= piece;
        }
        // Square to the rope, turned by up to 40 degrees either way, in either direction.
        float angle = MathF.Atan2(along.Y, along.X) + MathF.PI / 2f + rng.Float(-0.7f, 0.7f) + (rng.Int(2) == 0 ? 0f : MathF.PI);
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float reach = rng.Float(ShortestReach, LongestReach);
        // The rope is crossed somewhere along the stroke, not always at its middle.
        float before = reach * rng.Float(0.4f, 1.6f);
        return (point - direction * before, point + direction * (2f * reach - before));
    }

    private static (Vector2, Vector2) Anywhere(Draw rng, Vector2 screen)
    {
        var a = new Vector2(rng.Float(0f, screen.X), rng.Float(0f, screen.Y));
        float angle = rng.Float(0f, 2f * MathF.PI);
        return (a, a + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 2f * rng.Float(ShortestReach, LongestReach));
    }

    /// <summary>A seed for one plan from the run's seed, the level and the plan's number, well spread (SplitMix64's finaliser).</summary>
    public static int Mix(int seed, int level, int index)
    {
        ulong z = ((ulong)(uint)seed << 32) ^ ((ulong)(uint)level << 20) ^ (uint)index;
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & 0x7FFFFFFF);
    }

    /// <summary>Draws from a seeded generator.</summary>
    private sealed class Draw(int seed)
    {
        private const int Steps = 1 << 24;

        private readonly SeededRandom rng = new(seed);

        /// <summary>An integer in [0, n).</summary>
        public int Int(int n) => rng.Next(0, n);

        /// <summary>A number in [min, max).</summary>
        public float Float(float min, float max) => min + (max - min) * (rng.Next(0, Steps) / (float)Steps);
    }
}
