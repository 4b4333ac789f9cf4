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

    internal static void Reset(int width, int height)
    {
        Width = width;
        Height = height;
        FullScreen = false;
        SleepTimeout = 0;
        ResolutionRequested = null;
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
