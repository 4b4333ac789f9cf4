namespace Menagerie.Tests.App;

/// <summary>
/// Where the game keeps its files on a desktop: the save and the log under $XDG_DATA_HOME, the preferences under
/// $XDG_CONFIG_HOME, the sound cache under $XDG_CACHE_HOME (each then "Menagerie"); files an earlier version left in
/// the data folder are taken over once, so no player loses a setting; --data-dir keeps everything in one folder.
/// </summary>
[Collection(ProcessWide.Name)]
[Trait("Category", "Slow")]
public class DesktopFoldersTests : IDisposable
{
    readonly string _dir = WindowRun.TempDir("xdg");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    string Data => Path.Combine(_dir, "data", "Menagerie");
    string Config => Path.Combine(_dir, "config", "Menagerie");
    string Cache => Path.Combine(_dir, "cache", "Menagerie");

    Dictionary<string, string?> Env() => new()
    {
        ["HOME"] = Path.Combine(_dir, "home"),
        ["XDG_DATA_HOME"] = Path.Combine(_dir, "data"),
        ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config"),
        ["XDG_CACHE_HOME"] = Path.Combine(_dir, "cache"),
    };

    AppProcess.Result Run(params string[] args)
    {
        var script = Path.Combine(_dir, "menu.txt");
        File.WriteAllText(script, "wait-until-scene MainMenu 30\nwait 0.2\nquit\n");
        var run = AppProcess.Run(_dir, ["--headless", "--script", script, .. args], Env(), timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    [Fact]
    public void AnEarlierVersionsPreferencesAndSoundCacheMoveToTheirDesktopFoldersOnce()
    {
        // What an earlier version left: consent given, a remembered window size, the sound cache, a save.
        Directory.CreateDirectory(Path.Combine(Data, "SoundCache"));
        File.WriteAllText(Path.Combine(Data, "prefs.json"), """{ "UserConsent": 1, "IsEuropeanUser": 0, "WindowWidth": 600, "WindowHeight": 1000 }""");
        File.WriteAllText(Path.Combine(Data, "SoundCache", "manifest.txt"), "from an earlier build\n");

        // The consent screen does not come back: the script goes straight on to the menu.
        Run();
        Assert.False(File.Exists(Path.Combine(Data, "prefs.json")), "the old preferences should have moved");
        var prefs = File.ReadAllText(Path.Combine(Config, "prefs.json"));
        foreach (var key in new[] { "\"UserConsent\": 1", "\"WindowWidth\": 600", "\"WindowHeight\": 1000" }) Assert.Contains(key, prefs);
        Assert.False(Directory.Exists(Path.Combine(Data, "SoundCache")), "the old sound cache should have moved");
        // The moved cache was from another build: it was made again in its new place.
        Assert.True(File.Exists(Path.Combine(Cache, "SoundCache", "manifest.txt")));
        Assert.DoesNotContain("from an earlier build", File.ReadAllText(Path.Combine(Cache, "SoundCache", "manifest.txt")));
        Assert.True(File.Exists(Path.Combine(Data, "SaveFolder", "SaveFile.txt")));
        Assert.True(File.Exists(Path.Combine(Data, "menagerie.log")));
        Assert.Contains("Preferences moved from", File.ReadAllText(Path.Combine(Data, "menagerie.log")));

        // Once moved, a second start finds everything in its place and moves nothing.
        Run();
        Assert.DoesNotContain("moved from", File.ReadAllText(Path.Combine(Data, "menagerie.log")));
    }

    [Fact]
    public void ADataFolderOnTheCommandLineKeepsEverythingInIt()
    {
        var one = Path.Combine(_dir, "one");
        Directory.CreateDirectory(one);
        File.WriteAllText(Path.Combine(one, "prefs.json"), """{ "UserConsent": 1, "IsEuropeanUser": 0 }""");
        Run("--data-dir", one);
        foreach (var f in new[] { "prefs.json", "menagerie.log", Path.Combine("SaveFolder", "SaveFile.txt"), Path.Combine("SoundCache", "manifest.txt") })
            Assert.True(File.Exists(Path.Combine(one, f)), f);
        foreach (var d in new[] { Data, Config, Cache }) Assert.False(Directory.Exists(d), $"{d} should not be made with --data-dir");
    }
}
