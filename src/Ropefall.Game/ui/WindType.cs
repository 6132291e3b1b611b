namespace Ropefall.Game.UI;

/// <summary>The game's windows. Each value's name is also the name of the window's scene object.</summary>
public enum WindType
{
    /// <summary>The start screen: stage number, coins, Play.</summary>
    StartWind = 0,

    /// <summary>The in-level window: stage number, restart and home, the win banner and the fail overlay.</summary>
    StageWind = 1,

    /// <summary>The level-complete window: coins, Continue, Home and the bonus button.</summary>
    WinWind = 2,
}
