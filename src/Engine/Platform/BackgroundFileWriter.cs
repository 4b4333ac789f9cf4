namespace Menagerie.Engine;

/// <summary>
/// Writes one file atomically off the frame: the frame hands over the latest content and goes on; a pool thread writes
/// it (with the backup kept), and a content handed over while a write runs replaces any that still waits, so at most
/// one write runs and one waits. <see cref="Flush"/> waits for both.
/// </summary>
public sealed class BackgroundFileWriter
{
    readonly object _gate = new();
    // The pool thread writes on its maker's engine state: its log lines and fault hooks are that host's.
    readonly EngineState _state = EngineState.Current;
    byte[]? _waiting;
    bool _running;
    Exception? _error;
    long _written;

    public BackgroundFileWriter(string path, string? backupPath = null)
    {
        Path = path;
        BackupPath = backupPath;
    }

    public string Path { get; }
    public string? BackupPath { get; }

    /// <summary>Completed writes so far.</summary>
    public long WrittenCount { get { lock (_gate) return _written; } }

    /// <summary>Hands <paramref name="content"/> over for writing; returns at once.</summary>
    public void Submit(byte[] content)
    {
        lock (_gate)
        {
            _waiting = content;
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static w => w.Drain(), this, preferLocal: false);
    }

    /// <summary>Writes <paramref name="content"/> on the caller's thread after any write in flight; throws what the write throws.</summary>
    public void WriteNow(byte[] content)
    {
        lock (_gate)
        {
            _waiting = null; // superseded by this newer content
            while (_running) Monitor.Wait(_gate);
            _running = true;
        }
        try { AtomicFile.WriteAllBytes(Path, content, BackupPath); lock (_gate) _written++; }
        finally
        {
            lock (_gate) { _running = false; Monitor.PulseAll(_gate); }
        }
    }

    /// <summary>Waits until nothing waits or runs; false when that took longer than <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan timeout)
    {
        // Waited out in short slices, so no clock is read.
        var slice = TimeSpan.FromMilliseconds(20);
        var slices = Math.Max(1, (int)(timeout / slice));
        lock (_gate)
        {
            for (var k = 0; _running || _waiting != null; k++)
            {
                if (k >= slices) return false;
                Monitor.Wait(_gate, slice);
            }
            return true;
        }
    }

    /// <summary>The failure of the last background write, if it failed (cleared by reading it).</summary>
    public Exception? TakeError()
    {
        lock (_gate) { var e = _error; _error = null; return e; }
    }

    void Drain()
    {
        using var _ = _state.Enter();
        while (true)
        {
            byte[] content;
            lock (_gate)
            {
                if (_waiting == null) { _running = false; Monitor.PulseAll(_gate); return; }
                content = _waiting;
                _waiting = null;
            }
            try
            {
                AtomicFile.WriteAllBytes(Path, content, BackupPath);
                lock (_gate) { _written++; _error = null; }
            }
            catch (Exception e)
            {
                // Reported to the frame through TakeError; the next content handed over tries again.
                lock (_gate) _error = e;
            }
        }
    }
}
