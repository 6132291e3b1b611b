using System.Numerics;
using Ropefall.Engine.Physics;

namespace Ropefall.Engine.Rendering;

/// <summary>
/// Diagnostic drawing, for developers only: while <see cref="Enabled"/> (the App's <c>--debug-draw</c>), the lines that
/// components ask for during a frame (<see cref="Line"/>, <see cref="Ray"/>), and the outlines of every collider in the
/// physics world (<see cref="Collect"/>), which the window host draws over the scene. Off by default, when nothing is
/// kept and the calls cost a test.
/// </summary>
public sealed class DebugDraw : EngineSystem
{
    /// <summary>Colour of a solid collider's outline.</summary>
    public static readonly Color ColliderColor = Color.FromHex("#39FF7A");

    /// <summary>Colour of a trigger collider's outline.</summary>
    public static readonly Color TriggerColor = Color.FromHex("#FF4FD8");

    /// <summary>Segments of a full circle in the outlines of spheres and capsules.</summary>
    public const int CircleSegments = 24;

    private readonly List<DebugLine> lines = new();
    private long linesFrame = -1;

    /// <summary>Whether lines are kept and drawn. Default: <see cref="EngineOptions.DebugDraw"/> of the engine.</summary>
    public bool Enabled { get; set; }

    /// <summary>Whether colliders are outlined by <see cref="Collect"/> while enabled. Default true.</summary>
    public bool OutlineColliders { get; set; } = true;

    /// <summary>The debug drawing of <paramref name="engine"/>, or null when it was built without one.</summary>
    public static DebugDraw? Get(Engine engine) => engine.GetSystem<DebugDraw>();

    /// <summary>True when the current engine keeps debug lines.</summary>
    public static bool IsOn => Engine.Current?.GetSystem<DebugDraw>() is { Enabled: true };

    /// <summary>The lines asked for during the current frame (world space); empty when disabled.</summary>
    public IReadOnlyList<DebugLine> Lines => linesFrame == Engine.FrameCount ? lines : [];

    /// <summary>Takes <see cref="Enabled"/> from the engine's options.</summary>
    protected internal override void OnAdded() => Enabled = Engine.Options.DebugDraw;

    /// <summary>
    /// Asks for a line from <paramref name="from"/> to <paramref name="to"/> (world, metres) in this frame's picture,
    /// in the current engine; nothing when debug drawing is off.
    /// </summary>
    public static void Line(Vector3 from, Vector3 to, Color color)
    {
        if (Engine.Current?.GetSystem<DebugDraw>() is { Enabled: true } draw) draw.AddLine(from, to, color);
    }

    /// <summary>A line from <paramref name="origin"/> along <paramref name="direction"/> (world) and as long as it.</summary>
    public static void Ray(Vector3 origin, Vector3 direction, Color color) => Line(origin, origin + direction, color);

    /// <summary>Adds a line to this frame's (see <see cref="Line"/>); nothing when disabled.</summary>
    public void AddLine(Vector3 from, Vector3 to, Color color)
    {
        if (!Enabled) return;
        if (linesFrame != Engine.FrameCount)
        {
            lines.Clear();
            linesFrame = Engine.FrameCount;
        }
        lines.Add(new DebugLine(from, to, color));
    }

    /// <summary>
    /// Appends everything to draw now: this frame's lines and, with <see cref="OutlineColliders"/>, a wireframe of each
    /// collider in the physics world (boxes, spheres, capsules; a convex mesh as its bounds), triggers in
    /// <see cref="TriggerColor"/>, solid ones in <see cref="ColliderColor"/>. Nothing when disabled.
    /// </summary>
    public void Collect(List<DebugLine> into)
    {
        if (!Enabled) return;
        into.AddRange(Lines);
        if (!OutlineColliders) return;
        foreach (Collider c in Engine.FindComponents<Collider>())
            if (c.IsInWorld) Outline(c, c.IsTrigger ? TriggerColor : ColliderColor, into);
    }

    /// <summary>Appends the wireframe of <paramref name="collider"/>'s shape as placed in the world now.</summary>
    public static void Outline(Collider collider, Color color, List<DebugLine> into)
    {
        Transform t = collider.Transform;
        Vector3 scale = Vector3.Abs(t.LossyScale);
        Vector3 centre = t.Position + Vector3.Transform(collider.Center * t.LossyScale, t.Rotation);
        Quaternion rotation = t.Rotation;
        switch (collider)
        {
            case BoxCollider box:
                Box(centre, rotation, box.Size * scale * 0.5f, color, into);
                break;
            case SphereCollider sphere:
                float r = sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                for (int axis = 0; axis < 3; axis++) Circle(centre, rotation, axis, r, color, into);
                break;
            case CapsuleCollider capsule:
                Capsule(capsule, centre, rotation, scale, color, into);
                break;
            default:
                Bounds b = collider.Bounds;
                Box(b.Center, Quaternion.Identity, b.Extents, color, into);
                break;
        }
    }

