using Ropefall.Engine;

namespace Ropefall.Game.Shell;

/// <summary>
/// Starts the game. Sits on the shell object, next to the services and systems; its start hook sets them up in a
/// fixed order, hides every panel of the UI canvas and enters the start screen.
/// </summary>
public sealed class GameRoot : MonoSingleton<GameRoot>
{
    /// <summary>Frames per second the game asks the host for.</summary>
    public const int FrameRate = 60;

    /// <summary>The UI canvas; its direct children are the windows and other panels. Set in the shell scene.</summary>
    public Transform? TFCanvas;

    /// <summary>Deactivates every direct child of <see cref="TFCanvas"/>.</summary>
    public void ClearWind()
    {
        Transform canvas = TFCanvas ?? throw new InvalidOperationException("GameRoot needs TFCanvas set to the UI canvas.");
        for (int i = 0; i < canvas.ChildCount; i++) canvas.GetChild(i).SceneObject.SetActive(false);
    }

    /// <summary>
    /// The start-up sequence. Each step takes its component from the shell object; a missing one stops the start-up
    /// there with an error line naming it.
    /// </summary>
    protected override void OnStart()
    {
        Application.TargetFrameRate = FrameRate;
        Take<SaveSvc>().InitSvc();
        Take<ResSvc>().InitSvc();
        Take<AudioSvc>().InitSvc();
        // The windows register while they are still active, before the canvas is cleared.
        Take<UI.WindMgr>().InitMgr();
        StartSys start = Take<StartSys>();
        start.InitSys();
        Take<Level.LevelSys>().InitSys();
        ClearWind();
        start.EnterStart();
    }

    private TComponent Take<TComponent>() where TComponent : Component =>
        SceneObject.GetComponent<TComponent>()
        ?? throw new InvalidOperationException($"The shell object needs a {typeof(TComponent).Name} component.");
}
