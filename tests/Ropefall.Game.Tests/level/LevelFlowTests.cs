/*
 * Plays the level cycle of a booted game: start window, play, win or fail, reload, and the ways
 * out through Restart and Home. GameStage supplies the game; tests call the windows' click
 * handlers and Sys.Win or Sys.Fail directly, then run frames to let the timed steps happen.
 * Windows and flags change within the call, but a reload only becomes pending there and replaces
 * Built on a later frame. A test therefore keeps the old level before triggering a reload, so that
 * it can tell when the new one has arrived.
 */
using Ropefall.Engine.Rendering;
using Ropefall.Engine.UI;
using Ropefall.Game.Shell;
using Ropefall.Game.UI;
using GameLevel = Ropefall.Game.Level.Level;

namespace Ropefall.Game.Tests.Level;

/// <summary>The level flow of the booted game, driven through the windows' handlers and timed with the game clock.</summary>
public class LevelFlowTests
{
    /// <summary>
    /// The unit of every timing tolerance: the clock moves in whole frames, so a step lands a
    /// little after its nominal time.
    /// </summary>
    private const float Frame = TestEngine.Frame;

    [Fact]
    public void StartUp_ShowsTheStartWindow_WithTheSavedLevelBuiltBehindIt_AndPlayNotBegun()
    {
        using var game = new GameStage(level: 7);

        Assert.Equal(new[] { WindType.StartWind }, game.OpenWindows);
        Assert.Equal("STAGE 7", game.Start.txtStage!.Content);
        Assert.Equal("0", game.Start.txtCoin!.Content);
        Assert.False(game.Sys.IsBegin);
        Assert.False(game.Sys.IsEnd);
        Assert.Equal(PathDefine.Level, game.Engine.ActiveScene.Name);
        // The level has to belong to the active scene, or a scene reload would not take it away
        // with the rest.
        Assert.Equal(game.Engine.ActiveScene, game.Built.SceneObject.Scene);
    }

    [Fact]
    public void Play_BeginsTheLevel_AndOpensStageWind()
    {
        using var game = new GameStage();
        GameLevel level = game.Built;

        game.Start.ClickBtnPlay();

        Assert.Equal(new[] { WindType.StageWind }, game.OpenWindows);
        Assert.True(game.Sys.IsBegin);
        Assert.Equal("STAGE 1", game.Stage.txtStage!.Content);
        Assert.False(game.Stage.WinGo!.ActiveSelf);
        Assert.False(game.Stage.Bg!.SceneObject.ActiveSelf);
        // Play begins the level already built; nothing is rebuilt.
        game.Run(5);
        Assert.Same(level, game.Built);
        // A reload queued by Play would show here even if the level had not been replaced yet.
        Assert.False(game.Engine.IsSceneLoadPending);
    }

    /// <summary>
    /// The last case wraps: winning level 40 leads back to level 1, while 39 still leads to 40.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(39, 40)]
    [InlineData(40, 1)]
    public void Win_ShowsTheBanner_AdvancesTheLevel_AndReloadsBehindWinWind_2Point5SecondsLater(int level, int next)
    {
        using var game = new GameStage(level);
        game.Start.ClickBtnPlay();
        game.RunSeconds(0.5f);
        GameLevel won = game.Built;

        game.Sys.Win();

        Assert.True(game.Stage.WinGo!.ActiveSelf);
        // The save advances inside Win itself, 2.5 seconds before the reload, so progress does not
        // depend on the player waiting for it.
        Assert.Equal(next, game.Save.CurrentLevelNum);
        Assert.False(game.Sys.IsBegin);
        Assert.True(game.Sys.IsEnd);
        Assert.True(game.Sys.IsWin);
        float took = game.RunUntilRebuilt(won);
        // The allowance above 2.5 seconds covers rounding up to a frame and the frame on which the
        // pending reload is carried out.
        Assert.InRange(took, 2.5f, 2.5f + 2.5f * Frame);
        Assert.True(won.IsDestroyed);
        Assert.Equal(new[] { WindType.StageWind, WindType.WinWind }, game.OpenWindows);
        Assert.False(game.Stage.WinGo.ActiveSelf);
        // The reload clears all three flags, and play stays unbegun until the player continues.
        Assert.False(game.Sys.IsBegin);
        Assert.False(game.Sys.IsEnd);
        Assert.False(game.Sys.IsWin);
        // The next level waits behind the window: nothing else happens while the player looks at it.
        GameLevel waiting = game.Built;
        game.RunSeconds(3f);
        Assert.Same(waiting, game.Built);
        Assert.Equal(new[] { WindType.StageWind, WindType.WinWind }, game.OpenWindows);
    }

