/*
 * Ties joint components to the library constraints that do their work. AddJoint only registers a
 * joint and marks it dirty; PrepareJoints later builds its constraints, and rebuilds them when a
 * setting or either body changes. CheckJointBreaks reads the solved impulses, so it belongs after
 * the step, and destroys joints loaded past their limits. TearDown undoes a build for all these
 * paths.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ropefall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsJoint> joints = new();
    private readonly List<PhysicsJoint> broken = new();

    internal void AddJoint(PhysicsJoint joint)
    {
        if (joint.World == this) return;
        joint.World = this;
        joint.Dirty = true;
        joints.Add(joint);
    }

    internal void RemoveJoint(PhysicsJoint joint)
    {
        if (joint.World != this) return;
        TearDown(joint);
        joints.Remove(joint);
        joint.World = null;
    }

    /// <summary>Bodies came or went: joints re-check what they hold before the next step.</summary>
    private void JointsChanged()
    {
        foreach (PhysicsJoint j in joints) j.Dirty = true;
    }

    private void PrepareJoints()
    {
        foreach (PhysicsJoint j in joints)
        {
            RigidBody? own = j.SceneObject.GetComponent<RigidBody>();
            JBody? a = own?.Body;
            // No connected body means the library's null body, the fixed world; a connected body
            // that is out of the world gives null, and the joint waits unbuilt.
            JBody? b = j.ConnectedBody is null ? world.NullBody : j.ConnectedBody.Body;
            bool intact = j.Parts.Count > 0 && j.Parts.TrueForAll(static c => c.IsValid);
            if (!j.Dirty && intact && a == j.BuiltA && b == j.BuiltB) continue;
            // A failed build is not retried, or logged again, until something marks the joint
            // dirty.
            if (!j.Dirty && j.BuildFailed) continue;
            j.Dirty = false;
            TearDown(j);
            if (a is null || b is null || a == b) continue;
            Transform t = j.Transform;
            try
            {
                Vector3 pivot = t.TransformPoint(j.Anchor);
                if (!float.IsFinite(pivot.X) || !float.IsFinite(pivot.Y) || !float.IsFinite(pivot.Z))
                    throw new ArgumentException("The joint's pivot is not a finite point.");
                j.Build(world, a, b, pivot, t.Rotation);
                j.BuildFailed = false;
            }
            catch (ArgumentException ex)
            {
                // A limit, axis or pivot that is not a finite number: the joint holds nothing until it is changed.
                foreach (Constraint c in j.Parts)
                    if (c.IsValid) world.Remove(c);
                j.Parts.Clear();
                j.BuildFailed = true;
                Log.Error($"{j.SceneObject.Path}: {j.GetType().Name}: left out of physics: {ex.Message.Split('\n')[0]}");
                continue;
            }
            j.BuiltA = a;
            j.BuiltB = b;
            // Ignored pairs are counted: two such joints between the same bodies give 2, and
            // removing one leaves 1, so the bodies still pass through each other.
            if (!j.EnableCollision && b != world.NullBody) IgnorePair(a, b, true);
        }
    }

    private void TearDown(PhysicsJoint j)
    {
        foreach (Constraint c in j.Parts)
            if (c.IsValid) world.Remove(c);
        j.Parts.Clear();
        if (j.BuiltA is not null && j.BuiltB is not null && !j.EnableCollision && j.BuiltB != world.NullBody)
            IgnorePair(j.BuiltA, j.BuiltB, false);
        j.BuiltA = j.BuiltB = null;
    }

    private void CheckJointBreaks(float dt)
    {
        // Force is impulse over time: with dt 0.02 and 4 substeps, a substep lasts 0.005 s, so an
        // impulse of 5 N·s reads as 1000 N.
        float substep = dt / world.SubstepCount;
        broken.Clear();
        foreach (PhysicsJoint j in joints)
        {
            if (j.Parts.Count == 0) continue;
            (float linear, float angular) = j.LastImpulses();
            j.CurrentForce = linear / substep;
            j.CurrentTorque = angular / substep;
            if (j.CurrentForce > j.BreakForce || j.CurrentTorque > j.BreakTorque) broken.Add(j);
        }
        // Breaking waits until the loop over joints has ended, since destroying a joint can reach
        // RemoveJoint, which edits that list.
        foreach (PhysicsJoint j in broken)
        {
            TearDown(j);
            j.IsBroken = true;
            Engine.DestroyNow(j);
        }
    }
}
