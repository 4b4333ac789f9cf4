using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Menagerie.Engine;

namespace Menagerie.Game;

// The player record and its save file: where it lives, writing (at once, and whenever the record changes), reading
// with its last good copy to fall back on, the first start, version upgrades, and records that are set aside.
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

    /// <summary>How often (seconds of real time) the record is compared with the last one written.</summary>
    public const float AutoSaveInterval = 0.25f;

    /// <summary>After a failed write, how long before the next try.</summary>
    public const float AutoSaveRetrySeconds = 5f;

    /// <summary>The exit status of a run whose progress could not be written at the end.</summary>
    public const int SaveFailedExitCode = 4;

    /// <summary>
    /// Set when the save file must not be written this run: it could not be read and is kept as it is, or it comes
    /// from a newer game. The reason has been logged and shown once.
    /// </summary>
    bool _saveBlocked;

    /// <summary>The record in <see cref="player"/> is the loaded one; until then nothing is written.</summary>
    bool _recordReady;

    BackgroundFileWriter? _writer;
    byte[]? _lastWritten;
    readonly ArrayBufferWriter<byte> _saveBuffer = new(64 * 1024);
    Utf8JsonWriter? _saveJson;
    float _nextSaveCheck;
    string? _writeProblem;
    long _writesBeforeProblem;

    /// <summary>Full path of the save file.</summary>
    public string SaveFilePath => PlayersaveDirectory + PlayersaveFilename;

    /// <summary>The last good copy: the save file as it was before the latest write.</summary>
    public string SaveBackupPath => PlayersaveDirectory + "/SaveFile.bak.txt";

    /// <summary>Whether the loaded record is in place, so that saving it can never replace a real save with a placeholder.</summary>
    public bool RecordReady => _recordReady;

    /// <summary>Whether this run writes no save (see the log for why).</summary>
    public bool SaveBlocked => _saveBlocked;

    /// <summary>Sets where the save lives and creates the folder.</summary>
    public void InitSaveLocation()
    {
        PlayersaveDirectory = Application.PersistentDataPath + "/SaveFolder";
        PlayersaveFilename = "/SaveFile.txt";
        _writer = null;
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

    BackgroundFileWriter Writer => _writer ??= new BackgroundFileWriter(SaveFilePath, SaveBackupPath);

    /// <summary>Writes the player record to the save file, replacing it whole, before returning.</summary>
    public void PlayerSave() => WriteSave();

    /// <summary>Writes the record atomically now; false (with an error line) when it could not be written.</summary>
    bool WriteSave()
    {
        if (SaveFilePath.Length == 0) InitSaveLocation();
        if (_saveBlocked) return false;
        var bytes = SerializeRecord().ToArray();
        try
        {
            Writer.WriteNow(bytes);
            _lastWritten = bytes;
            WriteSucceeded();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _lastWritten = null;
            WriteFailed(e);
            return false;
        }
    }

    ReadOnlySpan<byte> SerializeRecord()
    {
        PlayerJson.Write(player, _saveBuffer, ref _saveJson);
        return _saveBuffer.WrittenSpan;
    }

    /// <summary>
    /// Called every frame: when the record differs from the one last written, the new one is handed to the writer,
    /// which writes it off the frame. Checks are at most every <see cref="AutoSaveInterval"/> seconds.
    /// </summary>
    public void AutoSave()
    {
        if (!_recordReady || _saveBlocked || SaveFilePath.Length == 0) return;
        if (_writer?.TakeError() is { } error)
        {
            _lastWritten = null;
            _writesBeforeProblem = _writer.WrittenCount;
            WriteFailed(error);
            _nextSaveCheck = Time.unscaledTime + AutoSaveRetrySeconds;
        }
        else if (_writeProblem != null && _writer != null && _writer.WrittenCount > _writesBeforeProblem) WriteSucceeded();
        if (Time.unscaledTime < _nextSaveCheck) return;
        _nextSaveCheck = Time.unscaledTime + AutoSaveInterval;
        SaveIfChanged();
    }

    /// <summary>Hands the record to the background writer if it changed since the last write; true if it did.</summary>
    public bool SaveIfChanged()
    {
        var now = SerializeRecord();
        if (_lastWritten != null && now.SequenceEqual(_lastWritten)) return false;
        var bytes = now.ToArray();
        Writer.Submit(bytes);
        _lastWritten = bytes;
        return true;
    }

    /// <summary>Waits for a write handed to the background writer (tests, quitting).</summary>
    public bool FlushSave(float seconds = 10f) => _writer?.Flush(TimeSpan.FromSeconds(seconds)) ?? true;

    void WriteFailed(Exception e)
    {
        var message = $"Progress could not be saved to {SaveFilePath}: {e.Message}";
        if (message == _writeProblem) return; // said once; the next change tries again
        _writeProblem = message;
        Log.Error(message);
        Notice($"Your progress cannot be saved: {e.Message}. The game keeps trying; free some disk space or check the data folder.");
    }

    void WriteSucceeded()
    {
        if (_writeProblem == null) return;
        _writeProblem = null;
        Log.Info($"Progress saved to {SaveFilePath} again.");
        if (GameHost.Current != null) SaveNoticeCtrl.Get().Hide();
    }

    /// <summary>A message on screen for the player (and nothing when no scene runs, as in rule tests).</summary>
    static void Notice(string message)
    {
        if (GameHost.Current == null) return;
        SaveNoticeCtrl.Get().Show(message);
    }

    /// <summary>Reads the save file (or its last good copy), or makes a first record if there is none; then logs in.</summary>
    public void PlayerLoad()
    {
        if (SaveFilePath.Length == 0) InitSaveLocation();
        _recordReady = false;
        var path = SaveFilePath;
        var leftovers = AtomicFile.RemoveLeftovers(path);
        if (leftovers > 0) Log.Info($"Removed {leftovers} temporary file(s) left by interrupted saves in {PlayersaveDirectory}.");

        switch (AtomicFile.KindOf(path))
        {
            case AtomicFile.Kind.Missing:
                if (AtomicFile.KindOf(SaveBackupPath) == AtomicFile.Kind.RegularFile)
                {
                    Log.Error($"Save file {path} is missing; reading its last good copy {SaveBackupPath}.");
                    if (TryLoadFrom(SaveBackupPath)) return;
                }
                PlayerPrimeryStart();
                return;
            case AtomicFile.Kind.RegularFile:
                break;
            default:
                BlockSave($"Save file {path} is not a regular file (a folder or a pipe stands there); it is left alone, playing on a new record, and this run writes no save.");
                StartUnsaved();
                return;
        }
        if (TryLoadFrom(path)) return;
        PlayerPrimeryStart();
    }

    /// <summary>
    /// Loads the record in <paramref name="path"/> (the save file or its backup). False when the file is not a record
    /// and was set aside, so the caller starts anew; every other outcome ends logged in.
    /// </summary>
    bool TryLoadFrom(string path)
    {
        byte[] bytes;
        try
        {
            bytes = AtomicFile.ReadRegularFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file may be fine; it is only out of reach now. Play on a new record and leave the file alone.
            BlockSave($"Save file {path} could not be read ({e.Message}); playing on a new record, and this run writes no save.");
            StartUnsaved();
            return true;
        }

        string text;
        Player loaded;
        string? missing;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
            missing = PlayerJson.MissingParts(text);
            loaded = PlayerJson.Read(text);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            if (!SetBrokenSaveAside(path, e.Message)) return true;
            // A broken save file still has its last good copy.
            if (path == SaveFilePath && AtomicFile.KindOf(SaveBackupPath) == AtomicFile.Kind.RegularFile)
            {
                Log.Error($"Reading the last good copy {SaveBackupPath} instead.");
                return TryLoadFrom(SaveBackupPath);
            }
            return false;
        }

        if (path != SaveFilePath) Log.Info($"Restored the progress of {path}.");
        if (missing != null)
        {
            SetDiscardedAside(path, $"it has no {missing}");
            player = Player.NewRecord();
            return false;
        }
        if (loaded.SaveFileVersion > TargetVersion)
        {
            var message = $"Save file {path} is of version {loaded.SaveFileVersion}, made by a newer Menagerie than this one (version {TargetVersion}); it is left as it is, and this run plays on a new record that is not saved.";
            BlockSave(message);
            Notice($"Your save comes from a newer Menagerie (save version {loaded.SaveFileVersion}). It is kept as it is; this game plays on a new record that is not saved. Update the game to go on with your progress.");
            StartUnsaved();
            return true;
        }
        if (loaded.SaveFileVersion <= 1) SetDiscardedAside(path, $"its version {loaded.SaveFileVersion} is too old to upgrade");
        player = loaded;
        PlayerLogIn();
        return true;
    }

    /// <summary>Logs (once) why this run writes no save and makes sure it does not.</summary>
    void BlockSave(string reason)
    {
        _saveBlocked = true;
        Log.Error(reason);
    }

    /// <summary>A new record to play on when the save is kept out of reach; it is never written.</summary>
    void StartUnsaved()
    {
        player = Player.NewRecord();
        player.SaveFileVersion = TargetVersion;
        PlayerLogIn();
    }

    /// <summary>An unreadable save is moved aside under a dated name, never overwritten; false when it could not be moved (nothing is written then).</summary>
    bool SetBrokenSaveAside(string path, string reason)
    {
        string aside;
        try
        {
            aside = AtomicFile.MoveAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BlockSave($"Save file {path} is not a player record ({reason}) and could not be moved aside ({e.Message}); it is left untouched, playing on a new record, and this run writes no save.");
            StartUnsaved();
            return false;
        }
        Log.Error($"Save file {path} is not a player record ({reason}); moved it to {aside} and started a new record.");
        player = Player.NewRecord();
        return true;
    }

    /// <summary>
    /// A record the rules discard is set aside first, so no progress is ever wiped without a copy. It is moved, not
    /// copied, so the new record's first write does not make it the last good copy in place of a real one.
    /// </summary>
    void SetDiscardedAside(string path, string why)
    {
        try
        {
            var aside = AtomicFile.MoveAside(path, "discarded");
            Log.Error($"Save file {path} is discarded ({why}); it is kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BlockSave($"Save file {path} is discarded ({why}) but could not be set aside ({e.Message}); it is left as it is, and this run writes no save.");
        }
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
        PlayerRecordCheck.Repair(this);
        _recordReady = true;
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
