namespace Menagerie.Engine;

/// <summary>
/// The game view: its size in pixels and the display settings the game asks for. The window backend applies
/// the requests; headless runs keep the numbers.
/// </summary>
public static class Screen
{
    public const int NeverSleep = -1;

    /// <summary>The game view of one host.</summary>
    internal sealed class State
    {
        public int Width = 1080, Height = 1920;
        public bool FullScreen;
        public int SleepTimeout;
        public Action<int, int, bool>? ResolutionRequested;
        public Action<bool>? FullScreenRequested;
        public int vSyncCount;
    }

    static State S => EngineState.Current.Screen;

    public static int Width { get => S.Width; private set => S.Width = value; }
    public static int Height { get => S.Height; private set => S.Height = value; }
    public static bool FullScreen { get => S.FullScreen; set => S.FullScreen = value; }
    public static int SleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }

    /// <summary>Raised when the game asks for a resolution; the window decides how to honour it.</summary>
    public static event Action<int, int, bool>? ResolutionRequested
    {
        add => S.ResolutionRequested += value;
        remove => S.ResolutionRequested -= value;
    }

    /// <summary>Raised when the player asks for full screen or a window (a settings switch); the window backend applies it.</summary>
    public static event Action<bool>? FullScreenRequested
    {
        add => S.FullScreenRequested += value;
        remove => S.FullScreenRequested -= value;
    }

    /// <summary>The player's choice of full screen (true) or a window; without a window backend only <see cref="FullScreen"/> changes.</summary>
    public static void RequestFullScreen(bool fullScreen)
    {
        // Shown as chosen at once; a window backend that cannot switch sets it back when it reports its mode.
        FullScreen = fullScreen;
        S.FullScreenRequested?.Invoke(fullScreen);
    }

    internal static void Reset(int width, int height)
    {
        Width = width;
        Height = height;
        FullScreen = false;
        SleepTimeout = 0;
        S.ResolutionRequested = null;
        S.FullScreenRequested = null;
    }

    /// <summary>Backend: the game view changed size.</summary>
    public static void SetViewSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public static void SetResolution(int width, int height, bool fullScreen) => S.ResolutionRequested?.Invoke(width, height, fullScreen);
}

/// <summary>Frame pacing requests.</summary>
public static class QualitySettings
{
    public static int vSyncCount { get => EngineState.Current.Screen.vSyncCount; set => EngineState.Current.Screen.vSyncCount = value; }
}
