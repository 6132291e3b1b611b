/*
 * Drives the whole game through its keyboard system and checks what R, Escape, M and F11 do in
 * each state. A test boots a GameStage, swaps in a scripted keyboard, brings the game to the start
 * screen, a running level or the win window, and presses keys there. Results are read from the
 * open windows, the quit, full screen and audio flags, and the identity of the built level: a
 * different instance means that the level was rebuilt.
 */
using Ropefall.Engine.Input;
using Ropefall.Game.Shell;
using Ropefall.Game.UI;
using GameLevel = Ropefall.Game.Level.Level;

namespace Ropefall.Game.Tests.UI;

/// <summary>The desktop keys of the booted game, pressed through a scripted keyboard in the engine's input phase.</summary>
public class DesktopKeysTests
{
    /// <summary>
    /// The keyboard gets the clock as a lambda, so it reads the game's time at each call and not
    /// the time at which it was created.
    /// </summary>
    private static ScriptedKeys Keyboard(GameStage game)
    {
        var keys = new ScriptedKeys(() => game.Now);
        game.Engine.RequireSystem<KeyboardSystem>().Source = keys;
        return keys;
    }

    private static void Press(GameStage game, ScriptedKeys keys, Key key)
    {
        // The press is stamped with the current game time, and running on afterwards lets the
        // input phase pick it up and the game react before the caller asserts.
        keys.Press(game.Now, key);
        game.Run(2);
    }

    [Fact]
    public void R_InTheLevel_RebuildsItAndBeginsItOnce_AndDoesNothingOnTheStartScreen()
    {
        using var game = new GameStage();
        ScriptedKeys keys = Keyboard(game);
        GameLevel waiting = game.Built;

        Press(game, keys, Key.R);
        Assert.Same(waiting, game.Built);
        Assert.Equal(new[] { WindType.StartWind }, game.OpenWindows);

        game.Start.ClickBtnPlay();
        game.RunSeconds(0.5f);
        GameLevel played = game.Built;
        Press(game, keys, Key.R);

        GameLevel restarted = game.Built;
        Assert.NotSame(played, restarted);
        Assert.True(played.IsDestroyed);
        Assert.True(game.Sys.IsBegin);
        Assert.Equal(new[] { WindType.StageWind }, game.OpenWindows);
        // One press restarts once.
        game.RunSeconds(0.5f);
        Assert.Same(restarted, game.Built);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Escape_GoesHomeFromTheLevel_AndFromTheStartScreenAsksToQuit()
    {
        using var game = new GameStage();
        ScriptedKeys keys = Keyboard(game);
        game.Start.ClickBtnPlay();
        game.RunSeconds(0.5f);
        GameLevel played = game.Built;

        Press(game, keys, Key.Escape);

        Assert.Equal(new[] { WindType.StartWind }, game.OpenWindows);
        Assert.False(game.Sys.IsBegin);
        Assert.NotSame(played, game.Built);
        Assert.False(game.Engine.QuitRequested);

        Press(game, keys, Key.Escape);
        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void AfterAWin_EscapeGoesHomeFromTheWinWindow_AndRDoesNotRestartBehindIt()
    {
        using var game = new GameStage();
        ScriptedKeys keys = Keyboard(game);
        game.Start.ClickBtnPlay();
        game.RunSeconds(0.5f);
        GameLevel won = game.Built;
        game.Sys.Win();
        // The next level is built while the win window is open. Its instance is taken only after
        // that rebuild, or the R check below would compare with the level just won.
        game.RunUntilRebuilt(won);
        GameLevel next = game.Built;

        Press(game, keys, Key.R);
        Assert.Same(next, game.Built);
        // StageWind is still open beneath WinWind, so an open stage window alone is not enough for
        // R to restart.
        Assert.Equal(new[] { WindType.StageWind, WindType.WinWind }, game.OpenWindows);

        Press(game, keys, Key.Escape);
        Assert.Equal(new[] { WindType.StartWind }, game.OpenWindows);
        Assert.False(game.Engine.QuitRequested);
    }

    [Fact]
    public void M_SwitchesSoundAndMusicOffAndBackOn_AndF11TogglesFullScreen()
    {
        using var game = new GameStage();
        ScriptedKeys keys = Keyboard(game);
        AudioSvc audio = game.Engine.FindComponent<AudioSvc>()!;

        Press(game, keys, Key.M);
        Assert.False(audio.IsOpenAudio);
        Assert.False(audio.IsOpenMusic);
        // Checking Mute as well shows that the two settings reach the audio outputs and are not
        // merely stored.
        Assert.True(audio.UiAudio!.Mute);
        Assert.True(audio.BgAudio!.Mute);

        Press(game, keys, Key.M);
        Assert.True(audio.IsOpenAudio);
        Assert.True(audio.IsOpenMusic);
        Assert.False(audio.UiAudio.Mute);
        Assert.False(audio.BgAudio.Mute);

        // Music switched off elsewhere (sound still on): M silences everything rather than bringing the music back.
        game.Engine.MakeCurrent();
        // From this mixed state, a key that flipped each flag separately would end with sound off
        // and music on.
        audio.SetMusic(false);
        Press(game, keys, Key.M);
        Assert.False(audio.IsOpenAudio);
        Assert.False(audio.IsOpenMusic);

        Assert.False(game.Engine.FullScreen);
        Press(game, keys, Key.F11);
        Assert.True(game.Engine.FullScreen);
        Press(game, keys, Key.F11);
        Assert.False(game.Engine.FullScreen);
    }
}
