using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;

namespace Ropefall.Game.Objects;

/// <summary>
/// Gives an enemy that enters it a patrol segment across the zone: from the zone's local (−w/2, 0, 0) to (+w/2, 0, 0),
/// w being the width of its box collider along its local X, both in world space as the zone stands at start.
/// </summary>
public class EnemyMoveZone : ZoneBase
{
    /// <summary>One end of the patrol segment (world), set at start.</summary>
    protected internal Vector3 startPos;

    /// <summary>The other end (world), set at start.</summary>
    protected internal Vector3 endPos;

    /// <summary>One end of the patrol segment (world).</summary>
    public Vector3 StartPos => startPos;

    /// <summary>The other end of the patrol segment (world).</summary>
    public Vector3 EndPos => endPos;

    protected override void OnStart()
    {
        base.OnStart();
        if (!IsWired) return;
        BoxCollider? box = GetComponent<BoxCollider>();
        if (box is null)
        {
            Log.Error($"{SceneObject.Path}: EnemyMoveZone: no box collider to take the patrol width from");
            return;
        }
        float w = box.Size.X;
        // Through the zone's origin; the box's centre offset plays no part.
        startPos = Transform.TransformPoint(new Vector3(-w / 2f, 0f, 0f));
        endPos = Transform.TransformPoint(new Vector3(w / 2f, 0f, 0f));
    }

    protected internal override void TriggerEnter(Collider other)
    {
        if (!RecordFirstEntry(other)) return;
        IPatrol? enemy = other.SceneObject.GetComponent<IPatrol>();
        enemy?.LoopMove(startPos, endPos);
    }
}
