using Menagerie.Engine;
using Menagerie.Engine.Desktop;
using Menagerie.Game;

namespace Menagerie.App;

/// <summary>Sets the run up from the command line and plays it in the window or headless.</summary>
public static class GameApp
{
    public const float HeadlessFrameSeconds = 1f / 60f;

    /// <summary>Exit status when no window can be opened (no display, or its X server does not answer).</summary>
    public const int NoWindowExit = 3;

    public static int Run(AppOptions o)
    {
        if (o.ExportSounds != null) return ExportSounds(o.ExportSounds, Console.Out, Console.Error);
        if (o.Screenshot != null && UnusableOutputFile(o.Screenshot) is { } why)
        {
            Console.Error.WriteLine($"Menagerie: --screenshot {o.Screenshot}: {why}");
            return 2;
        }
        if (!o.Headless && !o.CheckData && !DesktopRunner.HasDisplay(out var noDisplay))
        {
            Console.Error.WriteLine($"Menagerie: {noDisplay}");
            return NoWindowExit;
        }
        try
        {
            if (o.DataDir != null) Application.PersistentDataPath = o.DataDir;
            else Application.UseDesktopFolders();
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Menagerie: --data-dir '{o.DataDir}' is not a usable folder path ({e.Message})");
            return 2;
        }
        var dataDir = Application.PersistentDataPath;
        Application.IsHeadless = o.Headless;
        PlayerPrefs.Reload();
        PictureCache.Folder = Application.CacheFolder(PictureCache.FolderName);
        // The log is the last game's: a data check prints its report and leaves the log as it was.
        if (o.CheckData) return DataCheck.RunCommandLine(Console.Out);
        var folderProblems = DataFolder.Problems(dataDir);
        if (folderProblems.Count > 0) return DataFolderUnusable(o, dataDir, folderProblems);
        Log.OpenFile(Path.Combine(dataDir, "menagerie.log"));
        try
        {
            return Play(o);
        }
        finally { Log.CloseFile(); }
    }

