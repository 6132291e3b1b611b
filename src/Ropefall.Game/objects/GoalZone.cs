using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Objects;

/// <summary>
/// The level's goal. When the released actor enters, the door starts opening and the actor walks to the child
/// "Target"; when it arrives it wins. An actor that enters while it still hangs on its ropes is let through and is
/// accepted if it comes in again once released: unlike other zones, the goal records only the collider it accepts.
/// </summary>
public class GoalZone : ZoneBase
{
    /// <summary>World position of the child "Target", taken at start: where the actor walks to.</summary>
    protected internal Vector3 target;

    /// <summary>The animator of the child "Door": switched off at start, switched on when the actor is accepted.</summary>
    protected internal Animator? doorAni;

    private bool ready;

    /// <summary>World position the accepted actor walks to.</summary>
    public Vector3 Target => target;

    /// <summary>The door's animator (null when the goal has no door).</summary>
    public Animator? DoorAnimator => doorAni;

    protected override void OnStart()
    {
        base.OnStart();
        if (!IsWired) return;
        Transform? targetTf = Transform.Find("Target");
        if (targetTf is null)
        {
            Log.Error($"{SceneObject.Path}: GoalZone: no child \"Target\" to walk the actor to");
            return;
        }
        target = targetTf.Position;
        doorAni = Transform.Find("Door")?.SceneObject.GetComponent<Animator>();
        if (doorAni is null)
        {
            Log.Error($"{SceneObject.Path}: GoalZone: no animator on a child \"Door\"");
            return;
        }
        doorAni.Enabled = false; // the door stays shut until the actor comes
        ready = true;
    }

    protected internal override void TriggerEnter(Collider other)
    {
        if (!ready) return;
        // Tested before it is recorded: an actor still on its ropes may come back.
        Actor? actor = other.SceneObject.GetComponent<Actor>();
        if (actor is null || !actor.IsRealease || IsTriggeredCollider(other)) return;
        triggeredCollider.Add(other);
        doorAni!.Enabled = true;
        AudioSvc.Instance.PlayEvent(Transform, PathDefine.GoalSound);
        actor.MoveTarget(target, actor.Win);
    }
}
