using System.Numerics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Particles;

public sealed partial class ParticleEmitter
{
    /// <summary>Corners around a disc.</summary>
    private const int DiscSegments = 8;

    /// <summary>
    /// A disc: its centre and three rings. The inner ring has the full colour; across the soft band the alpha falls to
    /// <see cref="MidAlpha"/> halfway and to 0 at the rim, a curve that melts into the background without a visible edge.
    /// </summary>
    private const int DiscVertices = 1 + 3 * DiscSegments;

    private const float MidAlpha = 0.3f;

    /// <summary>
    /// The largest radius on screen, in detail tolerances (window pixels), of a disc that may be drawn with fewer
    /// corners and rings, however long its streak. Those are the many sparks and drops of a few pixels each; a bigger
    /// disc, a glow or a puff of smoke, keeps its full shape, whose rings shade its inside as well as its outline.
    /// </summary>
    private const float SmallDiscRadius = 5f;

    /// <summary>The fewest corners a disc drawn small is given.</summary>
    private const int FewestDiscCorners = 3;

    /// <summary>
    /// Where the disc's corner slots lie on a regular polygon of fewer corners, for a disc drawn small: for n corners
    /// (from <see cref="FewestDiscCorners"/> to <see cref="DiscSegments"/>) slot j takes corner ⌊j·n / 8⌋, so that
    /// neighbouring slots that share a corner fold onto one point and the triangles between them have no area (the
    /// batcher drops them). Row n − 3 holds the 8 slots of n corners; the last row is the full disc.
    /// </summary>
    private static readonly Vector2[] DiscCorners = MakeDiscCorners();

    /// <summary>Where the full disc's corners start in <see cref="DiscCorners"/>.</summary>
    private const int FullDiscRow = (DiscSegments - FewestDiscCorners) * DiscSegments;

    /// <summary>Whether slot j of a row of <see cref="DiscCorners"/> starts a corner of its own (true for the first slot and every slot of the full disc).</summary>
    private static readonly bool[] DiscCornerStarts = MakeDiscCornerStarts();

    /// <summary>How far a disc of n corners strays from the full disc, in radii (index n).</summary>
    private static readonly float[] DiscCornerError = MakeDiscCornerErrors();

    private static readonly int[] DiscTriangles = MakeDiscTriangles();

    private readonly Rendering.Mesh drawMesh = new("Particles");
    private Vector3[] positions = Array.Empty<Vector3>(), normals = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private Color[] colors = Array.Empty<Color>();
    private float[] depthKeys = Array.Empty<float>();
    private int[] drawOrder = Array.Empty<int>();

    // What the buffers were made for: pool size, the particle mesh and its topology.
    private int builtCapacity = -1;
    private Rendering.Mesh? builtSource;
    private int builtSourceTopology = -1;
    private Vector3[] sourceNormals = Array.Empty<Vector3>();

    /// <summary>
    /// The mesh of every particle born, all in one (world space), faced towards the main camera and sorted farthest
    /// first unless <see cref="Additive"/>; null when there is nothing to draw. Also readies this emitter's own copy
    /// of its material with the blending the emitter asks for.
    /// </summary>
    public override Rendering.Mesh? GetMesh() => BuildMesh(Camera.FindMain(Engine), 0f, 0f);

