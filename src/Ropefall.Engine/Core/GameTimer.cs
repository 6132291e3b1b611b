namespace Ropefall.Engine;

/// <summary>
/// A one-shot wait of game time kept in a field, for a wait that comes back again and again (a guard's pause at
/// each end of its patrol), where starting a routine each time would make garbage. It is over by the rule of a
/// routine's <see cref="WaitSeconds"/>: in a later frame than the one it was started in, once the game time has
/// passed, so swapping one for the other changes no frame.
/// </summary>
public struct GameTimer
{
    private long overFrame;
    private double overTime;

    /// <summary>True from <see cref="Start"/> until the wait is seen to end or stopped.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Starts (or starts again) a wait of <paramref name="seconds"/> of scaled game time.</summary>
    public void Start(Engine engine, float seconds)
    {
        overFrame = engine.FrameCount + 1;
        overTime = engine.PreciseGameTime + seconds;
        IsRunning = true;
    }

    /// <summary>Drops the wait: it will not end.</summary>
    public void Stop() => IsRunning = false;

    /// <summary>True once, in the first frame in which the running wait is over; the timer stops then.</summary>
    public bool JustEnded(Engine engine)
    {
        if (!IsRunning || !WaitSeconds.IsOver(engine, overFrame, overTime)) return false;
        IsRunning = false;
        return true;
    }
}
