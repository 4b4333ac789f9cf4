using Menagerie.Engine;
using Menagerie.Engine.Desktop;

namespace Menagerie.Tests;

/// <summary>A screenshot read back as pixels (row 0 at the top).</summary>
public sealed class Picture
{
    public int Width { get; }
    public int Height { get; }
    readonly byte[] _rgb;

    Picture(int w, int h, byte[] rgb) { Width = w; Height = h; _rgb = rgb; }

    public static unsafe Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"Screenshot {path} was not written.");
        var img = Raylib_cs.Raylib.LoadImage(path);
        Assert.True(img.Width > 0 && img.Height > 0, $"Screenshot {path} could not be read.");
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8);
            var rgb = new byte[img.Width * img.Height * 3];
            new ReadOnlySpan<byte>(img.Data, rgb.Length).CopyTo(rgb);
            return new Picture(img.Width, img.Height, rgb);
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }

    public (int r, int g, int b) At(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 3;
        return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
    }

    /// <summary>The pixel at a game-view point (origin lower-left, as the engine counts).</summary>
    public (int r, int g, int b) AtView(Vector2 p) => At((int)MathF.Round(p.X), Height - 1 - (int)MathF.Round(p.Y));

    /// <summary>Distinct colours after dropping the lowest bits (noise from filtering does not count).</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (var i = 0; i < _rgb.Length; i += 3) set.Add((_rgb[i] >> 3) << 10 | (_rgb[i + 1] >> 3) << 5 | (_rgb[i + 2] >> 3));
        return set.Count;
    }

    public IEnumerable<(int r, int g, int b)> Region(int x0, int y0, int x1, int y1)
    {
        for (var y = Math.Max(0, y0); y <= Math.Min(Height - 1, y1); y++)
            for (var x = Math.Max(0, x0); x <= Math.Min(Width - 1, x1); x++)
                yield return At(x, y);
    }

    public static bool Near((int r, int g, int b) c, Color expected, int tolerance = 6)
        => Math.Abs(c.r - expected.R * 255f) <= tolerance && Math.Abs(c.g - expected.G * 255f) <= tolerance && Math.Abs(c.b - expected.B * 255f) <= tolerance;
}

/// <summary>Opening the real window in tests: a clear failure without a display, a private data folder per run.</summary>
public static class WindowRun
{
    public static void RequireDisplay()
    {
        if (!DesktopRunner.HasDisplay(out var reason))
            Assert.Fail("Window tests need a display. " + reason + " For example: xvfb-run -a dotnet test tests/Window.Tests --filter Category=Window");
    }

    static readonly string TempRoot = Path.Combine(Path.GetTempPath(), "menagerie-window-tests-" + Environment.ProcessId);
    static int _cleanupHooked;

    /// <summary>A fresh folder under this run's temporary root; the whole root is removed when the test process ends.</summary>
    public static string TempDir(string name)
    {
        if (Interlocked.Exchange(ref _cleanupHooked, 1) == 0)
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(TempRoot, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } };
        var dir = Path.Combine(TempRoot, name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Runs the host in a window for a few frames and returns the screenshot of the last one.</summary>
    public static Picture Run(GameHost host, string dir, int frames = 6, int width = 540, int height = 960, Action? beforeFrame = null, int supersample = 2)
    {
        var shot = Path.Combine(dir, "shot.png");
        var code = DesktopRunner.Run(host, new DesktopOptions
        {
            Width = width, Height = height, SizeFromCommandLine = true, RememberWindowSize = false,
            MaxFrames = frames, ScreenshotPath = shot, BeforeFrame = beforeFrame, Supersample = supersample,
        });
        Assert.Equal(0, code);
        return Picture.Load(shot);
    }

    /// <summary>A private data folder, so preferences of a test never touch the player's.</summary>
    public static GameHost NewHost(string dir)
    {
        Application.PersistentDataPath = dir;
        PlayerPrefs.Reload();
        Log.ToConsole = false;
        return new GameHost(540, 960);
    }
}
