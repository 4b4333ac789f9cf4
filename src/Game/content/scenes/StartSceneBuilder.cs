using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>"0.StartScene": the game manager and the sound manager, both of which survive every later scene.</summary>
public static class StartSceneBuilder
{
    public static void Build(Scene scene)
    {
        // Pictures are only named here; each is drawn when a screen first shows it.
        GameArt.RegisterAll();

        var cam = new GameObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>().BackgroundColor = Palette.Night;

        // The sound manager is made first so the game manager finds it when it wakes.
        // Its clips are synthesised (or read from the data folder's cache) and filled in by name.
        GameSounds.RegisterAll(new GameObject("SoundManager").AddComponent<SoundManager>());
        var gm = new GameObject("GameManager");
        gm.AddComponent<GameSetting>();
        gm.AddComponent<GameManager>();
    }
}
