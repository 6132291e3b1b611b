using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Rendering;

namespace Ropefall.ModelGen;

/// <summary>
/// "models/Worm": a friendly green worm standing 2 m tall on a chain of four bones (Base, Mid, Upper, Tip, half a
/// metre apart), its body a tapered tube with lighter bands and a round top, and two eyes on its tip that look at
/// the camera (−Z). Each body vertex blends between the two bones nearest to it; the eyes ride the tip. Clips:
/// "Sway" (a slow loop), "Wiggle" (a quick loop) and "Curl" (a bow towards the camera that holds).
/// </summary>
internal static class WormModel
{
    public const float Height = 2f;
    public const float BoneLength = 0.5f;
    public static readonly string[] BoneNames = { "Base", "Mid", "Upper", "Tip" };

    private const int Segments = 20;
    private const float BodyTop = 1.82f;

    private static readonly Color Band = new(0.86f, 0.95f, 0.78f);

    public static Model Build()
    {
        var skin = new Material("Worm/Skin", Color.FromHex("#6CC56A")) { Gloss = 0.35f, Rim = 0.3f };
        var eye = new Material("Worm/Eye", Color.FromHex("#FFFFFF")) { Gloss = 0.5f, Rim = 0.1f };
        var pupil = new Material("Worm/Pupil", Color.FromHex("#23262E")) { Gloss = 0.6f, Rim = 0f };

        var root = new ModelNode("Worm");
        ModelNode body = root.Add(new ModelNode("Body"));
        var bones = new List<ModelNode>();
        ModelNode parent = root;
        for (int b = 0; b < BoneNames.Length; b++)
        {
            ModelNode bone = parent.Add(new ModelNode(BoneNames[b]) { Position = new Vector3(0, b == 0 ? 0f : BoneLength, 0) });
            bones.Add(bone);
            parent = bone;
        }

        var parts = new MeshParts();
        Tube(parts);
        // Eyes half sunk into the front of the top, looking at the camera.
        foreach (float side in new[] { -1f, 1f })
        {
            Vector3 centre = new(side * 0.085f, 1.7f, -0.13f);
            var tip = BoneWeight.Single(BoneNames.Length - 1);
            parts.Add(Mesh.CreateSphere(0.075f, 14, 8), MeshParts.At(centre), 1, Color.White, tip);
            parts.Add(Mesh.CreateSphere(0.038f, 12, 6), MeshParts.At(centre + new Vector3(side * 0.005f, 0.005f, -0.052f)), 2, Color.White, tip);
        }
        Mesh mesh = parts.ToMesh("Worm/Body", skinned: true);
        // Bones stand straight up at their rest heights; the body node sits on the worm's origin.
        mesh.BindPoses = Enumerable.Range(0, BoneNames.Length).Select(b => Matrix4x4.CreateTranslation(0, -b * BoneLength, 0)).ToArray();
        body.Mesh = mesh;
        body.Materials.AddRange(new[] { skin, eye, pupil });
        body.Bones = bones;

        var model = new Model("models/Worm");
        model.Roots.Add(root);
        model.Clips.Add(Wave("Sway", 2f, [7f, 9f, 11f, 13f], 0.7f, loop: true));
        model.Clips.Add(Wave("Wiggle", 0.8f, [10f, 16f, 20f, 24f], 0.9f, loop: true));
        model.Clips.Add(Curl());
        return model;
    }

