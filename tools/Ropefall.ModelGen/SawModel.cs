using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Rendering;

namespace Ropefall.ModelGen;

/// <summary>
/// "models/Saw": a circular saw blade 1.24 m across, lying in the XY plane (its axle along Z, so its face looks at
/// the camera), centred on the origin. A bright steel disc with 18 hooked teeth that lean clockwise as seen from the
/// camera (−Z), a darker steel ring, and a hub of alternating red and yellow sectors with a dark bolt on both faces.
/// Sub-meshes: steel, dark steel, hub (coloured per vertex), bolt.
/// </summary>
internal static class SawModel
{
    public const float DiscRadius = 0.5f;
    public const float ToothTip = 0.62f;
    public const int Teeth = 18;
    public const float Thickness = 0.06f;
    public const float HubRadius = 0.21f;
    public const int HubSectors = 8;

    private static readonly Color Red = Color.FromHex("#E3262B");
    private static readonly Color Yellow = Color.FromHex("#FFD21F");

    public static Model Build()
    {
        var steel = new Material("Saw/Steel", Color.FromHex("#D5DCE6")) { Gloss = 0.95f, Rim = 0.5f };
        var dark = new Material("Saw/DarkSteel", Color.FromHex("#7D8796")) { Gloss = 0.7f, Rim = 0.35f };
        var hub = new Material("Saw/Hub", Color.White) { Gloss = 0.45f, Rim = 0.2f };
        var bolt = new Material("Saw/Bolt", Color.FromHex("#2B2E35")) { Gloss = 0.7f, Rim = 0.3f };

        var parts = new MeshParts();
        Quaternion alongZ = Rotations.Euler(90f, 0f, 0f); // the built-in cylinder stands along Y
        parts.Add(Mesh.CreateCylinder(DiscRadius, Thickness, 48), MeshParts.At(Vector3.Zero, null, alongZ), 0, Color.White);
        for (int i = 0; i < Teeth; i++) Tooth(parts, MathF.Tau * i / Teeth);
        // The darker ring stands a little proud of both faces, between the hub and the teeth.
        parts.Add(Mesh.CreateCylinder(0.36f, Thickness + 0.016f, 40), MeshParts.At(Vector3.Zero, null, alongZ), 1, Color.White);
        foreach (float side in new[] { -1f, 1f })
        {
            HubFace(parts, side * (Thickness / 2f + 0.02f), side);
            parts.Add(Mesh.CreateCylinder(0.06f, 0.02f, 16), MeshParts.At(new Vector3(0f, 0f, side * (Thickness / 2f + 0.03f)), null, alongZ), 3, Color.White);
        }
        // The hub's rim, red, joining its two faces; its ends stay just inside them.
        parts.Add(Mesh.CreateCylinder(HubRadius, Thickness + 0.028f, 32), MeshParts.At(Vector3.Zero, null, alongZ), 2, Red);

        var node = new ModelNode("Saw") { Mesh = parts.ToMesh("Saw", skinned: false) };
        node.Materials.AddRange(new[] { steel, dark, hub, bolt });
        var model = new Model("models/Saw");
        model.Roots.Add(node);
        return model;
    }

    /// <summary>
    /// One tooth at angle <paramref name="at"/> (radians from +X towards +Y, so counter-clockwise as the camera sees
    /// it): a flat prism whose base sits inside the disc and whose tip hooks clockwise, the way the blade spins.
    /// </summary>
    private static void Tooth(MeshParts parts, float at)
    {
        float width = MathF.Tau / Teeth;
        // Clockwise as seen from the camera is towards decreasing angle: the tip leans that way.
        Vector2 back = Polar(DiscRadius - 0.04f, at + width * 0.5f);
        Vector2 front = Polar(DiscRadius - 0.04f, at - width * 0.5f);
        Vector2 tip = Polar(ToothTip, at - width * 0.42f);
        Prism(parts, 0, [back, front, tip], Thickness * 0.9f, Color.White);
    }

    /// <summary>The hub's face at depth <paramref name="z"/>: a fan of sectors, alternately red and yellow, facing <paramref name="side"/> along Z.</summary>
    private static void HubFace(MeshParts parts, float z, float side)
    {
        var normal = new Vector3(0f, 0f, side);
        for (int s = 0; s < HubSectors; s++)
        {
            Color color = s % 2 == 0 ? Red : Yellow;
            float a0 = MathF.Tau * s / HubSectors, a1 = MathF.Tau * (s + 1) / HubSectors;
            int centre = parts.Vertex(new Vector3(0f, 0f, z), normal, new Vector2(0.5f, 0.5f), color);
            const int steps = 4;
            int previous = -1;
            for (int k = 0; k <= steps; k++)
            {
                Vector2 p = Polar(HubRadius, a0 + (a1 - a0) * k / steps);
                int v = parts.Vertex(new Vector3(p, z), normal, new Vector2(0.5f + p.X, 0.5f + p.Y), color);
                if (previous >= 0) parts.Triangle(2, centre, previous, v);
                previous = v;
            }
        }
    }

    /// <summary>A flat prism: the polygon <paramref name="outline"/> (XY, convex) extruded <paramref name="depth"/> along Z about z = 0.</summary>
    private static void Prism(MeshParts parts, int subMesh, Vector2[] outline, float depth, Color color)
    {
        float h = depth / 2f;
        foreach (float side in new[] { -1f, 1f })
        {
            var normal = new Vector3(0f, 0f, side);
            int[] ring = outline.Select(p => parts.Vertex(new Vector3(p, side * h), normal, p, color)).ToArray();
            for (int k = 1; k + 1 < ring.Length; k++) parts.Triangle(subMesh, ring[0], ring[k], ring[k + 1]);
        }
        Vector2 middle = outline.Aggregate(Vector2.Zero, (sum, p) => sum + p) / outline.Length;
        for (int k = 0; k < outline.Length; k++)
        {
            Vector2 a = outline[k], b = outline[(k + 1) % outline.Length];
            Vector2 edge = b - a;
            var outward = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            if (Vector2.Dot(outward, (a + b) / 2f - middle) < 0f) outward = -outward;
            var n = new Vector3(outward, 0f);
            int v0 = parts.Vertex(new Vector3(a, -h), n, Vector2.Zero, color);
            int v1 = parts.Vertex(new Vector3(b, -h), n, Vector2.UnitX, color);
            int v2 = parts.Vertex(new Vector3(b, h), n, Vector2.One, color);
            int v3 = parts.Vertex(new Vector3(a, h), n, new Vector2(0f, 1f), color);
            parts.Triangle(subMesh, v0, v1, v2);
            parts.Triangle(subMesh, v0, v2, v3);
        }
    }

    private static Vector2 Polar(float r, float angle) => new(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
}
