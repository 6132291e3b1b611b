using System.Numerics;

namespace Ropefall.Engine.Rendering;

/// <summary>
/// A fading ribbon along points given in screen pixels (origin bottom-left), such as the path of a swipe. Each point
/// lives <see cref="Lifetime"/> seconds of game time; the ribbon is widest and most opaque at the newest point and
/// thins and fades towards the oldest, so a trail that gets no new points is gone within one lifetime. Points are
/// grouped in strokes: <see cref="BeginStroke"/> starts a new one, never joined to the one before.
/// <para>
/// The ribbon is drawn as a world-space mesh lying just beyond the main camera's near plane, so it covers the scene
/// and lands exactly on the pixels it was given.
/// </para>
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly record struct TrailPoint(Vector2 Screen, double Born, int Stroke);

    private readonly List<TrailPoint> points = new();
    private readonly Mesh mesh = new("Trail");
    private readonly MeshBuilder builder = new();
    private int stroke;

    /// <summary>An empty trail drawn with an unlit, double-sided, transparent white material.</summary>
    public TrailRenderer()
    {
        mesh.MarkDynamic();
        Material = new Material("Trail", Color.White) { Unlit = true, DoubleSided = true, Blend = MaterialBlend.Transparent };
    }

    /// <summary>Seconds of game time a point stays on screen. Default 0.25.</summary>
    public float Lifetime { get; set; } = 0.25f;

    /// <summary>Width of the ribbon at its newest point, glow included, in pixels of a 1080-pixel-wide screen (scaled with the screen). Default 48.</summary>
    public float Width { get; set; } = 48f;

    /// <summary>Colour of the ribbon's core at its newest point; the alpha falls to 0 towards the end of a point's life. Default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Colour of the soft glow on either side of the core; it fades out towards the ribbon's edges. Default a light sky
    /// blue.
    /// </summary>
    public Color EdgeColor { get; set; } = new(0.55f, 0.85f, 1f, 0.9f);

    /// <summary>Share of the ribbon's width taken by the solid core (0..1); the rest is glow. Default 0.4.</summary>
    public float CoreWidth { get; set; } = 0.4f;

    /// <summary>Number of points still alive (as of the last tick or draw).</summary>
    public int PointCount => points.Count;

    /// <summary>Starts a new stroke at <paramref name="screen"/> (pixels, origin bottom-left), not joined to the previous one.</summary>
    public void BeginStroke(Vector2 screen)
    {
        stroke++;
        AddPoint(screen);
    }

    /// <summary>Extends the current stroke to <paramref name="screen"/> (pixels, origin bottom-left).</summary>
    public void AddPoint(Vector2 screen) => points.Add(new TrailPoint(screen, Engine.PreciseGameTime, stroke));

    /// <summary>Removes every point at once.</summary>
    public void Clear() => points.Clear();

    /// <summary>The live points in screen pixels, oldest first.</summary>
    public IEnumerable<Vector2> GetPoints()
    {
        foreach (TrailPoint p in points) yield return p.Screen;
    }

    /// <summary>Drops the points older than <see cref="Lifetime"/>.</summary>
    protected internal override void OnTick() => Prune();

    private void Prune()
    {
        double now = Engine.PreciseGameTime;
        int dead = 0;
        while (dead < points.Count && now - points[dead].Born >= Lifetime) dead++;
        if (dead > 0) points.RemoveRange(0, dead);
    }

    /// <summary>The trail's ribbon, rebuilt now in world space in front of the main camera from the living points.</summary>
    public override Mesh? GetMesh()
    {
        Prune();
        Rebuild(Camera.FindMain(Engine));
        return mesh;
    }

    /// <summary>The identity: the ribbon is built in world space.</summary>
    public override Matrix4x4 GetWorldMatrix() => Matrix4x4.Identity;

    private void Rebuild(Camera? camera)
    {
        builder.Clear();
        if (camera is not null && points.Count > 1)
        {
            double now = Engine.PreciseGameTime;
            float depth = camera.NearClip * 1.2f;
            float pixelScale = Engine.ScreenState.Width / 1080f;
            Vector3 towardsViewer = -camera.Transform.Forward;
            int start = 0;
            while (start < points.Count)
            {
                int end = start;
                while (end + 1 < points.Count && points[end + 1].Stroke == points[start].Stroke) end++;
                AddStroke(camera, start, end, now, depth, pixelScale, towardsViewer);
                start = end + 1;
            }
        }
        builder.Fill(mesh);
    }

    /// <summary>Vertices across the ribbon at each point.</summary>
    private const int RowSize = 6;

    private void AddAcross(Camera camera, Vector2 screen, float depth, Vector3 normal, float u, float v, Color color) =>
        builder.Add(camera.ScreenToWorldPoint(new Vector3(screen, depth)), normal, new Vector2(u, v), color);

    private void AddStroke(Camera camera, int first, int last, double now, float depth, float pixelScale, Vector3 normal)
    {
        if (last <= first) return;
        int previousRow = -1;
        for (int i = first; i <= last; i++)
        {
            TrailPoint p = points[i];
            Vector2 before = points[Math.Max(first, i - 1)].Screen;
            Vector2 after = points[Math.Min(last, i + 1)].Screen;
            Vector2 along = after - before;
            if (along.LengthSquared() < 1e-8f) along = Vector2.UnitX;
            Vector2 side = Vector2.Normalize(new Vector2(-along.Y, along.X));

            float life = MathUtil.Clamp01(1f - (float)((now - p.Born) / Math.Max(Lifetime, 1e-6f)));
            float half = 0.5f * Width * pixelScale * (0.25f + 0.75f * life);
            float core = half * MathUtil.Clamp01(CoreWidth);
            Color c = Color.WithAlpha(Color.A * life);
            Color glow = EdgeColor.WithAlpha(EdgeColor.A * life);
            Color rim = EdgeColor.WithAlpha(0f);

            // Across the ribbon: clear rim, glow, core, core, glow, clear rim.
            float v = (i - first) / (float)(last - first);
            int row = builder.Count;
            float glowAt = core + 0.5f * (half - core);
            AddAcross(camera, p.Screen + side * half, depth, normal, 0f, v, rim);
            AddAcross(camera, p.Screen + side * glowAt, depth, normal, 0.15f, v, glow);
            AddAcross(camera, p.Screen + side * core, depth, normal, 0.3f, v, c);
            AddAcross(camera, p.Screen - side * core, depth, normal, 0.7f, v, c);
            AddAcross(camera, p.Screen - side * glowAt, depth, normal, 0.85f, v, glow);
            AddAcross(camera, p.Screen - side * half, depth, normal, 1f, v, rim);
            if (previousRow >= 0)
            {
                for (int k = 0; k < RowSize - 1; k++) builder.Quad(previousRow + k, previousRow + k + 1, row + k + 1, row + k);
            }
            previousRow = row;
        }
    }
}
