using Ropefall.Engine.UI;
using Ropefall.Game.Level;
using Ropefall.Game.Shell;

namespace Ropefall.Game.UI;

/// <summary>The level-complete window: the coins, Continue (which earns the level's coins), Home and a bonus button.</summary>
public sealed class WinWind : WindowRoot
{
    /// <summary>Coins earned by continuing after a won level.</summary>
    public const int LevelCoins = 20;

    /// <summary>Shows the coin count.</summary>
    public Text? txtCoin;

    public override void UpdateWind() => SetText(txtCoin, CoinText());

    /// <summary>Continue: begins the next level, already built behind this window, and adds the level's coins.</summary>
    public void ClickBtnCon()
    {
        PlayUIClickAudio();
        SetWindState(false, false);
        LevelSys levelSys = LevelSys.Instance;
        levelSys.BeginPlay();
        levelSys.IsBegin = true;
        SaveSvc saveSvc = SaveSvc.Instance;
        saveSvc.AddCoin(LevelCoins);
        // The in-level window stayed open through the win, so it is refreshed rather than reopened.
        Mgr.UpdateWind(WindType.StageWind);
    }

    /// <summary>The bonus button: it only clicks.</summary>
    public void ClickBtnGetAds() => PlayUIClickAudio();

    /// <summary>Home: back to the start screen; the next level waits behind it.</summary>
    public void ClickBtnHome()
    {
        PlayUIClickAudio();
        SetWindState(false, false);
        Mgr.CloseWind(WindType.StageWind, false);
        Mgr.OpenWind(WindType.StartWind, false);
    }
}
