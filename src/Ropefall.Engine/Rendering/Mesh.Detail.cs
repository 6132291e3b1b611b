using System.Numerics;

namespace Ropefall.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>
    /// Coarser stand-ins for a built-in shape, finest first: how far each one's surface lies from the true shape
    /// (local units) and how to build it. Built on first use, so a shape that is never drawn small costs nothing.
    /// </summary>
    private DetailLevel[] details = Array.Empty<DetailLevel>();

    // The version the stand-ins were made for: once the mesh itself is rewritten they no longer match it.
    private int detailsVersion = -1;

    /// <summary>How far this mesh's own surface lies from the true shape, in local units (0: exact).</summary>
    private float ownError;

    private sealed class DetailLevel(float error, Func<Mesh> build)
    {
        public readonly float Error = error;
        private Mesh? made;

        public Mesh For(Mesh owner)
        {
            if (made is null)
            {
                made = build();
                made.Name = owner.Name;
            }
            return made;
        }
    }

    /// <summary>Number of coarser stand-ins this mesh has (0 for meshes that are not built-in shapes).</summary>
    public int DetailCount => detailsVersion == Version ? details.Length : 0;

    /// <summary>
    /// The coarsest version of this mesh whose outline strays at most <paramref name="tolerance"/> pixels from the true
    /// shape when one local unit covers <paramref name="pixelsPerUnit"/> pixels on screen: a built-in shape drawn small
    /// gets fewer segments. The mesh itself when it has no stand-ins, when it was changed since it was built, or when
    /// none is good enough.
    /// </summary>
    public Mesh ForScreenScale(float pixelsPerUnit, float tolerance)
    {
        if (details.Length == 0 || detailsVersion != Version || !(pixelsPerUnit > 0f)) return this;
        float allowed = tolerance / pixelsPerUnit;
        if (ownError > allowed) return this;
        for (int i = details.Length - 1; i >= 0; i--)
            if (details[i].Error <= allowed) return details[i].For(this);
        return this;
    }

    /// <summary>Gives this mesh its stand-ins, finest first; <paramref name="error"/> is the mesh's own distance from the true shape.</summary>
    private void SetDetails(float error, List<DetailLevel> levels)
    {
        ownError = error;
        details = levels.ToArray();
        detailsVersion = Version;
    }

    /// <summary>How far a regular polygon of <paramref name="sides"/> inscribed in a circle of radius 1 strays from it.</summary>
    private static float ChordError(int sides) => 1f - MathF.Cos(MathF.PI / sides);

    /// <summary>Segment counts below <paramref name="segments"/> worth offering as stand-ins, finest first.</summary>
    private static IEnumerable<int> CoarserSegments(int segments)
    {
        foreach (int n in new[] { 24, 20, 16, 12, 10, 8, 6 })
            if (n < segments) yield return n;
    }

    private static Mesh WithSphereDetails(Mesh mesh, float radius, int segments, int rings)
    {
        // The diagonal of a quad between two rings sags by both steps at once.
        float Error(int s, int r) => radius * (ChordError(s) + ChordError(2 * r));
        var levels = new List<DetailLevel>();
        foreach (int n in CoarserSegments(segments))
        {
            int r = Math.Max(3, (int)MathF.Round(rings * n / (float)segments));
            levels.Add(new DetailLevel(Error(n, r), () => CreateSphere(radius, n, r)));
        }
        mesh.SetDetails(Error(segments, rings), levels);
        return mesh;
    }

    private static Mesh WithCapsuleDetails(Mesh mesh, float radius, float height, int segments, int capRings)
    {
        float Error(int s, int r) => radius * (ChordError(s) + ChordError(4 * r));
        var levels = new List<DetailLevel>();
        foreach (int n in CoarserSegments(segments))
        {
            int r = Math.Max(2, (int)MathF.Round(capRings * n / (float)segments));
            levels.Add(new DetailLevel(Error(n, r), () => CreateCapsule(radius, height, n, r)));
        }
        mesh.SetDetails(Error(segments, capRings), levels);
        return mesh;
    }

    private static Mesh WithCylinderDetails(Mesh mesh, float radius, float height, int segments)
    {
        var levels = new List<DetailLevel>();
        foreach (int n in CoarserSegments(segments))
            levels.Add(new DetailLevel(radius * ChordError(n), () => CreateCylinder(radius, height, n)));
        mesh.SetDetails(radius * ChordError(segments), levels);
        return mesh;
    }

    /// <summary>
    /// A rounded box's stand-ins have fewer steps round each edge, down to one; the last is a plain box, whose corner
    /// lies less than a rounding radius from the rounded one.
    /// </summary>
    private static Mesh WithRoundedBoxDetails(Mesh mesh, Vector3 size, float radius, int segments)
    {
        if (radius <= 0f) return mesh;
        var levels = new List<DetailLevel>();
        for (int s = segments - 1; s >= 1; s--)
        {
            int steps = s;
            levels.Add(new DetailLevel(radius * RoundedBandError(steps), () => CreateBox(size, radius, steps, "RoundedCube")));
        }
        levels.Add(new DetailLevel(radius, () => CreateBox(size, 0f, 0, "RoundedCube")));
        mesh.SetDetails(radius * RoundedBandError(segments), levels);
        return mesh;
    }

    /// <summary>
    /// How far the rounded band of a box built with <paramref name="segments"/> steps per face strays from the true
    /// quarter circle of radius 1: each face carries its half of the band (45°) in even steps of angle, and a corner
    /// patch sags by its step in both directions.
    /// </summary>
    private static float RoundedBandError(int segments) => 2f * ChordError(8 * segments);
}
