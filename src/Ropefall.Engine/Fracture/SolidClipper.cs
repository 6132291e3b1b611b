using System.Numerics;

namespace Ropefall.Engine.Fracture;

/// <summary>
/// Cuts closed convex solids by planes, keeping the part behind the plane and closing it with a cap face on the
/// plane. Positions within <see cref="Epsilon"/> of the plane count as on it, so nearly touching cuts leave no
/// slivers. The result holds only the positions its faces use. Holds its scratch buffers, so one clipper cuts many
/// solids without allocating once warm.
/// </summary>
internal sealed class SolidClipper
{
    private float[] distance = new float[64];
    private int[] remap = new int[64];
    private bool[] onPlane = new bool[64];
    private List<Vector3> source = new();
    private readonly Dictionary<long, int> edgePoints = new();
    private readonly HashSet<long> planeEdges = new();
    private readonly List<(int From, int To)> planeEdgeList = new();
    private readonly Dictionary<int, int> boundaryNext = new();
    private readonly List<int> boundaryStarts = new();
    private readonly List<int> loop = new();

    /// <summary>Distance from the plane under which a position counts as on it, metres.</summary>
    public float Epsilon { get; set; } = 1e-5f;

    /// <summary>
    /// Writes into <paramref name="result"/> the part of <paramref name="solid"/> where n·x ≤ d (n of unit length),
    /// closed by a cap drawn with <paramref name="capMaterial"/>. <paramref name="result"/> is written only for
    /// <see cref="ClipResult.Cut"/>; it must not be <paramref name="solid"/>.
    /// </summary>
    public ClipResult Clip(ConvexSolid solid, Vector3 n, float d, int capMaterial, ConvexSolid result)
    {
        List<Vector3> positions = solid.Positions;
        int count = positions.Count;
        if (distance.Length < count)
        {
            distance = new float[count * 2];
            remap = new int[count * 2];
        }
        bool anyOutside = false, anyInside = false;
        for (int i = 0; i < count; i++)
        {
            float s = Vector3.Dot(n, positions[i]) - d;
            if (MathF.Abs(s) <= Epsilon) s = 0f;
            distance[i] = s;
            anyOutside |= s > 0f;
            anyInside |= s < 0f;
            remap[i] = -1;
        }
        if (!anyOutside) return ClipResult.Unchanged;
        if (!anyInside) return ClipResult.Empty;

        result.Clear();
        source = positions;
        edgePoints.Clear();
        planeEdgeList.Clear();
        List<SolidCorner> corners = solid.Corners;
        foreach (SolidFace f in solid.Faces)
        {
            bool inside = false, outside = false, touching = false;
            for (int k = 0; k < f.Count; k++)
            {
                float s = distance[corners[f.First + k].Position];
                inside |= s < 0f;
                outside |= s > 0f;
                touching |= s == 0f;
            }
            if (!inside) continue; // wholly outside or lying on the plane: the cap stands in for it
            int first = result.Corners.Count;
            if (!outside)
            {
                for (int k = 0; k < f.Count; k++)
                {
                    SolidCorner c = corners[f.First + k];
                    c.Position = Keep(result, c.Position);
                    result.Corners.Add(c);
                }
            }
            else
            {
                for (int k = 0; k < f.Count; k++)
                {
                    SolidCorner a = corners[f.First + k];
                    SolidCorner b = corners[f.First + (k + 1) % f.Count];
                    float da = distance[a.Position], db = distance[b.Position];
                    if (da <= 0f)
                    {
                        SolidCorner kept = a;
                        kept.Position = Keep(result, a.Position);
                        result.Corners.Add(kept);
                    }
                    if ((da < 0f && db > 0f) || (da > 0f && db < 0f)) result.Corners.Add(Split(solid, result, a, b, da, db));
                }
            }
            int faces = result.Faces.Count;
            result.CloseFace(first, f.Material);
            if ((outside || touching) && result.Faces.Count > faces) PlaneEdgesOf(result, result.Faces[^1]);
        }
        AddCaps(result, n, capMaterial);
        return result.IsEmpty ? ClipResult.Empty : ClipResult.Cut;
    }

