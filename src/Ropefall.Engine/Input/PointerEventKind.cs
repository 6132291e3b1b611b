namespace Ropefall.Engine.Input;

/// <summary>What the primary pointer did at one moment of a frame.</summary>
public enum PointerEventKind
{
    /// <summary>The pointer went down: a stroke begins here.</summary>
    Down,

    /// <summary>The pointer moved while down.</summary>
    Move,

    /// <summary>The pointer came up: the stroke ends here, and this is its last point.</summary>
    Up,
}
