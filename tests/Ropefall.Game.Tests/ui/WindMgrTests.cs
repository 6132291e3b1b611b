/*
 * Exercises WindMgr without the game's own layout: which windows InitMgr registers, and how
 * opening, closing, refreshing and typed lookup treat them. The constructor builds a shell with a
 * canvas and hands the canvas to the manager as UIParent. Each test adds its windows first and
 * calls InitMgr after that, because registration works on the windows present and active at that
 * moment.
 */
using Ropefall.Engine;
using Ropefall.Game.UI;

namespace Ropefall.Game.Tests.UI;

/// <summary>The window manager on a canvas built in a few lines, with windows that count their refreshes.</summary>
public sealed class WindMgrTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists before the first
    /// SceneObject is made. xUnit creates a new instance of the class per test, which gives each
    /// one its own engine and empty manager.
    /// </summary>
    private readonly Ropefall.Engine.Engine engine = TestEngine.Create();
    private readonly SceneObject canvas;
    private readonly WindMgr mgr;

    /// <summary>
    /// The overrides only count, so a test can tell a real opening (one refresh and one animation)
    /// from a call that did nothing.
    /// </summary>
    public sealed class ProbeWind : WindowRoot
    {
        public int Updates;
        public int OpenAnis;

        public override void UpdateWind() => Updates++;

        protected override void OpenAni() => OpenAnis++;
    }

    public WindMgrTests()
    {
        var shell = new SceneObject("Shell");
        canvas = new SceneObject("Canvas");
        // This nesting yields the path Shell/Canvas/StartWind that the duplicate-window error is
        // expected to begin with.
        canvas.Transform.SetParent(shell.Transform);
        mgr = shell.AddComponent<WindMgr>();
        mgr.UIParent = canvas.Transform;
    }

    public void Dispose() => engine.Dispose();

    private T AddWindow<T>(string name, bool active = true) where T : WindowRoot, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(canvas.Transform);
        T wind = obj.AddComponent<T>();
        // The object's name becomes the registration key, and an object deactivated here is
        // skipped by InitMgr.
        obj.SetActive(active);
        return wind;
    }

    [Fact]
    public void InitMgr_RegistersEveryActiveWindowByName_AndNotInactiveOrDuplicateOnes()
    {
        ProbeWind start = AddWindow<ProbeWind>("StartWind");
        AddWindow<ProbeWind>("StageWind", active: false);
        ProbeWind duplicate = AddWindow<ProbeWind>("StartWind");

        mgr.InitMgr();

        Assert.Same(start, mgr.GetWind("StartWind"));
        // Of two windows with one name the first added keeps the entry; the second is logged as an
        // error and left out.
        Assert.Equal(new[] { "StartWind" }, mgr.Winds.Keys);
        Assert.Null(mgr.GetWind("StageWind"));
        Assert.Single(engine.LogLines, l => l.StartsWith("error: Shell/Canvas/StartWind: WindMgr:", StringComparison.Ordinal) && l.Contains("second window"));
        // An inactive window cannot be opened later either.
        mgr.OpenWind(WindType.StageWind, false);
        Assert.Single(engine.LogLines, l => l.Contains("no window named \"StageWind\""));
        Assert.NotSame(duplicate, mgr.GetWind("StartWind"));
    }

    [Fact]
    public void OpenCloseAndUpdate_FollowTheWindowsOwnActiveFlag()
    {
        ProbeWind wind = AddWindow<ProbeWind>("StartWind");
        mgr.InitMgr();
        // Hidden only after registration, so the manager still knows the window and can open it.
        wind.SceneObject.SetActive(false);

        mgr.OpenWind(WindType.StartWind, true);
        Assert.True(wind.SceneObject.ActiveSelf);
        Assert.Equal((1, 1), (wind.Updates, wind.OpenAnis));

        // Opening an open window neither animates nor refreshes it.
        mgr.OpenWind("StartWind", true);
        Assert.Equal((1, 1), (wind.Updates, wind.OpenAnis));

        mgr.CloseWind(WindType.StartWind, false);
        Assert.False(wind.SceneObject.ActiveSelf);

        // A closed window can be refreshed without showing it.
        mgr.UpdateWind(WindType.StartWind);
        Assert.Equal(2, wind.Updates);
        Assert.False(wind.SceneObject.ActiveSelf);

        // Closing with the closing animation still ends closed.
        mgr.OpenWind(WindType.StartWind, false);
        mgr.CloseWind(WindType.StartWind, true);
        Assert.False(wind.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OpenWind_ChecksTheWindowsOwnFlag_NotWhetherItsParentIsShown()
    {
        ProbeWind wind = AddWindow<ProbeWind>("StartWind");
        mgr.InitMgr();
        canvas.SetActive(false);

        // ActiveSelf is still true under the hidden canvas. A check of the state inherited from
        // the parent would open the window again and count a refresh.
        mgr.OpenWind(WindType.StartWind, false);

        // Already open by its own flag: nothing happens although the canvas hides it.
        Assert.Equal(0, wind.Updates);
    }

    [Fact]
    public void GetWindOfAType_IsNull_ForAnotherWindowType()
    {
        AddWindow<ProbeWind>("StageWind");
        mgr.InitMgr();

        Assert.NotNull(mgr.GetWind<ProbeWind>(WindType.StageWind));
        // The name is registered but holds a ProbeWind, so the wrong type gives null and no cast
        // exception; in the next check the name itself is unknown.
        Assert.Null(mgr.GetWind<StageWind>(WindType.StageWind));
        Assert.Null(mgr.GetWind<ProbeWind>(WindType.WinWind));
    }
}