    /// <summary>The result's index of a kept position of the solid, added on first use.</summary>
    private int Keep(ConvexSolid result, int position)
    {
        int at = remap[position];
        if (at >= 0) return at;
        at = result.Positions.Count;
        result.Positions.Add(source[position]);
        MarkOnPlane(at, distance[position] == 0f);
        remap[position] = at;
        return at;
    }

    private void MarkOnPlane(int at, bool value)
    {
        if (onPlane.Length <= at) Array.Resize(ref onPlane, (at + 1) * 2);
        onPlane[at] = value;
    }

    /// <summary>The corner where edge a–b crosses the plane; both faces of the edge get the same position.</summary>
    private SolidCorner Split(ConvexSolid solid, ConvexSolid result, SolidCorner a, SolidCorner b, float da, float db)
    {
        // Always interpolate from the lower position index, so both faces compute the same point.
        bool swap = a.Position > b.Position;
        int lo = swap ? b.Position : a.Position, hi = swap ? a.Position : b.Position;
        float dlo = swap ? db : da, dhi = swap ? da : db;
        long key = ((long)lo << 32) | (uint)hi;
        if (!edgePoints.TryGetValue(key, out int index))
        {
            float tEdge = dlo / (dlo - dhi);
            index = result.Positions.Count;
            result.Positions.Add(Vector3.Lerp(solid.Positions[lo], solid.Positions[hi], tEdge));
            MarkOnPlane(index, true);
            edgePoints.Add(key, index);
        }
        float t = da / (da - db);
        Vector3 normal = Vector3.Lerp(a.Normal, b.Normal, t);
        float len = normal.Length();
        normal = len > 1e-12f ? normal / len : a.Normal;
        return new SolidCorner(index, normal, Vector2.Lerp(a.Uv, b.Uv, t));
    }

    /// <summary>Notes the face's edges that lie on the plane: only those can border the hole the cut leaves.</summary>
    private void PlaneEdgesOf(ConvexSolid result, SolidFace f)
    {
        for (int k = 0; k < f.Count; k++)
        {
            int u = result.Corners[f.First + k].Position;
            int v = result.Corners[f.First + (k + 1) % f.Count].Position;
            if (onPlane[u] && onPlane[v]) planeEdgeList.Add((u, v));
        }
    }

    /// <summary>Closes every hole the cut left with a face on the plane.</summary>
    private void AddCaps(ConvexSolid result, Vector3 n, int capMaterial)
    {
        // Edges on the plane whose twin is missing border the hole.
        planeEdges.Clear();
        foreach ((int u, int v) in planeEdgeList) planeEdges.Add(Key(u, v));
        boundaryNext.Clear();
        boundaryStarts.Clear();
        foreach ((int u, int v) in planeEdgeList)
        {
            if (planeEdges.Contains(Key(v, u))) continue;
            if (boundaryNext.TryAdd(u, v)) boundaryStarts.Add(u);
        }

        // Each loop of border edges, walked backwards, is a cap wound outwards along n.
        foreach (int start in boundaryStarts)
        {
            if (!boundaryNext.ContainsKey(start)) continue; // already used by a loop
            loop.Clear();
            int at = start;
            bool closed = false;
            while (boundaryNext.Remove(at, out int next))
            {
                loop.Add(at);
                at = next;
                if (at == start)
                {
                    closed = true;
                    break;
                }
            }
            if (!closed || loop.Count < 3) continue;
            int first = result.Corners.Count;
            for (int k = loop.Count - 1; k >= 0; k--)
            {
                int p = loop[k];
                result.Corners.Add(new SolidCorner(p, n, ConvexSolid.PlanarUv(result.Positions[p], n)));
            }
            result.CloseFace(first, capMaterial);
        }
    }

    private static long Key(int u, int v) => ((long)u << 32) | (uint)v;
}
