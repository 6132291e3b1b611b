using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ropefall.Engine.Physics;

/// <summary>Holds this object's rigid body fixed to <see cref="PhysicsJoint.ConnectedBody"/> or to its place in the world.</summary>
public sealed class FixedJoint : PhysicsJoint
{
    private WeldJoint? weld;

    internal override void Build(World world, JBody a, JBody b, Vector3 worldAnchor, Quaternion worldRotation)
    {
        weld = new WeldJoint(world, a, b, worldAnchor.ToJ());
        Parts.AddRange(weld.Constraints);
    }

    internal override (float Linear, float Angular) LastImpulses() =>
        weld is null ? (0f, 0f) : (weld.BallSocket.Impulse.Length(), weld.FixedAngle.Impulse.Length());
}
