using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Progress;

/// <summary>
/// A host with a game manager that has not woken up (its object is inactive), so the rules run on their own:
/// no start-up routine, no scene loads. The data folder is a fresh temporary folder and the clock is fixed.
/// </summary>
public sealed class ProgressFixture : IDisposable
{
    public const long Now = 1_700_000_000;

    public readonly GameHost Host;
    public readonly GameManager Gm;
    public readonly GameSetting Gs;
    public readonly string DataDir;
    long _now = Now;

    public ProgressFixture()
    {
        Host = new GameHost();
        Time.Clock = () => DateTimeOffset.FromUnixTimeSeconds(_now);
        DataDir = Path.Combine(Path.GetTempPath(), "menagerie-progress-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = DataDir;
        var go = new GameObject("GameManager");
        go.SetActive(false);
        Gm = go.AddComponent<GameManager>();
        Gs = go.AddComponent<GameSetting>();
        Gm.gs = Gs;
        Gm.InitSaveLocation();
        Log.ToConsole = false;
        Log.Clear();
    }

    public long Clock
    {
        get => _now;
        set => _now = value;
    }

    public Player P => Gm.player;
    public PlayerInfoData Info => Gm.player.info;
    public string SavePath => Gm.SaveFilePath;

    /// <summary>Quits (saving the record) and starts again, reading the record back from the file.</summary>
    public void Restart(long secondsAway = 0)
    {
        Gm.PlayerSave();
        Gm.player = Player.NewRecord();
        _now += secondsAway;
        Gm.PlayerLoad();
    }

    public void WriteSaveText(string text)
    {
        Directory.CreateDirectory(Gm.PlayersaveDirectory);
        File.WriteAllText(SavePath, text);
    }

    public Player ReadSaveFile() => PlayerJson.Read(File.ReadAllText(SavePath));

    public void Dispose()
    {
        AtomicFile.BeforeRename = null;
        AtomicFile.StepReached = null;
        Log.ToConsole = true;
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
