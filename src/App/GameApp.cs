using Menagerie.Engine;
using Menagerie.Engine.Desktop;
using Menagerie.Game;

namespace Menagerie.App;

/// <summary>Sets the run up from the command line and plays it in the window or headless.</summary>
public static class GameApp
{
    public const float HeadlessFrameSeconds = 1f / 60f;

    public static int Run(AppOptions o)
    {
        if (o.ExportSounds != null) return ExportSounds(o.ExportSounds, Console.Out, Console.Error);
        var dataDir = Path.GetFullPath(o.DataDir ?? Application.DefaultDataPath());
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot use the data folder {dataDir}: {e.Message}");
            return 2;
        }
        Application.PersistentDataPath = dataDir;
        PictureCache.Folder = Path.Combine(Application.PersistentDataPath, PictureCache.FolderName);
        Application.IsHeadless = o.Headless;
        PlayerPrefs.Reload();
        Log.OpenFile(Path.Combine(dataDir, "menagerie.log"));
        try
        {
            if (o.CheckData) return DataCheck.RunCommandLine(Console.Out);
            return Play(o);
        }
        finally { Log.CloseFile(); }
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
        GameRandom.Seed(o.Seed ?? Environment.TickCount);
        GameManager.DevelopmentModeRequested = o.Dev;
        ServiceSettings.ForceConsentForm = o.ConsentForm;
        var width = o.Width ?? 540;
        var height = o.Height ?? 960;
        using var host = new GameHost(width, height);
        GameScenes.RegisterAll(host.Scenes);
        // Showcase scenes, reached with --scene.
        Demos.PhysicsDemo.Register(host.Scenes);
        GalleryScene.Register(host.Scenes);
        PicturesScene.Register(host.Scenes);
        BattlefieldShowcase.Register(host.Scenes);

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

        var first = o.Scene ?? GameScenes.FirstScene;
        if (!host.Scenes.IsRegistered(first))
        {
            Console.Error.WriteLine($"unknown scene '{first}'; scenes: {string.Join(", ", host.Scenes.RegisteredNames.Order())}");
            return 2;
        }

        // The game does not start on bad data: the report is shown (window) or printed (headless).
        // A clean check of this very build and data is remembered, so a later start does not repeat it.
        var problems = DataCheckStamp.Run(Application.PersistentDataPath);
        if (problems.Count > 0)
        {
            foreach (var p in problems) Log.Error(p.ToString());
            Log.Error($"{problems.Count} problem(s) in the data files; the game cannot start.");
            if (o.Headless) return 1;
            DataReportScene.Register(host.Scenes, problems);
            first = DataReportScene.Name;
        }

        int code;
        if (o.Headless)
        {
            host.Scenes.LoadScene(first);
            code = RunHeadless(host, o, script);
        }
        else
        {
            // In the window the first scene loads once the renderer exists: the consent screen's pictures are
            // rendered from the models on the spot, and a picture made before would stay a painted stand-in.
            code = RunWindow(host, o, script, () => host.Scenes.LoadScene(first));
        }
        if (script?.Failure != null)
        {
            Console.Error.WriteLine(script.Failure);
            return 1;
        }
        return code;
    }

    static int RunHeadless(GameHost host, AppOptions o, InputScript? script)
    {
        if (o.Screenshot != null) Log.Info($"Screenshot {o.Screenshot} skipped: no window to take it from (headless run).");
        for (var frame = 0; !host.QuitRequested && (o.Frames == null || frame < o.Frames); frame++)
        {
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

    static int RunWindow(GameHost host, AppOptions o, InputScript? script, Action loadFirstScene)
    {
        var options = new DesktopOptions
        {
            WindowReady = loadFirstScene,
            MaxFrames = o.Frames,
            ScreenshotPath = o.Screenshot,
            FeedMouse = script == null,
            BeforeFrame = script == null ? null : script.BeforeFrame,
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
        finally { RaylibAudioOutput.Stop(); }
    }
}
