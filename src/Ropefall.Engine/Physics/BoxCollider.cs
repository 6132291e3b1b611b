using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ropefall.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> along the object's local axes, around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full size of the box along the local X, Y and Z axes, in local units. Default (1, 1, 1).</summary>
    public Vector3 Size
    {
        get => size;
        set => SetShape(ref size, value);
    }

    internal override RigidBodyShape CreateLocalShape(Vector3 scale, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        return new BoxShape(Positive(size.X * scale.X), Positive(size.Y * scale.Y), Positive(size.Z * scale.Z));
    }
}
