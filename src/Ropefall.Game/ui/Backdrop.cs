using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Rendering;

namespace Ropefall.Game.UI;

/// <summary>
/// The soft sky behind every level: a vertical gradient from <see cref="TopColor"/> to <see cref="BottomColor"/>
/// through a lighter haze three fifths of the way down, with a few pale cloud banks. It goes on the camera's object
/// and draws through the ordinary 3D pass as one unlit mesh that fills the camera's view just inside its far plane,
/// so everything else in the scene stands in front of it. The picture follows the camera's field of view and the
/// screen's shape.
/// </summary>
public sealed class Backdrop : Renderer
{
    /// <summary>Colour at the top of the picture. Default a soft blue.</summary>
    public Color TopColor = Color.FromBytes(104, 182, 240);

    /// <summary>Colour at the bottom of the picture. Default a pale, slightly warm blue.</summary>
    public Color BottomColor = Color.FromBytes(226, 244, 255);

    /// <summary>Draw the cloud banks. Default true.</summary>
    public bool Clouds = true;

    /// <summary>Where the haze band lies, as a fraction of the picture's height from the top.</summary>
    public const float HazeAt = 0.6f;

    /// <summary>Distance of the sky from the camera, as a fraction of its far clip distance; the clouds are a little nearer.</summary>
    public const float SkyDepth = 0.9f, CloudDepth = 0.85f;

    // Cloud banks as fractions of the picture: centre x, centre y (from the top), width.
    private static readonly (float X, float Y, float W)[] Banks =
        [(0.18f, 0.16f, 0.42f), (0.82f, 0.27f, 0.5f), (0.38f, 0.43f, 0.34f), (0.95f, 0.58f, 0.3f)];

    private const int RoundSegments = 48;

    private readonly Mesh mesh = new("Backdrop");
    private readonly List<Vector3> positions = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();
    private Camera? camera;
    private (float Fov, float Aspect, float Far, Color Top, Color Bottom, bool Clouds)? built;

    /// <summary>The camera whose view the sky fills: the one on this object.</summary>
    public Camera? Camera => camera.IsAlive() ? camera : camera = GetComponent<Camera>();

    protected override void OnCreate()
    {
        if (GetMaterial(0) is null) Material = new Material("Backdrop") { Unlit = true, DoubleSided = true };
    }

    public override Mesh? GetMesh()
    {
        Camera? cam = Camera;
        if (cam is null || !cam.IsActiveAndEnabled) return null;
        var key = (cam.FieldOfView, cam.Aspect, cam.FarClip, TopColor, BottomColor, Clouds);
        if (built != key)
        {
            Build(key.FieldOfView, key.Aspect, key.FarClip);
            built = key;
        }
        return mesh;
    }

    /// <summary>The camera's position and rotation, without its scale: the mesh is built in the camera's own frame.</summary>
    public override Matrix4x4 GetWorldMatrix()
    {
        Transform t = Camera?.Transform ?? Transform;
        return Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
    }

    /// <summary>The sky's colour at <paramref name="fromTop"/> (0 at the top of the picture, 1 at the bottom).</summary>
    public Color SkyAt(float fromTop)
    {
        Color haze = Color.Lerp(TopColor, BottomColor, 0.7f);
        return fromTop < HazeAt ? Color.Lerp(TopColor, haze, fromTop / HazeAt) : Color.Lerp(haze, BottomColor, (fromTop - HazeAt) / (1f - HazeAt));
    }

    private void Build(float fov, float aspect, float far)
    {
        positions.Clear();
        colors.Clear();
        triangles.Clear();
        float tan = MathF.Tan(fov * MathF.PI / 360f);
        // Picture coordinates: x 0..aspect from the left, y 0..1 from the top (one unit is the picture's height).
        Vector3 At(float x, float y, float depth)
        {
            float d = depth * far, s = 2f * d * tan;
            return new Vector3((x - aspect / 2f) * s, (0.5f - y) * s, d);
        }

        int Vertex(float x, float y, float depth, Color color)
        {
            positions.Add(At(x, y, depth));
            colors.Add(color);
            return positions.Count - 1;
        }

        void Triangle(int a, int b, int c) => triangles.AddRange([a, b, c]);

        Color haze = SkyAt(HazeAt);
        int[] rows = new int[6];
        (float Y, Color C)[] bands = [(0f, TopColor), (HazeAt, haze), (1f, BottomColor)];
        for (int i = 0; i < bands.Length; i++)
        {
            rows[2 * i] = Vertex(0f, bands[i].Y, SkyDepth, bands[i].C);
            rows[2 * i + 1] = Vertex(aspect, bands[i].Y, SkyDepth, bands[i].C);
        }
        for (int band = 0; band < 2; band++)
        {
            int a = rows[2 * band], b = rows[2 * band + 1], c = rows[2 * band + 3], d = rows[2 * band + 2];
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        if (Clouds)
        {
            foreach ((float fx, float fy, float fw) in Banks)
            {
                // A rounded base with three discs on it, in one colour a little whiter than the sky behind it, so the
                // shapes melt into one bank.
                float w = fw * aspect, x = fx * aspect - w / 2f, y = fy, h = w * 0.28f;
                Color c = Color.Lerp(SkyAt(y), Color.White, 0.4f);
                Stadium(x, y, w, h, c);
                Disc(x + w * 0.32f, y - h * 0.45f, h * 0.62f, c);
                Disc(x + w * 0.58f, y - h * 0.6f, h * 0.8f, c);
                Disc(x + w * 0.78f, y - h * 0.3f, h * 0.5f, c);
            }
        }
        mesh.SetTriangles(ReadOnlySpan<int>.Empty, 0);
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions));
        mesh.Normals = Enumerable.Repeat(-Vector3.UnitZ, positions.Count).ToArray(); // towards the camera
        mesh.Colors = colors.ToArray();
        mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangles), 0);
        mesh.RecalculateBounds();

        void Disc(float cx, float cy, float r, Color c)
        {
            int centre = Vertex(cx, cy, CloudDepth, c);
            int first = positions.Count;
            for (int i = 0; i < RoundSegments; i++)
            {
                float a = i * MathF.Tau / RoundSegments;
                Vertex(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a), CloudDepth, c);
            }
            for (int i = 0; i < RoundSegments; i++) Triangle(centre, first + i, first + (i + 1) % RoundSegments);
        }

        // A rectangle whose short sides are half circles: w wide, h high, centred on y.
        void Stadium(float left, float cy, float w, float h, Color c)
        {
            float r = h / 2f;
            int centre = Vertex(left + w / 2f, cy, CloudDepth, c);
            int first = positions.Count, half = RoundSegments / 2;
            for (int i = 0; i <= half; i++) // the right end, from top to bottom
            {
                float a = -MathF.PI / 2f + i * MathF.PI / half;
                Vertex(left + w - r + r * MathF.Cos(a), cy + r * MathF.Sin(a), CloudDepth, c);
            }
            for (int i = 0; i <= half; i++) // the left end, from bottom to top
            {
                float a = MathF.PI / 2f + i * MathF.PI / half;
                Vertex(left + r + r * MathF.Cos(a), cy + r * MathF.Sin(a), CloudDepth, c);
            }
            int n = positions.Count - first;
            for (int i = 0; i < n; i++) Triangle(centre, first + i, first + (i + 1) % n);
        }
    }
}
