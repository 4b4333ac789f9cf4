namespace Menagerie.Engine;

/// <summary>
/// Bare log lines of two levels, plain and error, to standard output and to the log file in the data folder.
/// Tests read <see cref="Lines"/>.
/// </summary>
public static class Log
{
    public enum Level { Info, Error }

    public readonly record struct Line(Level Level, string Text);

    /// <summary>The log of one host: its lines, its file, its listeners.</summary>
    internal sealed class State
    {
        public readonly List<Line> Lines = new();
        public readonly object Gate = new();
        public StreamWriter? File;
        public bool ToConsole = true;
        public Action<Line>? Written;
    }

    static State S => EngineState.Current.Log;

    /// <summary>Whether lines go to the console (off in tests that assert on output).</summary>
    public static bool ToConsole { get => S.ToConsole; set => S.ToConsole = value; }

    public static event Action<Line>? Written
    {
        add { var s = S; lock (s.Gate) s.Written += value; }
        remove { var s = S; lock (s.Gate) s.Written -= value; }
    }

    public static IReadOnlyList<Line> Lines { get { var s = S; lock (s.Gate) return s.Lines.ToArray(); } }

    public static void Info(string text) => Write(Level.Info, text);
    public static void Error(string text) => Write(Level.Error, text);

    /// <summary>A line for the log file only, never the console: native libraries' own messages.</summary>
    public static void Detail(string text) => Write(Level.Info, text, console: false);

    public static void Clear() { var s = S; lock (s.Gate) s.Lines.Clear(); }

    public static bool Contains(string text, Level? level = null)
    {
        var s = S;
        lock (s.Gate) return s.Lines.Any(l => l.Text == text && (level == null || l.Level == level));
    }

    /// <summary>Sends lines to a file as well (created anew each run).</summary>
    public static void OpenFile(string path)
    {
        var s = S;
        lock (s.Gate)
        {
            s.File?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            s.File = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        var s = S;
        lock (s.Gate)
        {
            try { s.File?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            s.File = null;
        }
    }

    /// <summary>A log file that can no longer be written (a full disk) is given up: logging never breaks the game.</summary>
    static void WriteToFile(State s, string text)
    {
        if (s.File == null) return;
        try { s.File.WriteLine(text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var file = s.File;
            s.File = null;
            try { file.Dispose(); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
#pragma warning disable RS0030 // the log is the one place in the engine and game that prints
            if (s.ToConsole) Console.Error.WriteLine($"The log file can no longer be written ({e.Message}); logging to the console only.");
#pragma warning restore RS0030
        }
    }

    static void Write(Level level, string text, bool console = true)
    {
        var line = new Line(level, text);
        var s = S;
        Action<Line>? written;
        lock (s.Gate)
        {
            if (s.Lines.Count > 20000) s.Lines.RemoveRange(0, 10000);
            s.Lines.Add(line);
#pragma warning disable RS0030 // the log is the one place in the engine and game that prints
            if (console && s.ToConsole) Console.Out.WriteLine(text);
#pragma warning restore RS0030
            WriteToFile(s, text);
            written = s.Written;
        }
        written?.Invoke(line);
    }
}

/// <summary>The common engines' name for the log.</summary>
public static class Debug
{
    public static void Log(string text) => Engine.Log.Info(text);
    public static void LogError(string text) => Engine.Log.Error(text);
}
