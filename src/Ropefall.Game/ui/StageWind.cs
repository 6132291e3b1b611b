using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Tweening;
using Ropefall.Engine.UI;
using Ropefall.Game.Level;

namespace Ropefall.Game.UI;

/// <summary>
/// The in-level window: the stage number, Restart and Home, the win banner shown when the level is won and the
/// full-screen overlay that fades in when it fails.
/// </summary>
public sealed class StageWind : WindowRoot
{
    /// <summary>Seconds the fail overlay takes to fade in.</summary>
    public const float FailFadeSeconds = 1f;

    /// <summary>Shows "STAGE n".</summary>
    public Text? txtStage;

    /// <summary>The win banner; hidden except between a win and the next refresh.</summary>
    public SceneObject? WinGo;

    /// <summary>The fail overlay covering the screen; transparent and hidden until a fail.</summary>
    public Image? Bg;

    /// <summary>Seconds the win banner takes to pop in. Default 0.35.</summary>
    public float BannerPopSeconds = 0.35f;

    /// <summary>The "TRY AGAIN" hint shown when the level has come to a dead end; hidden otherwise.</summary>
    public SceneObject? TryAgainGo;

    /// <summary>The pulse of the Restart button, switched on with the hint.</summary>
    public ScalePulseComp? RestartPulse;

    /// <summary>True while the "TRY AGAIN" hint shows.</summary>
    public bool IsTryAgainShown => TryAgainGo.IsAlive() && TryAgainGo.ActiveSelf;

    /// <summary>Shows or hides the "TRY AGAIN" hint and the Restart button's pulse.</summary>
    public void ShowTryAgain(bool show)
    {
        if (TryAgainGo.IsAlive()) SetActive(TryAgainGo, show);
        if (RestartPulse.IsAlive()) RestartPulse.Enabled = show;
    }

    protected override void OpenWind(bool doShow)
    {
        base.OpenWind(doShow);
        SetActive(Bg, false);
    }

    public override void UpdateWind()
    {
        SetActive(WinGo, false);
        ShowTryAgain(false);
        SetText(txtStage, StageText());
    }

    /// <summary>Shows the win banner with a short pop.</summary>
    public void Win()
    {
        if (!WinGo.IsAlive()) return;
        SetActive(WinGo, true);
        Transform banner = WinGo.Transform;
        banner.LocalScale = new Vector3(0.6f);
        Tween.Scale(banner, Vector3.One, BannerPopSeconds).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// Fades the overlay in from its current opacity to opaque over <see cref="FailFadeSeconds"/>, then calls
    /// <paramref name="done"/>, hides the overlay and makes it transparent again for the next time.
    /// </summary>
    public void Fail(Action? done)
    {
        Image? bg = Bg;
        if (!bg.IsAlive())
        {
            done?.Invoke();
            return;
        }
        SetActive(bg, true);
        Tween.Fade(bg, 1f, FailFadeSeconds).OnComplete(() =>
        {
            done?.Invoke();
            SetActive(bg, false);
            bg.Alpha = 0f;
        });
    }

    /// <summary>Restart: rebuilds the saved level and begins it at once. Locked while a win is being shown.</summary>
    public void ClickBtnRestart()
    {
        LevelSys levelSys = LevelSys.Instance;
        if (levelSys.IsWin) return;
        PlayUIClickAudio();
        levelSys.LoadLevel();
        levelSys.IsBegin = true;
    }

    /// <summary>Home: back to the start screen, with the saved level rebuilt behind it and waiting.</summary>
    public void ClickBtnHome()
    {
        PlayUIClickAudio();
        SetWindState(false, false);
        Mgr.OpenWind(WindType.StartWind, false);
        LevelSys levelSys = LevelSys.Instance;
        levelSys.IsBegin = false;
        levelSys.LoadLevel();
    }
}
