using System.Text.Json;
using Ropefall.Game.Level;
using Ropefall.Game.Shell;
using Ropefall.Game.UI;
using static Ropefall.Game.Level.PlanPlayer;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Tests.Level;

/// <summary>
/// After the last level the game goes round again: a player who wins level 40 by its stored plan finds level 1
/// waiting behind the level-complete window, keeps every coin and earns the usual reward for continuing, and the save
/// file on disk says so.
/// </summary>
public class LastLevelTests
{
    [Fact]
    public void WinningTheLastLevel_WrapsToLevel1_WithTheCoinsKept()
    {
        using GameEngine engine = GameBoot.Create(TestEngine.Options(540, 960));
        // A player on the last level with the coins of the levels before it.
        string file = SaveSvc.SaveFilePath;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, $$"""{"CurrentLevelNum":{{Constant.MaxLevelNum}},"Coin":780}""");
        engine.Run(1);
        Assert.Equal(Constant.MaxLevelNum, SaveSvc.Instance.CurrentLevelNum);

        PlanPlayer player = PlanPlayer.Start(LevelReplay.LoadPlan(Constant.MaxLevelNum));
        for (int i = 0; i < 30 * 60 && !player.IsDone; i++) engine.Frame(TestEngine.Frame);
        Assert.True(player.Outcome == PlanOutcome.Won, string.Join("; ", player.Events));
        Assert.Equal(1, SaveSvc.Instance.CurrentLevelNum);
        Assert.Equal(780, SaveSvc.Instance.Coin);

        // The win step reloads the level scene behind the level-complete window, level 1 built and waiting.
        WinWind win = WindMgr.Instance.GetWind<WinWind>(WindType.WinWind)!;
        Ropefall.Game.Level.Level won = LevelSys.Instance.CurrentLevel!;
        for (int i = 0; i < 4 * 60 && LevelSys.Instance.CurrentLevel == won; i++) engine.Frame(TestEngine.Frame);
        Assert.True(win.SceneObject.ActiveSelf, "no level-complete window after the win");
        Assert.Equal("Stage1", LevelSys.Instance.CurrentLevel!.SceneObject.Name);
        Assert.False(LevelSys.Instance.IsBegin);

        win.ClickBtnCon();
        engine.Frame(TestEngine.Frame);

        Assert.True(LevelSys.Instance.IsBegin);
        Assert.Equal(800, SaveSvc.Instance.Coin);
        Assert.Equal("STAGE 1", WindMgr.Instance.GetWind<StageWind>(WindType.StageWind)!.txtStage!.Content);
        using JsonDocument saved = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal(1, saved.RootElement.GetProperty("CurrentLevelNum").GetInt32());
        Assert.Equal(800, saved.RootElement.GetProperty("Coin").GetInt32());
        Assert.Empty(engine.Errors());
    }
}
