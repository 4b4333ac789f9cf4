using Menagerie.Engine;

namespace Menagerie.App;

/// <summary>
/// Whether the data folder can hold the game's files: it is a folder the game may write, and nothing but a regular
/// file stands where the game keeps one. Checked before anything is read or written, so a folder that cannot be used
/// gives one clear message and an exit status instead of a stack trace or a hang.
/// </summary>
public static class DataFolder
{
    /// <summary>The exit status of a run that could not use its data folder.</summary>
    public const int UnusableExitCode = 4;

    static readonly string[] Files = { "menagerie.log", "SaveFolder/SaveFile.txt", "SaveFolder/SaveFile.bak.txt" };

    /// <summary>What keeps <paramref name="dir"/> from being used; empty when it can be.</summary>
    public static List<string> Problems(string dir)
    {
        var problems = new List<string>();
        if (File.Exists(dir)) { problems.Add($"{dir} is a file, not a folder"); return problems; }
        var saveDir = Path.Combine(dir, "SaveFolder");
        if (File.Exists(saveDir)) problems.Add($"{saveDir} is a file where the save folder should be");
        try
        {
            Directory.CreateDirectory(dir);
            if (problems.Count == 0) Directory.CreateDirectory(saveDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"it cannot be created ({e.Message})");
            return problems;
        }

        foreach (var path in Files.Select(name => Path.Combine(dir, name)).Append(PlayerPrefs.FilePath))
        {
            switch (AtomicFile.KindOf(path))
            {
                case AtomicFile.Kind.Directory: problems.Add($"{path} is a folder where the game keeps a file"); break;
                case AtomicFile.Kind.Special: problems.Add($"{path} is a pipe, socket or device where the game keeps a file"); break;
            }
        }
        if (problems.Count == 0)
        {
            Probe(dir, problems);
            if (problems.Count == 0) Probe(saveDir, problems);
        }
        return problems;
    }

    /// <summary>Writes and removes a small file, flushed to the disk, the way a save is written.</summary>
    static void Probe(string dir, List<string> problems)
    {
        var path = Path.Combine(dir, ".menagerie-write-check." + Environment.ProcessId + ".tmp");
        try
        {
            using (var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(new byte[4096]);
                fs.Flush(flushToDisk: true);
            }
            File.Delete(path);
        }
        catch (UnauthorizedAccessException)
        {
            problems.Add($"{dir} is read-only: the game may not write its save there");
        }
        catch (IOException e)
        {
            problems.Add($"nothing can be written in {dir} ({e.Message})");
        }
    }

    /// <summary>The one message a player reads, naming the folder and every problem.</summary>
    public static string Message(string dir, IReadOnlyList<string> problems)
        => $"Menagerie cannot use its data folder {dir}: {string.Join("; ", problems)}. "
           + "Nothing was read or changed. Fix the folder (or choose another with --data-dir) and start again.";
}
