/*
 * Checks how PlayerPrefs reads and saves a damaged prefs file, using a temp folder of its own for
 * each test. The constructor points the persistent path there and calls Reload; the test then puts
 * its file in place, and the first HasKey call reads it. The file must therefore be written before
 * any key is asked for.
 */
using Menagerie.Engine;

namespace Menagerie.Tests.Platform;

/// <summary>prefs.json as a player's disk may hold it: one bad value costs only its own key.</summary>
public sealed class PlayerPrefsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "menagerie-prefs-" + Guid.NewGuid().ToString("N"));

    public PlayerPrefsTests()
    {
        Directory.CreateDirectory(_dir);
        Application.PersistentDataPath = _dir;
        PlayerPrefs.Reload();
        Log.ToConsole = false;
        Log.Clear();
    }

    string FilePath => Path.Combine(_dir, PlayerPrefs.FileName);

    public void Dispose()
    {
        // Drops the values this test loaded, so they are not carried into the next one.
        PlayerPrefs.Reload();
        Log.ToConsole = true;
        // A folder that cannot be deleted because of an IOException is left behind and does not
        // fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("{\"UserConsent\":1,\"WindowWidth\":99999999999999999999}", "UserConsent=1", "\"WindowWidth\" is 99999999999999999999")]
    [InlineData("{\"UserConsent\":1,\"IsEuropeanUser\":\"yes\",\"WindowHeight\":720}", "UserConsent=1 WindowHeight=720", "\"IsEuropeanUser\" is \"yes\"")]
    [InlineData("{\"UserConsent\":1.5,\"IsEuropeanUser\":0}", "IsEuropeanUser=0", "\"UserConsent\" is 1.5")]
    [InlineData("{\"UserConsent\":1,\"IsEuropeanUser\":null,\"x\":[1]}", "UserConsent=1", "\"IsEuropeanUser\" is null")]
    public void A_bad_value_drops_only_its_key_with_a_log_line(string text, string kept, string logged)
    {
        File.WriteAllText(FilePath, text);

        // The query runs only when the string below is built, and it keeps the order of this
        // array, so the expected text must list its keys in that order.
        var keys = new[] { "UserConsent", "IsEuropeanUser", "WindowWidth", "WindowHeight" }.Where(PlayerPrefs.HasKey);

        Assert.Equal(kept, string.Join(" ", keys.Select(k => $"{k}={PlayerPrefs.GetInt(k)}")));
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains(logged) && l.Text.Contains(FilePath) && l.Text.EndsWith("the key is dropped."));
        // A single bad value does not make the whole file count as broken, so nothing is moved
        // aside.
        Assert.Empty(Directory.GetFiles(_dir, "prefs.broken-*"));
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{\"UserConsent\":")]
    public void A_file_that_is_not_named_values_is_moved_aside_and_never_overwritten(string text)
    {
        File.WriteAllText(FilePath, text);
        // This first read is what moves the broken file aside.
        Assert.False(PlayerPrefs.HasKey("UserConsent"));
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.broken-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        // Saving new values writes a fresh file, and the copy set aside must still hold the old
        // text afterwards.
        PlayerPrefs.SetInt("UserConsent", 1);
        Assert.True(PlayerPrefs.Save());
        Assert.Equal(text, File.ReadAllText(aside));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_reported_not_thrown()
    {
        // A folder under the file's name blocks both reading and writing. The read then finds no
        // key, and Save answers false and logs an error.
        Directory.CreateDirectory(FilePath);
        Assert.False(PlayerPrefs.HasKey("UserConsent"));
        PlayerPrefs.SetInt("UserConsent", 1);
        Assert.False(PlayerPrefs.Save());
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("could not be written"));
    }
}
