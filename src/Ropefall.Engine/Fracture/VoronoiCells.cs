using System.Numerics;

namespace Ropefall.Engine.Fracture;

/// <summary>
/// Splits a convex solid into the Voronoi cells of seed points inside it: the cell of a seed is the part of the solid
/// nearer to it than to any other seed, the solid cut by the bisector planes between the seed and the others. Each
/// cell is convex and closed; the new faces on the bisector planes are drawn with the cap material.
/// </summary>
internal sealed class VoronoiCells
{
    private readonly SolidClipper clipper;
    private readonly ConvexSolid scratchA = new(), scratchB = new(), region = new();
    private readonly List<int> bounding = new();
    private readonly List<(float Distance, int Index)> others = new();

    public VoronoiCells(SolidClipper clipper) => this.clipper = clipper;

    /// <summary>
    /// Seed points inside <paramref name="solid"/>, from the engine's shared random generator <paramref name="rng"/>: uniform in the
    /// solid's box, kept when inside the solid and not too near an earlier seed (the spacing relaxes when points are
    /// hard to place, so the count is reached).
    /// </summary>
    public static List<Vector3> Seeds(ConvexSolid solid, int count, SeededRandom rng)
    {
        var planes = new List<Vector4>(solid.Faces.Count);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (SolidFace f in solid.Faces)
        {
            Vector3 normal = FaceNormal(solid, f);
            Vector3 a = solid.Positions[solid.Corners[f.First].Position];
            planes.Add(new Vector4(normal, Vector3.Dot(normal, a)));
            for (int k = 0; k < f.Count; k++)
            {
                Vector3 p = solid.Positions[solid.Corners[f.First + k].Position];
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        float volume = solid.Volume();
        Vector3 size = max - min;
        // Keep seeds a little off the faces, so every cell has some body.
        float margin = 0.02f * MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        float spacing = 0.6f * MathF.Cbrt(volume / count);
        // Cells of thin pieces are thin slabs: the spacing is measured as if across the flat of the piece.
        float thinnest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        float flat = 0.6f * MathF.Sqrt(volume / MathF.Max(thinnest, 1e-6f) / count);
        spacing = MathF.Max(spacing, MathF.Min(flat, 0.5f * MathF.Max(size.X, MathF.Max(size.Y, size.Z))));

        var seeds = new List<Vector3>(count);
        int misses = 0;
        // A solid with some volume takes points once the spacing has shrunk; the cap on tries is only a backstop.
        for (int tries = 0; seeds.Count < count && tries < 1000 + 200 * count; tries++)
        {
            var p = new Vector3(Range(rng, min.X, max.X), Range(rng, min.Y, max.Y), Range(rng, min.Z, max.Z));
            bool ok = Inside(planes, p, margin);
            float s2 = spacing * spacing;
            for (int i = 0; ok && i < seeds.Count; i++) ok = Vector3.DistanceSquared(seeds[i], p) >= s2;
            if (ok)
            {
                seeds.Add(p);
                misses = 0;
            }
            else if (++misses >= 30)
            {
                spacing *= 0.7f;
                margin *= 0.5f;
                misses = 0;
            }
        }
        return seeds;
    }

    /// <summary>
    /// The cell of <paramref name="seeds"/>[<paramref name="index"/>] in <paramref name="solid"/>, written into
    /// <paramref name="cell"/>; false when nothing of the solid is nearest to that seed.
    /// </summary>
    public bool Cell(ConvexSolid solid, IReadOnlyList<Vector3> seeds, int index, int capMaterial, ConvexSolid cell)
    {
        Vector3 seed = seeds[index];
        others.Clear();
        for (int j = 0; j < seeds.Count; j++)
            if (j != index) others.Add((Vector3.Distance(seed, seeds[j]), j));
        others.Sort();

        // First the cell among the seeds alone, in a box around the solid: cutting that small box is cheap, and the
        // faces it keeps name the few bisectors that bound the cell (a face's material is its seed's index + 1).
        Bounds(solid, out Vector3 min, out Vector3 max);
        Vector3 pad = (max - min) * 0.05f + new Vector3(1e-4f);
        region.SetBox(min - pad, max + pad, 0);
        ConvexSolid current = region;
        float radius = current.Radius(seed);
        foreach ((float distance, int j) in others)
        {
            if (distance * 0.5f > radius) break;
            if (distance < 1e-9f) continue; // a double seed: the first of the two keeps the cell
            ConvexSolid target = current == scratchA ? scratchB : scratchA;
            if (Cut(current, seed, seeds[j], distance, j + 1, target, out ClipResult r)) current = target;
            if (r == ClipResult.Empty) return false;
            if (r == ClipResult.Cut) radius = current.Radius(seed);
        }
        bounding.Clear();
        foreach (SolidFace f in current.Faces)
            if (f.Material > 0 && !bounding.Contains(f.Material - 1)) bounding.Add(f.Material - 1);

        current = solid;
        foreach ((float distance, int j) in others)
        {
            if (!bounding.Contains(j)) continue;
            ConvexSolid target = current == scratchA ? scratchB : scratchA;
            if (Cut(current, seed, seeds[j], distance, capMaterial, target, out ClipResult r)) current = target;
            if (r == ClipResult.Empty) return false;
        }
        cell.CopyFrom(current);
        return !cell.IsEmpty;
    }

    /// <summary>Cuts <paramref name="solid"/> by the bisector between two seeds, keeping the side of the first.</summary>
    private bool Cut(ConvexSolid solid, Vector3 seed, Vector3 other, float distance, int capMaterial, ConvexSolid target, out ClipResult result)
    {
        Vector3 n = (other - seed) / distance;
        float d = Vector3.Dot(n, (seed + other) * 0.5f);
        result = clipper.Clip(solid, n, d, capMaterial, target);
        return result == ClipResult.Cut;
    }

    private static void Bounds(ConvexSolid solid, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (SolidCorner c in solid.Corners)
        {
            min = Vector3.Min(min, solid.Positions[c.Position]);
            max = Vector3.Max(max, solid.Positions[c.Position]);
        }
    }

    /// <summary>The unit normal of a face (Newell's method, robust to collinear corners).</summary>
    public static Vector3 FaceNormal(ConvexSolid solid, SolidFace f)
    {
        Vector3 n = Vector3.Zero;
        for (int k = 0; k < f.Count; k++)
        {
            Vector3 a = solid.Positions[solid.Corners[f.First + k].Position];
            Vector3 b = solid.Positions[solid.Corners[f.First + (k + 1) % f.Count].Position];
            n.X += (a.Y - b.Y) * (a.Z + b.Z);
            n.Y += (a.Z - b.Z) * (a.X + b.X);
            n.Z += (a.X - b.X) * (a.Y + b.Y);
        }
        float len = n.Length();
        return len > 1e-20f ? n / len : Directions.Up;
    }

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], in the same steps as <see cref="GameRandom"/>.</summary>
    private static float Range(SeededRandom rng, float min, float max) => min + (max - min) * (rng.Next(0, FloatSteps + 1) / (float)FloatSteps);

    private const int FloatSteps = 1 << 24;

    private static bool Inside(List<Vector4> planes, Vector3 p, float margin)
    {
        foreach (Vector4 plane in planes)
            if (plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z > plane.W - margin) return false;
        return true;
    }
}
