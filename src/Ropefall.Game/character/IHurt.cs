using System.Numerics;

namespace Ropefall.Game.Character;

/// <summary>Something a hazard can hit: deadly zones, bullets and blasts look it up on the collider they reach.</summary>
public interface IHurt
{
    /// <summary>
    /// The object has been hit. <paramref name="point"/> is a world position on the object, <paramref name="normal"/> a
    /// world direction (any length) pointing away from the source of the hit.
    /// </summary>
    void Hurt(Vector3 point, Vector3 normal);
}
