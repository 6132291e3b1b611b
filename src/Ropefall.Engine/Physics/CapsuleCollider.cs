using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ropefall.Engine.Physics;

/// <summary>
/// A capsule collider: a cylinder with half-sphere caps along one local axis (<see cref="Direction"/>), around
/// <see cref="Collider.Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    /// <summary>Radius in local units. Default 0.5.</summary>
    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, value);
    }

    /// <summary>Total length including both caps, in local units; never less than twice the radius. Default 2.</summary>
    public float Height
    {
        get => height;
        set => SetShape(ref height, value);
    }

    /// <summary>The local axis the capsule lies along: 0 = X, 1 = Y, 2 = Z. Default 1.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "A capsule lies along axis 0 (X), 1 (Y) or 2 (Z).");
            SetShape(ref direction, value);
        }
    }

    internal override RigidBodyShape CreateLocalShape(Vector3 scale, out Quaternion rotation)
    {
        Vector3 s = Vector3.Abs(scale);
        float axisScale, radialScale;
        switch (direction)
        {
            case 0:
                axisScale = s.X;
                radialScale = MathF.Max(s.Y, s.Z);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                break;
            case 2:
                axisScale = s.Z;
                radialScale = MathF.Max(s.X, s.Y);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                axisScale = s.Y;
                radialScale = MathF.Max(s.X, s.Z);
                rotation = Quaternion.Identity;
                break;
        }
        float r = Positive(radius * radialScale);
        float length = MathF.Max(height * axisScale - 2f * r, MinSize);
        return new CapsuleShape(r, length);
    }
}
