using System.Numerics;

namespace Ropefall.Engine.Physics;

/// <summary>
/// The convex hull of a point set, built by adding one point at a time, outermost first: the connected patch of
/// faces a new point sees is replaced by a fan from the point to the patch's rim. Points within the tolerance of the
/// hull count as inside. Planes are kept in double precision around the points' centre.
/// </summary>
internal static class ConvexHull
{
    private struct Face
    {
        public int A, B, C;
        public double Nx, Ny, Nz, D;
        public bool Alive;
    }

    /// <summary>
    /// Fills <paramref name="hull"/> with the triangles of the hull of <paramref name="points"/>, as indices into it,
    /// wound outwards; false when the points span no volume or the hull did not close.
    /// </summary>
    public static bool Build(List<Vector3> points, float tolerance, List<(int A, int B, int C)> hull)
    {
        hull.Clear();
        int n = points.Count;
        if (n < 4) return false;
        Vector3 centre = Vector3.Zero;
        foreach (Vector3 p in points) centre += p;
        centre /= n;
        double[] x = new double[n];
        double[] y = new double[n];
        double[] z = new double[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 p = points[i] - centre;
            (x[i], y[i], z[i]) = (p.X, p.Y, p.Z);
        }
        if (!Tetrahedron(x, y, z, tolerance, out int a, out int b, out int c, out int d)) return false;

        var faces = new List<Face>();
        var edgeFace = new Dictionary<long, int>();
        void AddFace(int i, int j, int k)
        {
            double ux = x[j] - x[i], uy = y[j] - y[i], uz = z[j] - z[i];
            double vx = x[k] - x[i], vy = y[k] - y[i], vz = z[k] - z[i];
            double nx = uy * vz - uz * vy, ny = uz * vx - ux * vz, nz = ux * vy - uy * vx;
            double len = Math.Sqrt(nx * nx + ny * ny + nz * nz);
            if (len > 0) (nx, ny, nz) = (nx / len, ny / len, nz / len);
            int f = faces.Count;
            faces.Add(new Face { A = i, B = j, C = k, Nx = nx, Ny = ny, Nz = nz, D = nx * x[i] + ny * y[i] + nz * z[i], Alive = true });
            edgeFace[Key(i, j)] = f;
            edgeFace[Key(j, k)] = f;
            edgeFace[Key(k, i)] = f;
        }
        double Distance(in Face f, int p) => f.Nx * x[p] + f.Ny * y[p] + f.Nz * z[p] - f.D;

        // Wind the first four faces outwards.
        AddFace(a, b, c);
        if (Distance(faces[0], d) > 0)
        {
            faces.Clear();
            edgeFace.Clear();
            (b, c) = (c, b);
            AddFace(a, b, c);
        }
        AddFace(a, d, b);
        AddFace(b, d, c);
        AddFace(c, d, a);

        // Outermost points first: they make the hull's corners, and the many points near its faces then fall inside.
        var order = new List<int>(n);
        var far = new List<double>(n);
        for (int i = 0; i < n; i++)
        {
            if (i == a || i == b || i == c || i == d) continue;
            order.Add(i);
            far.Add(-(x[i] * x[i] + y[i] * y[i] + z[i] * z[i]));
        }
        int[] sorted = order.ToArray();
        Array.Sort(far.ToArray(), sorted);

        var visible = new List<int>();
        var seen = new HashSet<int>();
        var rim = new List<(int U, int V)>();
        var rimStarts = new HashSet<int>();
        int alive = 4;
        foreach (int p in sorted)
        {
            int seed = -1;
            double best = tolerance;
            for (int f = 0; f < faces.Count; f++)
            {
                if (!faces[f].Alive) continue;
                double dist = Distance(faces[f], p);
                if (dist > best)
                {
                    best = dist;
                    seed = f;
                }
            }
            if (seed < 0) continue; // inside

            // The patch of faces the point sees, grown from the one it sees best across shared edges.
            visible.Clear();
            seen.Clear();
            visible.Add(seed);
            seen.Add(seed);
            for (int at = 0; at < visible.Count; at++)
            {
                Face f = faces[visible[at]];
                foreach ((int u, int v) in (ReadOnlySpan<(int, int)>)[(f.A, f.B), (f.B, f.C), (f.C, f.A)])
                {
                    if (edgeFace.TryGetValue(Key(v, u), out int g) && !seen.Contains(g) && Distance(faces[g], p) > tolerance)
                    {
                        seen.Add(g);
                        visible.Add(g);
                    }
                }
            }
            rim.Clear();
            rimStarts.Clear();
            bool simple = true;
            foreach (int fi in visible)
            {
                Face f = faces[fi];
                foreach ((int u, int v) in (ReadOnlySpan<(int, int)>)[(f.A, f.B), (f.B, f.C), (f.C, f.A)])
                {
                    if (edgeFace.TryGetValue(Key(v, u), out int g) && seen.Contains(g)) continue;
                    rim.Add((u, v));
                    simple &= rimStarts.Add(u);
                }
            }
            // A patch that is not a disc (rare, from points in a face's plane) would tear the hull: leave the point out.
            if (!simple || rim.Count < 3) continue;
            foreach (int fi in visible)
            {
                Face f = faces[fi];
                f.Alive = false;
                faces[fi] = f;
                edgeFace.Remove(Key(f.A, f.B));
                edgeFace.Remove(Key(f.B, f.C));
                edgeFace.Remove(Key(f.C, f.A));
            }
            foreach ((int u, int v) in rim) AddFace(u, v, p);
            alive += rim.Count - visible.Count;
            if (faces.Count > 4 * alive + 64) Compact(faces, edgeFace);
        }

        foreach (Face f in faces)
            if (f.Alive) hull.Add((f.A, f.B, f.C));
        // Closed: every edge of a face has its twin on another face.
        foreach ((int i, int j, int k) in hull)
            if (!edgeFace.ContainsKey(Key(j, i)) || !edgeFace.ContainsKey(Key(k, j)) || !edgeFace.ContainsKey(Key(i, k))) return false;
        return hull.Count >= 4 && edgeFace.Count == hull.Count * 3;
    }