    [Fact]
    public void Continue_AddsTwentyCoins_BeginsTheWaitingLevel_AndRefreshesTheOpenStageWind()
    {
        using var game = new GameStage();
        game.Start.ClickBtnPlay();
        GameLevel won = game.Built;
        game.Sys.Win();
        game.RunUntilRebuilt(won);
        GameLevel next = game.Built;
        // The win window opens with the count from before the reward; the twenty coins are added
        // only by the Continue click.
        Assert.Equal("0", game.Win.txtCoin!.Content);
        Assert.Equal("STAGE 1", game.Stage.txtStage!.Content); // not refreshed since the win

        game.Win.ClickBtnCon();

        Assert.Equal(20, game.Save.Coin);
        Assert.Equal(new[] { WindType.StageWind }, game.OpenWindows);
        Assert.True(game.Sys.IsBegin);
        Assert.Equal("STAGE 2", game.Stage.txtStage.Content);
        Assert.False(game.Stage.WinGo!.ActiveSelf);
        game.Run(5);
        // Continue begins the level that was already built behind the window, so no second reload
        // may follow.
        Assert.Same(next, game.Built);

        // The start window shows the new count the next time it opens.
        game.Stage.ClickBtnHome();
        Assert.Equal("20", game.Start.txtCoin!.Content);
        Assert.Equal("STAGE 2", game.Start.txtStage!.Content);
    }

