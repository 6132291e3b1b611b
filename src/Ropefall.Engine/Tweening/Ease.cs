namespace Ropefall.Engine.Tweening;

/// <summary>How a tween's progress maps to its value. Default <see cref="OutQuad"/>.</summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,

    /// <summary>Fast start, gentle stop: 1 − (1 − t)². The default of every tween.</summary>
    OutQuad,

    /// <summary>Gentle start, fast stop: t².</summary>
    InQuad,

    /// <summary>Gentle start and stop.</summary>
    InOutQuad,

    /// <summary>Overshoots the end value by about 10 % and settles back.</summary>
    OutBack,
}
