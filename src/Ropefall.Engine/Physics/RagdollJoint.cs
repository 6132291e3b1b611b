using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ropefall.Engine.Physics;

/// <summary>
/// A ball-and-socket joint for ragdoll limbs: this body turns freely about the pivot within a swing cone around
/// <see cref="Axis"/> and a twist range about it. Limits are read when the joint is built (enable, or a change).
/// </summary>
public sealed class RagdollJoint : PhysicsJoint
{
    private Vector3 axis = Vector3.UnitX;
    private float lowTwist = -20f;
    private float highTwist = 70f;
    private float swing = 40f;
    private BallSocket? socket;
    private TwistAngle? twist;
    private ConeLimit? cone;

    /// <summary>The limb's axis in this object's local space (twist is about it, swing away from it). Default +X.</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            axis = value;
            Dirty = true;
        }
    }

    /// <summary>Lowest twist about <see cref="Axis"/>, in degrees. Default −20.</summary>
    public float LowTwistLimit
    {
        get => lowTwist;
        set
        {
            lowTwist = value;
            Dirty = true;
        }
    }

    /// <summary>Highest twist about <see cref="Axis"/>, in degrees. Default 70.</summary>
    public float HighTwistLimit
    {
        get => highTwist;
        set
        {
            highTwist = value;
            Dirty = true;
        }
    }

    /// <summary>Largest angle in degrees between the axis and its rest direction (a round cone). Default 40.</summary>
    public float SwingLimit
    {
        get => swing;
        set
        {
            swing = value;
            Dirty = true;
        }
    }

    internal override void Build(World world, JBody a, JBody b, Vector3 worldAnchor, Quaternion worldRotation)
    {
        Vector3 worldAxis = Vector3.Normalize(Vector3.Transform(axis == Vector3.Zero ? Vector3.UnitX : axis, worldRotation));
        JVector ax = worldAxis.ToJ();
        socket = world.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(worldAnchor.ToJ());
        Parts.Add(socket);
        float lo = MathF.Min(lowTwist, highTwist), hi = MathF.Max(lowTwist, highTwist);
        twist = world.CreateConstraint<TwistAngle>(a, b);
        twist.Initialize(ax, ax, AngularLimit.FromDegree(lo, hi));
        twist.Bias = 0.01f;
        Parts.Add(twist);
        // A cone of 0 degrees is not a valid limit; a nearly closed cone holds the limb as well.
        cone = world.CreateConstraint<ConeLimit>(a, b);
        cone.Initialize(ax, AngularLimit.FromDegree(0f, Math.Clamp(swing, 0.5f, 179f)));
        Parts.Add(cone);
    }

    internal override (float Linear, float Angular) LastImpulses() =>
        socket is null ? (0f, 0f) : (socket.Impulse.Length(), MathF.Abs(twist?.Impulse ?? 0f) + MathF.Abs(cone?.Impulse ?? 0f));
}
