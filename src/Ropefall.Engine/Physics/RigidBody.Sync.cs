/*
 * Carries state between the component's fields and its physics library body. Settings and
 * velocities held while there is no body are pushed in by ApplySettingsTo, and RememberVelocities
 * copies the velocities back out. The mask helpers and ToAllowedMotion apply one set of
 * constraints in two forms: zeroed velocity components and permitted axes.
 */
using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ropefall.Engine.Physics;

public sealed partial class RigidBody
{
    internal void ApplySettingsTo(JBody body)
    {
        body.AffectedByGravity = useGravity;
        body.AllowedMotion = ToAllowedMotion(constraints);
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Velocity = velocity.ToJ();
        body.AngularVelocity = angularVelocity.ToJ();
        // Writes through the Body field, not the parameter, so Body must already refer to this
        // body for the damping to reach it.
        ApplyDamping();
    }

    /// <summary>Keeps the velocities while the body leaves the world, so that it resumes with them.</summary>
    internal void RememberVelocities()
    {
        if (Body is null) return;
        // Simulation changes only the library body, so these fields are stale until copied; do
        // this before Body is cleared.
        velocity = Body.Velocity.ToN();
        angularVelocity = Body.AngularVelocity.ToN();
    }

    /// <summary>The body's transform was placed by code: the body jumps there.</summary>
    private void TeleportToTransform()
    {
        if (Body is null) return;
        // The library positions a body by its mass centre: origin (0, 1, 0) with local centre (0,
        // 0.5, 0), unrotated, gives (0, 1.5, 0).
        Body.Position = BodyPositionFor(Transform.Position, Transform.Rotation).ToJ();
        Body.Orientation = Transform.Rotation.ToJ();
        CachedPosition = Transform.Position;
        CachedRotation = Transform.Rotation;
    }

    private void ApplyDamping()
    {
        if (Body is null) return;
        float dt = Engine.FixedStep;
        // Per-second drag becomes a per-step fraction, capped at 1: drag 3 with a 0.02 s step
        // gives 0.06.
        Body.Damping = (MathUtil.Clamp01(drag * dt), MathUtil.Clamp01(angularDrag * dt));
    }

    private Vector3 MaskLinear(Vector3 v) =>
        Mask(v, BodyConstraints.FreezePositionX, BodyConstraints.FreezePositionY, BodyConstraints.FreezePositionZ);

    private Vector3 MaskAngular(Vector3 v) =>
        Mask(v, BodyConstraints.FreezeRotationX, BodyConstraints.FreezeRotationY, BodyConstraints.FreezeRotationZ);

    /// <summary>
    /// With Y frozen, (3, -2, 1) becomes (3, 0, 1).
    /// </summary>
    private Vector3 Mask(Vector3 v, BodyConstraints x, BodyConstraints y, BodyConstraints z) =>
        new((constraints & x) != 0 ? 0f : v.X, (constraints & y) != 0 ? 0f : v.Y, (constraints & z) != 0 ? 0f : v.Z);

    internal static MotionAxes ToAllowedMotion(BodyConstraints c)
    {
        // Constraints name frozen axes but the library wants free ones, so start from all and
        // clear each frozen one.
        MotionAxes m = MotionAxes.All;
        if ((c & BodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & BodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & BodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & BodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & BodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & BodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
