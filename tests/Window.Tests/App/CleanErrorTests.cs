namespace Menagerie.Tests.App;

/// <summary>
/// What a player sees when the game cannot start: one clear line on the console and the documented exit status,
/// never a stack trace or a crash of the native window library. Each case runs the built game as its own process.
/// </summary>
[Collection(ProcessWide.Name)]
public class CleanErrorTests : IDisposable
{
    readonly string _dir = WindowRun.TempDir("errors");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    static string FreeDisplay()
    {
        for (var n = 4999; ; n--)
            if (!File.Exists($"/tmp/.X11-unix/X{n}")) return ":" + n;
    }

    public static TheoryData<string, int, string> Cases => new()
    {
        { "no-display", 3, "DISPLAY is not set" },
        { "missing-x-server", 3, "No X server answers on DISPLAY=" },
        { "screenshot-under-a-file", 2, "--screenshot" },
        { "screenshot-is-a-folder", 2, "that is a folder" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheGameEndsWithOneClearLineAndItsExitStatus(string situation, int exit, string says)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(_dir, "data");
        var args = new List<string> { "--data-dir", data, "--frames", "3" };
        var env = new Dictionary<string, string?>();
        switch (situation)
        {
            case "no-display": env["DISPLAY"] = null; env["WAYLAND_DISPLAY"] = null; break;
            case "missing-x-server": env["DISPLAY"] = FreeDisplay(); break;
            case "screenshot-under-a-file":
                File.WriteAllText(Path.Combine(_dir, "a-file"), "");
                args.AddRange(["--headless", "--screenshot", Path.Combine(_dir, "a-file", "shot.png")]);
                break;
            case "screenshot-is-a-folder": args.AddRange(["--headless", "--screenshot", _dir]); break;
        }
        var run = AppProcess.Run(_dir, args, env, timeoutSeconds: 60);
        Assert.True(run.ExitCode == exit, run.ToString());
        var lines = run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1 && lines[0].StartsWith("Menagerie: ", StringComparison.Ordinal) && lines[0].Contains(says), run.ToString());
        Assert.DoesNotContain("   at ", run.All);
        // Nothing was started, so nothing was written.
        Assert.False(Directory.Exists(data), "the data folder should not be made for a run that cannot start");
    }

    [Fact]
    [Trait("Category", "Window")]
    public void NativeLibrariesTalkToTheLogFileAndTheConsoleKeepsTheGamesOwnLines()
    {
        WindowRun.RequireDisplay();
        var data = Path.Combine(_dir, "data");
        var run = AppProcess.Run(_dir, ["--data-dir", data, "--frames", "10"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        // The sound and window drivers' messages (ALSA lists every card it cannot find) stay off the console ...
        Assert.True(run.Err.Trim().Length == 0, run.ToString());
        var log = File.ReadAllLines(Path.Combine(data, "menagerie.log"));
        var console = run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.NotEmpty(console);
        // ... and what the console shows is the game's own log lines, nothing from raylib.
        foreach (var line in console) Assert.True(log.Contains(line), $"'{line}' on the console is not a line of the game's log");
        Assert.DoesNotContain(console, l => l.StartsWith("raylib", StringComparison.Ordinal) || l.StartsWith("WARNING:", StringComparison.Ordinal) || l.StartsWith("INFO:", StringComparison.Ordinal));
        // Where the machine has no sound card, the reason is in the log file for whoever needs it.
        if (log.Contains("No audio device: the game runs silent."))
            Assert.Contains(log, l => l.StartsWith("raylib WARNING: AUDIO", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(Path.GetTempPath(), $"menagerie-native-{run.Pid}-*"));
    }
}
