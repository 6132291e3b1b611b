using System.Globalization;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Shell;
using Ropefall.Game.UI;

namespace Ropefall.Game.Level;

/// <summary>
/// Runs the level flow: builds the level for the saved level number every time the level scene loads, begins play,
/// and turns a win or a fail into its sequence of banner, overlay and reload. It lives on the shell object, so its
/// flags and its pending delayed steps outlast every reload of the level scene.
/// </summary>
public sealed class LevelSys : SystemRoot<LevelSys>
{
    /// <summary>Seconds from a win to the reload that shows the level-complete window.</summary>
    public const float WinDelaySeconds = 2.5f;

    /// <summary>Seconds from a fail to the start of the overlay fade.</summary>
    public const float FailDelaySeconds = 1f;

    /// <summary>The level built last. Between a reload and the next build it is the destroyed level of before.</summary>
    public Level? CurrentLevel;

    /// <summary>
    /// The restart lock: true from a win until its win step runs or the level scene reloads, so that a won level
    /// cannot be restarted while its banner shows.
    /// </summary>
    public bool IsWin;

    /// <summary>True while play runs; a level built while it is true begins at once.</summary>
    public bool IsBegin;

    /// <summary>The number of the first level built in this run; 0 before any.</summary>
    public int FirstLevelNum;

    /// <summary>How many levels were won and lost in this run.</summary>
    public int WinCount, FailCount;

    /// <summary>
    /// One line on what this run did, for the end of a run without a window: the first level, its wins and fails or
    /// that it is still open, and the game time.
    /// </summary>
    public string Summary(float gameSeconds)
    {
        string outcome = WinCount + FailCount == 0 ? (IsBegin ? "no outcome yet" : "not played")
            : $"{WinCount} won, {FailCount} lost";
        return string.Create(CultureInfo.InvariantCulture,
            $"run: level {FirstLevelNum}, {outcome}, {gameSeconds:0.00} s of game time");
    }

    private bool isEnd;

    // Counts the reloads of the level scene. A delayed step remembers the count of its outcome and acts only while it
    // holds: once the level has been reloaded, a later outcome of the rebuilt level sets IsEnd again, and a step left
    // over from before the reload must not take that outcome for its own.
    private int reloads;

    // The win's delayed step acts on the in-level window fetched when the win happened; likewise the fail's steps.
    private StageWind? winStageWind;
    private StageWind? failStageWind;

    /// <summary>
    /// True from a win or a fail until the next reload; the delayed steps act only while it holds, and only for an
    /// outcome of the level they were scheduled in.
    /// </summary>
    public bool IsEnd
    {
        get => isEnd;
        set => isEnd = value;
    }

    /// <summary>Caches the services, clears the play flags and widens the main camera's view for screens taller than 9:16.</summary>
    public override void InitSys()
    {
        base.InitSys();
        IsBegin = false;
        IsWin = false;
        Camera? camera = Camera.Main;
        if (camera is null)
        {
            Log.Error($"{SceneObject.Path}: LevelSys: no main camera to fit to the screen");
            return;
        }
        camera.FieldOfView *= Tools.WidthHeightDPI;
    }

    /// <summary>
    /// Builds the level of the saved level number in the level scene and prepares it; begins it when play is on.
    /// A level whose template is missing is a content error: level 1 is built instead, so play never stalls.
    /// </summary>
    public void GenerateLevel()
    {
        ResSvc res = resSvc ?? ResSvc.Instance;
        SaveSvc save = saveSvc ?? SaveSvc.Instance;
        int n = save.CurrentLevelNum;
        if (FirstLevelNum == 0) FirstLevelNum = n;
        string path = StagePath(n);
        Template? template = res.LoadPrefab(path, true);
        if (template is null && n != 1)
        {
            Log.Error($"level template \"{path}\" not found; building level 1 instead");
            template = res.LoadPrefab(StagePath(1), true);
        }
        if (template is null)
        {
            Log.Error($"level template \"{StagePath(1)}\" not found; no level is built");
            return;
        }

        SceneObject root = template.Instantiate();
        Level? level = root.GetComponent<Level>();
        if (level is null)
        {
            Log.Error($"{root.Path}: the level template has no Level component at its root");
            return;
        }
        CurrentLevel = level;
        level.InitLevel();
        if (IsBegin) BeginPlay();
    }

