namespace Ropefall.Engine;

/// <summary>Yielded by a routine to wait <see cref="Seconds"/> of game time (scaled); zero waits for a later frame.</summary>
public sealed class WaitSeconds
{
    /// <summary>A wait of <paramref name="seconds"/> of scaled game time.</summary>
    public WaitSeconds(float seconds) => Seconds = seconds;

    /// <summary>Seconds of game time to wait.</summary>
    public float Seconds { get; }

    /// <summary>
    /// Whether a wait is over that lasts until frame <paramref name="frame"/> and game time <paramref name="time"/>,
    /// both: the time with a microsecond of slack, since sums of frame times round.
    /// </summary>
    internal static bool IsOver(Engine engine, long frame, double time) =>
        engine.FrameCount >= frame && engine.PreciseGameTime + 1e-6 >= time;
}
