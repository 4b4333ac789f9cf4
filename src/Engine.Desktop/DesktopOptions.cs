namespace Menagerie.Engine.Desktop;

/// <summary>How the desktop window is opened and run.</summary>
public sealed class DesktopOptions
{
    public int Width = 540;
    public int Height = 960;
    public string Title = "Menagerie";

    /// <summary>Quit after this many frames (scripted runs, tests).</summary>
    public int? MaxFrames;

    /// <summary>Written from the last frame before the window closes.</summary>
    public string? ScreenshotPath;

    /// <summary>False while an input script drives the pointer, so the real mouse does not fight it.</summary>
    public bool FeedMouse = true;

    /// <summary>Called before each frame, after input polling (input scripts feed their events here).</summary>
    public Action? BeforeFrame;

    /// <summary>
    /// Runs once when the window and its renderer are in place, before the first frame: the moment to load the first
    /// scene, so what it builds at once (pictures rendered from models) can already use the window's renderer.
    /// </summary>
    public Action? WindowReady;

    /// <summary>The size was given on the command line: it wins over the remembered window size.</summary>
    public bool SizeFromCommandLine;

    /// <summary>The 3D scene and the UI are drawn at this multiple of the view size and filtered down (smooth edges).</summary>
    public int Supersample = 2;

    /// <summary>Drop to 1× when frames get slower than 30 per second (software rasterisers); off for benchmarks.</summary>
    public bool AdaptiveSupersample = true;

    /// <summary>Remember the window size in the preferences when the window closes.</summary>
    public bool RememberWindowSize = true;
}
