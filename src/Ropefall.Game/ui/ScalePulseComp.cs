using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Tweening;

namespace Ropefall.Game.UI;

/// <summary>
/// A gentle breathing of a UI element (the start screen's Play button): while shown, its scale swings between 1 and
/// <see cref="PeakScale"/> and back, one way every <see cref="HalfPeriod"/> seconds; hidden, it rests at scale 1.
/// </summary>
public sealed class ScalePulseComp : Component
{
    private Tween? pulse;

    /// <summary>Largest scale of a breath. Default 1.06.</summary>
    public float PeakScale = 1.06f;

    /// <summary>Seconds from rest to the peak. Default 0.7.</summary>
    public float HalfPeriod = 0.7f;

    protected override void OnEnabled()
    {
        Transform.LocalScale = Vector3.One;
        pulse = Tween.Scale(Transform, new Vector3(PeakScale, PeakScale, 1f), HalfPeriod)
            .SetEase(Ease.InOutQuad)
            .SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisabled()
    {
        pulse?.Kill();
        pulse = null;
        if (!SceneObject.IsDestroyed) Transform.LocalScale = Vector3.One;
    }
}
