using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ropefall.Engine.Physics;

/// <summary>The library shape of one collider, placed in its body's frame; it knows the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape local, JVector translation, JMatrix rotation)
        : base(local, translation, rotation)
    {
        Collider = collider;
        BaseTranslation = translation;
    }

    /// <summary>Where the shape sits relative to its body's transform origin; the body's frame is shifted to the mass centre.</summary>
    public JVector BaseTranslation { get; }

    public Collider Collider { get; }
}
