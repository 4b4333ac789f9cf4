namespace Menagerie.Engine;

/// <summary>
/// Screenshot requests. A window backend writes the next rendered frame to each requested file; a headless run
/// has no picture to write and says so.
/// </summary>
public static class ScreenCapture
{
    static Queue<string> Pending => EngineState.Current.Hook.CaptureQueue;

    /// <summary>Set by a backend that can take pictures.</summary>
    public static bool Available { get => EngineState.Current.Hook.CaptureAvailable; set => EngineState.Current.Hook.CaptureAvailable = value; }

    public static void Request(string path)
    {
        if (!Available)
        {
            Log.Info($"Screenshot {path} skipped: no window to take it from (headless run).");
            return;
        }
        lock (Pending) Pending.Enqueue(Path.GetFullPath(path));
    }

    /// <summary>Backend: the files to write from the frame just drawn.</summary>
    public static string[] TakePending()
    {
        lock (Pending)
        {
            var all = Pending.ToArray();
            Pending.Clear();
            return all;
        }
    }

    public static bool HasPending { get { lock (Pending) return Pending.Count > 0; } }
}
