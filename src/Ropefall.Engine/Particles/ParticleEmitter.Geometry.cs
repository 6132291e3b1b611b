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

    private static readonly Vector2[] DiscCorners = MakeDiscCorners();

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
    public override Rendering.Mesh? GetMesh()
    {
        if (pool is null || count == 0) return null;
        EnsureGeometry();
        Camera? camera = Camera.FindMain(Engine);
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
                WriteDisc(slot * vpp, at, size, color, velocity, right, up, forward);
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

    /// <summary>A disc of <paramref name="size"/> metres across at <paramref name="at"/>, in the camera's plane.</summary>
    private void WriteDisc(int first, Vector3 at, float size, Color color, Vector3 velocity, Vector3 right, Vector3 up, Vector3 forward)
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
        Vector3 towardsViewer = -forward;
        Color half = color.WithAlpha(color.A * MidAlpha), rim = color.WithAlpha(0f);

        positions[first] = at;
        uvs[first] = new Vector2(0.5f, 0.5f);
        colors[first] = color;
        normals[first] = towardsViewer;
        for (int j = 0; j < DiscSegments; j++)
        {
            Vector2 c = DiscCorners[j];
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
        var corners = new Vector2[DiscSegments];
        for (int j = 0; j < DiscSegments; j++)
        {
            float angle = j * MathF.PI * 2f / DiscSegments;
            corners[j] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return corners;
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
