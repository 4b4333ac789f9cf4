namespace Menagerie.Engine;

/// <summary>
/// The game view: its size in pixels and the display settings the game asks for. The window backend applies
/// the requests; headless runs keep the numbers.
/// </summary>
public static class Screen
{
    public const int NeverSleep = -1;

    public static int Width { get; private set; } = 1080;
    public static int Height { get; private set; } = 1920;
    public static bool FullScreen { get; set; }
    public static int SleepTimeout { get; set; }

    /// <summary>Raised when the game asks for a resolution; the window decides how to honour it.</summary>
    public static event Action<int, int, bool>? ResolutionRequested;

    /// <summary>Raised when the player asks for full screen or a window (a settings switch); the window backend applies it.</summary>
    public static event Action<bool>? FullScreenRequested;

    /// <summary>The player's choice of full screen (true) or a window; without a window backend only <see cref="FullScreen"/> changes.</summary>
    public static void RequestFullScreen(bool fullScreen)
    {
        // Shown as chosen at once; a window backend that cannot switch sets it back when it reports its mode.
        FullScreen = fullScreen;
        FullScreenRequested?.Invoke(fullScreen);
    }

    internal static void Reset(int width, int height)
    {
        Width = width;
        Height = height;
        FullScreen = false;
        SleepTimeout = 0;
        ResolutionRequested = null;
        FullScreenRequested = null;
    }

    /// <summary>Backend: the game view changed size.</summary>
    public static void SetViewSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public static void SetResolution(int width, int height, bool fullScreen) => ResolutionRequested?.Invoke(width, height, fullScreen);
}

/// <summary>Frame pacing requests.</summary>
public static class QualitySettings
{
    public static int vSyncCount { get; set; }
}
