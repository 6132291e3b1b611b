namespace Ropefall.Game.Shell;

/// <summary>The player's progress as kept in the save file: the next level to play and the coins.</summary>
public sealed class SaveData
{
    /// <summary>Number of the level to build and play next, 1 to <see cref="Constant.MaxLevelNum"/>. Default 1.</summary>
    public int CurrentLevelNum = 1;

    /// <summary>The player's coins. Default 0.</summary>
    public int Coin;
}