    /// <summary>
    /// A data folder the game cannot use: the reason goes to the error output and, where it can be written, the log;
    /// in the window it is shown until the player closes it. Nothing in the folder is read or changed.
    /// </summary>
    static int DataFolderUnusable(AppOptions o, string dataDir, List<string> problems)
    {
        var message = DataFolder.Message(dataDir, problems);
        Console.Error.WriteLine(message);
        var console = Log.ToConsole;
        var logPath = Path.Combine(dataDir, "menagerie.log");
        try
        {
            // Only a log that is a file (or none yet) is opened: opening a pipe to write would wait for a reader.
            if (AtomicFile.KindOf(logPath) is AtomicFile.Kind.RegularFile or AtomicFile.Kind.Missing && Directory.Exists(dataDir))
            {
                Log.OpenFile(logPath);
                Log.ToConsole = false;
                Log.Error(message);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        finally
        {
            Log.ToConsole = console;
            Log.CloseFile();
        }
        if (o.Headless || o.CheckData) return DataFolder.UnusableExitCode;

        using var host = new GameHost(o.Width ?? 540, o.Height ?? 960);
        var lines = problems.Select(p => (object)("• " + p)).Append("").Append("Nothing was read or changed. Fix the folder (or choose another with --data-dir) and start again.").ToList();
        DataReportScene.Register(host.Scenes, lines, "Menagerie cannot use its data folder");
        RunWindow(host, o, null, () => host.Scenes.LoadScene(DataReportScene.Name));
        return DataFolder.UnusableExitCode;
    }

    /// <summary>Why a file cannot be written at <paramref name="path"/> (its folder is made if missing), or null when it can.</summary>
    public static string? UnusableOutputFile(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "that is a folder, not a file name";
            var dir = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.probe");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write there ({e.Message})";
        }
    }

    /// <summary>Writes every clip as a WAV file under <paramref name="dir"/>: 0 when all are written, 1 (with the reason) when the folder cannot be used.</summary>
    public static int ExportSounds(string dir, TextWriter output, TextWriter error)
    {
        try
        {
            var files = GameSounds.ExportAll(dir);
            output.WriteLine($"{files.Count} sounds written to {Path.GetFullPath(dir)}");
            return 0;
        }
        catch (IOException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            error.WriteLine($"Cannot export sounds to '{dir}': not a usable folder path ({e.Message}).");
            return 1;
        }
    }

    static int Play(AppOptions o)
    {
        // A player's session is a new game each time unless --seed asks for one again; the seed is logged so any
        // session can be replayed. Tests and headless checks always give their seed.
#pragma warning disable RS0030
        var seed = o.Seed ?? Environment.TickCount & int.MaxValue;
#pragma warning restore RS0030
        GameRandom.Seed(seed);
        Log.Info($"Random seed {seed} (--seed {seed} plays it again)");
        GameManager.DevelopmentModeRequested = o.Dev;
        ServiceSettings.ForceConsentForm = o.ConsentForm;
        var width = o.Width ?? 540;
        var height = o.Height ?? 960;
        using var host = new GameHost(width, height);

        // The game does not start on bad data: the report is shown (window) or printed (headless), and nothing of
        // the game is built from the broken files.
        var report = CheckData();
        var dataSound = report.Problems.Count == 0;
        if (!dataSound)
        {
            foreach (var p in report.Problems) Log.Error(p.ToString());
            Log.Error($"{report.Problems.Count} problem(s) in the data files under {Resources.Root}; the game cannot start.");
            if (o.Headless) return 1;
            DataReportScene.Register(host.Scenes, report.Problems);
        }
        else
        {
            // The recipes the check read are the ones the game uses: the file is parsed once.
            UnitModels.Use(report.Models!);
            GameScenes.RegisterAll(host.Scenes);
            // Showcase scenes, reached with --scene.
            Demos.PhysicsDemo.Register(host.Scenes);
            GalleryScene.Register(host.Scenes);
            PicturesScene.Register(host.Scenes);
            BattlefieldShowcase.Register(host.Scenes);
        }

        InputScript? script = null;
        if (o.Script != null)
        {
            try { script = InputScript.Parse(host, File.ReadAllText(o.Script), o.Script); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        }

        var first = dataSound ? o.Scene ?? GameScenes.FirstScene : DataReportScene.Name;
        if (!host.Scenes.IsRegistered(first))
        {
            Console.Error.WriteLine($"unknown scene '{first}'; scenes: {string.Join(", ", host.Scenes.RegisteredNames.Order())}");
            return 2;
        }

        int code;
        using var signals = new QuitSignals();
        if (o.Headless)
        {
            host.Scenes.LoadScene(first);
            code = RunHeadless(host, o, script, signals);
        }
        else
        {
            // In the window the first scene loads once the renderer exists: the consent screen's pictures are
            // rendered from the models on the spot, and a picture made before would stay a painted stand-in.
            code = RunWindow(host, o, script, () => host.Scenes.LoadScene(first), signals);
        }
        if (signals.Raised != null) Log.Info($"{signals.Raised} received: quitting as from the window's close button.");
        // A window that showed the data report closes with the failure too.
        if (!dataSound) return 1;
        if (script?.Failure != null)
        {
            Console.Error.WriteLine(script.Failure);
            return 1;
        }
        return code;
    }

    /// <summary>The data check of start-up; a check that cannot run at all is a problem it reports, never a crash.</summary>
    static DataCheck.Report CheckData()
    {
        try { return DataCheck.Analyze(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DataCheck.Report.Failed(new DataProblem(Resources.Root, 1, 1, $"the data files cannot be read: {e.Message}"));
        }
    }

    static int RunHeadless(GameHost host, AppOptions o, InputScript? script, QuitSignals? signals = null)
    {
        if (o.Screenshot != null) Log.Info($"Screenshot {o.Screenshot} skipped: no window to take it from (headless run).");
        for (var frame = 0; !host.QuitRequested && (o.Frames == null || frame < o.Frames); frame++)
        {
            if (signals?.Raised != null) { host.RequestQuit(); break; }
            script?.BeforeFrame();
            host.Tick(HeadlessFrameSeconds);
            if (script != null && script.Finished && script.Failure == null && o.Frames == null && !host.QuitRequested)
            {
                // A script that ran to its end without "quit" ends the run.
                host.RequestQuit();
            }
        }
        host.RaiseQuit();
        return host.ExitCode;
    }

    static int RunWindow(GameHost host, AppOptions o, InputScript? script, Action loadFirstScene, QuitSignals? signals = null)
    {
        var options = new DesktopOptions
        {
            WindowReady = loadFirstScene,
            MaxFrames = o.Frames,
            ScreenshotPath = o.Screenshot,
            FeedMouse = script == null || script.UsesRealPointer,
            BeforeFrame = () =>
            {
                if (signals?.Raised != null) host.RequestQuit();
                script?.BeforeFrame();
            },
        };
        if (o.Width != null)
        {
            options.Width = o.Width.Value;
            options.Height = o.Height!.Value;
            options.SizeFromCommandLine = true;
        }
        // Sound plays through the device while the window is open; without a device the game runs silent.
        RaylibAudioOutput.Start(AudioMixer.Current);
        try { return DesktopRunner.Run(host, options); }
        catch (WindowUnavailableException e)
        {
            Log.Error(e.Message);
            Console.Error.WriteLine($"Menagerie: {e.Message}");
            return NoWindowExit;
        }
        finally { RaylibAudioOutput.Stop(); }
    }
}
