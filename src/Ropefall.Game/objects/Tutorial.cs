using Ropefall.Engine;
using Ropefall.Engine.Tweening;

namespace Ropefall.Game.Objects;

/// <summary>
/// The swipe hint of the first levels: its child 0, the hand, slides from <see cref="startTf"/> to
/// <see cref="endTf"/> over and over once shown, until the first cut removes the whole tutorial.
/// </summary>
public class Tutorial : Component
{
    /// <summary>Where the hand starts each slide.</summary>
    public Transform? startTf;

    /// <summary>Where the hand ends each slide.</summary>
    public Transform? endTf;

    /// <summary>Seconds of one slide.</summary>
    internal const float SlideSeconds = 1f;

    /// <summary>Shows the hand and starts its endless slide.</summary>
    public void Show()
    {
        if (Transform.ChildCount == 0 || startTf is null || endTf is null)
        {
            Log.Error($"{SceneObject.Path}: Tutorial: needs a hand (child 0), startTf and endTf");
            return;
        }
        Transform hand = Transform.GetChild(0);
        hand.SceneObject.SetActive(true);
        hand.Position = startTf.Position;
        Tween.Move(hand, endTf.Position, SlideSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Removes the tutorial with its hand, wherever the hand is in its slide.</summary>
    public void Hide() => SceneObject.Destroy(SceneObject);
}