    private static void Box(Vector3 centre, Quaternion rotation, Vector3 half, Color color, List<DebugLine> into)
    {
        Span<Vector3> corner = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            corner[i] = centre + Vector3.Transform(local, rotation);
        }
        // Corners differing in one bit share an edge.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) into.Add(new DebugLine(corner[i], corner[i | bit], color));
    }

    /// <summary>A circle of radius <paramref name="r"/> square to the local <paramref name="axis"/> (0 X, 1 Y, 2 Z).</summary>
    private static void Circle(Vector3 centre, Quaternion rotation, int axis, float r, Color color, List<DebugLine> into) =>
        Arc(centre, rotation, axis, r, 0f, MathF.Tau, CircleSegments, color, into);

    private static void Arc(Vector3 centre, Quaternion rotation, int axis, float r, float from, float to, int segments,
        Color color, List<DebugLine> into)
    {
        Vector3 previous = default;
        for (int i = 0; i <= segments; i++)
        {
            float a = from + (to - from) * i / segments;
            float u = MathF.Cos(a) * r, v = MathF.Sin(a) * r;
            Vector3 local = axis switch
            {
                0 => new Vector3(0f, u, v),
                1 => new Vector3(v, 0f, u),
                _ => new Vector3(u, v, 0f),
            };
            Vector3 p = centre + Vector3.Transform(local, rotation);
            if (i > 0) into.Add(new DebugLine(previous, p, color));
            previous = p;
        }
    }

    private static void Capsule(CapsuleCollider capsule, Vector3 centre, Quaternion rotation, Vector3 scale, Color color,
        List<DebugLine> into)
    {
        int axis = capsule.Direction;
        float axisScale = axis switch { 0 => scale.X, 1 => scale.Y, _ => scale.Z };
        float radialScale = axis switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            1 => MathF.Max(scale.X, scale.Z),
            _ => MathF.Max(scale.X, scale.Y),
        };
        float r = capsule.Radius * radialScale;
        float half = MathF.Max(capsule.Height * axisScale * 0.5f - r, 0f);
        Vector3 along = axis switch { 0 => Vector3.UnitX, 1 => Directions.Up, _ => Vector3.UnitZ };
        Vector3 top = centre + Vector3.Transform(along * half, rotation);
        Vector3 bottom = centre - Vector3.Transform(along * half, rotation);
        Circle(top, rotation, axis, r, color, into);
        Circle(bottom, rotation, axis, r, color, into);
        // The two side axes square to the capsule's: four straight sides, and a half circle over each end in both planes.
        int sideA = (axis + 1) % 3, sideB = (axis + 2) % 3;
        foreach (int side in new[] { sideA, sideB })
        {
            Vector3 s = Vector3.Transform(side switch { 0 => Vector3.UnitX, 1 => Directions.Up, _ => Vector3.UnitZ } * r, rotation);
            into.Add(new DebugLine(top + s, bottom + s, color));
            into.Add(new DebugLine(top - s, bottom - s, color));
        }
        int segments = CircleSegments / 2;
        // In the plane of the capsule's axis and a side axis, the circle about the remaining axis.
        Arc(top, rotation, sideB, r, ArcStart(axis, sideB), ArcStart(axis, sideB) + MathF.PI, segments, color, into);
        Arc(top, rotation, sideA, r, ArcStart(axis, sideA), ArcStart(axis, sideA) + MathF.PI, segments, color, into);
        Arc(bottom, rotation, sideB, r, ArcStart(axis, sideB) + MathF.PI, ArcStart(axis, sideB) + MathF.Tau, segments, color, into);
        Arc(bottom, rotation, sideA, r, ArcStart(axis, sideA) + MathF.PI, ArcStart(axis, sideA) + MathF.Tau, segments, color, into);
    }

    /// <summary>
    /// Where a half circle about <paramref name="about"/> must start so that it bulges towards +<paramref name="axis"/>:
    /// the angle of the local axis after <paramref name="axis"/> (cyclically) in <see cref="Arc"/>'s parametrisation.
    /// </summary>
    private static float ArcStart(int axis, int about)
    {
        // Arc's (u, v) about X are (Y, Z), about Y are (Z, X), about Z are (X, Y): u is the next axis, v the one after.
        // The half circle over +axis runs from the direction square to it (angle −π/2 from it) through it.
        float angleOfAxis = (about + 1) % 3 == axis ? 0f : MathF.PI / 2f;
        return angleOfAxis - MathF.PI / 2f;
    }
}
