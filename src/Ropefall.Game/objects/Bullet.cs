using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;

namespace Ropefall.Game.Objects;

/// <summary>
/// A shell or bullet in flight: a small trigger that travels in a straight line at a constant speed and hurts the
/// first hurtable thing it touches, vanishing in the act. Whatever cannot be hurt (walls, props, ragdoll bones) it
/// passes through. It has no lifetime of its own: one that never hits anything flies on until the level is reloaded.
/// Shooters spawn it as a scene root, so it outlives them, and give it its direction right after.
/// </summary>
public class Bullet : ZoneBase
{
    /// <summary>Flight speed in metres per second. Default 5.</summary>
    public float MoveSpeed = 5f;

    /// <summary>
    /// Flight direction (world), set by the shooter right after spawning; zero until then, so an unaimed bullet stays
    /// put. It is not normalised here: shooters give unit vectors.
    /// </summary>
    public Vector3 moveDir;

    /// <summary>Sets the flight direction (world); the same as setting <see cref="moveDir"/>.</summary>
    public void SetDir(Vector3 dir) => moveDir = dir;

    protected override void OnTick() => Transform.Position += moveDir * Time.DeltaTime * MoveSpeed;

    protected internal override void TriggerEnter(Collider other)
    {
        // Gone at its first hurt: a second collider reported in the same step finds it spent.
        if (SceneObject.IsDestroyRequested || !RecordFirstEntry(other)) return;
        IHurt? hurt = other.SceneObject.GetComponent<IHurt>();
        if (hurt is null) return;
        Vector3 here = Transform.Position;
        Vector3 point = other.ClosestPointOnBounds(here);
        Vector3 normal = other.Transform.Position - here;
        hurt.Hurt(point, normal);
        SceneObject.Destroy(SceneObject);
    }
}
