using System.Text.Json;

namespace Menagerie.Engine;

/// <summary>
/// Small named whole numbers kept between runs, in "prefs.json" in the data folder. A file that cannot be read
/// is moved aside (never overwritten) and the game starts with none.
/// </summary>
public static class PlayerPrefs
{
    static Dictionary<string, int>? _values;
    static string? _loadedFrom;

    public const string FileName = "prefs.json";

    static string FilePath => Path.Combine(Application.ConfigPath, FileName);

    /// <summary>Where earlier versions kept the file: the data folder.</summary>
    static string OldFilePath => Path.Combine(Application.PersistentDataPath, FileName);

    static Dictionary<string, int> Values
    {
        get
        {
            if (_values == null || _loadedFrom != FilePath) Load();
            return _values!;
        }
    }

    /// <summary>Forgets what was read, so the next use reads the file again (tests, a changed data folder).</summary>
    public static void Reload() { _values = null; _loadedFrom = null; }

    public static bool HasKey(string key) => Values.ContainsKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) ? v : defaultValue;
    public static void SetInt(string key, int value) => Values[key] = value;
    public static void DeleteKey(string key) => Values.Remove(key);
    public static void DeleteAll() => Values.Clear();

    public static void Save()
    {
        var json = JsonSerializer.Serialize(Values, new JsonSerializerOptions { WriteIndented = true });
        AtomicFile.WriteAllText(FilePath, json);
    }

    static void Load()
    {
        _loadedFrom = FilePath;
        _values = new Dictionary<string, int>();
        var path = FilePath;
        if (!File.Exists(path) && path != OldFilePath && File.Exists(OldFilePath)) path = MoveFromOldPlace();
        if (!File.Exists(path)) return;
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path));
            if (parsed != null) _values = parsed;
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            var aside = AtomicFile.MoveAside(path);
            Log.Error($"Preferences file {path} could not be read ({e.Message}); moved to {aside}, starting with defaults.");
        }
    }

    /// <summary>Moves the preferences from the data folder to their own folder, once; where that fails they are read where they are.</summary>
    static string MoveFromOldPlace()
    {
        try
        {
            Directory.CreateDirectory(Application.ConfigPath);
            File.Move(OldFilePath, FilePath);
            Log.Info($"Preferences moved from {OldFilePath} to {FilePath}.");
            return FilePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be moved from {OldFilePath} to {FilePath} ({e.Message}); read from the old place this time.");
            return OldFilePath;
        }
    }
}

/// <summary>Whole-file writes that never leave half a file: write a temporary file beside it, flush, rename.</summary>
public static class AtomicFile
{
    /// <summary>Test hook: runs after the temporary file is complete and before the rename.</summary>
    public static Action<string>? BeforeRename { get; set; }

    public static void WriteAllText(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
            {
                w.Write(text);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(tmp);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
            throw;
        }
    }

    /// <summary>Moves an unreadable file to "name.broken-UNIXSECONDS.ext" beside it and returns the new path.</summary>
    public static string MoveAside(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        var target = Path.Combine(dir, $"{stem}.broken-{Time.UnixSeconds}{ext}");
        for (var i = 1; File.Exists(target); i++) target = Path.Combine(dir, $"{stem}.broken-{Time.UnixSeconds}-{i}{ext}");
        File.Move(path, target);
        return target;
    }
}
