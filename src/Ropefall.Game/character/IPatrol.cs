using System.Numerics;

namespace Ropefall.Game.Character;

/// <summary>A character that patrols a segment given by an enemy movement zone (the enemies).</summary>
public interface IPatrol
{
    /// <summary>Starts the patrol between two world points, walking to <paramref name="start"/> first.</summary>
    void LoopMove(Vector3 start, Vector3 end);
}
