using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Content;
using Ropefall.Engine.Physics;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Character;

public partial class CharacterBase
{
    /// <summary>A bomb went off next to the character: it is hurt (through the overridable hurt).</summary>
    public virtual void TriggerBomb(Vector3 point, Vector3 normal) => Hurt(point, normal);

    /// <summary>
    /// The death sequence: a blood burst at <paramref name="point"/> under the hip, the ragdoll let loose under physics
    /// on the layer "IgnoreHuman", "Dead" set, and the animator switched off a frame later.
    /// </summary>
    public virtual void Hurt(Vector3 point, Vector3 normal)
    {
        Template? blood = ResSvc.Instance.LoadPrefab(PathDefine.Blood, true);
        if (blood is null)
        {
            Log.Error($"{SceneObject.Path}: {GetType().Name}: no blood effect \"{PathDefine.Blood}\"");
        }
        else
        {
            if (fxParent is null) throw new InvalidOperationException("A character needs its hip bone before it can be hurt.");
            SceneObject fx = blood.Instantiate(point, Quaternion.Identity);
            fx.Transform.SetParent(fxParent, true);
            if (normal.LengthSquared() > 1e-12f) fx.Transform.Rotation = Rotations.FromToRotation(Directions.Right, normal);
        }

        Tools.SetComponentsLayer(allRigColliders, "IgnoreHuman");
        // The joints take the pose the limbs have now as their rest, so a limb never starts outside its limits.
        foreach (RagdollJoint joint in SceneObject.GetComponentsInChildren<RagdollJoint>(true))
            joint.Axis = joint.Axis; // rebuilt at the next step, from the pose of that moment
        // Limbs falling from height would sink into the floor in one step and be thrown back out: sweep them.
        foreach (RigidBody bone in allRigs) bone.ContinuousCollision = true;
        Tools.SetRigidbodysIsKinematic(allRigs, false);
        Tools.SetCollidersTrigger(allRigColliders, false);
        actorAni?.SetBool("Dead", true);
        Animator? animator = actorAni;
        Tools.WaitSecondsDoFunc(this, 0f, () =>
        {
            if (animator.IsAlive()) animator.Enabled = false;
        });
        isDead = true;
    }
}
