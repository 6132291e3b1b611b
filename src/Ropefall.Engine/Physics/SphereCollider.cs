using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ropefall.Engine.Physics;

/// <summary>A sphere collider of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in local units, scaled by the largest axis of the object's world scale. Default 0.5.</summary>
    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, value);
    }

    internal override RigidBodyShape CreateLocalShape(Vector3 scale, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        Vector3 s = Vector3.Abs(scale);
        return new SphereShape(Positive(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z))));
    }
}
