using System.Diagnostics;

namespace Menagerie.Engine;

/// <summary>Kinds of device the game can run on.</summary>
public enum DeviceType { Unknown, Handheld, Console, Desktop }

/// <summary>Whether the network can be reached.</summary>
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>App-wide services: data folder, device type, frame rate, quitting, opening web pages.</summary>
public static class Application
{
    static string? _dataPath;

    /// <summary>The per-user data folder: set by the app (--data-dir), else $XDG_DATA_HOME or ~/.local/share, then "Menagerie".</summary>
    public static string PersistentDataPath
    {
        get => _dataPath ??= DefaultDataPath();
        set => _dataPath = Path.GetFullPath(value);
    }

    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir;
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) baseDir = xdg;
        else if (OperatingSystem.IsWindows()) baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        else baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Menagerie");
    }

    public static DeviceType DeviceType { get; set; } = DeviceType.Desktop;
    public static int TargetFrameRate { get; set; } = 60;
    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public static bool IsHeadless { get; set; }

    /// <summary>Opens a web address in the system browser. Only http and https addresses are opened.</summary>
    public static Func<string, bool> UrlOpener { get; set; } = OpenInSystemBrowser;

    public static bool OpenURL(string url) => UrlOpener(url);

    static bool OpenInSystemBrowser(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error($"Not a web address, not opened: {url}");
            return false;
        }
        if (IsHeadless) { Log.Info($"Would open {uri.AbsoluteUri}"); return true; }
        try
        {
            // The address is passed as one argument, never through a shell.
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var _ = Process.Start(psi);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>Ends the run after the current frame.</summary>
    public static void Quit() => GameHost.Current?.RequestQuit();
}
