using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>Every scene of the game, registered by name with its builder.</summary>
public static class GameScenes
{
    /// <summary>The scene the app starts in: the consent screen, which then loads the start scene.</summary>
    public const string FirstScene = PrivacyManager.SceneName;

    public static void RegisterAll(SceneManager scenes)
    {
        // Unit and building templates are named by the data; their plans are made on first copy.
        UnitModels.RegisterTemplates();
        scenes.Register(PrivacyManager.SceneName, ConsentSceneBuilder.Build);
        scenes.Register(GameManager.StartSceneName, StartSceneBuilder.Build);
        scenes.Register(LoadingSceneManager.SceneName, LoadingSceneBuilder.Build);
        scenes.Register(GameManager.MainMenuSceneName, MainMenuSceneBuilder.Build);
        BattleScenes.Register(scenes);
    }
}
