using Menagerie.Engine.Desktop.Rendering;
using Raylib_cs;

namespace Menagerie.Engine.Desktop;

/// <summary>No window can be opened here: no display, or one that does not answer; the message says which.</summary>
public sealed class WindowUnavailableException(string message) : InvalidOperationException(message);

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
    /// <summary>1 when the player last played in full screen (F11, Alt+Enter or the game's settings).</summary>
    public const string PrefFullScreen = "WindowFullScreen";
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

    /// <summary>
    /// Whether a window can be opened at all. On Linux the window library speaks X11 (a Wayland desktop offers it
    /// through XWayland), so DISPLAY must be set and its X server must answer.
    /// </summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "No display to open a window on: DISPLAY is not set. Run under a virtual screen (xvfb-run -a -s \"-screen 0 1280x1024x24\" …) or use --headless.";
            return false;
        }
        return DisplayProbe.CanOpen(display, out reason);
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

    /// <summary>Where the game view sits in the window, as of the last frame (tests aim the real pointer with it).</summary>
    public static Letterbox.Box ViewBox { get; private set; }

    public static int Run(GameHost host, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        if (!HasDisplay(out var reason)) throw new WindowUnavailableException(reason);

        var rememberedSize = !options.SizeFromCommandLine && PlayerPrefs.HasKey(PrefWidth) && PlayerPrefs.HasKey(PrefHeight);
        var (width, height) = InitialSize(options);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeOutput.RouteRaylibLog();
        // No multisampling for the window itself: it only shows the finished (already supersampled) view, and on a
        // software rasteriser a multisampled window alone costs more than half the frame.
        var flags = ConfigFlags.ResizableWindow;
        if (QualitySettings.vSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        NativeOutput.Capture(() => Raylib.InitWindow(width, height, options.Title));
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException($"The window could not be opened (DISPLAY={Environment.GetEnvironmentVariable("DISPLAY") ?? "unset"}); is the display running and OpenGL 3.3 available?");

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
        X11RawButtons? raw = null;
        bool? fullScreenWanted = null;
        void OnFullScreen(bool on) => fullScreenWanted = on;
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
            Screen.FullScreenRequested += OnFullScreen;
            Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            var modeKept = Screen.FullScreen;
            // The player's last mode comes back, unless this run's window size is given on the command line.
            if (options.RememberWindowSize && !options.SizeFromCommandLine && PlayerPrefs.GetInt(PrefFullScreen) == 1) fullScreenWanted = true;
            options.WindowReady?.Invoke();

            var frames = 0;
            var slowFrames = new FrameWatch();
            // Clicks shorter than a frame are caught from the X server's raw button events where it offers them.
            raw = options.FeedMouse ? X11RawButtons.TryStart() : null;
            var pressedKeys = new List<KeyboardKey>();
            var frameClock = System.Diagnostics.Stopwatch.StartNew();
            bool? active = null;
            var swallowed = new HashSet<KeyboardKey>();
            int? fps = null, vsync = null;
            while (true)
            {
                if (Raylib.WindowShouldClose() || host.QuitRequested) break;

                // The frame rate is kept here rather than by the window library, so the wait between frames can
                // keep reading input (a press and release during the wait are then both seen).
                if (fps != Application.TargetFrameRate) { fps = Application.TargetFrameRate; Raylib.SetTargetFPS(0); }
                if (vsync != QualitySettings.vSyncCount)
                {
                    vsync = QualitySettings.vSyncCount;
                    if (vsync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }

                var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
                TakePressedKeys(pressedKeys);
                var enter = pressedKeys.Contains(KeyboardKey.Enter) ? KeyboardKey.Enter : pressedKeys.Contains(KeyboardKey.KpEnter) ? KeyboardKey.KpEnter : KeyboardKey.Null;
                var altEnter = alt && enter != KeyboardKey.Null;
                if (pressedKeys.Contains(KeyboardKey.F11) || altEnter)
                {
                    Raylib.ToggleBorderlessWindowed();
                    // The key that switched the mode is not also a game key.
                    var used = altEnter ? enter : KeyboardKey.F11;
                    swallowed.Add(used);
                    pressedKeys.RemoveAll(k => k == used);
                }
                var borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
                if (fullScreenWanted is { } wanted && wanted != borderless)
                {
                    Raylib.ToggleBorderlessWindowed();
                    borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
                }
                fullScreenWanted = null;
                if (borderless != modeKept)
                {
                    modeKept = borderless;
                    if (options.RememberWindowSize) RememberFullScreen(borderless);
                }
                Screen.FullScreen = borderless;
                if (!borderless && !Raylib.IsWindowMinimized()) windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

                // Only changes count: a window that opens behind another one is not "sent to the background".
                var nowActive = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
                if (active != null && nowActive != active) host.SetPaused(!nowActive);
                active = nowActive;

                var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                ViewBox = box;
                renderer.ViewRect = box;
                Screen.SetViewSize(box.Width, box.Height);
                FeedKeys(swallowed, pressedKeys);
                pressedKeys.Clear();
                if (options.FeedMouse) FeedPointer(box, raw);
                options.BeforeFrame?.Invoke();

                var frameTime = Raylib.GetFrameTime();
                if (options.AdaptiveSupersample && renderer.Supersample > 1 && slowFrames.Add(frameTime, Application.TargetFrameRate))
                {
                    renderer.Supersample = 1;
                    Log.Info($"Frames take {slowFrames.AverageMs:F0} ms; drawing at the window's own resolution to keep the game responsive.");
                }
                host.Tick(Math.Clamp(frameTime, 0f, 0.1f));
                frames++;
                if (options.MaxFrames is { } max && frames >= max) break;

                // Wait out the rest of the frame in short slices, reading input after each.
                if (fps is > 0 && QualitySettings.vSyncCount == 0)
                {
                    var budget = 1.0 / fps.Value;
                    while (frameClock.Elapsed.TotalSeconds < budget - 0.0015)
                    {
                        Thread.Sleep(1);
                        Raylib.PollInputEvents();
                        TakePressedKeys(pressedKeys);
                        FeedKeys(swallowed, pressedKeys);
                        if (options.FeedMouse) FeedPointer(box, raw);
                    }
                    while (frameClock.Elapsed.TotalSeconds < budget) Thread.SpinWait(50);
                }
                frameClock.Restart();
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
                    PlayerPrefs.SetInt(PrefFullScreen, Screen.FullScreen ? 1 : 0);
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
            raw?.Dispose();
            Screen.ResolutionRequested -= OnResolution;
            Screen.FullScreenRequested -= OnFullScreen;
            ScreenCapture.Available = false;
            if (OffscreenRenderer.Current == renderer) OffscreenRenderer.Current = null;
            if (host.Renderer == renderer) host.Renderer = previousRenderer;
            Application.IsHeadless = wasHeadless;
            renderer?.Dispose();
            EffectsPass.ReleaseGpuResources();
            // raylib keeps the borderless flag past the window's end: leave it clear, so the next window starts as it says.
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The mode is remembered as soon as it changes, so it comes back even after a crash.</summary>
    static void RememberFullScreen(bool on)
    {
        try
        {
            PlayerPrefs.SetInt(PrefFullScreen, on ? 1 : 0);
            PlayerPrefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The window mode could not be remembered: {e.Message}");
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

    /// <summary>Keys pressed since the last poll, even those already released again (the library queues those).</summary>
    static void TakePressedKeys(List<KeyboardKey> into)
    {
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) into.Add((KeyboardKey)k);
    }

    static void FeedKeys(HashSet<KeyboardKey> swallowed, List<KeyboardKey> pressed)
    {
        swallowed.RemoveWhere(k => !Raylib.IsKeyDown(k));
        // A key pressed and released between two polls is a tap: queued as a press and a release.
        foreach (var k in pressed)
            if (!Raylib.IsKeyDown(k) && !swallowed.Contains(k))
                foreach (var (from, to) in KeyMap)
                    if (from == k) Input.PressKey(to);
        pressed.Clear();
        Array.Clear(HeldNow);
        // Two raylib keys can map to one engine key (digits, Enter): either one holds it.
        foreach (var (from, to) in KeyMap)
            if (Raylib.IsKeyDown(from) && !swallowed.Contains(from)) HeldNow[(int)to] = true;
        foreach (var (_, to) in KeyMap) Input.SetKey(to, HeldNow[(int)to]);
    }

    static void FeedPointer(Letterbox.Box box, X11RawButtons? raw)
    {
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) Input.AddScroll(wheel);
        if (Raylib.GetTouchPointCount() > 0)
        {
            Input.SetPointer(Letterbox.WindowToView(Raylib.GetTouchPosition(0), box, Screen.Width, Screen.Height), true);
            return;
        }
        if (raw == null)
        {
            Input.SetPointer(Letterbox.WindowToView(Raylib.GetMousePosition(), box, Screen.Width, Screen.Height), Raylib.IsMouseButtonDown(MouseButton.Left));
            return;
        }
        // Every press and release the X server reported, in order, where the pointer was at that moment. A press
        // counts only inside the window; a release always does, so a press is never left hanging.
        var origin = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        while (raw.TryTake(out var e))
        {
            var at = new Vector2(e.RootX - origin.X, e.RootY - origin.Y);
            var inside = at.X >= 0 && at.Y >= 0 && at.X < w && at.Y < h;
            if (e.Down && !inside) continue;
            Input.QueuePointer(Letterbox.WindowToView(at, box, Screen.Width, Screen.Height), e.Down ? PointerEventKind.Down : PointerEventKind.Up);
        }
        Input.MovePointer(Letterbox.WindowToView(Raylib.GetMousePosition(), box, Screen.Width, Screen.Height));
    }
}
