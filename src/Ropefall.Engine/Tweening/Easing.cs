namespace Ropefall.Engine.Tweening;

/// <summary>The easing functions behind <see cref="Ease"/>.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>
    /// The eased value of progress <paramref name="t"/> (0 to 1, clamped): 0 at 0, 1 at 1; <see cref="Ease.OutBack"/>
    /// leaves [0, 1] in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = MathUtil.Clamp01(t);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return 1f + u * u * ((BackOvershoot + 1f) * u + BackOvershoot);
                }
            default:
                {
                    float u = 1f - t;
                    return 1f - u * u;
                }
        }
    }
}
