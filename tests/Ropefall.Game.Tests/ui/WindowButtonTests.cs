/*
 * Plays through the game by tapping the real buttons at two screen sizes, so a missing button, a
 * wrong position or an unconnected handler breaks the flow. Each tap goes through the scripted
 * pointer, and the open windows, coins and built level show whether the handler ran. The steps
 * depend on each other: each tap needs the window that the previous step left open.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Input;
using Ropefall.Engine.UI;
using Ropefall.Game.UI;
using GameLevel = Ropefall.Game.Level.Level;

namespace Ropefall.Game.Tests.UI;

/// <summary>The shipped window layout: every button, tapped on screen, reaches its window's handler.</summary>
public class WindowButtonTests
{
    private static void Tap(GameStage game, ScriptedPointer pointer, WindowRoot wind, string button)
    {
        Transform? t = wind.Transform.Find(button);
        // Fails with the window and button named, where the next line would only throw on null.
        Assert.True(t is not null, $"{wind.Name} has no {button}");
        Assert.NotNull(t.SceneObject.GetComponent<Button>());
        Vector2 at = t.SceneObject.GetComponent<LayoutRect>()!.ScreenRect.Center;
        // Press and release fall at 0.05 s and 0.15 s, inside the 0.25 s run, so the whole tap is
        // handled before the method returns.
        pointer.Press(game.Now + 0.05f, at).Release(game.Now + 0.15f, at);
        game.RunSeconds(0.25f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    public void Buttons_TappedOnScreen_DriveTheFlow(int width, int height)
    {
        using var game = new GameStage(width: width, height: height);
        var pointer = new ScriptedPointer();
        Pointer.SetSource(pointer);

        Tap(game, pointer, game.Start, "Content/BtnPlay");
        Assert.Equal(new[] { WindType.StageWind }, game.OpenWindows);
        Assert.True(game.Sys.IsBegin);

        GameLevel played = game.Built;
        Tap(game, pointer, game.Stage, "Content/BtnRestart");
        Assert.NotSame(played, game.Built);
        Assert.True(game.Sys.IsBegin);

        GameLevel won = game.Built;
        game.Sys.Win();
        game.RunUntilRebuilt(won);
        Tap(game, pointer, game.Win, "Content/Panel/BtnGetAds");
        // BtnGetAds neither pays nor closes the window; the 20 coins arrive with BtnCon.
        Assert.Equal(0, game.Save.Coin);
        Assert.True(game.IsOpen(WindType.WinWind));
        Tap(game, pointer, game.Win, "Content/Panel/BtnCon");
        Assert.Equal(20, game.Save.Coin);
        Assert.Equal(new[] { WindType.StageWind }, game.OpenWindows);

        Tap(game, pointer, game.Stage, "Content/BtnHome");
        Assert.Equal(new[] { WindType.StartWind }, game.OpenWindows);
        Assert.False(game.Sys.IsBegin);

        // A second win is needed to reach the win window's own home button, as BtnCon closed the
        // first one.
        GameLevel waiting = game.Built;
        game.Start.ClickBtnPlay();
        game.Sys.Win();
        game.RunUntilRebuilt(waiting);
        Tap(game, pointer, game.Win, "Content/Panel/BtnHome");
        Assert.Equal(new[] { WindType.StartWind }, game.OpenWindows);
        Assert.DoesNotContain(game.Errors, l => l.Contains("Button"));
    }
}
