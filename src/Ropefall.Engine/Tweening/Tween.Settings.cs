namespace Ropefall.Engine.Tweening;

public sealed partial class Tween
{
    /// <summary>Sets the easing of every pass.</summary>
    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>
    /// Sets the number of passes (-1 for ever; 0 and 1 both mean a single pass) and what happens between them. A yo-yo
    /// of two passes goes to the end and back to the start.
    /// </summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(loops, 1);
        LoopType = loopType;
        return this;
    }

    /// <summary>
    /// Sets the callback run once when the last pass ends (never for endless loops, a killed tween or a dead target).
    /// Replaces an earlier callback.
    /// </summary>
    public Tween OnComplete(Action? callback)
    {
        onComplete = callback;
        return this;
    }

    /// <summary>Ties the tween's life to <paramref name="owner"/> as well: it dies silently when the owner is destroyed.</summary>
    public Tween SetLink(EngineObject? owner)
    {
        link = owner;
        return this;
    }

    /// <summary>
    /// Stops the tween where it is; nothing more is applied and no callback runs. With <paramref name="complete"/> it
    /// first jumps to its final value and runs its completion callback. Killing an ended tween does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (state != TweenState.Running) return;
        if (complete && TargetAlive())
        {
            Finish();
            return;
        }
        state = TweenState.Killed;
    }
}
