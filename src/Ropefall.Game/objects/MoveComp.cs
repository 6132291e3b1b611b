using Ropefall.Engine;
using Ropefall.Engine.Tweening;

namespace Ropefall.Game.Objects;

/// <summary>
/// Moves its object back and forth for ever, in straight lines at a steady speed, between where it starts and where
/// <see cref="EndTF"/> is at start.
/// </summary>
public class MoveComp : Component
{
    /// <summary>The far end of the motion; its world position at start is used (later moves are not followed).</summary>
    public Transform? EndTF;

    /// <summary>Seconds of one leg (start to end, or end to start).</summary>
    public float Time;

    protected override void OnStart()
    {
        if (EndTF is null)
        {
            Log.Error($"{SceneObject.Path}: MoveComp: no EndTF");
            return;
        }
        Tween.Move(Transform, EndTF.Position, Time).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }
}
