using System.Globalization;
using System.Text.Json;
using Menagerie.Engine;

namespace Menagerie.Game;

// The player record and its save file: where it lives, writing, reading, the first start and version upgrades.
public sealed partial class GameManager
{
    /// <summary>The player record of this run.</summary>
    public Player player = Player.NewRecord();

    /// <summary>The save folder: the data folder + "/SaveFolder".</summary>
    public string PlayersaveDirectory = "";

    /// <summary>The save file's name inside <see cref="PlayersaveDirectory"/>: "/SaveFile.txt".</summary>
    public string PlayersaveFilename = "";

    /// <summary>The current save-file version.</summary>
    public int TargetVersion = 3;

    /// <summary>
    /// Set when a save file exists that could neither be read nor moved aside: from then on this run writes no save,
    /// so the unreadable file is never overwritten.
    /// </summary>
    bool _saveBlocked;

    /// <summary>Full path of the save file.</summary>
    public string SaveFilePath => PlayersaveDirectory + PlayersaveFilename;

    /// <summary>Sets where the save lives and creates the folder.</summary>
    public void InitSaveLocation()
    {
        PlayersaveDirectory = Application.PersistentDataPath + "/SaveFolder";
        PlayersaveFilename = "/SaveFile.txt";
        try
        {
            Directory.CreateDirectory(PlayersaveDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save folder {PlayersaveDirectory} could not be created: {e.Message}");
        }
    }

    static string NowText() => Time.UnixSeconds.ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes the player record to the save file, replacing it whole.</summary>
    public void PlayerSave() => WriteSave();

    /// <summary>Writes the record atomically; false (with an error line) when it could not be written.</summary>
    bool WriteSave()
    {
        if (SaveFilePath.Length == 0) InitSaveLocation();
        if (_saveBlocked)
        {
            Log.Error($"Save not written: {SaveFilePath} could not be read and is kept as it is.");
            return false;
        }
        try
        {
            AtomicFile.WriteAllText(SaveFilePath, PlayerJson.Write(player));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file {SaveFilePath} could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Reads the save file, or makes a first record when there is none; then logs in.</summary>
    public void PlayerLoad()
    {
        if (SaveFilePath.Length == 0) InitSaveLocation();
        var path = SaveFilePath;
        if (!File.Exists(path))
        {
            PlayerPrimeryStart();
            return;
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file may be fine; it is only out of reach now. Play on a new record and leave the file alone.
            Log.Error($"Save file {path} could not be read ({e.Message}); playing on a new record, and this run writes no save.");
            _saveBlocked = true;
            player = Player.NewRecord();
            PlayerLogIn();
            return;
        }

        Player loaded;
        try
        {
            loaded = PlayerJson.Read(text);
        }
        catch (JsonException e)
        {
            SetBrokenSaveAside(path, e.Message);
            return;
        }
        player = loaded;
        PlayerLogIn();
    }

    /// <summary>An unreadable save is moved aside under a dated name, never overwritten; play starts on a new record.</summary>
    void SetBrokenSaveAside(string path, string reason)
    {
        string aside;
        try
        {
            aside = AtomicFile.MoveAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file {path} is not a player record ({reason}) and could not be moved aside ({e.Message}); it is left untouched, playing on a new record, and this run writes no save.");
            _saveBlocked = true;
            player = Player.NewRecord();
            PlayerLogIn();
            return;
        }
        Log.Error($"Save file {path} is not a player record ({reason}); moved it to {aside} and started a new record.");
        player = Player.NewRecord();
        PlayerPrimeryStart();
    }

    /// <summary>The first start: stamps and writes the new record, then loads it back.</summary>
    public void PlayerPrimeryStart()
    {
        // A new player is guided through the first battles by the tutorial.
        player.info.PlayerTutorial = true;
        player.SaveFileVersion = TargetVersion;
        player.info.UserOutdate = NowText();
        if (WriteSave()) PlayerLoad();
        else PlayerLogIn(); // nothing to read back: go on with the record in memory
    }

    /// <summary>The checks after every load, then a save.</summary>
    public void PlayerLogIn()
    {
        if (string.IsNullOrEmpty(player.info.UserOutdate)) player.info.UserOutdate = NowText();
        PlayerTutorialCheck();
        PlayerReUpdate();
        PlayerSave();
    }

    /// <summary>A record saved while the tutorial ran keeps its progress; the tutorial resumes at its step.</summary>
    public void PlayerTutorialCheck()
    {
        if (!player.info.PlayerTutorial) return;
        if (player.info.TutorialIndex < 0) player.info.TutorialIndex = 0;
        Log.Info($"Tutorial resumes at step {player.info.TutorialIndex}");
    }

    /// <summary>Records of versions 0 and 1 are discarded; version 2 keeps its progress. Both are stamped current.</summary>
    public void PlayerReUpdate()
    {
        if (player.SaveFileVersion >= TargetVersion) return;
        Log.Info("ReUpdate");
        if (player.SaveFileVersion <= 1)
        {
            player = Player.NewRecord();
            player.info.UserOutdate = NowText();
        }
        player.SaveFileVersion = TargetVersion;
    }
}
