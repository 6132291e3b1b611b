using System.Numerics;

namespace Ropefall.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>A cube of edge <paramref name="size"/> metres (default 1) centred on the origin, flat faces.</summary>
    public static Mesh CreateCube(float size = 1f) => CreateBox(new Vector3(size), 0f, 0, "Cube");

    /// <summary>
    /// A box of <paramref name="size"/> metres centred on the origin whose edges and corners are rounded with
    /// <paramref name="radius"/> metres (clamped to half the smallest side), <paramref name="segments"/> steps per edge.
    /// </summary>
    public static Mesh CreateRoundedCube(Vector3 size, float radius = 0.1f, int segments = 4)
    {
        segments = Math.Max(1, segments);
        radius = Math.Clamp(radius, 0f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.5f);
        return WithRoundedBoxDetails(CreateBox(size, radius, segments, "RoundedCube"), size, radius, segments);
    }

    /// <summary>
    /// A sphere of <paramref name="radius"/> metres (default 0.5, so 1 across) centred on the origin, with
    /// <paramref name="segments"/> steps around and <paramref name="rings"/> steps from pole to pole.
    /// </summary>
    public static Mesh CreateSphere(float radius = 0.5f, int segments = 32, int rings = 18)
    {
        var profile = new List<(float Rho, float Y, Vector2 N)>();
        for (int r = 0; r <= rings; r++)
        {
            float th = MathF.PI * r / rings;
            profile.Add((MathF.Sin(th) * radius, MathF.Cos(th) * radius, new Vector2(MathF.Sin(th), MathF.Cos(th))));
        }
        return WithSphereDetails(Revolve(profile, segments, "Sphere"), radius, segments, rings);
    }

    /// <summary>
    /// A capsule along local Y: total <paramref name="height"/> metres (default 2) tip to tip, <paramref name="radius"/>
    /// metres (default 0.5). A height below twice the radius gives a sphere.
    /// </summary>
    public static Mesh CreateCapsule(float radius = 0.5f, float height = 2f, int segments = 32, int capRings = 9)
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        var profile = new List<(float Rho, float Y, Vector2 N)>();
        for (int r = 0; r <= capRings; r++)
        {
            float th = MathF.PI * 0.5f * r / capRings;
            profile.Add((MathF.Sin(th) * radius, half + MathF.Cos(th) * radius, new Vector2(MathF.Sin(th), MathF.Cos(th))));
        }
        for (int r = 0; r <= capRings; r++)
        {
            float th = MathF.PI * 0.5f + MathF.PI * 0.5f * r / capRings;
            profile.Add((MathF.Sin(th) * radius, -half + MathF.Cos(th) * radius, new Vector2(MathF.Sin(th), MathF.Cos(th))));
        }
        return WithCapsuleDetails(Revolve(profile, segments, "Capsule"), radius, height, segments, capRings);
    }

    /// <summary>
    /// A cylinder along local Y, <paramref name="height"/> metres (default 2) tall and <paramref name="radius"/> metres
    /// (default 0.5), with flat end caps.
    /// </summary>
    public static Mesh CreateCylinder(float radius = 0.5f, float height = 2f, int segments = 32)
    {
        var b = new MeshBuilder();
        float h = height * 0.5f;
        int top = b.Count;
        for (int s = 0; s <= segments; s++) b.Add(Around(s, segments, radius, h), Around(s, segments, 1f, 0f), new Vector2(s / (float)segments, 1f));
        int bottom = b.Count;
        for (int s = 0; s <= segments; s++) b.Add(Around(s, segments, radius, -h), Around(s, segments, 1f, 0f), new Vector2(s / (float)segments, 0f));
        b.Strip(top, bottom, segments + 1);
        foreach (float y in new[] { h, -h })
        {
            var n = new Vector3(0f, MathF.Sign(y), 0f);
            int centre = b.Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            int ring = b.Count;
            for (int s = 0; s <= segments; s++)
            {
                Vector3 p = Around(s, segments, radius, y);
                b.Add(p, n, new Vector2(0.5f + p.X / (2f * radius), 0.5f + p.Z / (2f * radius)));
            }
            for (int s = 0; s < segments; s++) b.Triangle(centre, ring + s, ring + s + 1);
        }
        return WithCylinderDetails(b.ToMesh("Cylinder"), radius, height, segments);
    }

    /// <summary>A flat square of <paramref name="size"/> metres (default 10) in the local XZ plane, facing +Y.</summary>
    public static Mesh CreatePlane(float size = 10f, int divisions = 10)
    {
        var b = new MeshBuilder();
        for (int z = 0; z <= divisions; z++)
            for (int x = 0; x <= divisions; x++)
            {
                float u = x / (float)divisions, v = z / (float)divisions;
                b.Add(new Vector3((u - 0.5f) * size, 0f, (v - 0.5f) * size), new Vector3(0f, 1f, 0f), new Vector2(u, v));
            }
        for (int z = 0; z < divisions; z++) b.Strip(z * (divisions + 1), (z + 1) * (divisions + 1), divisions + 1);
        return b.ToMesh("Plane");
    }

    /// <summary>A square of <paramref name="size"/> metres (default 1) in the local XY plane, facing −Z (the default camera).</summary>
    public static Mesh CreateQuad(float size = 1f)
    {
        var b = new MeshBuilder();
        float h = size * 0.5f;
        int a = b.Add(new Vector3(-h, -h, 0f), -Vector3.UnitZ, new Vector2(0f, 0f));
        int c = b.Add(new Vector3(h, -h, 0f), -Vector3.UnitZ, new Vector2(1f, 0f));
        int d = b.Add(new Vector3(h, h, 0f), -Vector3.UnitZ, new Vector2(1f, 1f));
        int e = b.Add(new Vector3(-h, h, 0f), -Vector3.UnitZ, new Vector2(0f, 1f));
        b.Quad(a, c, d, e);
        return b.ToMesh("Quad");
    }

    /// <summary>The built-in mesh named "Cube", "RoundedCube", "Sphere", "Capsule", "Cylinder", "Plane" or "Quad" (default sizes); null otherwise.</summary>
    public static Mesh? CreatePrimitive(string name) => name switch
    {
        "Cube" => CreateCube(),
        "RoundedCube" => CreateRoundedCube(Vector3.One),
        "Sphere" => CreateSphere(),
        "Capsule" => CreateCapsule(),
        "Cylinder" => CreateCylinder(),
        "Plane" => CreatePlane(),
        "Quad" => CreateQuad(),
        _ => null,
    };

    private static Vector3 Around(int s, int segments, float radius, float y)
    {
        float ph = 2f * MathF.PI * s / segments;
        return new Vector3(MathF.Cos(ph) * radius, y, MathF.Sin(ph) * radius);
    }

    /// <summary>Sweeps a profile (radius, height, outward normal in the radius–height plane), top first, around Y.</summary>
    private static Mesh Revolve(List<(float Rho, float Y, Vector2 N)> profile, int segments, string name)
    {
        var b = new MeshBuilder();
        for (int r = 0; r < profile.Count; r++)
        {
            (float rho, float y, Vector2 n) = profile[r];
            float v = 1f - r / (float)(profile.Count - 1);
            for (int s = 0; s <= segments; s++)
            {
                Vector3 p = Around(s, segments, rho, y);
                Vector3 dir = Around(s, segments, 1f, 0f);
                b.Add(p, Vector3.Normalize(dir * n.X + new Vector3(0f, n.Y, 0f)), new Vector2(s / (float)segments, v));
            }
        }
        for (int r = 0; r + 1 < profile.Count; r++) b.Strip(r * (segments + 1), (r + 1) * (segments + 1), segments + 1);
        return b.ToMesh(name);
    }

    private static Mesh CreateBox(Vector3 size, float radius, int segments, string name)
    {
        Vector3 half = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        Vector3 inner = half - new Vector3(radius);
        var b = new MeshBuilder();
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        {
            (Vector3.UnitX, Vector3.UnitZ, new Vector3(0f, 1f, 0f)), (-Vector3.UnitX, Vector3.UnitZ, new Vector3(0f, 1f, 0f)),
            (new Vector3(0f, 1f, 0f), Vector3.UnitX, Vector3.UnitZ), (new Vector3(0f, -1f, 0f), Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, new Vector3(0f, 1f, 0f)), (-Vector3.UnitZ, Vector3.UnitX, new Vector3(0f, 1f, 0f)),
        };
        foreach ((Vector3 n, Vector3 u, Vector3 v) in faces)
        {
            float hn = Vector3.Dot(half, Abs(n)), hu = Vector3.Dot(half, u), hv = Vector3.Dot(half, v);
            List<float> cu = EdgeCoordinates(hu, radius, segments), cv = EdgeCoordinates(hv, radius, segments);
            int start = b.Count;
            foreach (float y in cv)
                foreach (float x in cu)
                {
                    Vector3 p = n * hn + u * x + v * y;
                    Vector3 normal = n, pos = p;
                    if (radius > 0f)
                    {
                        Vector3 core = Vector3.Clamp(p, -inner, inner);
                        normal = Vector3.Normalize(p - core);
                        pos = core + normal * radius;
                    }
                    b.Add(pos, normal, new Vector2(x / (2f * hu) + 0.5f, y / (2f * hv) + 0.5f));
                }
            for (int row = 0; row + 1 < cv.Count; row++) b.Strip(start + row * cu.Count, start + (row + 1) * cu.Count, cu.Count);
        }
        return b.ToMesh(name);
    }

    /// <summary>Grid coordinates across one face: even steps of angle over the rounded bands at both ends, one step over the flat middle.</summary>
    private static List<float> EdgeCoordinates(float half, float radius, int segments)
    {
        var list = new List<float>();
        void Put(float x)
        {
            if (list.Count == 0 || MathF.Abs(list[^1] - x) > 1e-6f) list.Add(x);
        }
        if (radius <= 0f || segments <= 0)
        {
            Put(-half);
            Put(half);
            return list;
        }
        // Even steps of angle over the face's half of the rounding (45°), seen from the rounding's centre.
        for (int k = segments; k >= 0; k--) Put(-(half - radius) - radius * MathF.Tan(MathF.PI * 0.25f * k / segments));
        for (int k = 0; k <= segments; k++) Put(half - radius + radius * MathF.Tan(MathF.PI * 0.25f * k / segments));
        return list;
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
