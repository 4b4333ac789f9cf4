using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Menagerie.Engine;

/// <summary>The steps of one atomic write, in order; a process killed between two of them leaves what the earlier ones did.</summary>
public enum AtomicWriteStep
{
    /// <summary>The temporary file beside the target exists, empty.</summary>
    TempCreated,
    /// <summary>Half of the text is in the temporary file.</summary>
    HalfWritten,
    /// <summary>All of the text is in the temporary file.</summary>
    Written,
    /// <summary>The temporary file is flushed to the disk and closed.</summary>
    Flushed,
    /// <summary>The old file has been renamed to the backup name (only when a backup is kept and the old file exists).</summary>
    BackedUp,
    /// <summary>The temporary file has been renamed over the target: the write is complete.</summary>
    Renamed,
}

/// <summary>
/// Whole-file writes that never leave half a file: write a temporary file beside it, flush it to the disk, keep the old
/// file as the backup, rename. Reads that never block on something that is not a regular file.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test hook: runs after the temporary file is complete and before the rename.</summary>
    public static Action<string>? BeforeRename { get => EngineState.Current.Hook.BeforeRename; set => EngineState.Current.Hook.BeforeRename = value; }

    /// <summary>
    /// Fault-injection seam: called after each step with the target path. An exception thrown here that is not an
    /// I/O error stands for the process dying at that point: nothing is cleaned up, as after a real kill.
    /// </summary>
    public static Action<AtomicWriteStep, string>? StepReached { get => EngineState.Current.Hook.StepReached; set => EngineState.Current.Hook.StepReached = value; }

    /// <summary>The name of this process's temporary file for <paramref name="path"/>.</summary>
    public static string TempPathFor(string path)
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + "." + Environment.ProcessId + ".tmp");
    }

    public static void WriteAllText(string path, string text, string? backupPath = null)
        => WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text), backupPath);

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="data"/>. With <paramref name="backupPath"/>, the file it
    /// replaces becomes the backup, so a good copy is on the disk at every moment of the write.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, string? backupPath = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = TempPathFor(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                StepReached?.Invoke(AtomicWriteStep.TempCreated, path);
                var half = data.Length / 2;
                fs.Write(data[..half]);
                fs.Flush();
                StepReached?.Invoke(AtomicWriteStep.HalfWritten, path);
                fs.Write(data[half..]);
                fs.Flush();
                StepReached?.Invoke(AtomicWriteStep.Written, path);
                fs.Flush(flushToDisk: true);
            }
            StepReached?.Invoke(AtomicWriteStep.Flushed, path);
            BeforeRename?.Invoke(tmp);
            if (backupPath != null && File.Exists(path))
            {
                File.Move(path, backupPath, overwrite: true);
                StepReached?.Invoke(AtomicWriteStep.BackedUp, path);
            }
            File.Move(tmp, path, overwrite: true);
            Posix.SyncDirectory(dir); // the rename itself reaches the disk, so a power cut keeps the new file
            StepReached?.Invoke(AtomicWriteStep.Renamed, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception c) when (c is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files that interrupted writes of <paramref name="path"/> left beside it (by any process);
    /// returns how many.
    /// </summary>
    public static int RemoveLeftovers(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return 0;
        var removed = 0;
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, "." + Path.GetFileName(full) + ".*.tmp"))
            {
                try { File.Delete(f); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"Leftover temporary file {f} could not be removed: {e.Message}"); }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>Moves an unreadable file to "name.broken-UNIXSECONDS.ext" beside it and returns the new path.</summary>
    public static string MoveAside(string path) => MoveAside(path, "broken");

    /// <summary>Moves a file to "name.KIND-UNIXSECONDS.ext" beside it (never over another) and returns the new path.</summary>
    public static string MoveAside(string path, string kind)
    {
        var target = AsidePath(path, kind);
        File.Move(path, target);
        return target;
    }

    static string AsidePath(string path, string kind)
    {
        var dir = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        var target = Path.Combine(dir, $"{stem}.{kind}-{Time.UnixSeconds}{ext}");
        for (var i = 1; File.Exists(target) || Directory.Exists(target); i++) target = Path.Combine(dir, $"{stem}.{kind}-{Time.UnixSeconds}-{i}{ext}");
        return target;
    }

    /// <summary>What is at a path where a regular file is expected.</summary>
    public enum Kind { Missing, RegularFile, Directory, Special }

    /// <summary>
    /// What lies at <paramref name="path"/>. Finding out never blocks: a FIFO is opened without waiting for a writer.
    /// </summary>
    public static Kind KindOf(string path)
    {
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return Kind.Missing;
        if (!Posix.Supported) return Kind.RegularFile;
        using var handle = Posix.OpenNonBlocking(path, out _);
        if (handle == null) return Kind.Special; // a socket, or something else that cannot be opened as a file
        using var fs = new FileStream(handle, FileAccess.Read, 1);
        return fs.CanSeek ? Kind.RegularFile : Kind.Special;
    }

    /// <summary>
    /// Reads a whole regular file. A directory, FIFO, socket or device at the path is an <see cref="IOException"/>
    /// saying so; it is never opened in a way that waits.
    /// </summary>
    public static byte[] ReadRegularFile(string path)
    {
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file");
        if (!Posix.Supported) return File.ReadAllBytes(path);
        var handle = Posix.OpenNonBlocking(path, out var errno)
            ?? throw (errno == Posix.ENOENT ? new FileNotFoundException($"{path} does not exist", path)
                : errno == Posix.EACCES ? new UnauthorizedAccessException($"{path} may not be read")
                : new IOException($"{path} cannot be opened as a file (error {errno})"));
        using (handle)
        using (var fs = new FileStream(handle, FileAccess.Read, 1))
        {
            if (!fs.CanSeek) throw new IOException($"{path} is not a regular file (a pipe, socket or device)");
            using var ms = new MemoryStream();
            fs.CopyTo(ms);
            return ms.ToArray();
        }
    }

    /// <summary>The few system calls the .NET file API does not offer: opening without blocking on a FIFO.</summary>
    static class Posix
    {
        public const int ENOENT = 2, EACCES = 13;

        public static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

        // O_RDONLY | O_NONBLOCK | O_CLOEXEC
        static int Flags => OperatingSystem.IsMacOS() ? 0x0004 | 0x1000000 : 0x800 | 0x80000;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        static extern int Fsync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        static extern int Close(int fd);

        /// <summary>Flushes a folder's entries to the disk; a failure only means the rename may not survive a power cut.</summary>
        public static void SyncDirectory(string dir)
        {
            if (!Supported) return;
            var fd = Open(dir, OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000); // O_RDONLY | O_CLOEXEC
            if (fd < 0) return;
            Fsync(fd);
            Close(fd);
        }

        public static SafeFileHandle? OpenNonBlocking(string path, out int errno)
        {
            var fd = Open(path, Flags);
            errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
            return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
        }
    }
}
