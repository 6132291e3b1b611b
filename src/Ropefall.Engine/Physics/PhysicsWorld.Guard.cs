using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Ropefall.Engine.Ropes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ropefall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // The pose of every moving body after the last step that left it finite, and the bodies already reported.
    private readonly Dictionary<JBody, (JVector Position, JQuaternion Orientation)> lastFinite = new();
    private readonly HashSet<JBody> reportedNonFinite = new();
    private readonly Dictionary<SceneObject, int> nonFiniteThisStep = new();

    /// <summary>
    /// After the library step: a body whose position, orientation or velocity is no longer finite goes back to its
    /// last finite pose, at rest, with its contacts and the remembered impulses of its joints dropped, so that the
    /// fault stays with the step it happened in instead of spreading to everything the body touches or is tied to.
    /// Each body is reported once, in one error line per object per step (a rope names how many particles).
    /// </summary>
    private void GuardNonFinite()
    {
        ReadOnlySpan<JBody> active = world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            JBody b = active[i];
            ref RigidBodyData d = ref b.Data;
            if (IsFinite(d.Position) && IsFinite(d.Velocity) && IsFinite(d.AngularVelocity) && IsFinite(d.Orientation))
            {
                CollectionsMarshal.GetValueRefOrAddDefault(lastFinite, b, out _) = (d.Position, d.Orientation);
                continue;
            }
            PutBack(b);
        }
        if (nonFiniteThisStep.Count > 0)
        {
            foreach ((SceneObject o, int particles) in nonFiniteThisStep)
            {
                string what = particles > 0 ? $"{particles} rope particle{(particles == 1 ? "" : "s")}" : "rigid body";
                Log.Error($"{(o.IsDestroyed ? o.Name : o.Path)}: {what} left with a position, rotation or velocity that is not a number or infinite; put back where it last was, at rest");
            }
            nonFiniteThisStep.Clear();
        }
        if (lastFinite.Count > 2 * world.RigidBodies.Count + 64) ForgetRemovedBodies();
    }

    private void PutBack(JBody b)
    {
        (JVector p, JQuaternion q) = lastFinite.TryGetValue(b, out var pose) ? pose : FallbackPose(b);
        ref RigidBodyData d = ref b.Data;
        d.DeltaVelocity = JVector.Zero;
        d.DeltaAngularVelocity = JVector.Zero;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        b.Position = p;
        b.Orientation = q;
        b.ClearContactCache();
        foreach (Constraint c in b.Constraints) c.ResetWarmStart();
        RefreshProxies(b);

        if (!reportedNonFinite.Add(b)) return;
        SceneObject? owner = b.Tag switch
        {
            RigidBody rb => rb.SceneObject,
            Rope rope => rope.SceneObject,
            Component c => c.SceneObject,
            _ => null,
        };
        if (owner is null) return;
        nonFiniteThisStep.TryGetValue(owner, out int particles);
        nonFiniteThisStep[owner] = particles + (b.Tag is Rope ? 1 : 0);
    }

    /// <summary>Where a body that was never finite after a step goes: its transform, or the world origin.</summary>
    private static (JVector, JQuaternion) FallbackPose(JBody b)
    {
        if (b.Tag is RigidBody rb && IsFinite(rb.CachedPosition.ToJ()) && IsFinite(rb.CachedRotation.ToJ()))
            return (rb.BodyPositionFor(rb.CachedPosition, rb.CachedRotation).ToJ(), rb.CachedRotation.ToJ());
        return (JVector.Zero, JQuaternion.Identity);
    }

    private void ForgetRemovedBodies()
    {
        // Removing while enumerating a dictionary is allowed; a copy of the keys would be garbage every step.
        foreach (JBody b in lastFinite.Keys)
            if (!b.IsValid) lastFinite.Remove(b);
        reportedNonFinite.RemoveWhere(static b => !b.IsValid);
    }

    private static bool IsFinite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(JQuaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
