using Ropefall.Engine.UI;
using Ropefall.Game.Level;

namespace Ropefall.Game.UI;

/// <summary>The start screen: the stage to play next, the coins, and Play.</summary>
public sealed class StartWind : WindowRoot
{
    /// <summary>Shows "STAGE n".</summary>
    public Text? txtStage;

    /// <summary>Shows the coin count.</summary>
    public Text? txtCoin;

    public override void UpdateWind()
    {
        SetText(txtStage, StageText());
        SetText(txtCoin, CoinText());
    }

    /// <summary>Play: closes the start screen and begins the level already built behind it.</summary>
    public void ClickBtnPlay()
    {
        PlayUIClickAudio();
        SetWindState(false, false);
        LevelSys levelSys = LevelSys.Instance;
        levelSys.BeginPlay();
        // From now on every rebuilt level begins at once.
        levelSys.IsBegin = true;
    }
}
