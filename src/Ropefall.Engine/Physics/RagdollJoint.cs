using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ropefall.Engine.Physics;

/// <summary>
/// A ball-and-socket joint for ragdoll limbs: this body turns about the pivot within a swing cone around
/// <see cref="Axis"/> (an ellipse: <see cref="Swing1Limit"/> towards <see cref="SwingAxis"/>, <see cref="Swing2Limit"/>
/// across it) and a twist range about the axis. With <see cref="Hinge"/> set it is a knee or an elbow instead: the limb
/// turns only about <see cref="HingeAxis"/>, between <see cref="LowHingeLimit"/> and <see cref="HighHingeLimit"/>
/// measured from its rest pose, so it bends one way only. Axes are in this object's local space, read when the joint
/// is built (on enable or after a change).
/// </summary>
public sealed class RagdollJoint : PhysicsJoint
{
    private Vector3 axis = Directions.Right;
    private float lowTwist = -20f;
    private float highTwist = 70f;
    private Vector3 swingAxis = Directions.Up;
    private float swing1 = 40f;
    private float swing2 = 40f;
    private bool hinge;
    private Vector3 hingeAxis = Directions.Right;
    private float lowHinge;
    private float highHinge = 120f;
    private Quaternion rest = Quaternion.Identity;
    private RigidBody? restAgainst;
    private bool hasRest;
    private BallSocket? socket;
    private TwistAngle? twist;
    private EllipticalConeLimit? cone;
    private HingeAngle? hingeAngle;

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

    /// <summary>
    /// A hinge (knee, elbow) instead of a ball and socket: the limb turns only about <see cref="HingeAxis"/>, within the
    /// hinge limits; the swing and twist limits are not used. Default false.
    /// </summary>
    public bool Hinge
    {
        get => hinge;
        set
        {
            hinge = value;
            Dirty = true;
        }
    }

    /// <summary>The hinge's axis in this object's local space; positive angles turn the limb about it by the right-hand rule. Default +X.</summary>
    public Vector3 HingeAxis
    {
        get => hingeAxis;
        set
        {
            hingeAxis = value;
            Dirty = true;
        }
    }

    /// <summary>Lowest hinge angle, in degrees from the rest pose (−179 to 179). Default 0 (straight).</summary>
    public float LowHingeLimit
    {
        get => lowHinge;
        set
        {
            lowHinge = value;
            Dirty = true;
        }
    }

    /// <summary>Highest hinge angle, in degrees from the rest pose (−179 to 179). Default 120.</summary>
    public float HighHingeLimit
    {
        get => highHinge;
        set
        {
            highHinge = value;
            Dirty = true;
        }
    }

    /// <summary>
    /// The hinge angle of the limb now, in degrees from its rest pose: its turn about <see cref="HingeAxis"/> relative to
    /// the connected body (the world when none). The rest pose is the pose the limb had when the joint was enabled.
    /// </summary>
    public float CurrentHingeAngle
    {
        get
        {
            CaptureRest(false);
            return AngleFromRest();
        }
    }

    /// <summary>
    /// The first time with this connected body, takes the limb's present pose relative to it as the rest the limits
    /// are measured from; then joins them.
    /// </summary>
    protected internal override void OnEnabled()
    {
        CaptureRest(false);
        base.OnEnabled();
    }

    private Quaternion RelativeRotation() =>
        Quaternion.Inverse(ConnectedBody is null ? Quaternion.Identity : ConnectedBody.Transform.Rotation) * Transform.Rotation;

    /// <summary>Takes the limb's pose relative to its connected body as its rest, once per connected body.</summary>
    private void CaptureRest(bool force)
    {
        if (hasRest && !force && restAgainst == ConnectedBody) return;
        rest = Quaternion.Normalize(RelativeRotation());
        restAgainst = ConnectedBody;
        hasRest = true;
    }

    private float AngleFromRest()
    {
        // The turn from the rest pose, in this limb's own rest frame, and its part about the hinge axis.
        Quaternion d = Quaternion.Normalize(Quaternion.Inverse(rest) * RelativeRotation());
        Vector3 h = Vector3.Normalize(hingeAxis == Vector3.Zero ? Directions.Right : hingeAxis);
        float angle = 2f * MathF.Atan2(Vector3.Dot(new Vector3(d.X, d.Y, d.Z), h), d.W) * 180f / MathF.PI;
        return angle > 180f ? angle - 360f : angle < -180f ? angle + 360f : angle;
    }

    internal override void Build(World world, JBody a, JBody b, Vector3 worldAnchor, Quaternion worldRotation)
    {
        if (hinge)
        {
            BuildHinge(world, a, b, worldAnchor, worldRotation);
            return;
        }
        hingeAngle = null;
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

    private void BuildHinge(World world, JBody a, JBody b, Vector3 worldAnchor, Quaternion worldRotation)
    {
        CaptureRest(false);
        twist = null;
        cone = null;
        Vector3 h = hingeAxis == Vector3.Zero ? Directions.Right : hingeAxis;
        Vector3 worldAxis = Vector3.Normalize(Vector3.Transform(h, worldRotation));
        socket = world.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(worldAnchor.ToJ());
        Parts.Add(socket);
        // The library counts from the pose of this moment (a limb may die bent): the limits are shifted by the bend it
        // has now, so that they stay measured from the rest pose.
        float lo = Math.Clamp(MathF.Min(lowHinge, highHinge), -179f, 179f), hi = Math.Clamp(MathF.Max(lowHinge, highHinge), -179f, 179f);
        float now = AngleFromRest();
        hingeAngle = world.CreateConstraint<HingeAngle>(b, a);
        hingeAngle.Initialize(worldAxis.ToJ(), AngularLimit.FromDegree(lo - now, hi - now));
        Parts.Add(hingeAngle);
    }

    internal override (float Linear, float Angular) LastImpulses() =>
        socket is null ? (0f, 0f)
        : (socket.Impulse.Length(),
            (hingeAngle?.Impulse.Length() ?? 0f) + MathF.Abs(twist?.Impulse ?? 0f) + MathF.Abs(cone?.Impulse ?? 0f));
}
