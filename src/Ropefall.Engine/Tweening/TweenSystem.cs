namespace Ropefall.Engine.Tweening;

/// <summary>
/// Advances every running tween once per frame by the scaled frame time, after the timed routines and before the
/// animators. One of the standard systems (<see cref="Engine.CreateStandard"/>).
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> tweens = new();

    /// <summary>Tweens run at 100, before the animators (200).</summary>
    public override int Order => 100;

    /// <summary>Number of tweens still running.</summary>
    public int ActiveCount => tweens.Count(t => t.IsActive);

    internal void Add(Tween tween) => tweens.Add(tween);

    internal int Kill(object target)
    {
        int n = 0;
        foreach (Tween t in tweens)
        {
            if (!t.IsRunning || !t.IsFor(target)) continue;
            t.Kill();
            n++;
        }
        return n;
    }

    /// <summary>
    /// Advances every playing tween by its frame time; tweens created during this frame start moving in the next one.
    /// </summary>
    public override void LateFrame(float dt)
    {
        long frame = Engine.FrameCount;
        // Tweens created during this frame (completion callbacks included) start moving in the next one.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = tweens[i];
            if (!t.IsRunning || t.CreatedFrame == frame) continue;
            try
            {
                t.Advance(dt);
            }
            catch (Exception ex)
            {
                t.Kill();
                Log.Error($"{t}: {ex.GetType().Name}: {ex.Message}");
            }
        }
        tweens.RemoveAll(t => !t.IsRunning);
    }
}
