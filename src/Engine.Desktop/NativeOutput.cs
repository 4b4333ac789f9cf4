using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Menagerie.Engine.Desktop;

/// <summary>
/// Keeps the native libraries' chatter off the player's console: raylib's own messages, and whatever the sound and
/// graphics drivers print to the error stream while the devices open (ALSA lists every card it cannot find), go to
/// the log file instead, where they still help when something does not work.
/// </summary>
public static unsafe class NativeOutput
{
    static bool _installed;

    /// <summary>Routes raylib's messages into the log file (once per process).</summary>
    public static void RouteRaylibLog()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogCallback(&OnRaylibMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnRaylibMessage(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        var prefix = level switch { (int)TraceLogLevel.Warning => "WARNING", (int)TraceLogLevel.Error => "ERROR", _ => "FATAL" };
        Log.Detail($"raylib {prefix}: {message}");
    }

    /// <summary>Runs a native call with the process's error stream captured; its lines go to the log file.</summary>
    public static T Capture<T>(Func<T> call)
    {
        if (OperatingSystem.IsWindows()) return call();
        FileStream? sink = null;
        var saved = -1;
        try
        {
            var path = Path.Combine(Path.GetTempPath(), $"menagerie-native-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
            sink = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            // Unlinked at once: the open file still takes the lines, and a crash inside the call leaves nothing behind.
            File.Delete(path);
            fflush(IntPtr.Zero);
            saved = dup(2);
            if (saved >= 0) dup2((int)sink.SafeFileHandle.DangerousGetHandle(), 2);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // Nowhere to put it: the chatter stays on the console, the game goes on.
            Log.Detail($"Native output stays on the console: {e.Message}");
        }
        try { return call(); }
        finally
        {
            if (saved >= 0)
            {
                fflush(IntPtr.Zero);
                dup2(saved, 2);
                close(saved);
            }
            if (sink != null)
            {
                sink.Position = 0;
                using (var reader = new StreamReader(sink))
                    for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
                        if (line.Trim().Length > 0) Log.Detail(line);
            }
        }
    }

    public static void Capture(Action call) => Capture<bool>(() => { call(); return true; });

    [DllImport("libc", EntryPoint = "dup")] static extern int dup(int fd);
    [DllImport("libc", EntryPoint = "dup2")] static extern int dup2(int from, int to);
    [DllImport("libc", EntryPoint = "close")] static extern int close(int fd);
    [DllImport("libc", EntryPoint = "fflush")] static extern int fflush(IntPtr stream);
}
