using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Menu;

/// <summary>
/// The real game from its start scene to the menu in a fresh data folder, so the menu is exercised with the shipped
/// tables, the real scene and the real sound manager.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public readonly GameHost Host = new(540, 960);
    public readonly RecordingAudioOutput Sounds;
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "menagerie-menu-" + Guid.NewGuid().ToString("N"));

    /// <param name="tutorial">Keep the tutorial a new player starts with; otherwise it is switched off and the menu made again.</param>
    public MenuFixture(bool tutorial = false)
    {
        try
        {
            Host.RethrowHookExceptions = true;
            Application.PersistentDataPath = DataDir;
            PlayerPrefs.Reload();
            Log.ToConsole = false;
            Log.Clear();
            Sounds = new RecordingAudioOutput(AudioMixer.Current, 8000, 1);
            GameScenes.RegisterAll(Host.Scenes);
            Host.Scenes.LoadScene(GameManager.StartSceneName);
            Assert.True(Host.RunUntil(() => Host.Scenes.ActiveSceneName == GameManager.MainMenuSceneName, 20f), "the game never reached the menu");
            Host.Tick(1 / 60f);
            if (!tutorial && Info.PlayerTutorial)
            {
                Info.PlayerTutorial = false;
                Reenter();
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    int _heard;

    /// <summary>Names of the clips the menu's effect source has started since the last call.</summary>
    public List<string> TakeMenuSounds()
    {
        Host.Tick(1 / 60f); // the mixer starts what was asked for during the last frame
        var main = SoundManager.instance!.Main_SFX_Source;
        var all = Sounds.Played;
        var list = all.Skip(_heard).Where(e => e.Source == main).Select(e => e.ClipName).ToList();
        _heard = all.Count;
        return list;
    }

    public GameManager Gm => GameManager.instance!;
    public PlayerInfoData Info => Gm.player.info;
    public UIManager Ui => GameObject.FindObjectOfType<UIManager>()!;
    public string SavePath => Path.Combine(DataDir, "SaveFolder", "SaveFile.txt");

    /// <summary>Reloads the menu so that it is built from the record as it stands now.</summary>
    public void Reenter()
    {
        Host.Scenes.LoadScene(GameManager.MainMenuSceneName);
        Host.Tick(1 / 60f);
        Host.Tick(1 / 60f);
    }

    public static string P(string path) => UIManager.CanvasPath + "/" + path;

    public GameObject Obj(string path) => GameObject.FindIncludingInactive(P(path)) ?? throw new InvalidOperationException("no object at " + path);

    public bool Shown(string path) => Obj(path).ActiveInHierarchy;

    public T Get<T>(string path) where T : class => Obj(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    /// <summary>Clicks a button with the pointer, as a player would: down and up on its centre.</summary>
    public void Click(string path)
    {
        Host.Tick(1 / 60f); // lets a panel just opened from code lay itself out
        var go = GameObject.Find(P(path)) ?? throw new InvalidOperationException($"no visible object at {path}");
        var canvas = go.GetComponentInParent<Canvas>() ?? throw new InvalidOperationException($"{path} is not on a canvas");
        var screen = canvas.CanvasToScreen(go.RectTransform.WorldCenter);
        Input.SetPointer(screen, true);
        Host.Tick(1 / 60f);
        Input.SetPointer(screen, false);
        Host.Tick(1 / 60f);
    }

    public void Run(float seconds) => Host.Run((int)MathF.Ceiling(seconds * 60f));

    public void Dispose()
    {
        Input.SetPointer(Vector2.Zero, false);
        Sounds?.Dispose();
        Host.Dispose();
        GameManager.instance = null;
        Log.ToConsole = true;
        Time.timeScale = 1f;
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
