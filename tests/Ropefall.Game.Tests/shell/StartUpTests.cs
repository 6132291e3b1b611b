/*
 * Runs the start-up sequence that GameRoot drives from its start hook: it hides the canvas panels,
 * enters the start screen and has the level scene loaded. BuildShell assembles the shell object
 * with its canvas, panels, camera and components, and can leave out chosen components to make a
 * step fail. The first frame runs the start hooks and leaves the scene load pending; the next one
 * carries it out through MarkerScenes. A stopped start-up is recognised by its error line and by
 * the level scene never becoming active.
 */
using Ropefall.Engine;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Level;
using Ropefall.Game.Shell;
using Ropefall.Game.UI;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Tests.Shell;

/// <summary>The start-up sequence on a shell object built in code, with a level scene that only leaves a marker.</summary>
public sealed class StartUpTests : IDisposable
{
    private readonly GameEngine engine;

    public StartUpTests()
    {
        engine = TestEngine.Create();
        engine.SceneSource = new MarkerScenes();
    }

    public void Dispose() => engine.Dispose();

    private sealed class MarkerScenes : ISceneSource
    {
        public bool BuildScene(string sceneName, GameEngine engine)
        {
            // Refuses other names, so the marker can appear just when the level scene itself was
            // requested.
            if (sceneName != PathDefine.Level) return false;
            _ = new SceneObject("LevelMarker");
            return true;
        }
    }

    /// <summary>
    /// Types in leaveOut are not added to the shell. Nothing starts before the first frame, so a
    /// test can still change the result after this returns.
    /// </summary>
    private static (SceneObject Shell, SceneObject Canvas) BuildShell(params Type[] leaveOut)
    {
        var shell = new SceneObject("Shell");
        var canvas = new SceneObject("Canvas");
        canvas.Transform.SetParent(shell.Transform);
        // Hint has no window component, which puts a plain panel among those that start-up has to
        // hide.
        foreach ((string panel, Type? window) in new[] { ("StartWind", typeof(StartWind)), ("StageWind", typeof(StageWind)), ("Hint", null) })
        {
            var obj = new SceneObject(panel);
            obj.Transform.SetParent(canvas.Transform);
            if (window is not null) obj.AddComponent(window);
        }
        // A child of the shell outside the canvas, used to check that the whole hierarchy survives
        // the scene load.
        new SceneObject("Spare").Transform.SetParent(shell.Transform);
        var camera = new SceneObject("Main Camera");
        camera.Transform.SetParent(shell.Transform);
        camera.AddComponent<Camera>();
        foreach (Type t in new[] { typeof(GameRoot), typeof(SaveSvc), typeof(ResSvc), typeof(AudioSvc), typeof(WindMgr), typeof(StartSys), typeof(LevelSys) })
            if (!leaveOut.Contains(t)) shell.AddComponent(t);
        // The canvas references are set after the components are added, which is early enough
        // because the start hooks wait for the first frame. The null checks serve the cases where
        // the component was left out.
        GameRoot? root = shell.GetComponent<GameRoot>();
        if (root is not null) root.TFCanvas = canvas.Transform;
        WindMgr? windows = shell.GetComponent<WindMgr>();
        if (windows is not null) windows.UIParent = canvas.Transform;
        return (shell, canvas);
    }

    [Fact]
    public void StartUp_HidesTheCanvasPanels_AndLoadsTheLevelSceneAfterTheFrame_KeepingTheShell()
    {
        (SceneObject shell, SceneObject canvas) = BuildShell();
        // Stands outside the shell, so unlike the shell's own children it must disappear with the
        // old scene.
        var shellSceneObject = new SceneObject("ShellSceneProp");

        engine.Run(1);
        Assert.Equal(60, engine.TargetFrameRate);
        // Every panel is hidden except the start window, which the start screen opened.
        Assert.All(canvas.Transform.Children, c => Assert.Equal(c.SceneObject.Name == "StartWind", c.SceneObject.ActiveSelf));
        Assert.True(canvas.ActiveSelf);
        // The load has been requested but not carried out, which is why the marker is still
        // absent.
        Assert.True(engine.IsSceneLoadPending);
        Assert.Null(engine.FindObject("LevelMarker"));

        engine.Run(1);
        Assert.Equal(PathDefine.Level, engine.ActiveScene.Name);
        Assert.NotNull(engine.FindObject("LevelMarker"));
        Assert.True(shell.IsAlive());
        Assert.True(shell.Transform.Find("Spare")!.SceneObject.IsAlive());
        Assert.False(shellSceneObject.IsAlive());
        Assert.Empty(engine.LogLines);
    }

    [Fact]
    public void StartUp_RegistersTheSaveService_AndHandsTheSystemItsServices()
    {
        (SceneObject shell, _) = BuildShell();

        engine.Run(2);

        StartSys start = shell.GetComponent<StartSys>()!;
        Assert.Same(shell.GetComponent<SaveSvc>(), start.saveSvc);
        Assert.Same(shell.GetComponent<ResSvc>(), start.resSvc);
        Assert.Same(shell.GetComponent<AudioSvc>(), start.audioSvc);
        Assert.Same(start.saveSvc, SaveSvc.Instance);
        // A second component would mean that a lookup had built its own holder and passed over the
        // one on the shell.
        Assert.Single(engine.FindComponents<SaveSvc>());
    }

    [Theory]
    [InlineData(typeof(SaveSvc))]
    [InlineData(typeof(AudioSvc))]
    [InlineData(typeof(WindMgr))]
    [InlineData(typeof(StartSys))]
    [InlineData(typeof(LevelSys))]
    public void AShellWithoutOneOfItsComponents_StopsStartingUpAtThatStep(Type missing)
    {
        (_, SceneObject canvas) = BuildShell(missing);

        // Start-up needs two frames to reach the level scene, so after three its absence means
        // that it stopped and was not merely late.
        engine.Run(3);

        Assert.Contains(engine.LogLines, l => l.StartsWith("error: Shell: GameRoot (start hook)", StringComparison.Ordinal) && l.Contains(missing.Name));
        // Panels are built active. That they still are shows that the failure came before the step
        // that hides them.
        Assert.All(canvas.Transform.Children, c => Assert.True(c.SceneObject.ActiveSelf));
        Assert.NotEqual(PathDefine.Level, engine.ActiveScene.Name);
    }

    [Fact]
    public void AShellWithoutItsCanvas_StopsBeforeEnteringTheStartScreen()
    {
        (SceneObject shell, _) = BuildShell();
        // Taken away before the first frame, so the start hook is the first to find it missing.
        shell.GetComponent<GameRoot>()!.TFCanvas = null;

        engine.Run(3);

        Assert.Contains(engine.LogLines, l => l.StartsWith("error: Shell: GameRoot (start hook)", StringComparison.Ordinal) && l.Contains("TFCanvas"));
        Assert.NotEqual(PathDefine.Level, engine.ActiveScene.Name);
    }
}
