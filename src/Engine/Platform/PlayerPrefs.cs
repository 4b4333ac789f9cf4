using System.Text.Json;

namespace Menagerie.Engine;

/// <summary>
/// Small named whole numbers kept between runs, in "prefs.json" in the config folder. A value that is not a whole
/// number drops only its own key; a file that cannot be read at all is moved aside (never overwritten) and the game
/// starts with none.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>The preferences one host has read.</summary>
    internal sealed class State
    {
        public Dictionary<string, int>? Values;
        public string? LoadedFrom;
    }

    static State S => EngineState.Current.Prefs;

    public const string FileName = "prefs.json";

    /// <summary>Where the preferences are kept.</summary>
    public static string FilePath => Path.Combine(Application.ConfigPath, FileName);

    /// <summary>Where earlier versions kept the file: the data folder.</summary>
    static string OldFilePath => Path.Combine(Application.PersistentDataPath, FileName);

    static Dictionary<string, int> Values
    {
        get
        {
            var s = S;
            if (s.Values == null || s.LoadedFrom != FilePath) Load(s);
            return s.Values!;
        }
    }

    /// <summary>Forgets what was read, so the next use reads the file again (tests, a changed data folder).</summary>
    public static void Reload() { var s = S; s.Values = null; s.LoadedFrom = null; }

    public static bool HasKey(string key) => Values.ContainsKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) ? v : defaultValue;
    public static void SetInt(string key, int value) => Values[key] = value;
    public static void DeleteKey(string key) => Values.Remove(key);
    public static void DeleteAll() => Values.Clear();

    /// <summary>Writes the preferences; false (with an error line) when the file cannot be written.</summary>
    public static bool Save()
    {
        var json = JsonSerializer.Serialize(Values, new JsonSerializerOptions { WriteIndented = true });
        try
        {
            AtomicFile.WriteAllText(FilePath, json);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file {FilePath} could not be written: {e.Message}");
            return false;
        }
    }

    static void Load(State s)
    {
        s.LoadedFrom = FilePath;
        var values = s.Values = new Dictionary<string, int>();
        var path = FilePath;
        if (!File.Exists(path) && path != OldFilePath && File.Exists(OldFilePath)) path = MoveFromOldPlace();
        AtomicFile.RemoveLeftovers(path);
        if (AtomicFile.KindOf(path) == AtomicFile.Kind.Missing) return;
        try
        {
            using var doc = JsonDocument.Parse(AtomicFile.ReadRegularFile(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException($"it holds a JSON {doc.RootElement.ValueKind}, not named values");
            // One bad value costs only its own key, never the others (the consent answers among them).
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) values[p.Name] = v;
                else Log.Error($"Preferences file {path}: \"{p.Name}\" is {Shorten(p.Value.GetRawText())}, not a whole number; the key is dropped.");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            try
            {
                var aside = AtomicFile.MoveAside(path);
                Log.Error($"Preferences file {path} could not be read ({e.Message}); moved to {aside}, starting with defaults.");
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences file {path} could not be read ({e.Message}) nor moved aside ({m.Message}); starting with defaults.");
            }
        }
    }

    static string Shorten(string raw) => raw.Length > 40 ? raw[..40] + "…" : raw;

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