    /// <summary>
    /// The mesh of every particle born, as for <see cref="GetMesh()"/> but faced towards <paramref name="camera"/>, each
    /// disc only as fine as it shows on that screen: a disc that covers few pixels gets fewer corners, as long as its
    /// outline stays within <paramref name="tolerancePixels"/> of the full disc, and its soft rim one step of fading
    /// instead of two once that rim is no wider than the tolerance. The corners and rings it does without fold onto
    /// their neighbours, so the mesh keeps its shape and its triangles there have no area.
    /// </summary>
    public override Rendering.Mesh? GetMesh(Camera camera, float pixelsAtOneMetre, float tolerancePixels)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return BuildMesh(camera, pixelsAtOneMetre, tolerancePixels);
    }

    /// <summary>The particles' mesh; a disc is drawn whole unless both <paramref name="pixelsAtOneMetre"/> and <paramref name="tolerancePixels"/> are above 0.</summary>
    private Rendering.Mesh? BuildMesh(Camera? camera, float pixelsAtOneMetre, float tolerancePixels)
    {
        if (pool is null || count == 0) return null;
        EnsureGeometry();
        bool sized = pixelsAtOneMetre > 0f && tolerancePixels > 0f && camera is not null;
        float near = camera?.NearClip ?? 0f;
        Vector3 forward = camera?.Transform.Forward ?? Directions.Forward;
        Vector3 right = camera?.Transform.Right ?? Directions.Right;
        Vector3 up = camera?.Transform.Up ?? Directions.Up;
        Vector3 eye = camera?.Transform.Position ?? Transform.Position - forward * 10f;

        int n = 0;
        for (int i = 0; i < count; i++)
        {
            if (!pool[i].IsBorn) continue;
            drawOrder[n] = i;
            depthKeys[n] = -Vector3.Dot(ToWorld(pool[i].Position) - eye, forward);
            n++;
        }
        if (n == 0) return null;
        // Blended particles cover each other: the farthest goes first. Added light does not care.
        if (!Additive && n > 1) Array.Sort(depthKeys, drawOrder, 0, n);

        int vpp = VerticesPerParticle;
        Quaternion turn = Transform.Rotation;
        for (int slot = 0; slot < n; slot++)
        {
            ref readonly Particle p = ref pool[drawOrder[slot]];
            Vector3 at = ToWorld(p.Position);
            float size = SizeOf(p);
            Color color = ColorOf(p);
            if (builtSource is null)
            {
                Vector3 velocity = SimulationSpace == Space.Self ? Vector3.Transform(p.Velocity, turn) : p.Velocity;
                // Seen from this close or closer: the depth key is the particle's distance in front of the eye.
                float pixelsPerMetre = sized ? pixelsAtOneMetre / MathF.Max(-depthKeys[slot], near) : 0f;
                WriteDisc(slot * vpp, at, size, color, velocity, right, up, forward, pixelsPerMetre, tolerancePixels);
            }
            else
            {
                WriteMesh(slot * vpp, at, size, color, SimulationSpace == Space.Self ? turn * p.Rotation : p.Rotation);
            }
        }
        // Slots without a particle fold to a point on the first one: nothing drawn, bounds kept tight.
        Vector3 fold = positions[0];
        for (int v = n * vpp; v < positions.Length; v++)
        {
            positions[v] = fold;
            colors[v] = Color.Clear;
        }

        // Same sizes every frame: the mesh rewrites its arrays in place.
        drawMesh.SetVertices(positions);
        drawMesh.SetNormals(normals);
        drawMesh.SetUvs(uvs);
        drawMesh.SetColors(colors);
        drawMesh.RecalculateBounds();
        Material own = GetOwnMaterial(0);
        MaterialBlend blend = Additive ? MaterialBlend.Additive : MaterialBlend.Transparent;
        if (own.Blend != blend) own.Blend = blend;
        return drawMesh;
    }

    /// <summary>Particles are drawn where they are: the mesh is built in world space.</summary>
    public override Matrix4x4 GetWorldMatrix() => Matrix4x4.Identity;

    private int VerticesPerParticle => builtSource?.VertexCount ?? DiscVertices;

    private void EnsureGeometry()
    {
        Rendering.Mesh? source = Mesh is { VertexCount: > 0 } m ? m : null;
        int capacity = pool!.Length;
        if (capacity == builtCapacity && ReferenceEquals(source, builtSource) && (source is null || source.TopologyVersion == builtSourceTopology))
            return;

        builtCapacity = capacity;
        builtSource = source;
        builtSourceTopology = source?.TopologyVersion ?? -1;
        sourceNormals = Array.Empty<Vector3>();
        ReadOnlySpan<int> shape = DiscTriangles;
        if (source is not null)
        {
            shape = source.Triangles;
            if (source.NormalSpan.Length == source.VertexCount) sourceNormals = source.Normals;
            else
            {
                Rendering.Mesh copy = source.Clone();
                copy.RecalculateNormals();
                sourceNormals = copy.Normals;
            }
        }

        int vpp = VerticesPerParticle;
        positions = new Vector3[capacity * vpp];
        normals = new Vector3[capacity * vpp];
        uvs = new Vector2[capacity * vpp];
        colors = new Color[capacity * vpp];
        depthKeys = new float[capacity];
        drawOrder = new int[capacity];
        int[] triangles = new int[capacity * shape.Length];
        for (int slot = 0; slot < capacity; slot++)
            for (int k = 0; k < shape.Length; k++) triangles[slot * shape.Length + k] = slot * vpp + shape[k];

        drawMesh.MarkDynamic();
        drawMesh.SetTriangles(ReadOnlySpan<int>.Empty, 0);
        drawMesh.SetVertices(positions);
        drawMesh.SetTriangles(triangles, 0);
    }

    /// <summary>
    /// A disc of <paramref name="size"/> metres across at <paramref name="at"/>, in the camera's plane; with
    /// <paramref name="pixelsPerMetre"/> above 0, only as fine as those pixels show within <paramref name="tolerance"/> pixels.
    /// </summary>
    private void WriteDisc(int first, Vector3 at, float size, Color color, Vector3 velocity, Vector3 right, Vector3 up, Vector3 forward,
        float pixelsPerMetre, float tolerance)
    {
        float r = 0.5f * size;
        Vector3 a = right, b = up;
        float ra = r, rb = r;
        if (Stretch > 0f)
        {
            Vector3 across = velocity - Vector3.Dot(velocity, forward) * forward;
            float speed = across.Length();
            if (speed > 1e-4f)
            {
                a = across / speed;
                b = Vector3.Cross(forward, a);
                ra = r + 0.5f * speed * Stretch;
            }
        }
        float inner = 1f - MathUtil.Clamp01(Softness), mid = 0.5f * (1f + inner);
        int corners = DiscSegments;
        bool midRing = true;
        if (pixelsPerMetre > 0f && r * pixelsPerMetre <= SmallDiscRadius * tolerance)
        {
            // On screen, the disc's widest radius and its soft rim, in pixels.
            float widest = MathF.Max(ra, rb) * pixelsPerMetre;
            corners = CornersFor(widest, tolerance);
            midRing = (1f - inner) * widest > tolerance;
        }
        Vector3 towardsViewer = -forward;
        Color half = color.WithAlpha(color.A * MidAlpha), rim = color.WithAlpha(0f);

        positions[first] = at;
        uvs[first] = new Vector2(0.5f, 0.5f);
        colors[first] = color;
        normals[first] = towardsViewer;
        if (corners < DiscSegments || !midRing)
        {
            WriteSmallDiscRings(first, at, a * ra, b * rb, inner, corners, midRing ? half : color, midRing ? mid : inner, color, rim, towardsViewer);
            return;
        }
        for (int j = 0; j < DiscSegments; j++)
        {
            Vector2 c = DiscCorners[FullDiscRow + j];
            Vector3 edge = a * (c.X * ra) + b * (c.Y * rb);
            int i = first + 1 + j, m = i + DiscSegments, o = m + DiscSegments;
            positions[i] = at + edge * inner;
            positions[m] = at + edge * mid;
            positions[o] = at + edge;
            uvs[i] = new Vector2(0.5f + 0.5f * inner * c.X, 0.5f + 0.5f * inner * c.Y);
            uvs[m] = new Vector2(0.5f + 0.5f * mid * c.X, 0.5f + 0.5f * mid * c.Y);
            uvs[o] = new Vector2(0.5f + 0.5f * c.X, 0.5f + 0.5f * c.Y);
            colors[i] = color;
            colors[m] = half;
            colors[o] = rim;
            normals[i] = normals[m] = normals[o] = towardsViewer;
        }
    }

    /// <summary>
    /// The rings of a disc drawn with fewer <paramref name="corners"/>, its middle ring at <paramref name="mid"/> of the
    /// radius in <paramref name="between"/> (on the inner ring, in the full colour, when its rim fades in one step).
    /// Slots on the same corner as the one before repeat its very points, so the triangles between them have no area.
    /// </summary>
    private void WriteSmallDiscRings(int first, Vector3 at, Vector3 alongA, Vector3 alongB, float inner, int corners, Color between, float mid,
        Color color, Color rim, Vector3 towardsViewer)
    {
        int row = (corners - FewestDiscCorners) * DiscSegments;
        for (int j = 0; j < DiscSegments; j++)
        {
            int i = first + 1 + j, m = i + DiscSegments, o = m + DiscSegments;
            if (DiscCornerStarts[row + j])
            {
                Vector2 c = DiscCorners[row + j];
                Vector3 edge = alongA * c.X + alongB * c.Y;
                positions[i] = at + edge * inner;
                positions[m] = at + edge * mid;
                positions[o] = at + edge;
                uvs[i] = new Vector2(0.5f + 0.5f * inner * c.X, 0.5f + 0.5f * inner * c.Y);
                uvs[m] = new Vector2(0.5f + 0.5f * mid * c.X, 0.5f + 0.5f * mid * c.Y);
                uvs[o] = new Vector2(0.5f + 0.5f * c.X, 0.5f + 0.5f * c.Y);
            }
            else
            {
                positions[i] = positions[i - 1];
                positions[m] = positions[m - 1];
                positions[o] = positions[o - 1];
                uvs[i] = uvs[i - 1];
                uvs[m] = uvs[m - 1];
                uvs[o] = uvs[o - 1];
            }
            colors[i] = color;
            colors[m] = between;
            colors[o] = rim;
            normals[i] = normals[m] = normals[o] = towardsViewer;
        }
    }

    /// <summary>The fewest corners that keep a disc whose widest radius covers <paramref name="pixels"/> within <paramref name="tolerance"/> pixels of the full disc.</summary>
    private static int CornersFor(float pixels, float tolerance)
    {
        for (int n = FewestDiscCorners; n < DiscSegments; n++)
            if (pixels * DiscCornerError[n] <= tolerance) return n;
        return DiscSegments;
    }

    /// <summary>A copy of the particle mesh, scaled by <paramref name="size"/> and turned by <paramref name="turn"/>, at <paramref name="at"/>.</summary>
    private void WriteMesh(int first, Vector3 at, float size, Color color, Quaternion turn)
    {
        ReadOnlySpan<Vector3> shape = builtSource!.VertexSpan;
        ReadOnlySpan<Vector2> shapeUvs = builtSource.UvSpan;
        bool hasUvs = shapeUvs.Length == shape.Length;
        for (int v = 0; v < shape.Length; v++)
        {
            positions[first + v] = at + Vector3.Transform(shape[v] * size, turn);
            normals[first + v] = Vector3.Transform(sourceNormals[v], turn);
            uvs[first + v] = hasUvs ? shapeUvs[v] : Vector2.Zero;
            colors[first + v] = color;
        }
    }

    private static Vector2[] MakeDiscCorners()
    {
        var corners = new Vector2[(DiscSegments - FewestDiscCorners + 1) * DiscSegments];
        for (int n = FewestDiscCorners; n <= DiscSegments; n++)
        {
            for (int j = 0; j < DiscSegments; j++)
            {
                int k = j * n / DiscSegments;
                float angle = k * MathF.PI * 2f / n;
                corners[(n - FewestDiscCorners) * DiscSegments + j] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
        }
        return corners;
    }

    private static bool[] MakeDiscCornerStarts()
    {
        bool[] starts = new bool[(DiscSegments - FewestDiscCorners + 1) * DiscSegments];
        for (int n = FewestDiscCorners; n <= DiscSegments; n++)
            for (int j = 0; j < DiscSegments; j++)
                starts[(n - FewestDiscCorners) * DiscSegments + j] = j == 0 || j * n / DiscSegments != (j - 1) * n / DiscSegments;
        return starts;
    }

    /// <summary>
    /// Along any ray from the centre, both a regular polygon of n corners and the full disc's octagon (inscribed in the
    /// same circle) cross between cos(π / n) and 1 radius out, so their outlines lie at most 1 − cos(π / n) radii apart;
    /// a disc stretched along its motion strays by that times its longer radius at most.
    /// </summary>
    private static float[] MakeDiscCornerErrors()
    {
        float[] errors = new float[DiscSegments + 1];
        for (int n = FewestDiscCorners; n < DiscSegments; n++) errors[n] = 1f - MathF.Cos(MathF.PI / n);
        return errors;
    }

    private static int[] MakeDiscTriangles()
    {
        // The corners run anticlockwise on screen (camera right towards camera up); the triangles wind the other
        // way, clockwise as the viewer sees them, so that the disc's front faces the camera.
        var t = new List<int>();
        for (int j = 0; j < DiscSegments; j++)
        {
            int next = (j + 1) % DiscSegments;
            t.AddRange([0, 1 + next, 1 + j]);
            // A band between ring r and ring r + 1.
            for (int r = 0; r < 2; r++)
            {
                int a0 = 1 + r * DiscSegments + j, a1 = 1 + r * DiscSegments + next;
                int b0 = a0 + DiscSegments, b1 = a1 + DiscSegments;
                t.AddRange([a0, b1, b0]);
                t.AddRange([a0, a1, b1]);
            }
        }
        return t.ToArray();
    }
}
