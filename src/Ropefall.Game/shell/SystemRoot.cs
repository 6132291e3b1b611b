namespace Ropefall.Game.Shell;

/// <summary>Base of the game's systems: a singleton that caches the services it works with when it is set up.</summary>
public abstract class SystemRoot<T> : MonoSingleton<T> where T : SystemRoot<T>
{
    /// <summary>The resource service; null until <see cref="InitSys"/>.</summary>
    protected internal ResSvc? resSvc;

    /// <summary>The audio service; null until <see cref="InitSys"/>.</summary>
    protected internal AudioSvc? audioSvc;

    /// <summary>The save service; null until <see cref="InitSys"/>.</summary>
    protected internal SaveSvc? saveSvc;

    /// <summary>The window manager; null until <see cref="InitSys"/>.</summary>
    protected internal UI.WindMgr? windMgr;

    /// <summary>Caches the services. The first call of a run is what registers the save service.</summary>
    public virtual void InitSys()
    {
        saveSvc = SaveSvc.Instance;
        resSvc = ResSvc.Instance;
        audioSvc = AudioSvc.Instance;
        windMgr = UI.WindMgr.Instance;
    }
}
