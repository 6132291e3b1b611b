using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Input;
using Ropefall.Engine.Rendering;

namespace Ropefall.Game.Sandbox;

using Ropefall.Engine.Ropes;

/// <summary>
/// Sandbox only: tears ropes under the pointer. Each frame the pointer is down (and the frame it is lifted), the
/// stretch of screen it covered since the last frame is compared with every simulated rope as the main camera shows
/// it; a rope whose nearest element lies within <see cref="Reach"/> of that stretch is torn there. A plain click tears
/// the element under it. Each rope tears at most once per stroke, so one swipe makes one clean tear in each rope it
/// crosses.
/// </summary>
public sealed class RopeTearer : Component
{
    private readonly HashSet<Rope> tornThisStroke = new();
    private Vector2 last;

    /// <summary>
    /// How far from the pointer's path an element may be and still tear, in canvas units (1080 × 1920 reference
    /// screen; 15 pixels on the default window). Default 30.
    /// </summary>
    public float Reach = 30f;

    /// <summary>Tears made since the scene began.</summary>
    public int Tears { get; private set; }

    protected override void OnTick()
    {
        if (Pointer.WasPressed)
        {
            last = Pointer.Position;
            tornThisStroke.Clear();
        }
        if (!Pointer.IsHeld && !Pointer.WasReleased) return;
        Vector2 now = Pointer.Position;
        TearAcross(last, now);
        last = now;
        if (!Pointer.IsHeld) tornThisStroke.Clear();
    }

    /// <summary>
    /// Tears, in each simulated rope not yet torn in this stroke, the element nearest to the screen segment from
    /// <paramref name="from"/> to <paramref name="to"/> (pixels, origin bottom-left) when it lies within
    /// <see cref="Reach"/>. Returns the number of ropes torn.
    /// </summary>
    public int TearAcross(Vector2 from, Vector2 to)
    {
        Camera? camera = Camera.Main;
        if (camera is null) return 0;
        float reach = Reach * MathF.Min(Screen.Width / 1080f, Screen.Height / 1920f);
        int torn = 0;
        foreach (Rope rope in Engine.FindComponents<Rope>())
        {
            if (!rope.IsSimulated || rope.Solver is null || tornThisStroke.Contains(rope)) continue;
            RopeElement? nearest = null;
            float best = float.PositiveInfinity;
            float along = 0f, nearestAlong = 0f;
            foreach (RopeElement e in rope.Elements)
            {
                Vector3 p1 = rope.Solver.GetPosition(e.Particle1), p2 = rope.Solver.GetPosition(e.Particle2);
                float length = Vector3.Distance(p1, p2);
                if (e.IsTorn) { along += length; continue; }
                Vector3 a = camera.WorldToScreenPoint(p1), b = camera.WorldToScreenPoint(p2);
                if (a.Z > 0f && b.Z > 0f)
                {
                    float d = SegmentDistance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), from, to);
                    if (d < best)
                    {
                        best = d;
                        nearest = e;
                        nearestAlong = along + length / 2f;
                    }
                }
                along += length;
            }
            if (nearest is null || best > reach) continue;
            rope.Tear(nearest);
            tornThisStroke.Add(rope);
            Tears++;
            torn++;
            Log.Info(FormattableString.Invariant(
                $"sandbox: tore {rope.SceneObject.Path} {nearestAlong:0.00} m along its {along:0.00} m (rest {rope.RestLength:0.00} m)"));
        }
        return torn;
    }

    /// <summary>Shortest distance between screen segments AB and CD; zero when they cross.</summary>
    internal static float SegmentDistance(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (Cross(a, b, c) * Cross(a, b, d) < 0f && Cross(c, d, a) * Cross(c, d, b) < 0f) return 0f;
        return MathF.Min(MathF.Min(PointDistance(a, c, d), PointDistance(b, c, d)),
            MathF.Min(PointDistance(c, a, b), PointDistance(d, a, b)));
    }

    private static float Cross(Vector2 o, Vector2 p, Vector2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);

    private static float PointDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + t * ab);
    }
}
