using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ropefall.Engine.Physics;

/// <summary>
/// Cleans the contact normals of bodies that may not move along some world axis, before the library makes contacts
/// from them; every other pair goes to the filter that was there before.
/// </summary>
/// <remarks>
/// The library builds each contact's friction directions from its normal and, while a contact lasts, carries the old
/// directions over onto each new normal. The normals carry float noise (1e-14 … 1e-7 off the axes on flat ground), and
/// carried over a few times the noise multiplies into directions such as (2e-21, 0, −1). For a body locked along Z
/// that does not turn (the actor), the push such a direction needs is 3e-42 kg⁻¹, which the library takes for a real
/// one: its inverse is infinite, and the first friction iteration at zero sliding speed gives NaN, which spreads to
/// the body and everything joined to it. A normal whose off-axis parts are below <see cref="Snap"/> is put exactly on
/// the axis, so friction directions stay exactly along or across the locked axes (no push at all, which the library
/// skips, or a full one).
/// </remarks>
internal sealed class ContactNormalFilter(INarrowPhaseFilter? previous) : INarrowPhaseFilter
{
    /// <summary>Parts of a unit normal below this are float noise and become zero.</summary>
    internal const float Snap = 1e-5f;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        if (previous is not null && !previous.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
            return false;
        if (HasLinearLocks(shapeA.RigidBody) || HasLinearLocks(shapeB.RigidBody)) normal = Clean(normal);
        return true;
    }

    private static bool HasLinearLocks(JBody body) =>
        body.MotionType == MotionType.Dynamic && (body.AllowedMotion & MotionAxes.Linear) != MotionAxes.Linear;

    /// <summary>The unit normal with its parts below <see cref="Snap"/> set to zero, again of unit length.</summary>
    internal static JVector Clean(JVector n)
    {
        JVector c = new(MathF.Abs(n.X) < Snap ? 0f : n.X, MathF.Abs(n.Y) < Snap ? 0f : n.Y, MathF.Abs(n.Z) < Snap ? 0f : n.Z);
        if (c == n) return n;
        float length = c.Length();
        return length > 0f ? c * (1f / length) : n;
    }
}
