namespace Ropefall.Engine.Tweening;

/// <summary>
/// A value that runs from where it is to a target over a time, once or in loops, advanced by game time once per frame
/// after the timed routines. Start one with <see cref="Move"/>, <see cref="ScaleY"/>, <see cref="Fade"/>... and shape
/// it fluently: <c>Tween.Move(t, p, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(done)</c>.
/// <para>
/// Its clock starts when it is created: it first moves in the next frame's tween update, and after frames worth
/// <c>d</c> seconds of game time it shows exactly the value of time <c>d</c>. A tween dies silently, without its
/// completion callback, when its target (or the object it is linked to) is destroyed.
/// </para>
/// </summary>
public sealed partial class Tween
{
    /// <summary>How close (in seconds) the clock must be to the end of a pass to count as having reached it.</summary>
    private const double PassEndTolerance = 1e-5;

    private readonly Action<float> apply;
    private readonly EngineObject? target;
    private EngineObject? link;
    private Action? onComplete;
    private TweenState state = TweenState.Running;
    private double elapsed;

    private Tween(Engine engine, float seconds, EngineObject? target, Action<float> apply)
    {
        Engine = engine;
        Duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        this.target = target;
        this.apply = apply;
        CreatedFrame = engine.FrameCount;
        engine.RequireSystem<TweenSystem>().Add(this);
    }

    private enum TweenState { Running, Completed, Killed }

    /// <summary>The engine whose frame loop advances this tween.</summary>
    public Engine Engine { get; }

    /// <summary>Seconds of one pass (start to end). Zero or negative durations count as 0: the tween ends at once.</summary>
    public float Duration { get; }

    /// <summary>Easing of each pass. Default <see cref="Tweening.Ease.OutQuad"/>.</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Number of passes; -1 loops for ever. Default 1.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>What happens at the end of a pass when more follow. Default <see cref="Tweening.LoopType.Restart"/>.</summary>
    public LoopType LoopType { get; private set; } = LoopType.Restart;

    /// <summary>Seconds of game time the tween has run.</summary>
    public float Elapsed => (float)elapsed;

    /// <summary>Passes run to their end so far.</summary>
    public int CompletedLoops
    {
        get
        {
            if (Duration <= 0f) return state == TweenState.Completed ? Math.Max(Loops, 1) : 0;
            int done = (int)Math.Floor((elapsed + PassEndTolerance) / Duration);
            return Loops > 0 ? Math.Min(done, Loops) : done;
        }
    }

    /// <summary>True while the tween runs: not completed, not killed, and its target still exists.</summary>
    public bool IsActive => state == TweenState.Running && TargetAlive();

    /// <summary>True once the tween ran all its passes (its completion callback has been called).</summary>
    public bool IsComplete => state == TweenState.Completed;

    internal long CreatedFrame { get; }

    internal bool IsRunning => state == TweenState.Running;

    internal bool IsFor(object obj)
    {
        if (obj is Transform t) obj = t.SceneObject; // a transform's tweens are its object's
        return ReferenceEquals(target, obj) || ReferenceEquals(link, obj) ||
               (target is Component c && ReferenceEquals(c.SceneObject, obj));
    }

    internal void Advance(float dt)
    {
        if (!TargetAlive())
        {
            state = TweenState.Killed;
            return;
        }
        elapsed += dt;
        if (Duration <= 0f || (Loops > 0 && elapsed + PassEndTolerance >= (double)Duration * Loops))
        {
            Finish();
            return;
        }

        double passes = elapsed / Duration;
        long pass = (long)Math.Floor(passes);
        double local = passes - pass;
        // Right at the end of a pass the tween shows that pass's end, not the next pass's start.
        if (pass > 0 && local * Duration < PassEndTolerance)
        {
            pass--;
            local = 1.0;
        }
        else if ((1.0 - local) * Duration < PassEndTolerance)
        {
            local = 1.0;
        }
        Show(pass, (float)local);
    }

    private void Finish()
    {
        int last = Math.Max(Loops, 1) - 1;
        Show(last, 1f);
        state = TweenState.Completed;
        if (onComplete is null) return;
        try
        {
            onComplete();
        }
        catch (Exception ex)
        {
            Log.Error($"{Describe()}: tween completion: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private void Show(long pass, float local)
    {
        float progress = LoopType == LoopType.Yoyo && pass % 2 == 1 ? 1f - local : local;
        apply(Easing.Evaluate(Ease, progress));
    }

    private bool TargetAlive() => Alive(target) && Alive(link);

    /// <summary>False once the object is destroyed or its destruction (or an ancestor's) has been requested.</summary>
    private static bool Alive(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return true;
            case Component c:
                if (c.IsDestroyed || c.IsDestroyRequested) return false;
                return Alive(c.SceneObject);
            case SceneObject so:
                for (Transform? t = so.Transform; t is not null; t = t.Parent)
                    if (t.SceneObject.IsDestroyed || t.SceneObject.IsDestroyRequested) return false;
                return true;
            default:
                return !obj.IsDestroyed;
        }
    }

    private string Describe() => target switch
    {
        SceneObject so => so.Path,
        Component c when !c.IsDestroyed => c.SceneObject.Path,
        _ => link is SceneObject l ? l.Path : "tween",
    };

    /// <inheritdoc/>
    public override string ToString() => $"Tween on {Describe()} ({Duration} s, {state})";
}