    /// <summary>The body: rings up a tapered tube, a flat disc underneath and a rounded top.</summary>
    private static void Tube(MeshParts parts)
    {
        // The profile, bottom to top: (radius, height). The body tapers; the top is a quarter circle.
        var profile = new List<(float Rho, float Y)>();
        const int bodyRings = 30;
        for (int r = 0; r <= bodyRings; r++)
        {
            float y = BodyTop * r / bodyRings;
            profile.Add((Radius(y), y));
        }
        float capRadius = Radius(BodyTop);
        const int capRings = 7;
        for (int r = 1; r <= capRings; r++)
        {
            float a = MathF.PI / 2f * r / capRings;
            profile.Add((capRadius * MathF.Cos(a), BodyTop + capRadius * MathF.Sin(a)));
        }

        var rows = new List<int[]>();
        for (int r = 0; r < profile.Count; r++)
        {
            (float rho, float y) = profile[r];
            // The outward normal in the radius–height plane, from the neighbouring profile points.
            (float r0, float y0) = profile[Math.Max(0, r - 1)];
            (float r1, float y1) = profile[Math.Min(profile.Count - 1, r + 1)];
            var n2 = Vector2.Normalize(new Vector2(y1 - y0, -(r1 - r0)));
            Color color = (int)(y / 0.25f) % 2 == 0 ? Color.White : Band;
            int[] row = new int[Segments + 1];
            for (int s = 0; s <= Segments; s++)
            {
                float phi = 2f * MathF.PI * s / Segments;
                var dir = new Vector3(MathF.Sin(phi), 0f, -MathF.Cos(phi)); // the seam at the back, away from the camera
                Vector3 pos = dir * rho + new Vector3(0f, y, 0f);
                Vector3 normal = r == profile.Count - 1 ? Directions.Up : dir * n2.X + new Vector3(0f, n2.Y, 0f);
                row[s] = parts.Vertex(pos, normal, new Vector2((float)s / Segments, y / Height), color, Weight(y));
            }
            rows.Add(row);
        }
        for (int r = 0; r + 1 < rows.Count; r++)
            for (int s = 0; s < Segments; s++)
            {
                int a = rows[r][s], b = rows[r][s + 1], c = rows[r + 1][s + 1], d = rows[r + 1][s];
                parts.Triangle(0, a, b, c);
                parts.Triangle(0, a, c, d);
            }

        // The disc underneath.
        int centre = parts.Vertex(Vector3.Zero, -Directions.Up, new Vector2(0.5f, 0f), Color.White, Weight(0f));
        int[] rim = new int[Segments + 1];
        for (int s = 0; s <= Segments; s++)
        {
            float phi = 2f * MathF.PI * s / Segments;
            rim[s] = parts.Vertex(new Vector3(MathF.Sin(phi), 0f, -MathF.Cos(phi)) * profile[0].Rho, -Directions.Up,
                new Vector2((float)s / Segments, 0f), Color.White, Weight(0f));
        }
        for (int s = 0; s < Segments; s++) parts.Triangle(0, centre, rim[s], rim[s + 1]);
    }

    private static float Radius(float y)
    {
        float t = y / BodyTop;
        // Wider at the foot, a little belly a third of the way up, slimmer towards the head.
        return 0.27f - 0.1f * t + 0.03f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.5f));
    }

    /// <summary>
    /// Each bone pulls hardest at the middle of its half metre and fades to nothing at the middles of its
    /// neighbours, so at most two bones share a vertex and their weights add up to 1.
    /// </summary>
    private static BoneWeight Weight(float y)
    {
        float t = y / BoneLength - 0.5f; // 0 at the middle of the first bone
        int last = BoneNames.Length - 1;
        if (t <= 0f) return BoneWeight.Single(0);
        if (t >= last) return BoneWeight.Single(last);
        int i = (int)MathF.Floor(t);
        float f = MathUtil.SmoothStep(0f, 1f, t - i);
        return f <= 0f ? BoneWeight.Single(i) : new BoneWeight(i, 1f - f, i + 1, f);
    }

    /// <summary>
    /// A sideways wave up the chain: bone k turns about Z by amplitude[k]·sin(2π·t/period − k·lag), sampled in
    /// sixteenths of the period so the joins read smooth.
    /// </summary>
    private static AnimationClip Wave(string name, float period, float[] amplitudes, float lag, bool loop)
    {
        var clip = new AnimationClip(name) { Loop = loop };
        for (int b = 0; b < BoneNames.Length; b++)
        {
            var track = new AnimationTrack(PathOf(b));
            for (int k = 0; k <= 16; k++)
            {
                float t = period * k / 16f;
                float angle = amplitudes[b] * MathF.Sin(2f * MathF.PI * t / period - b * lag);
                // A little nod front and back at half the sideways swing keeps it from looking flat.
                float nod = 0.35f * amplitudes[b] * MathF.Sin(4f * MathF.PI * t / period - b * lag);
                track.RotationKeys.Add(new QuaternionKey(t, Rotations.Euler(nod, 0f, angle)));
            }
            clip.Tracks.Add(track);
        }
        clip.Length = period;
        return clip;
    }

    /// <summary>A bow towards the camera over 1.2 s, held at the end.</summary>
    private static AnimationClip Curl()
    {
        var clip = new AnimationClip("Curl");
        float[] bend = { -8f, -22f, -28f, -30f };
        for (int b = 0; b < BoneNames.Length; b++)
        {
            var track = new AnimationTrack(PathOf(b)) { Interpolation = KeyInterpolation.Smooth };
            track.RotationKeys.Add(new QuaternionKey(0f, Quaternion.Identity));
            track.RotationKeys.Add(new QuaternionKey(1.2f, Rotations.Euler(bend[b], 0f, 0f)));
            clip.Tracks.Add(track);
        }
        return clip;
    }

    /// <summary>The track path of bone <paramref name="b"/> from the worm's root: "Base", "Base/Mid", ...</summary>
    public static string PathOf(int b) => string.Join('/', BoneNames.Take(b + 1));
}
