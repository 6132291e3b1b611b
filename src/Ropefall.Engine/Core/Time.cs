namespace Ropefall.Engine;

/// <summary>The game clock of the current engine. Nothing in the game reads the wall clock.</summary>
public static class Time
{
    /// <summary>Game time in seconds since the engine started (sum of scaled frame times).</summary>
    public static float GameTime => Engine.RequireCurrent().GameTime;

    /// <summary>Scaled seconds of this frame; inside a physics tick, the fixed step.</summary>
    public static float DeltaTime
    {
        get
        {
            Engine e = Engine.RequireCurrent();
            return e.InPhysicsStep ? Engine.FixedStep : e.DeltaTime;
        }
    }

    /// <summary>Unscaled seconds of this frame.</summary>
    public static float UnscaledDeltaTime => Engine.RequireCurrent().UnscaledDeltaTime;

    /// <summary>Seconds per physics step: 0.02.</summary>
    public static float FixedDeltaTime => Engine.FixedStep;

    /// <summary>Game time of the current or last physics step.</summary>
    public static float FixedTime => Engine.RequireCurrent().FixedTime;

    /// <summary>Multiplier of game time. Default 1.</summary>
    public static float TimeScale
    {
        get => Engine.RequireCurrent().TimeScale;
        set => Engine.RequireCurrent().TimeScale = value;
    }

    /// <summary>Number of the current frame (1 for the first).</summary>
    public static long FrameCount => Engine.RequireCurrent().FrameCount;

    /// <summary>True while physics ticks and the physics step run.</summary>
    public static bool InPhysicsStep => Engine.RequireCurrent().InPhysicsStep;
}
