using Ropefall.Engine;
using Ropefall.Engine.Input;
using Ropefall.Game.Shell;

namespace Ropefall.Game.UI;

/// <summary>
/// The window manager: finds every window below <see cref="UIParent"/> once at start-up, registers it under its scene
/// object's name, and opens, closes, refreshes and hands out windows by that name or by <see cref="WindType"/>.
/// Windows are never created or destroyed, only activated and deactivated.
/// <para>
/// On a desktop it also answers the keys: R restarts the level (as Restart does), Escape goes home from the level or
/// the won-level window (as their Home does) and closes the game from the start screen, M switches sound and music
/// off or back on together, and F11 switches between a window and the full display.
/// </para>
/// </summary>
public sealed class WindMgr : MonoSingleton<WindMgr>
{
    private readonly Dictionary<string, WindowRoot> winds = new(StringComparer.Ordinal);
    private bool initialised;

    /// <summary>The UI node below which every window lies; set in the scene.</summary>
    public Transform? UIParent;

    /// <summary>The registered windows by name.</summary>
    public IReadOnlyDictionary<string, WindowRoot> Winds => winds;

    /// <summary>
    /// Registers every window that is active in the hierarchy below <see cref="UIParent"/> (the parent included), node
    /// before children, after calling its <see cref="WindowRoot.InitWind"/>. Runs once; windows must be active then.
    /// </summary>
    public void InitMgr()
    {
        if (initialised)
        {
            Log.Error($"{SceneObject.Path}: WindMgr: the windows are already registered");
            return;
        }
        initialised = true;
        if (UIParent is null || !UIParent.SceneObject.IsAlive())
        {
            Log.Error($"{SceneObject.Path}: WindMgr: no UIParent, so no window is registered");
            return;
        }
        foreach (WindowRoot wind in UIParent.SceneObject.GetComponentsInChildren<WindowRoot>())
        {
            string name = wind.SceneObject.Name;
            if (winds.ContainsKey(name))
            {
                Log.Error($"{wind.SceneObject.Path}: WindMgr: a second window named \"{name}\" is ignored");
                continue;
            }
            wind.InitWind();
            winds.Add(name, wind);
        }
    }

    /// <summary>The window registered under <paramref name="wind"/>, or null.</summary>
    public WindowRoot? GetWind(string wind) => winds.GetValueOrDefault(wind);

    /// <summary>The window registered under <paramref name="wind"/> as a <typeparamref name="T"/>, or null.</summary>
    public T? GetWind<T>(string wind) where T : WindowRoot => GetWind(wind) as T;

    /// <summary>The window of type value <paramref name="wind"/> as a <typeparamref name="T"/>, or null.</summary>
    public T? GetWind<T>(WindType wind) where T : WindowRoot => GetWind<T>(wind.ToString());

    /// <summary>Opens the named window; an open window is left as it is.</summary>
    public void OpenWind(string wind, bool doShow) => Require(wind)?.SetWindState(true, doShow);

    public void OpenWind(WindType wind, bool doShow) => OpenWind(wind.ToString(), doShow);

    /// <summary>Closes the named window; a closed window is left as it is.</summary>
    public void CloseWind(string wind, bool doShow) => Require(wind)?.SetWindState(false, doShow);

    public void CloseWind(WindType wind, bool doShow) => CloseWind(wind.ToString(), doShow);

    /// <summary>Refreshes the window's contents, whether it is open or not.</summary>
    public void UpdateWind(WindType wind) => Require(wind.ToString())?.UpdateWind();

    protected override void OnTick()
    {
        if (Engine.GetSystem<KeyboardSystem>() is not { } keys) return;
        if (keys.WasPressed(Key.F11)) Engine.FullScreen = !Engine.FullScreen;
        if (keys.WasPressed(Key.M)) ToggleMute();
        if (keys.WasPressed(Key.Escape)) GoBack();
        else if (keys.WasPressed(Key.R) && IsOpen(WindType.StageWind) && !IsOpen(WindType.WinWind))
            GetWind<StageWind>(WindType.StageWind)?.ClickBtnRestart();
    }

    /// <summary>Escape: the topmost open window's way home; on the start screen, the game closes.</summary>
    private void GoBack()
    {
        if (IsOpen(WindType.WinWind)) GetWind<WinWind>(WindType.WinWind)?.ClickBtnHome();
        else if (IsOpen(WindType.StageWind)) GetWind<StageWind>(WindType.StageWind)?.ClickBtnHome();
        else if (IsOpen(WindType.StartWind)) Engine.RequestQuit();
    }

    /// <summary>Sound and music go off together while either is on, and both come back on otherwise.</summary>
    private static void ToggleMute()
    {
        AudioSvc audio = AudioSvc.Instance;
        bool open = !audio.IsOpenAudio && !audio.IsOpenMusic;
        audio.SetAudio(open);
        audio.SetMusic(open);
    }

    private bool IsOpen(WindType wind) => GetWind(wind.ToString()) is { } w && w.SceneObject.ActiveSelf;

    private WindowRoot? Require(string wind)
    {
        WindowRoot? w = GetWind(wind);
        if (w is null) Log.Error($"WindMgr: no window named \"{wind}\" is registered");
        return w;
    }
}
