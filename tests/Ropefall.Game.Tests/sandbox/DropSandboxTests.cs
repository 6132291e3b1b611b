using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;
using Ropefall.Game.Sandbox;

namespace Ropefall.Game.Tests.Sandbox;

/// <summary>The "drop" sandbox scene: the actor falls limp onto the ledge and the ground and holds together.</summary>
public class DropSandboxTests
{
    /// <summary>A ragdoll joint and the pose it rests in, measured from the parent body as its limits are.</summary>
    private sealed class JointProbe
    {
        private readonly RagdollJoint joint;
        private readonly Transform limb, parent;
        private readonly Vector3 pivotInParent;
        private readonly Quaternion rest;

        public JointProbe(RagdollJoint joint)
        {
            this.joint = joint;
            limb = joint.Transform;
            parent = joint.ConnectedBody!.Transform;
            pivotInParent = parent.InverseTransformPoint(limb.TransformPoint(joint.Anchor));
            rest = Quaternion.Inverse(parent.Rotation) * limb.Rotation;
        }

        public string Name => limb.SceneObject.Name;

        public float SwingLimit => joint.Hinge
            ? MathF.Max(MathF.Abs(joint.LowHingeLimit), MathF.Abs(joint.HighHingeLimit))
            : MathF.Max(joint.Swing1Limit, joint.Swing2Limit);

        /// <summary>How far the limb's pivot is from the parent's, in metres.</summary>
        public float Gap => Vector3.Distance(limb.TransformPoint(joint.Anchor), parent.TransformPoint(pivotInParent));

        /// <summary>How far the limb's axis has swung from its rest direction relative to the parent, in degrees.</summary>
        public float Swing
        {
            get
            {
                Vector3 axis = Vector3.Normalize(joint.Axis);
                Vector3 now = Vector3.Transform(axis, Quaternion.Inverse(parent.Rotation) * limb.Rotation);
                Vector3 then = Vector3.Transform(axis, rest);
                return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(now), Vector3.Normalize(then)), -1f, 1f)) * 180f / MathF.PI;
            }
        }
    }

    [Fact]
    public void TheLimpActor_HitsTheLedge_EndsOnTheGround_AndHoldsTogether()
    {
        using var run = new SandboxRun("drop");
        Actor actor = run.Engine.FindComponent<Actor>()!;
        Assert.True(actor.IsDead && actor.IsRealease, "the actor is let go and limp");
        List<RigidBody> bones = actor.Transform.GetChild(0).SceneObject.GetComponentsInChildren<RigidBody>();
        Assert.All(bones, b => Assert.False(b.IsKinematic, $"{b.SceneObject.Name} still follows the animation"));
        List<JointProbe> joints = actor.SceneObject.GetComponentsInChildren<RagdollJoint>().Select(j => new JointProbe(j)).ToList();
        Assert.Equal(bones.Count - 1, joints.Count);
        RigidBody hips = bones.Single(b => b.SceneObject.Name == "rig:Hips");

        float worstGap = 0f, worstSwing = 0f, onLedge = 0f;
        string gapAt = "", swingAt = "";
        run.RunSeconds(6f, () =>
        {
            Vector3 h = hips.Position;
            if (h.X < DropSandbox.LedgeEdge && MathF.Abs(h.Y - DropSandbox.LedgeTop) < 0.5f) onLedge += TestEngine.Frame;
            foreach (JointProbe j in joints)
            {
                if (j.Gap > worstGap) (worstGap, gapAt) = (j.Gap, $"{j.Name} at {run.Now:0.00} s");
                if (j.Swing - j.SwingLimit > worstSwing) (worstSwing, swingAt) = (j.Swing - j.SwingLimit, $"{j.Name} at {run.Now:0.00} s");
            }
        });

        Assert.Empty(run.Errors);
        Assert.True(onLedge > 0.1f, $"the ragdoll spent only {onLedge:0.00} s on the ledge");
        Assert.All(bones, b => Assert.True(b.Position.Y > SandboxStage.GroundTop && b.Position.Y < SandboxStage.GroundTop + 0.5f,
            $"{b.SceneObject.Name} ended at {b.Position}, not lying on the ground"));
        // A joint that gives way opens by metres; the landing from 8 m may pull one open by a few centimetres.
        Assert.True(worstGap < 0.05f, $"a joint came {worstGap * 1000:0} mm apart ({gapAt})");
        Assert.True(worstSwing < 20f, $"a limb swung {worstSwing:0} degrees past its limit ({swingAt})");
    }
}
