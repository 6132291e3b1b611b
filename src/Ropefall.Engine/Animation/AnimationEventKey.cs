namespace Ropefall.Engine.Animation;

/// <summary>
/// An animation event: at <see cref="Time"/> seconds of its clip, every component of the animator's object gets
/// <c>OnAnimationEvent(Operation, Argument)</c>.
/// </summary>
public readonly record struct AnimationEventKey(float Time, string Operation, int Argument = 0);
