using System.Numerics;

namespace Ropefall.Engine.Physics;

public sealed partial class RigidBody
{
    /// <summary>
    /// Pushes the body at its centre of mass with <paramref name="force"/> (world space) in the given mode: a force
    /// or an acceleration acts over the next fixed step, an impulse or a velocity change at once. A kinematic body
    /// ignores it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingLinear += force / mass * Engine.FixedStep;
                break;
            case ForceMode.Acceleration:
                PendingLinear += force * Engine.FixedStep;
                break;
            case ForceMode.Impulse:
                Velocity += force / mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
        WakeUp();
    }

    /// <summary>
    /// Turns the body with <paramref name="torque"/> about the world axes, in the given mode (N·m, rad/s², N·m·s or
    /// rad/s). The body's inertia is taken about its own axes. A kinematic body ignores it.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        Vector3 change = mode switch
        {
            ForceMode.Force => ApplyInverseInertia(torque) * Engine.FixedStep,
            ForceMode.Acceleration => torque * Engine.FixedStep,
            ForceMode.Impulse => ApplyInverseInertia(torque),
            _ => torque,
        };
        if (mode is ForceMode.Force or ForceMode.Acceleration) PendingAngular += change;
        else AngularVelocity += change;
        WakeUp();
    }

    /// <summary>
    /// The push of an explosion at <paramref name="explosionPosition"/> (world): <paramref name="explosionForce"/> at
    /// the centre, falling off linearly to nothing at <paramref name="explosionRadius"/> (measured from the centre to the
    /// body's centre of mass), no effect beyond it; a radius of 0 pushes with the full force at any distance. The push
    /// acts at the centre of mass along the line from the explosion centre, lowered by
    /// <paramref name="upwardsModifier"/> metres, so that a positive modifier lifts the body.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        Vector3 com = WorldCenterOfMass;
        float distance = Vector3.Distance(com, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        Vector3 from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        Vector3 direction = MathUtil.NormalizedOrZero(com - from);
        if (direction == Vector3.Zero) return;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    private Vector3 ApplyInverseInertia(Vector3 v)
    {
        if (Body is null) return v / mass;
        var inv = Body.Data.InverseInertiaWorld;
        return new Vector3(
            inv.M11 * v.X + inv.M12 * v.Y + inv.M13 * v.Z,
            inv.M12 * v.X + inv.M22 * v.Y + inv.M23 * v.Z,
            inv.M13 * v.X + inv.M23 * v.Y + inv.M33 * v.Z);
    }
}
