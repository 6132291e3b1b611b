using Ropefall.Engine;

namespace Ropefall.Game.Shell;

/// <summary>
/// Owns the player's progress (<see cref="SaveData"/>): reads it from "SaveData/GameData.json" in the persistent
/// data folder once, when the service is created, and writes it back at the first frame tick after a change, and at
/// once when the game is paused or quits. The file is a <see cref="RecordFile"/>: nothing the player had is lost
/// through it (see <see cref="ReadSaveFile"/>), and a write that fails is one error line, tried again at every frame
/// tick until one succeeds.
/// </summary>
public sealed partial class SaveSvc : MonoSingleton<SaveSvc>
{
    /// <summary>Name of the save folder inside the persistent data folder.</summary>
    public const string FolderName = "SaveData";

    /// <summary>Name of the save file inside <see cref="FolderName"/>.</summary>
    public const string FileName = "GameData.json";

    /// <summary>The record in memory; read at creation.</summary>
    internal SaveData data = new();

    /// <summary>Set by every change; the next frame tick writes the file and clears it.</summary>
    internal bool needSave;

    /// <summary>Fired, in order of subscription, after every write of <see cref="CurrentLevelNum"/>.</summary>
    public event Action? CurrentLevelNumUpdate;

    /// <summary>The save file of the current engine's persistent data folder.</summary>
    public static string SaveFilePath => Path.Combine(Application.PersistentDataPath, FolderName, FileName);

    /// <summary>Number of the level to build and play next.</summary>
    public int CurrentLevelNum
    {
        get => data.CurrentLevelNum;
        set
        {
            data.CurrentLevelNum = value;
            needSave = true;
            CurrentLevelNumUpdate?.Invoke();
        }
    }

    /// <summary>The player's coins.</summary>
    public int Coin
    {
        get => data.Coin;
        set
        {
            data.Coin = value;
            needSave = true;
        }
    }

    /// <summary>Start-up step of the service; the file was read at creation, so there is nothing left to do.</summary>
    public void InitSvc()
    {
    }

    /// <summary>Asks for a write at the next frame tick.</summary>
    public void RequestSave() => needSave = true;

    /// <summary>True when there is no save file yet.</summary>
    public bool IsFisrtPlay() => !File.Exists(SaveFilePath);

    /// <summary>
    /// Adds <paramref name="amount"/> coins (taken away when negative) through the <see cref="Coin"/> write, stopping at
    /// the most the game counts (<see cref="int.MaxValue"/>) and at 0.
    /// </summary>
    public void AddCoin(int amount) => Coin = (int)Math.Clamp((long)data.Coin + amount, 0L, int.MaxValue);

    /// <summary>
    /// Writes the record to the save file now, atomically; nothing when the file was found unreadable at launch. A
    /// failure is logged (once until a write succeeds) and never thrown.
    /// </summary>
    public void SaveData() => Write();

    /// <summary>
    /// Reads the save file into the record; a missing file gives the fresh record, an unusable one as much of it as can
    /// be used (see <see cref="ReadSaveFile"/>). A level asked for by <see cref="PresetLevel"/> replaces the saved one
    /// and is written at the next frame tick.
    /// </summary>
    public void LoadData()
    {
        file = new RecordFile(SaveFilePath, What);
        int? preset = null;
        if (PresetLevels.TryGetValue(Engine, out var box))
        {
            preset = box.Value;
            PresetLevels.Remove(Engine);
        }
        data = ReadSaveFile(file, preset);
        if (preset is not null) needSave = true;
    }

    /// <summary>Deletes the save file and empties the preference store. A running service writes its record again at its next write.</summary>
    public static void ClearUserData()
    {
        string file = SaveFilePath;
        if (File.Exists(file)) File.Delete(file);
        Preferences.DeleteAll();
    }

    /// <summary>The save service's creation hook only reads the file; it registers on the first <see cref="MonoSingleton{T}.Instance"/>.</summary>
    protected override void OnCreate() => LoadData();

    protected override void OnTick()
    {
        if (needSave && Write()) needSave = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveData();
    }

    protected override void OnApplicationQuit() => SaveData();
}
