using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;

namespace Ropefall.Game.Objects;

/// <summary>
/// A deadly volume: whatever hurtable thing enters it is hurt, at the point of its bounding box nearest to the zone,
/// pushed away from the zone's origin. Each collider is considered once, on its first entry, whether it can be hurt
/// or not. A one-shot zone (<see cref="IsOnce"/>) removes itself with its first victim.
/// </summary>
public class DeadZone : ZoneBase
{
    /// <summary>When true the zone is destroyed (with its children and relay) after hurting its first victim. Default false.</summary>
    public bool IsOnce;

    private bool spent;

    protected internal override void TriggerEnter(Collider other)
    {
        // The zone goes at the end of the frame; until then it must not take a second victim.
        if (spent || !RecordFirstEntry(other)) return;
        IHurt? hurt = other.SceneObject.GetComponent<IHurt>();
        if (hurt is null) return;

        Vector3 origin = Transform.Position;
        Vector3 point = other.ClosestPointOnBounds(origin);
        Vector3 normal = other.Transform.Position - origin; // its length is the distance, as it stands
        hurt.Hurt(point, normal);

        if (!IsOnce) return;
        spent = true;
        SceneObject.Destroy(SceneObject);
    }
}
