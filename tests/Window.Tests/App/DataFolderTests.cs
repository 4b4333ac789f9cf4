/*
 * Gives the game data folders it cannot use and checks that it refuses with one message and leaves
 * the folder as it was. The theory builds each obstacle with Arrange, lists the folder's paths,
 * runs Program.Main in this process with the error stream captured, and lists the paths again. The
 * read-only case starts the built game as its own process instead, because root ignores permission
 * bits and the game must then run as another user. These cases rely on Linux commands and return
 * early on other systems.
 */
using System.Diagnostics;
using Menagerie.App;

namespace Menagerie.Tests.App;

/// <summary>Data folders the game cannot use: one clear message and status 3, never a stack trace, a hang or a changed file.</summary>
[Collection(ProcessWide.Name)]
public class DataFolderTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "menagerie-folder-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // Unlike a plain IOException, a refused delete arrives as UnauthorizedAccessException,
        // which can happen here because one test takes write permission away.
        try { Directory.Delete(_dir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Waits for the command to end so that the pipe exists before the game starts. Opening a pipe
    /// that has nobody at the other end blocks, which is how a careless start would hang.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path])!;
        p.WaitForExit();
    }

    /// <summary>
    /// Each row is the situation, the path the message must name, relative to the test folder, and
    /// the words that follow it. The first text is also the key Arrange switches on, so the two
    /// must stay the same.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "the log is a folder", "menagerie.log", " is a folder where the game keeps a file" },
        { "the log is a pipe", "menagerie.log", " is a pipe, socket or device where the game keeps a file" },
        { "the preferences are a folder", "prefs.json", " is a folder where the game keeps a file" },
        { "the save is a folder", "SaveFolder/SaveFile.txt", " is a folder where the game keeps a file" },
        { "the save is a pipe", "SaveFolder/SaveFile.txt", " is a pipe, socket or device where the game keeps a file" },
        { "the last good copy is a pipe", "SaveFolder/SaveFile.bak.txt", " is a pipe, socket or device where the game keeps a file" },
        { "the save folder is a file", "SaveFolder", " is a file where the save folder should be" },
        { "the data folder is a file", "file", " is a file, not a folder" },
    };

    /// <summary>
    /// "the data folder is a file" has no case here, because the test itself must then pass a
    /// different path to the game.
    /// </summary>
    void Arrange(string name)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "SaveFolder"));
        switch (name)
        {
            case "the log is a folder": Directory.CreateDirectory(Path.Combine(_dir, "menagerie.log")); break;
            case "the log is a pipe": MakeFifo(Path.Combine(_dir, "menagerie.log")); break;
            case "the preferences are a folder": Directory.CreateDirectory(Path.Combine(_dir, "prefs.json")); break;
            case "the save is a folder": Directory.CreateDirectory(Path.Combine(_dir, "SaveFolder", "SaveFile.txt")); break;
            case "the save is a pipe": MakeFifo(Path.Combine(_dir, "SaveFolder", "SaveFile.txt")); break;
            case "the last good copy is a pipe": MakeFifo(Path.Combine(_dir, "SaveFolder", "SaveFile.bak.txt")); break;
            case "the save folder is a file":
                // A file cannot take the name while the folder is there. The plain Delete is
                // enough because the folder is still empty.
                Directory.Delete(Path.Combine(_dir, "SaveFolder"));
                File.WriteAllText(Path.Combine(_dir, "SaveFolder"), "x");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_unusable_data_folder_gives_one_message_and_status_three(string name, string where, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        Arrange(name);
        var dataDir = _dir;
        // The file lies inside the test folder, so the expected path built from "file" is the same
        // as dataDir.
        if (name == "the data folder is a file") { dataDir = Path.Combine(_dir, "file"); File.WriteAllText(dataDir, "x"); }
        // Taken after the obstacle is in place and before the game runs. It holds sorted paths,
        // not contents.
        var before = Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Order().ToArray();

        var error = new StringWriter();
        var oldError = Console.Error;
        // Only the error stream is captured, so the message has to be written there to be found.
        Console.SetError(error);
        int code;
        // The frame limit ends the run if the game should start after all, and the exit code check
        // then reports it.
        try { code = Program.Main(["--headless", "--data-dir", dataDir, "--frames", "600"]); }
        finally { Console.SetError(oldError); }

        Assert.Equal(DataFolder.UnusableExitCode, code);
        var text = error.ToString().Trim();
        Assert.StartsWith($"Menagerie cannot use its data folder {dataDir}: ", text);
        Assert.Contains(Path.Combine(_dir, where) + said, text);
        // Trim has already removed the final line break, so any break still in the text means a
        // second line.
        Assert.Single(text.Split('\n'));
        Assert.DoesNotContain("   at ", text);
        // Nothing was written: the folder holds what it held (a log only where one can be written).
        var after = Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Order();
        // Drops only new paths that end in menagerie.log. Any other new entry, or one that has
        // disappeared, makes the lists differ.
        Assert.Equal(before, after.Where(p => before.Contains(p) || !p.EndsWith("menagerie.log")));
    }

    [Fact]
    public void A_read_only_data_folder_is_said_to_be_read_only()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Root may write anywhere; the game runs as an ordinary user here, as players do.
        Directory.CreateDirectory(Path.Combine(_dir, "SaveFolder"));
        // The save is written before write permission goes, and is compared character for
        // character at the end.
        File.WriteAllText(Path.Combine(_dir, "SaveFolder", "SaveFile.txt"), "{\"SaveFileVersion\":3,\"info\":{\"Gold\":78}}");
        var root = Environment.UserName == "root";
        if (root && !File.Exists("/usr/bin/setpriv")) return; // no way to run as an ordinary user here
        // As root this is the prefix that switches user, with "--" ending setpriv's own options;
        // otherwise it is empty and the game runs as the current user.
        var user = root ? new[] { "setpriv", "--reuid=65534", "--regid=65534", "--clear-groups", "--" } : [];
        // Everyone may read and nobody may write; the capital X lets folders be entered without
        // making plain files executable.
        using var chmod = Process.Start("chmod", ["-R", "a+rX,a-w", _dir])!;
        chmod.WaitForExit();
        var app = AppContext.BaseDirectory;
        string? appCopy = null;
        try
        {
            // A checkout under a private folder (a fresh clone in a mktemp folder) is out of the ordinary user's
            // reach: the game then runs from a linked copy of its build in the shared temp folder.
            if (root && Run(user.Append("test").Append("-r").Append(Path.Combine(app, "Menagerie.dll"))) != 0)
            {
                // Set only when the ordinary user failed to read the build, so the finally block
                // knows whether there is a copy to delete.
                appCopy = Path.Combine(Path.GetTempPath(), "menagerie-app-" + Guid.NewGuid().ToString("N"));
                // The shell receives the two paths as $0 and $1, so they need no quoting inside
                // the command. Hard links cannot cross file systems, hence the full copy as second
                // choice.
                Assert.Equal(0, Run(["sh", "-c", "cp -al \"$0\" \"$1\" 2>/dev/null || cp -a \"$0\" \"$1\"", app.TrimEnd('/'), appCopy]));
                Assert.Equal(0, Run(["chmod", "-R", "a+rX", appCopy]));
                app = appCopy;
            }
            // As root the program is setpriv and dotnet becomes one of its arguments: setpriv ...
            // -- dotnet Menagerie.dll --headless. Otherwise dotnet is started directly.
            var psi = new ProcessStartInfo(user.Length > 0 ? user[0] : "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in user.Skip(1)) psi.ArgumentList.Add(a);
            if (user.Length > 0) psi.ArgumentList.Add("dotnet");
            foreach (var a in new[] { Path.Combine(app, "Menagerie.dll"), "--headless", "--data-dir", _dir, "--frames", "60" }) psi.ArgumentList.Add(a);
            // The inherited home folder may be root's and closed to the user the game runs as, so
            // both variables point to the temp folder.
            psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
            psi.Environment["HOME"] = Path.GetTempPath();
            using var game = Process.Start(psi)!;
            var output = new System.Text.StringBuilder();
            // The handler runs on another thread, hence the lock. Standard output is read and
            // thrown away so that a full pipe cannot stall the game.
            game.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            game.OutputDataReceived += (_, _) => { };
            game.BeginErrorReadLine();
            game.BeginOutputReadLine();
            Assert.True(game.WaitForExit(60_000));
            // The wait with a timeout can return before the last error lines have been delivered;
            // the one without arguments also waits for the readers to finish.
            game.WaitForExit();
            Assert.Equal(DataFolder.UnusableExitCode, game.ExitCode);
            Assert.Contains($"{_dir} is read-only: the game may not write its save there", output.ToString());
            Assert.Equal("{\"SaveFileVersion\":3,\"info\":{\"Gold\":78}}", File.ReadAllText(Path.Combine(_dir, "SaveFolder", "SaveFile.txt")));
        }
        finally
        {
            // Write permission must come back before Dispose, which could not otherwise delete
            // what is in the folder.
            using var back = Process.Start("chmod", ["-R", "u+w", _dir])!;
            back.WaitForExit();
            if (appCopy != null) try { Directory.Delete(appCopy, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Runs a command, throws its output away and returns its exit code. The first item is the
    /// program; the rest are passed one by one, so spaces in a path need no quoting.
    /// </summary>
    static int Run(IEnumerable<string> command)
    {
        var args = command.ToArray();
        var psi = new ProcessStartInfo(args[0]) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args.Skip(1)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }
}
