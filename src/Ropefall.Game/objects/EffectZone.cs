using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Objects;

/// <summary>
/// When the actor enters, bursts the goal-ground effect at the child "Zone" and the spray effect at the child
/// "Target". The effects are made children of this zone. Each collider is considered once, on its first entry.
/// </summary>
public class EffectZone : ZoneBase
{
    /// <summary>World position of the child "Zone", taken at start: where the goal-ground effect bursts.</summary>
    public Vector3 GoalGroundPos;

    /// <summary>World position of the child "Target", taken at start: where the spray effect bursts.</summary>
    public Vector3 FloorPos;

    private bool ready;

    protected override void OnStart()
    {
        base.OnStart();
        if (!IsWired) return;
        Transform? zone = Transform.Find("Zone");
        Transform? floor = Transform.Find("Target");
        if (zone is null || floor is null)
        {
            Log.Error($"{SceneObject.Path}: EffectZone: no child \"{(zone is null ? "Zone" : "Target")}\" to place its effects at");
            return;
        }
        GoalGroundPos = zone.Position;
        FloorPos = floor.Position;
        ready = true;
    }

    protected internal override void TriggerEnter(Collider other)
    {
        if (!ready || !RecordFirstEntry(other)) return;
        if (other.SceneObject.GetComponent<Actor>() is null) return;
        Spawn(PathDefine.GoalGround, GoalGroundPos);
        Spawn(PathDefine.Floor, FloorPos);
    }

    private void Spawn(string path, Vector3 position)
    {
        Template? effect = ResSvc.Instance.LoadPrefab(path, true);
        if (effect is null)
        {
            Log.Error($"{SceneObject.Path}: EffectZone: no effect \"{path}\"");
            return;
        }
        effect.Instantiate(position, Quaternion.Identity, Transform);
    }
}
