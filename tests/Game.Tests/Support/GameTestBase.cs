using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests;

/// <summary>
/// What every game test fixture needs: a host of its own, a fresh data folder the game saves into (and any other
/// temporary folders it asks for), a quiet log, and clean-up that puts back what the fixture changed. A fixture
/// adds its own set-up in its constructor and its own clean-up in <see cref="CleanUp"/>, which runs first.
/// </summary>
public abstract class GameTestBase : IDisposable
{
    public static readonly string ShippedResources = Path.Combine(AppContext.BaseDirectory, "Resources");

    public readonly GameHost Host;

    /// <summary>The app's persistent data folder for this fixture (the save file goes below it).</summary>
    public readonly string DataDir;

    readonly List<string> _folders = new();
    bool _disposed;

    protected GameTestBase(string name, int screenWidth = 1080, int screenHeight = 1920, bool rethrowHookExceptions = false)
    {
        Host = new GameHost(screenWidth, screenHeight) { RethrowHookExceptions = rethrowHookExceptions };
        DataDir = TempFolder(name, create: false);
        Application.PersistentDataPath = DataDir;
        PlayerPrefs.Reload();
        Log.ToConsole = false;
        Log.Clear();
    }

    /// <summary>A new temporary folder, deleted with the fixture.</summary>
    protected string TempFolder(string name, bool create = true)
    {
        var path = Path.Combine(Path.GetTempPath(), "menagerie-" + name + "-" + Guid.NewGuid().ToString("N"));
        if (create) Directory.CreateDirectory(path);
        _folders.Add(path);
        return path;
    }

    /// <summary>The fixture's own clean-up, before the host goes.</summary>
    protected virtual void CleanUp() { }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A fixture shared by a class of tests is let go on another flow than the one it was made on.
        using var onOwnHost = Host.State.Enter();
        try { CleanUp(); }
        finally
        {
            Input.SetPointer(Vector2.Zero, false);
            Host.Dispose();
            GameManager.instance = null;
            Resources.Root = ShippedResources;
            Log.ToConsole = true;
            Time.timeScale = 1f;
            foreach (var folder in _folders)
                try { Directory.Delete(folder, true); } catch (IOException) { }
            GC.SuppressFinalize(this);
        }
    }
}
