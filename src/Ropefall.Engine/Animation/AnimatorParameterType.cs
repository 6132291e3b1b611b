namespace Ropefall.Engine.Animation;

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    /// <summary>Set by <see cref="Animator.SetTrigger"/>; stays set until a transition that tests it is taken.</summary>
    Trigger,

    /// <summary>True or false.</summary>
    Bool,

    /// <summary>A single-precision number.</summary>
    Float,

    /// <summary>A 32-bit integer.</summary>
    Int,
}