    [Fact]
    public void Fail_FadesInTheOverlay_AndReloadsTheSameLevel_2SecondsLater_WithPlayBegun()
    {
        using var game = new GameStage(level: 3);
        game.Start.ClickBtnPlay();
        game.RunSeconds(0.5f);

        // The second attempt proves that the first left nothing behind: the overlay must again
        // start hidden and clear, and the timing must be the same.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            GameLevel failed = game.Built;
            Image bg = game.Stage.Bg!;
            float failedAt = game.Now;
            game.Sys.Fail();
            Assert.False(game.Sys.IsBegin);
            Assert.True(game.Sys.IsEnd);

            // One second of nothing, then the overlay fades in from clear.
            float shown = game.RunUntil(() => bg.SceneObject.ActiveSelf);
            Assert.InRange(shown, 1f, 1f + 1.5f * Frame);
            Assert.True(bg.Alpha < 0.05f, $"the fade starts at alpha {bg.Alpha}");
            game.RunSeconds(0.5f);
            // Halfway through the one-second fade the range is wide on purpose, so the test
            // accepts any reasonable curve but not an overlay that is stuck or jumps to full.
            Assert.InRange(bg.Alpha, 0.3f, 0.95f);

            game.RunUntilRebuilt(failed);
            // Measured from the moment of the fail, as the wait is split over three runs: one
            // second of delay, half of the fade, then the rest.
            Assert.InRange(game.Now - failedAt, 2f, 2f + 3f * Frame);
            Assert.Equal(3, game.Save.CurrentLevelNum);
            Assert.Equal(failed.SceneObject.Name, game.Built.SceneObject.Name);
            Assert.True(game.Sys.IsBegin);
            Assert.False(game.Sys.IsEnd);
            // No window in between: the same in-level window stays, with the overlay hidden and clear again.
            Assert.Equal(new[] { WindType.StageWind }, game.OpenWindows);
            Assert.False(bg.SceneObject.ActiveSelf);
            Assert.Equal(0f, bg.Alpha);
        }
    }

    [Fact]
    public void Restart_WithinOneSecondOfAFail_ReloadsAtOnce_AndThePendingFailStartsNoFade()
    {
        using var game = new GameStage();
        game.Start.ClickBtnPlay();
        game.Sys.Fail();
        game.RunSeconds(0.5f);
        GameLevel failed = game.Built;

        game.Stage.ClickBtnRestart();

        // The click only requests the reload; the new level exists after the next frame.
        Assert.True(game.Engine.IsSceneLoadPending);
        game.Run(1);
        GameLevel restarted = game.Built;
        Assert.NotSame(failed, restarted);
        Assert.True(game.Sys.IsBegin);
        Assert.False(game.Sys.IsEnd);
        bool faded = false;
        // The overlay is sampled after each frame, because a fade that came and went would escape
        // a single check at the end.
        for (int i = 0; i < 180; i++)
        {
            game.Run(1);
            faded |= game.Stage.Bg!.SceneObject.ActiveSelf;
        }
        Assert.False(faded);
        Assert.Same(restarted, game.Built);
        Assert.True(game.Sys.IsBegin);
    }

    [Fact]
    public void Restart_DuringTheFade_ReloadsAtOnce_AndTheFadesEndDoesNotReloadAgain()
    {
        using var game = new GameStage();
        game.Start.ClickBtnPlay();
        game.Sys.Fail();
        // At 1.5 seconds the fade, which runs from 1 to 2 seconds after the fail, is half done.
        game.RunSeconds(1.5f);
        Assert.True(game.Stage.Bg!.SceneObject.ActiveSelf);

        game.Stage.ClickBtnRestart();
        game.Run(1);
        GameLevel restarted = game.Built;
        // Runs well past the point where the interrupted fade would have ended and asked for its
        // own reload.
        game.RunSeconds(2f);

        Assert.Same(restarted, game.Built);
        Assert.False(game.Stage.Bg.SceneObject.ActiveSelf);
        Assert.Equal(0f, game.Stage.Bg.Alpha);
        Assert.True(game.Sys.IsBegin);
    }

    [Fact]
    public void Restart_IsLockedFromAWinUntilItsWinStep()
    {
        using var game = new GameStage();
        game.Start.ClickBtnPlay();
        GameLevel won = game.Built;
        game.Sys.Win();
        game.RunSeconds(1f);

        game.Stage.ClickBtnRestart();

        // The click is ignored during the win pause: no reload is requested and the banner stays
        // up.
        Assert.False(game.Engine.IsSceneLoadPending);
        Assert.False(game.Sys.IsBegin);
        Assert.True(game.Stage.WinGo!.ActiveSelf);
        game.RunUntilRebuilt(won);
        Assert.True(game.IsOpen(WindType.WinWind));
        // After the win step the lock is lifted.
        Assert.False(game.Sys.IsWin);
        game.Stage.ClickBtnRestart();
        Assert.True(game.Engine.IsSceneLoadPending);
    }

    [Fact]
    public void Home_DuringAPendingWin_ShowsTheNextStage_AndCancelsTheWinStep()
    {
        using var game = new GameStage();
        game.Start.ClickBtnPlay();
        game.Sys.Win();
        // One second into the 2.5-second win pause, so the win step is still pending when Home is
        // clicked.
        game.RunSeconds(1f);

        game.Stage.ClickBtnHome();

        Assert.Equal(new[] { WindType.StartWind }, game.OpenWindows);
        Assert.Equal("STAGE 2", game.Start.txtStage!.Content);
        Assert.False(game.Sys.IsBegin);
        Assert.False(game.Sys.IsWin);
        game.Run(1);
        GameLevel waiting = game.Built;
        // Runs past the time the win step was due; if still alive, it would open the win window
        // and replace the waiting level.
        game.RunSeconds(3f);
        Assert.Equal(new[] { WindType.StartWind }, game.OpenWindows);
        Assert.Same(waiting, game.Built);
        // Leaving through Home keeps the advance to level 2 but earns no coins.
        Assert.Equal(0, game.Save.Coin);
        Assert.Equal(2, game.Save.CurrentLevelNum);
        Assert.False(game.Sys.IsBegin);
    }

    [Fact]
    public void Home_DuringPlay_RebuildsTheLevelWaitingBehindTheStartWindow_UntilPlay()
    {
        using var game = new GameStage();
        game.Start.ClickBtnPlay();
        GameLevel played = game.Built;

        game.Stage.ClickBtnHome();
        game.Run(2);

        GameLevel waiting = game.Built;
        Assert.NotSame(played, waiting);
        Assert.False(game.Sys.IsBegin);
        Assert.Equal(new[] { WindType.StartWind }, game.OpenWindows);
        game.Start.ClickBtnPlay();
        Assert.Equal(new[] { WindType.StageWind }, game.OpenWindows);
        Assert.True(game.Sys.IsBegin);
        // Play takes over the level that Home had rebuilt rather than building another.
        Assert.Same(waiting, game.Built);
    }

    [Fact]
    public void WinWindHome_ClosesBothLevelWindows_WithoutCoins_AndTheNextLevelWaits()
    {
        using var game = new GameStage();
        game.Start.ClickBtnPlay();
        GameLevel won = game.Built;
        game.Sys.Win();
        game.RunUntilRebuilt(won);

        game.Win.ClickBtnHome();

        Assert.Equal(new[] { WindType.StartWind }, game.OpenWindows);
        Assert.Equal(0, game.Save.Coin);
        Assert.Equal("STAGE 2", game.Start.txtStage!.Content);
        Assert.False(game.Sys.IsBegin);
        // The window is closed by now, so a late click on its reward button must not pay out.
        game.Win.ClickBtnGetAds();
        Assert.Equal(0, game.Save.Coin);
    }

    [Fact]
    public void FailAfterAWin_TheFailsEarlierReloadWins_AndTheWinStepDoesNothing()
    {
        using var game = new GameStage();
        game.Start.ClickBtnPlay();
        GameLevel won = game.Built;
        game.Sys.Win();
        // The fail comes at 0.2 seconds and reloads at about 2.2, ahead of the win step due at
        // 2.5.
        game.RunSeconds(0.2f);
        game.Sys.Fail();

        float took = game.RunUntilRebuilt(won);
        Assert.InRange(took, 2f, 2f + 3f * Frame);
        Assert.True(game.Sys.IsBegin);
        // Carries the clock beyond 2.5 seconds, where the win step would have opened the win
        // window.
        game.RunSeconds(1f);

        Assert.Equal(new[] { WindType.StageWind }, game.OpenWindows);
        // The win's advance stands although the fail did the reload, so the level now in play is
        // level 2.
        Assert.Equal(2, game.Save.CurrentLevelNum);
        Assert.False(game.Sys.IsWin);
        // The next level is played without the banner of the won one, under its own stage number.
        Assert.False(game.Stage.WinGo!.ActiveSelf);
        Assert.Equal("STAGE 2", game.Stage.txtStage!.Content);
    }

    /// <summary>
    /// Both cases fail the rebuilt level about 0.7 seconds after the first outcome. That sets IsEnd
    /// again, so the flag alone cannot tell an old step from the new one. An old win step would
    /// open the win window at 2.5 seconds, before the new reload at about 2.7; an old fail step
    /// would start the fade only some 0.3 seconds after the second fail.
    /// </summary>
    [Theory]
    [InlineData("win, then Home and Play")]
    [InlineData("fail, then Restart")]
    public void AStepPendingFromBeforeAReload_StaysCancelled_WhenTheRebuiltLevelFailsInTime(string earlier)
    {
        using var game = new GameStage();
        game.Start.ClickBtnPlay();
        if (earlier.StartsWith("win", StringComparison.Ordinal))
        {
            game.Sys.Win();
            game.RunSeconds(0.5f);
            game.Stage.ClickBtnHome();
            game.Run(1);
            game.Start.ClickBtnPlay();
        }
        else
        {
            game.Sys.Fail();
            game.RunSeconds(0.5f);
            game.Stage.ClickBtnRestart();
            game.Run(1);
        }
        int level = game.Save.CurrentLevelNum;
        GameLevel failed = game.Built;
        game.RunSeconds(0.2f);

        // The rebuilt level fails while the earlier outcome's step is still pending.
        game.Sys.Fail();
        Image bg = game.Stage.Bg!;
        // Stops at whichever comes first, the overlay or the win window, so a stale step of either
        // kind is caught by the checks below.
        float shown = game.RunUntil(() => bg.SceneObject.ActiveSelf || game.IsOpen(WindType.WinWind));
        Assert.False(game.IsOpen(WindType.WinWind));
        Assert.InRange(shown, 1f, 1f + 1.5f * Frame);
        // Adds the two waits, giving the whole time from the second fail to its reload.
        float took = shown + game.RunUntilRebuilt(failed);
        Assert.InRange(took, 2f, 2f + 3f * Frame);
        game.RunSeconds(3f);

        Assert.Equal(new[] { WindType.StageWind }, game.OpenWindows);
        Assert.Equal(level, game.Save.CurrentLevelNum);
        Assert.True(game.Sys.IsBegin);
        Assert.False(game.Sys.IsEnd);
    }

    /// <summary>
    /// The factor is the screen's height-to-width ratio over that of 9:16: (2340 / 1080) / (16 / 9)
    /// = 1.21875.
    /// </summary>
    [Fact]
    public void FieldOfView_IsScaledOnceForATallScreen_AndNotAgainOnReloads()
    {
        float standard;
        // This game is disposed before the tall one starts, as Camera.Main is static and must be
        // read while its own game is running.
        using (var game916 = new GameStage())
            standard = Camera.Main!.FieldOfView;

        using var game = new GameStage(width: 1080, height: 2340);
        float expected = standard * 1.21875f;
        Assert.Equal(expected, Camera.Main!.FieldOfView, 3);

        game.Start.ClickBtnPlay();
        // Several reloads make a repeated scaling obvious: applied just twice, the factor would
        // already be about 1.485.
        for (int i = 0; i < 3; i++)
        {
            game.Stage.ClickBtnRestart();
            game.Run(2);
        }
        game.Stage.ClickBtnHome();
        game.Run(2);

        Assert.Equal(expected, Camera.Main!.FieldOfView, 3);
    }

    [Fact]
    public void MissingLevelTemplate_IsOneErrorLine_AndLevelOneIsBuiltInstead()
    {
        // A level whose template the store does not hold (remembered as missing in the resource cache).
        using var game = new GameStage(level: 12, beforeLevel: () => ResSvc.Instance.prefabCache["stage/Stage12"] = null);

        Assert.Single(game.Errors, l => l.Contains("stage/Stage12"));
        Assert.Equal("Stage1", game.Built.SceneObject.Name);
        // Only the built level falls back to Stage1; the shown stage number and the save stay at
        // 12, so the player's progress is kept.
        Assert.Equal("STAGE 12", game.Start.txtStage!.Content);
        Assert.Equal(12, game.Save.CurrentLevelNum);
        game.Start.ClickBtnPlay();
        Assert.True(game.Sys.IsBegin);
    }
}