    /// <summary>Begins play of the current level and opens the in-level window. Leaves <see cref="IsBegin"/> as it is.</summary>
    public void BeginPlay()
    {
        if (CurrentLevel.IsAlive()) CurrentLevel.BeginPlay();
        else Log.Error($"{SceneObject.Path}: LevelSys: no level to begin");
        Mgr.OpenWind(WindType.StageWind, false);
    }

    /// <summary>Lets play begin (swipes count).</summary>
    public void CanPlay() => IsBegin = true;

    /// <summary>The level is won: shows the banner, advances the saved level and reloads 2.5 s later behind the level-complete window.</summary>
    public void Win()
    {
        WinCount++;
        winStageWind = Mgr.GetWind<StageWind>(WindType.StageWind);
        winStageWind?.Win();
        (audioSvc ?? AudioSvc.Instance).PlayEvent(Transform, PathDefine.WinSound);
        AddLevelNum();
        IsWin = true;
        IsBegin = false;
        IsEnd = true;
        int level = reloads;
        Tools.WaitSecondsDoFunc(this, WinDelaySeconds, () => WinStep(level));
    }

    private void WinStep(int level)
    {
        if (!IsEnd || level != reloads) return;
        LoadLevel();
        Mgr.OpenWind(WindType.WinWind, false);
        if (winStageWind.IsAlive() && winStageWind.WinGo.IsAlive()) winStageWind.WinGo.SetActive(false);
        IsWin = false;
    }

    /// <summary>
    /// The level is lost: 1 s later the overlay fades in over 1 s, then the saved level is rebuilt and begins, and the
    /// in-level window is refreshed (no win banner, the saved stage number).
    /// </summary>
    public void Fail()
    {
        FailCount++;
        failStageWind = Mgr.GetWind<StageWind>(WindType.StageWind);
        (audioSvc ?? AudioSvc.Instance).PlayEvent(Transform, PathDefine.FailSound);
        IsBegin = false;
        IsEnd = true;
        int level = reloads;
        Action done = () => FailDone(level);
        Tools.WaitSecondsDoFunc(this, FailDelaySeconds, () => FailStep(level, done));
    }

    private void FailStep(int level, Action done)
    {
        if (!IsEnd || level != reloads) return;
        if (failStageWind.IsAlive()) failStageWind.Fail(done);
        else done();
    }

    private void FailDone(int level)
    {
        if (!IsEnd || level != reloads) return;
        LoadLevel();
        IsBegin = true;
        // The in-level window stays open into the rebuilt level. After a fail that came between a win and its win step,
        // that level is the next one: the win banner goes and the stage number follows, as the win step would have done.
        if (failStageWind.IsAlive()) failStageWind.UpdateWind();
    }

    /// <summary>Reloads the level scene after this frame; cancels every pending win or fail step and lifts the restart lock.</summary>
    public void LoadLevel()
    {
        IsEnd = false;
        IsWin = false;
        reloads++;
        (resSvc ?? ResSvc.Instance).LoadScene(PathDefine.Level);
    }

    /// <summary>Advances the saved level number; after the last level comes level 1.</summary>
    public void AddLevelNum()
    {
        SaveSvc save = saveSvc ?? SaveSvc.Instance;
        save.CurrentLevelNum = save.CurrentLevelNum + 1;
        if (save.CurrentLevelNum > Constant.MaxLevelNum) save.CurrentLevelNum = 1;
    }

    /// <summary>Hides the level's tutorial hand, if it has one.</summary>
    public void HideTutorial()
    {
        if (CurrentLevel.IsAlive() && CurrentLevel.tutorial.IsAlive()) CurrentLevel.tutorial.Hide();
    }

    private WindMgr Mgr => windMgr ?? WindMgr.Instance;

    private static string StagePath(int n) => PathDefine.Stage + n.ToString(CultureInfo.InvariantCulture);
}
