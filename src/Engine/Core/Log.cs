namespace Menagerie.Engine;

/// <summary>
/// Bare log lines of two levels, plain and error, to standard output and to the log file in the data folder.
/// Tests read <see cref="Lines"/>.
/// </summary>
public static class Log
{
    public enum Level { Info, Error }

    public readonly record struct Line(Level Level, string Text);

    static readonly List<Line> _lines = new();
    static readonly object Gate = new();
    static StreamWriter? _file;

    /// <summary>Whether lines go to the console (off in tests that assert on output).</summary>
    public static bool ToConsole { get; set; } = true;

    public static event Action<Line>? Written;

    public static IReadOnlyList<Line> Lines { get { lock (Gate) return _lines.ToArray(); } }

    public static void Info(string text) => Write(Level.Info, text);
    public static void Error(string text) => Write(Level.Error, text);

    /// <summary>A line for the log file only, never the console: native libraries' own messages.</summary>
    public static void Detail(string text) => Write(Level.Info, text, console: false);

    public static void Clear() { lock (Gate) _lines.Clear(); }

    public static bool Contains(string text, Level? level = null)
    {
        lock (Gate) return _lines.Any(l => l.Text == text && (level == null || l.Level == level));
    }

    /// <summary>Sends lines to a file as well (created anew each run).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            try { _file?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            _file = null;
        }
    }

    /// <summary>A log file that can no longer be written (a full disk) is given up: logging never breaks the game.</summary>
    static void WriteToFile(string text)
    {
        if (_file == null) return;
        try { _file.WriteLine(text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var file = _file;
            _file = null;
            try { file.Dispose(); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
#pragma warning disable RS0030 // the log is the one place in the engine and game that prints
            if (ToConsole) Console.Error.WriteLine($"The log file can no longer be written ({e.Message}); logging to the console only.");
#pragma warning restore RS0030
        }
    }

    static void Write(Level level, string text, bool console = true)
    {
        var line = new Line(level, text);
        lock (Gate)
        {
            if (_lines.Count > 20000) _lines.RemoveRange(0, 10000);
            _lines.Add(line);
#pragma warning disable RS0030 // the log is the one place in the engine and game that prints
            if (console && ToConsole) Console.Out.WriteLine(text);
#pragma warning restore RS0030
            WriteToFile(text);
        }
        Written?.Invoke(line);
    }
}

/// <summary>The common engines' name for the log.</summary>
public static class Debug
{
    public static void Log(string text) => Engine.Log.Info(text);
    public static void LogError(string text) => Engine.Log.Error(text);
}