    /// <summary>Drops dead faces and renumbers the edge map.</summary>
    private static void Compact(List<Face> faces, Dictionary<long, int> edgeFace)
    {
        faces.RemoveAll(f => !f.Alive);
        edgeFace.Clear();
        for (int f = 0; f < faces.Count; f++)
        {
            edgeFace[Key(faces[f].A, faces[f].B)] = f;
            edgeFace[Key(faces[f].B, faces[f].C)] = f;
            edgeFace[Key(faces[f].C, faces[f].A)] = f;
        }
    }

    /// <summary>Four points spanning a volume: the extremes along X, then the farthest from their line and plane.</summary>
    private static bool Tetrahedron(double[] x, double[] y, double[] z, float tolerance, out int a, out int b, out int c, out int d)
    {
        a = b = c = d = 0;
        int n = x.Length;
        for (int i = 1; i < n; i++)
        {
            if (x[i] < x[a]) a = i;
            if (x[i] > x[b]) b = i;
        }
        if (x[b] - x[a] <= tolerance) return false;
        double ux = x[b] - x[a], uy = y[b] - y[a], uz = z[b] - z[a];
        double best = 0;
        for (int i = 0; i < n; i++)
        {
            double vx = x[i] - x[a], vy = y[i] - y[a], vz = z[i] - z[a];
            double cx = uy * vz - uz * vy, cy = uz * vx - ux * vz, cz = ux * vy - uy * vx;
            double dist = cx * cx + cy * cy + cz * cz;
            if (dist > best)
            {
                best = dist;
                c = i;
            }
        }
        if (best <= 0) return false;
        double wx = x[c] - x[a], wy = y[c] - y[a], wz = z[c] - z[a];
        double nx = uy * wz - uz * wy, ny = uz * wx - ux * wz, nz = ux * wy - uy * wx;
        double len = Math.Sqrt(nx * nx + ny * ny + nz * nz);
        best = 0;
        for (int i = 0; i < n; i++)
        {
            double dist = Math.Abs((nx * (x[i] - x[a]) + ny * (y[i] - y[a]) + nz * (z[i] - z[a])) / len);
            if (dist > best)
            {
                best = dist;
                d = i;
            }
        }
        return best > tolerance;
    }

    private static long Key(int u, int v) => ((long)u << 32) | (uint)v;
}
