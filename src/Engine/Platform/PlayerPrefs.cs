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

    static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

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
        if (!File.Exists(FilePath)) return;
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(FilePath));
            if (parsed != null) _values = parsed;
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            var aside = AtomicFile.MoveAside(FilePath);
            Log.Error($"Preferences file {FilePath} could not be read ({e.Message}); moved to {aside}, starting with defaults.");
        }
    }
}
