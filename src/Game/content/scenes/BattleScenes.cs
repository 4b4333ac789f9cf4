using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The eight battle scenes: one builder, parameterised by the map whose battlefield it lays out.</summary>
public static class BattleScenes
{
    public static readonly (string scene, GameManager.MapType map)[] All =
    [
        ("BattleStage_Forest", GameManager.MapType.Forest),
        ("BattleStage_Viliage", GameManager.MapType.Viliage),
        ("BattleStage_City", GameManager.MapType.City),
        ("BattleStage_MilitaryBase", GameManager.MapType.MilitaryBase),
        ("BattleStage_Canyon", GameManager.MapType.Canyon),
        ("BattleStage_Jungle", GameManager.MapType.Jungle),
        ("BattleStage_Safari", GameManager.MapType.Safari),
        ("BattleStage_EpicStage", GameManager.MapType.EpicMap),
    ];

    public static void Register(SceneManager scenes)
    {
        BattleContent.RegisterTemplates();
        foreach (var (scene, map) in All) scenes.Register(scene, _ => BattleSceneBuilder.Build(map));
    }

    /// <summary>Where the player goes next on a map: the battle scene of its next stage (the menu for none).</summary>
    public static string NextBattleScene(GameManager gm, GameManager.GridType grid)
        => GameManager.GetSceneName(gm.GetStageData((int)grid, gm.GetStageNumber((int)grid)));

    /// <summary>Enters the battle of the player's next stage on a map.</summary>
    public static void EnterNextBattle(GameManager.GridType grid)
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        gm.SelectGridType = (int)grid;
        GameHost.Require().Scenes.LoadScene(NextBattleScene(gm, grid));
    }
}
