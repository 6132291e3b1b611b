namespace Ropefall.Engine.Tweening;

/// <summary>What a looping tween does at the end of each pass.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and run again.</summary>
    Restart,

    /// <summary>Run back from the end value to the start value, then forth again (forth and back).</summary>
    Yoyo,
}
