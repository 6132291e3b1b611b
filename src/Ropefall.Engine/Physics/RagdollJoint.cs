using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ropefall.Engine.Physics;

/// <summary>
/// A ball-and-socket joint for ragdoll limbs: this body turns about the pivot within a swing cone around
/// <see cref="Axis"/> (an ellipse: <see cref="Swing1Limit"/> towards <see cref="SwingAxis"/>, <see cref="Swing2Limit"/>
/// across it) and a twist range about the axis. Axes are in this object's local space, read when the joint is built
/// (on enable or after a change).
/// </summary>
public sealed class RagdollJoint : PhysicsJoint
{
    private Vector3 axis = Directions.Right;
    private float lowTwist = -20f;
    private float highTwist = 70f;
    private Vector3 swingAxis = Directions.Up;
    private float swing1 = 40f;
    private float swing2 = 40f;
    private BallSocket? socket;
    private TwistAngle? twist;
    private EllipticalConeLimit? cone;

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

    /// <summary>The direction (local, across <see cref="Axis"/>) of the first swing limit. Default +Y.</summary>
    public Vector3 SwingAxis
    {
        get => swingAxis;
        set
        {
            swingAxis = value;
            Dirty = true;
        }
    }

    /// <summary>Largest swing of the axis towards <see cref="SwingAxis"/>, in degrees (0.5 to 179). Default 40.</summary>
    public float Swing1Limit
    {
        get => swing1;
        set
        {
            swing1 = value;
            Dirty = true;
        }
    }

    /// <summary>Largest swing of the axis across <see cref="SwingAxis"/>, in degrees (0.5 to 179). Default 40.</summary>
    public float Swing2Limit
    {
        get => swing2;
        set
        {
            swing2 = value;
            Dirty = true;
        }
    }

    /// <summary>Sets both swing limits: a round cone of this half-angle in degrees.</summary>
    public float SwingLimit
    {
        get => MathF.Max(swing1, swing2);
        set
        {
            swing1 = swing2 = value;
            Dirty = true;
        }
    }

    internal override void Build(World world, JBody a, JBody b, Vector3 worldAnchor, Quaternion worldRotation)
    {
        Vector3 worldAxis = Vector3.Normalize(Vector3.Transform(axis == Vector3.Zero ? Directions.Right : axis, worldRotation));
        JVector ax = worldAxis.ToJ();
        socket = world.CreateConstraint<BallSocket>(a, b);
        Parts.Add(socket); // listed before it is set up, so that a bad value leaves nothing behind
        socket.Initialize(worldAnchor.ToJ());
        float lo = MathF.Min(lowTwist, highTwist), hi = MathF.Max(lowTwist, highTwist);
        twist = world.CreateConstraint<TwistAngle>(b, a); // twist of this limb measured from its parent
        Parts.Add(twist);
        twist.Initialize(ax, ax, AngularLimit.FromDegree(lo, hi));
        twist.Bias = 0.01f;
        // The library needs a reference direction across the axis and open cones (a closed one is not a valid limit).
        Vector3 reference = Vector3.Transform(swingAxis, worldRotation);
        reference -= worldAxis * Vector3.Dot(reference, worldAxis);
        if (reference.LengthSquared() < 1e-8f) reference = MathF.Abs(worldAxis.Y) < 0.9f ? Directions.Up : Directions.Right;
        cone = world.CreateConstraint<EllipticalConeLimit>(b, a);
        Parts.Add(cone);
        cone.Initialize(ax, Vector3.Normalize(reference).ToJ(),
            AngularLimit.FromDegree(0f, Math.Clamp(swing1, 0.5f, 179f)), AngularLimit.FromDegree(0f, Math.Clamp(swing2, 0.5f, 179f)));
    }

    internal override (float Linear, float Angular) LastImpulses() =>
        socket is null ? (0f, 0f) : (socket.Impulse.Length(), MathF.Abs(twist?.Impulse ?? 0f) + MathF.Abs(cone?.Impulse ?? 0f));
}
