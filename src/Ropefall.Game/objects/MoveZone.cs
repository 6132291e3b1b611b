using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;

namespace Ropefall.Game.Objects;

/// <summary>
/// A walk zone: the living actor that enters it walks to the child "Target" (a ledge walking the actor off its edge,
/// towards the goal). Each collider is considered once, on its first entry.
/// </summary>
public class MoveZone : ZoneBase
{
    /// <summary>World position of the child "Target", taken at start.</summary>
    protected internal Vector3 target;

    private bool ready;

    /// <summary>World position the actor walks to.</summary>
    public Vector3 Target => target;

    protected override void OnStart()
    {
        base.OnStart();
        if (!IsWired) return;
        Transform? targetTf = Transform.Find("Target");
        if (targetTf is null)
        {
            Log.Error($"{SceneObject.Path}: MoveZone: no child \"Target\" to walk the actor to");
            return;
        }
        target = targetTf.Position;
        ready = true;
    }

    protected internal override void TriggerEnter(Collider other)
    {
        if (!ready || !RecordFirstEntry(other)) return;
        Actor? actor = other.SceneObject.GetComponent<Actor>();
        if (actor is null || actor.IsDead) return;
        actor.MoveTarget(target, null);
    }
}
