using Menagerie.Engine.Desktop.Rendering;
using Raylib_cs;

namespace Menagerie.Engine.Desktop;

/// <summary>
/// Runs a host in a desktop window: a resizable window with the portrait game view letterboxed inside it.
/// The window's size and mode belong to the player: it opens at the remembered size (unless the command line
/// gives one), F11 or Alt+Enter switch borderless full screen, and the game's own resolution requests only
/// resize the window when the player has not chosen a size and the size fits the monitor; full screen is never
/// forced. Closing the window quits the app; losing focus pauses it and regaining focus resumes it.
/// </summary>
public static class DesktopRunner
{
    public const string PrefWidth = "WindowWidth";
    public const string PrefHeight = "WindowHeight";
    const int MinWidth = 180, MinHeight = 320;

    static readonly (KeyboardKey from, Key to)[] KeyMap = BuildKeyMap();

    static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++)
        {
            map.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
            map.Add((KeyboardKey.Kp0 + i, Key.Alpha0 + i));
        }
        for (var i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        map.AddRange([
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.KpAdd, Key.KeypadPlus), (KeyboardKey.KpSubtract, Key.KeypadMinus),
        ]);
        return map.ToArray();
    }

    /// <summary>Whether a window can be opened at all (on Linux an X or Wayland display must be named).</summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = "No display to open a window on: neither DISPLAY nor WAYLAND_DISPLAY is set. Run under a virtual screen (xvfb-run -a -s \"-screen 0 1280x1024x24\" …) or use --headless.";
        return false;
    }

    /// <summary>The window size to open with: the options' size when given on the command line, else the remembered one, else the default.</summary>
    public static (int width, int height) InitialSize(DesktopOptions options)
    {
        var w = options.Width; var h = options.Height;
        if (!options.SizeFromCommandLine && PlayerPrefs.HasKey(PrefWidth) && PlayerPrefs.HasKey(PrefHeight))
        {
            var pw = PlayerPrefs.GetInt(PrefWidth); var ph = PlayerPrefs.GetInt(PrefHeight);
            if (pw >= MinWidth && ph >= MinHeight && pw <= 16384 && ph <= 16384) { w = pw; h = ph; }
        }
        return (Math.Clamp(w, MinWidth, 16384), Math.Clamp(h, MinHeight, 16384));
    }

    public static int Run(GameHost host, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        if (!HasDisplay(out var reason)) throw new InvalidOperationException(reason);

        var rememberedSize = !options.SizeFromCommandLine && PlayerPrefs.HasKey(PrefWidth) && PlayerPrefs.HasKey(PrefHeight);
        var (width, height) = InitialSize(options);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling for the window itself: it only shows the finished (already supersampled) view, and on a
        // software rasteriser a multisampled window alone costs more than half the frame.
        var flags = ConfigFlags.ResizableWindow;
        if (QualitySettings.vSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException($"The window could not be opened (DISPLAY={Environment.GetEnvironmentVariable("DISPLAY") ?? "unset"}); is the display running and OpenGL 3.3 available?");

        RaylibRenderer? renderer = null;
        var previousRenderer = host.Renderer;
        var wasHeadless = Application.IsHeadless;
        var warnedFullScreen = false;
        void OnResolution(int w, int h, bool fullScreen)
        {
            if (fullScreen && !warnedFullScreen)
            {
                warnedFullScreen = true;
                Log.Info("Full screen is the player's choice on the desktop (F11 or Alt+Enter); the window stays as it is.");
            }
            if (options.SizeFromCommandLine || rememberedSize || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
            var m = Raylib.GetCurrentMonitor();
            var mw = Raylib.GetMonitorWidth(m); var mh = Raylib.GetMonitorHeight(m);
            var fits = w >= MinWidth && h >= MinHeight && (mw <= 0 || w <= mw) && (mh <= 0 || h <= mh);
            if (fits && (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())) Raylib.SetWindowSize(w, h);
        }

        var windowed = (w: width, h: height);
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(MinWidth, MinHeight);
            FitToMonitor();
            Application.IsHeadless = false;
            renderer = new RaylibRenderer(options.Supersample);
            host.Renderer = renderer;
            ScreenCapture.Available = true;
            OffscreenRenderer.Current = renderer;
            Screen.ResolutionRequested += OnResolution;
            options.WindowReady?.Invoke();

            var frames = 0;
            var slowFrames = new FrameWatch();
            bool? active = null;
            var swallowed = new HashSet<KeyboardKey>();
            int? fps = null, vsync = null;
            while (true)
            {
                if (Raylib.WindowShouldClose() || host.QuitRequested) break;

                if (fps != Application.TargetFrameRate) { fps = Application.TargetFrameRate; Raylib.SetTargetFPS(Math.Max(0, fps.Value)); }
                if (vsync != QualitySettings.vSyncCount)
                {
                    vsync = QualitySettings.vSyncCount;
                    if (vsync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }

                var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
                var altEnter = alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter));
                if (Raylib.IsKeyPressed(KeyboardKey.F11) || altEnter)
                {
                    Raylib.ToggleBorderlessWindowed();
                    // The key that switched the mode is not also a game key.
                    swallowed.Add(altEnter ? (Raylib.IsKeyPressed(KeyboardKey.Enter) ? KeyboardKey.Enter : KeyboardKey.KpEnter) : KeyboardKey.F11);
                }
                var borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
                Screen.FullScreen = borderless;
                if (!borderless && !Raylib.IsWindowMinimized()) windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

                // Only changes count: a window that opens behind another one is not "sent to the background".
                var nowActive = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
                if (active != null && nowActive != active) host.SetPaused(!nowActive);
                active = nowActive;

                var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                renderer.ViewRect = box;
                Screen.SetViewSize(box.Width, box.Height);
                FeedKeys(swallowed);
                if (options.FeedMouse) FeedPointer(box);
                options.BeforeFrame?.Invoke();

                var raw = Raylib.GetFrameTime();
                if (options.AdaptiveSupersample && renderer.Supersample > 1 && slowFrames.Add(raw, Application.TargetFrameRate))
                {
                    renderer.Supersample = 1;
                    Log.Info($"Frames take {slowFrames.AverageMs:F0} ms; drawing at the window's own resolution to keep the game responsive.");
                }
                host.Tick(Math.Clamp(raw, 0f, 0.1f));
                frames++;
                if (options.MaxFrames is { } max && frames >= max) break;
            }

            if (options.ScreenshotPath != null)
            {
                if (frames == 0) renderer.RenderView();
                renderer.SaveScreenshot(options.ScreenshotPath);
            }
            if (options.RememberWindowSize && (!options.SizeFromCommandLine || windowed != (width, height)))
            {
                try
                {
                    PlayerPrefs.SetInt(PrefWidth, windowed.w);
                    PlayerPrefs.SetInt(PrefHeight, windowed.h);
                    PlayerPrefs.Save();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"The window size could not be remembered: {e.Message}");
                }
            }
            host.RaiseQuit();
            return host.ExitCode;
        }
        finally
        {
            Screen.ResolutionRequested -= OnResolution;
            ScreenCapture.Available = false;
            if (OffscreenRenderer.Current == renderer) OffscreenRenderer.Current = null;
            if (host.Renderer == renderer) host.Renderer = previousRenderer;
            Application.IsHeadless = wasHeadless;
            renderer?.Dispose();
            EffectsPass.ReleaseGpuResources();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Watches frame times after start-up: when a second of frames averages slower than 30 per second (and slower
    /// than the target rate asks), supersampling costs more than it gives.
    /// </summary>
    sealed class FrameWatch
    {
        const int Skip = 30, Window = 60;
        int _seen;
        double _sum;
        public double AverageMs { get; private set; }

        public bool Add(float seconds, int targetFps)
        {
            if (++_seen <= Skip) return false;
            _sum += seconds;
            if ((_seen - Skip) % Window != 0) return false;
            var avg = _sum / Window;
            _sum = 0;
            AverageMs = avg * 1000;
            var budget = 1.0 / 30.0;
            if (targetFps > 0) budget = Math.Max(budget, 1.0 / targetFps);
            return avg > budget * 1.05;
        }
    }

    /// <summary>A remembered or requested size bigger than this monitor is shrunk to fit, keeping its shape.</summary>
    static void FitToMonitor()
    {
        var m = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(m); var mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        var w = Raylib.GetScreenWidth(); var h = Raylib.GetScreenHeight();
        var k = MathF.Min(1f, MathF.Min(mw / (float)w, mh / (float)h));
        if (k < 1f) Raylib.SetWindowSize(Math.Max(MinWidth, (int)(w * k)), Math.Max(MinHeight, (int)(h * k)));
    }

    static readonly bool[] HeldNow = new bool[Enum.GetValues<Key>().Length];

    static void FeedKeys(HashSet<KeyboardKey> swallowed)
    {
        swallowed.RemoveWhere(k => !Raylib.IsKeyDown(k));
        Array.Clear(HeldNow);
        // Two raylib keys can map to one engine key (digits, Enter): either one holds it.
        foreach (var (from, to) in KeyMap)
            if (Raylib.IsKeyDown(from) && !swallowed.Contains(from)) HeldNow[(int)to] = true;
        foreach (var (_, to) in KeyMap) Input.SetKey(to, HeldNow[(int)to]);
    }

    static void FeedPointer(Letterbox.Box box)
    {
        Vector2 pos;
        bool held;
        if (Raylib.GetTouchPointCount() > 0) { pos = Raylib.GetTouchPosition(0); held = true; }
        else { pos = Raylib.GetMousePosition(); held = Raylib.IsMouseButtonDown(MouseButton.Left); }
        Input.SetPointer(Letterbox.WindowToView(pos, box, Screen.Width, Screen.Height), held);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) Input.AddScroll(wheel);
    }
}
