using System.Globalization;
using Ropefall.Engine;
using Ropefall.Engine.UI;
using Ropefall.Game.Shell;

namespace Ropefall.Game.UI;

/// <summary>
/// Base of every window. A window is open exactly when its scene object is active; it is opened and closed only through
/// <see cref="SetWindState"/>, which refreshes it (<see cref="UpdateWind"/>) every time it opens.
/// </summary>
public abstract partial class WindowRoot : Component
{
    /// <summary>The resource service; set by <see cref="InitWind"/>.</summary>
    protected ResSvc? resSvc;

    /// <summary>The audio service; set by <see cref="InitWind"/>.</summary>
    protected AudioSvc? audioSvc;

    /// <summary>The window manager; set by <see cref="InitWind"/>.</summary>
    protected WindMgr? windMgr;

    /// <summary>The window manager, also before <see cref="InitWind"/> has run.</summary>
    protected WindMgr Mgr => windMgr ??= WindMgr.Instance;

    /// <summary>The window's content node, set in the scene.</summary>
    public Transform? ContentTF;

    /// <summary>Caches the services. The window manager calls it once, when it registers the window.</summary>
    public virtual void InitWind()
    {
        resSvc = ResSvc.Instance;
        audioSvc = AudioSvc.Instance;
        windMgr = WindMgr.Instance;
    }

    /// <summary>Shows the window, plays its opening animation when <paramref name="doShow"/>, then refreshes it.</summary>
    protected virtual void OpenWind(bool doShow)
    {
        SceneObject.SetActive(true);
        if (doShow) OpenAni();
        UpdateWind();
    }

    /// <summary>Hides the window: at once, or through the closing animation when <paramref name="doShow"/>.</summary>
    protected virtual void CloseWind(bool doShow)
    {
        if (!doShow)
        {
            SceneObject.SetActive(false);
            return;
        }
        CloseAni(() => SceneObject.SetActive(false));
    }

    /// <summary>Opening animation. The base window has none.</summary>
    protected virtual void OpenAni()
    {
    }

    /// <summary>Closing animation; calls <paramref name="done"/> when it has finished. The base window has none and finishes at once.</summary>
    protected virtual void CloseAni(Action done) => done();

    /// <summary>Refreshes the window's contents (texts). The base window has nothing to refresh.</summary>
    public virtual void UpdateWind()
    {
    }

    /// <summary>
    /// Opens (<paramref name="active"/> true) or closes the window. Nothing happens when the window's own active flag
    /// already says so: opening an open window does not refresh it.
    /// </summary>
    public void SetWindState(bool active, bool doShow = false)
    {
        if (SceneObject.ActiveSelf == active) return;
        if (active) OpenWind(doShow);
        else CloseWind(doShow);
    }

    /// <summary>Plays the button click through the audio service.</summary>
    public void PlayUIClickAudio() => (audioSvc ?? AudioSvc.Instance).PlayUiAudio(PathDefine.ButClickMusic);

    protected static void SetActive(SceneObject? go, bool active) => go?.SetActive(active);

    protected static void SetActive(Transform? tf, bool active) => tf?.SceneObject.SetActive(active);

    protected static void SetActive(Image? img, bool active) => img?.SceneObject.SetActive(active);

    protected static void SetActive(Button? but, bool active) => but?.SceneObject.SetActive(active);

    protected static void SetText(Text? text, string content)
    {
        if (text is not null) text.Content = content;
    }

    protected static void SetText(Text? text, int val) => SetText(text, val.ToString(CultureInfo.InvariantCulture));

    protected static void SetText(Text? text, float val) => SetText(text, val.ToString(CultureInfo.CurrentCulture));

    /// <summary>Sets the text component on the button's own object.</summary>
    protected static void SetText(Button? but, string content) => SetText(but?.GetComponent<Text>(), content);

    protected static void SetText(InputField? inputField, string content)
    {
        if (inputField is not null) inputField.Content = content;
    }

    /// <summary>"STAGE " and the saved level number.</summary>
    protected static string StageText() => "STAGE " + SaveSvc.Instance.CurrentLevelNum.ToString(CultureInfo.InvariantCulture);

    /// <summary>The saved coin count in plain decimal.</summary>
    protected static string CoinText() => SaveSvc.Instance.Coin.ToString(CultureInfo.InvariantCulture);
}
