using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Fracture;
using Ropefall.Game.Character;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Objects;

/// <summary>
/// Something a bomb breaks: a stone wall, a stack of crates. When a bomb goes off next to it every fracture piece on
/// it or below it breaks into physical fragments (which the blast then flings), and a second later the obstacle is
/// gone with its fragments. Place the fracture components on descendants, so the fragments gather below the obstacle.
/// </summary>
public class BreakObstacle : Component, ITriggerBomb
{
    /// <summary>Seconds from a blast to the obstacle's destruction.</summary>
    public const float LifeAfterBlast = 1f;

    /// <summary>Every fracture component on the obstacle and below it, collected at start.</summary>
    protected internal MeshFracture[] fractures = [];

    /// <summary>The fracture pieces collected at start.</summary>
    public IReadOnlyList<MeshFracture> Fractures => fractures;

    protected override void OnStart() => fractures = GetComponentsInChildren<MeshFracture>().ToArray();

    /// <summary>
    /// A bomb went off next to the obstacle: its pieces break (a piece breaks once; later blasts find it broken) and
    /// the obstacle is destroyed a second later. <paramref name="point"/> and <paramref name="normal"/> are not used.
    /// </summary>
    public virtual void TriggerBomb(Vector3 point, Vector3 normal)
    {
        foreach (MeshFracture fracture in fractures)
            if (fracture.IsAlive()) fracture.ComputeFracture();
        Tools.WaitSecondsDoFunc(this, LifeAfterBlast, () => SceneObject.Destroy(SceneObject));
    }
}
