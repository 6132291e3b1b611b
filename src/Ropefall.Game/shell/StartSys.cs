namespace Ropefall.Game.Shell;

/// <summary>Enters the start screen: the level scene is built behind the start window.</summary>
public sealed class StartSys : SystemRoot<StartSys>
{
    /// <summary>
    /// Requests the level scene (it replaces the shell scene at the start of the next frame; the shell object stays)
    /// and opens the start window.
    /// </summary>
    public void EnterStart()
    {
        RequireServices().LoadScene(PathDefine.Level);
        (windMgr ?? UI.WindMgr.Instance).OpenWind(UI.WindType.StartWind, false);
    }

    private ResSvc RequireServices() =>
        resSvc ?? throw new InvalidOperationException("StartSys needs InitSys before it can enter the start screen.");
}
