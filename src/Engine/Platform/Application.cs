using System.Diagnostics;

namespace Menagerie.Engine;

/// <summary>Kinds of device the game can run on.</summary>
public enum DeviceType { Unknown, Handheld, Console, Desktop }

/// <summary>Whether the network can be reached.</summary>
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>App-wide services: data folder, device type, frame rate, quitting, opening web pages.</summary>
public static class Application
{
    /// <summary>The folders and device settings of one host.</summary>
    internal sealed class State
    {
        public string? DataPath, ConfigPath, CachePath;
        public DeviceType DeviceType = DeviceType.Desktop;
        public int TargetFrameRate = 60;
        public NetworkReachability InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        public bool IsHeadless;
        public Func<string, bool> UrlOpener = OpenInSystemBrowser;
        public string ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources");
    }

    static State S => EngineState.Current.Application;

    /// <summary>
    /// The per-user data folder (save, log): $XDG_DATA_HOME or ~/.local/share, then "Menagerie". Setting it (the
    /// command line's --data-dir, tests) keeps everything in that one folder: preferences and caches too.
    /// </summary>
    public static string PersistentDataPath
    {
        get => S.DataPath ??= DefaultDataPath();
        set
        {
            var s = S;
            s.DataPath = Path.GetFullPath(value);
            s.ConfigPath = s.DataPath;
            s.CachePath = s.DataPath;
        }
    }

    /// <summary>Where the preferences are kept: $XDG_CONFIG_HOME or ~/.config, then "Menagerie" (or the one data folder).</summary>
    public static string ConfigPath => S.ConfigPath ??= DefaultConfigPath();

    /// <summary>Where caches (files the game can make again) are kept: $XDG_CACHE_HOME or ~/.cache, then "Menagerie" (or the one data folder).</summary>
    public static string CachePath => S.CachePath ??= DefaultCachePath();

    /// <summary>Data, preferences and caches each in the desktop's own place for them.</summary>
    public static void UseDesktopFolders()
    {
        var s = S;
        s.DataPath = DefaultDataPath();
        s.ConfigPath = DefaultConfigPath();
        s.CachePath = DefaultCachePath();
    }

    public static string DefaultDataPath() => UserFolder("XDG_DATA_HOME", Path.Combine(".local", "share"));
    public static string DefaultConfigPath() => OperatingSystem.IsWindows() ? DefaultDataPath() : UserFolder("XDG_CONFIG_HOME", ".config");
    public static string DefaultCachePath() => OperatingSystem.IsWindows() ? Path.Combine(DefaultDataPath(), "Cache") : UserFolder("XDG_CACHE_HOME", ".cache");

    static string UserFolder(string variable, string underHome)
    {
        // A relative XDG path is invalid by the desktop's rules and ignored.
        var xdg = Environment.GetEnvironmentVariable(variable);
        string baseDir;
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) baseDir = xdg;
        else if (OperatingSystem.IsWindows()) baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        else baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), underHome);
        return Path.Combine(baseDir, "Menagerie");
    }

    /// <summary>
    /// A named cache folder under <see cref="CachePath"/>. Earlier versions kept caches in the data folder: such a
    /// folder is moved over once (or, when it cannot be moved, removed: a cache is made again).
    /// </summary>
    public static string CacheFolder(string name)
    {
        var target = Path.Combine(CachePath, name);
        var old = Path.Combine(PersistentDataPath, name);
        if (old == target || !Directory.Exists(old)) return target;
        try
        {
            if (Directory.Exists(target)) Directory.Delete(old, true);
            else
            {
                Directory.CreateDirectory(CachePath);
                Directory.Move(old, target);
                Log.Info($"Cache {name} moved from {old} to {target}.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { Directory.Delete(old, true); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { Log.Error($"The old cache {old} could not be removed: {e2.Message}"); }
            Log.Info($"Cache {name} not moved from {old} ({e.Message}); it is made again in {target}.");
        }
        return target;
    }

    public static DeviceType DeviceType { get => S.DeviceType; set => S.DeviceType = value; }
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    public static NetworkReachability InternetReachability { get => S.InternetReachability; set => S.InternetReachability = value; }
    public static bool IsHeadless { get => S.IsHeadless; set => S.IsHeadless = value; }

    /// <summary>Opens a web address in the system browser. Only http and https addresses are opened.</summary>
    public static Func<string, bool> UrlOpener { get => S.UrlOpener; set => S.UrlOpener = value; }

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
