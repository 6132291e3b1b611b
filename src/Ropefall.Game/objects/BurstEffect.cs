using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Rendering;

namespace Ropefall.Game.Objects;

/// <summary>
/// A short burst of small pieces (blood drops, confetti, sparks) that fly out in a cone, fall, shrink and fade, and
/// then remove the whole effect object. The pieces are made when the effect is created, so an effect template only
/// needs this component. Pieces fly in world space even when the effect hangs under a moving object.
/// </summary>
public class BurstEffect : Component
{
    /// <summary>Number of pieces. Default 16.</summary>
    public int Count = 16;

    /// <summary>Seconds from the burst until the effect removes itself. Default 0.8.</summary>
    public float Lifetime = 0.8f;

    /// <summary>Starting speed of a piece, metres per second. Default 3.</summary>
    public float Speed = 3f;

    /// <summary>Each piece's speed varies by up to this fraction either way. Default 0.4.</summary>
    public float SpeedJitter = 0.4f;

    /// <summary>Axis of the burst's cone in the effect's local space. Default up (+Y).</summary>
    public Vector3 Direction = Directions.Up;

    /// <summary>Half angle of the cone in degrees; 180 bursts every way. Default 50.</summary>
    public float Spread = 50f;

    /// <summary>Downward acceleration of the pieces, metres per second squared. Default 9.81.</summary>
    public float Gravity = 9.81f;

    /// <summary>Fraction of its speed a piece keeps per second (air drag). Default 0.5.</summary>
    public float Drag = 0.5f;

    /// <summary>Starting size of a piece in metres (a mesh of 1 m scaled down). Default 0.08.</summary>
    public float Size = 0.08f;

    /// <summary>Each piece's size varies by up to this fraction either way. Default 0.3.</summary>
    public float SizeJitter = 0.3f;

    /// <summary>Seconds a piece may start late, so that the burst does not look like one flash. Default 0.</summary>
    public float Stagger;

    /// <summary>Turning rate of the pieces (confetti tumbling), degrees per second. Default 0.</summary>
    public float Spin;

    /// <summary>The mesh of a piece (about 1 m across); a sphere when empty.</summary>
    public Mesh? Mesh;

    /// <summary>The material a piece starts from; its colour is replaced by one of <see cref="Colors"/>.</summary>
    public Material? Material;

    /// <summary>Colours the pieces pick from, in turn. Default white.</summary>
    public List<Color>? Colors;

    private sealed class Piece
    {
        public required Transform Transform;
        public required Material Material;
        public Vector3 Position;
        public Vector3 Velocity;
        public Quaternion Rotation;
        public Vector3 SpinAxis;
        public float Size;
        public float Delay;
        public float Alpha;
    }

    private readonly List<Piece> pieces = new();
    private float age;

    /// <summary>Number of pieces still flying (tests and tools).</summary>
    public int LivePieces => pieces.Count;

    // The pieces are made at start, so that whoever created the effect has placed and turned it by then.
    protected override void OnStart()
    {
        Mesh mesh = Mesh ?? Mesh.CreateSphere(0.5f, 10, 6);
        Vector3 axis = MathUtil.NormalizedOrZero(Transform.TransformDirection(Direction));
        if (axis == Vector3.Zero) axis = Directions.Up;
        List<Color> colors = Colors is { Count: > 0 } ? Colors : [Color.White];

        for (int i = 0; i < Count; i++)
        {
            var obj = new SceneObject("Piece");
            obj.Layer = SceneObject.Layer;
            obj.Transform.SetParent(Transform, false);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            // Each piece fades on its own clock, so each has its own material.
            Material material = Material?.Clone() ?? new Material("Burst");
            material.Color = colors[i % colors.Count];
            renderer.Material = material;
            float speed = Speed * (1f + GameRandom.Range(-SpeedJitter, SpeedJitter));
            var piece = new Piece
            {
                Transform = obj.Transform,
                Material = material,
                Position = Transform.Position,
                Velocity = ConeDirection(axis, Spread) * speed,
                Rotation = Rotations.Euler(GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f)),
                SpinAxis = GameRandom.OnUnitSphere,
                Size = Size * (1f + GameRandom.Range(-SizeJitter, SizeJitter)),
                Delay = Stagger > 0f ? GameRandom.Range(0f, Stagger) : 0f,
                Alpha = colors[i % colors.Count].A,
            };
            pieces.Add(piece);
            Place(piece, 0f);
        }
    }

    protected override void OnTick()
    {
        float dt = Time.DeltaTime;
        age += dt;
        if (age >= Lifetime)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        float keep = MathF.Pow(MathUtil.Clamp01(Drag), dt);
        foreach (Piece p in pieces)
        {
            if (age < p.Delay)
            {
                p.Position = Transform.Position;
                Place(p, 0f);
                continue;
            }
            p.Velocity = p.Velocity * keep - new Vector3(0f, Gravity * dt, 0f);
            p.Position += p.Velocity * dt;
            if (Spin != 0f) p.Rotation = Rotations.AngleAxis(Spin * dt, p.SpinAxis) * p.Rotation;
            float life = MathUtil.Clamp01((age - p.Delay) / MathF.Max(1e-3f, Lifetime - p.Delay));
            Place(p, life);
        }
    }

    private static void Place(Piece p, float life)
    {
        p.Transform.Position = p.Position;
        p.Transform.Rotation = p.Rotation;
        // Full size for the first half of the flight, then shrinking away; the colour fades over the last third.
        float shrink = life < 0.5f ? 1f : 1f - (life - 0.5f) / 0.5f;
        float s = MathF.Max(1e-4f, p.Size * shrink);
        Transform? parent = p.Transform.Parent;
        Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
        p.Transform.LocalScale = new Vector3(s / Safe(parentScale.X), s / Safe(parentScale.Y), s / Safe(parentScale.Z));
        float fade = life < 0.66f ? 1f : 1f - (life - 0.66f) / 0.34f;
        p.Material.Color = p.Material.Color.WithAlpha(p.Alpha * MathUtil.Clamp01(fade));
    }

    private static float Safe(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;

    /// <summary>A random unit direction within <paramref name="halfAngle"/> degrees of <paramref name="axis"/>.</summary>
    private static Vector3 ConeDirection(Vector3 axis, float halfAngle)
    {
        float cosMax = MathF.Cos(Math.Clamp(halfAngle, 0f, 180f) * Rotations.Deg2Rad);
        float cos = GameRandom.Range(cosMax, 1f);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = GameRandom.Range(0f, MathF.PI * 2f);
        Vector3 helper = MathF.Abs(axis.Y) < 0.9f ? Directions.Up : Directions.Right;
        Vector3 u = Vector3.Normalize(Vector3.Cross(axis, helper));
        Vector3 v = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
    }
}
