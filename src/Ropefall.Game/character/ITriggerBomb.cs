using System.Numerics;

namespace Ropefall.Game.Character;

/// <summary>Something that reacts when a bomb goes off next to it (characters, breakable obstacles).</summary>
public interface ITriggerBomb
{
    /// <summary>
    /// A bomb went off next to the object. <paramref name="point"/> is a world position on the object,
    /// <paramref name="normal"/> a world direction (any length) pointing away from the bomb.
    /// </summary>
    void TriggerBomb(Vector3 point, Vector3 normal);
}
