namespace Ropefall.Engine;

/// <summary>Yielded by a routine to wait <see cref="Seconds"/> of game time (scaled); zero waits for a later frame.</summary>
public sealed class WaitSeconds
{
    /// <summary>A wait of <paramref name="seconds"/> of scaled game time.</summary>
    public WaitSeconds(float seconds) => Seconds = seconds;

    /// <summary>Seconds of game time to wait.</summary>
    public float Seconds { get; }
}
