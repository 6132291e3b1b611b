namespace Ropefall.Engine.Input;

/// <summary>The keyboard keys the game listens to.</summary>
public enum Key
{
    /// <summary>The R key.</summary>
    R,

    /// <summary>The M key.</summary>
    M,

    /// <summary>The Escape key.</summary>
    Escape,

    /// <summary>The F11 key.</summary>
    F11,

    /// <summary>The F3 key.</summary>
    F3,
}
