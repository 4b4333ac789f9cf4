using System.Collections;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Shows a battlefield as a player meets it, reached with --scene: "Showcase_&lt;Map&gt;" is the board view with a
/// few animals on the board, "Showcase_&lt;Map&gt;_Battle" starts the fight, "Showcase_&lt;Map&gt;_Far" starts it
/// and pans the battle camera to the far end of the field, "Showcase_&lt;Map&gt;_Crowd" is the board view of a
/// crowded stage (twenty animals a side against twenty enemies) waiting for the battle button. The shipped data is
/// loaded into a game manager that keeps a fresh record and writes nothing.
/// </summary>
public static class BattlefieldShowcase
{
    public enum View { Board, Battle, Far, Crowd }

    /// <summary>Units a side in the crowd view.</summary>
    public const int CrowdSize = 20;

    public static string SceneName(GameManager.MapType map, View view)
        => view == View.Board ? $"Showcase_{map}" : $"Showcase_{map}_{view}";

    public static void Register(SceneManager scenes)
    {
        foreach (var map in Enum.GetValues<GameManager.MapType>())
            foreach (var view in Enum.GetValues<View>())
            {
                var (m, v) = (map, view);
                scenes.Register(SceneName(m, v), _ => Build(m, v));
            }
    }

    static void Build(GameManager.MapType map, View view)
    {
        GameArt.RegisterAll();   // the coins, gems and portraits the battle UI shows, as a normal start registers them
        if (GameManager.instance == null)
        {
            var go = new GameObject("GameManager");
            go.SetActive(false);  // no start-up routine: it would leave for the menu
            var gs = go.AddComponent<GameSetting>();
            var gm = go.AddComponent<GameManager>();
            gm.gs = gs;
            gm.LoadDesignerData();
            var tables = gm.ReadTables();
            while (tables.MoveNext()) { }
            gm.InitSaveLocation();
            gm.player = Player.NewRecord();
            GameManager.instance = gm;
            EngineObject.DontDestroyOnLoad(go);
        }
        var director = new GameObject("ShowcaseDirector").AddComponent<ShowcaseDirector>();
        director.Map = map;
        director.Mode = view;
        EngineObject.DontDestroyOnLoad(director.GameObject);
    }
}

/// <summary>Enters the battle scene of a map, lays out a sample board and moves to the asked view.</summary>
public sealed class ShowcaseDirector : Component
{
    public GameManager.MapType Map;
    public BattlefieldShowcase.View Mode;

    /// <summary>The last stage played on a map's battlefield (for the main map, the last of its region).</summary>
    public static int LastStageOf(GameManager gm, GameManager.MapType map)
    {
        var grid = GridTypeOf(map);
        var scene = BattleScenes.All.First(s => s.map == map).scene;
        var last = 0;
        for (var i = 0; gm.GetStageData(grid, i) is { } data && i < 1000; i++)
            if (GameManager.GetSceneName(data) == scene) last = i;
        return last;
    }

    public static int GridTypeOf(GameManager.MapType map) => map switch
    {
        GameManager.MapType.Canyon => 1,
        GameManager.MapType.Jungle => 2,
        GameManager.MapType.Safari => 3,
        GameManager.MapType.EpicMap => 4,
        _ => 0,
    };

    protected override void Start() => StartCoroutine(Run());

    /// <summary>The map's last stage, its camp topped up to a crowd with more of its own units, and a full board.</summary>
    public static void Crowd(GameManager gm, GridManager? grid)
    {
        var stage = GameObject.FindObjectOfType<StageManager>();
        if (grid == null || stage == null) return;
        var kinds = stage.EnemiesList.Select(e => e.unitData).ToList();
        if (kinds.Count > 0)
        {
            var taken = stage.EnemiesList.Select(e => e.Transform.Position).ToList();
            for (var r = 0; r < 14 && stage.EnemiesList.Count < BattlefieldShowcase.CrowdSize; r += 2)
                for (var c = 0; c < 9 && stage.EnemiesList.Count < BattlefieldShowcase.CrowdSize; c += 2)
                {
                    var at = stage.GridToWorld(new Vector2Int(r, c), stage.EnemyGridParent);
                    if (taken.Any(p => Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(at.X, 0, at.Z)) < 1.9f)) continue;
                    stage.UnitInstantiate_Stage(kinds[stage.EnemiesList.Count % kinds.Count], new Vector2Int(r, c), Body.UnitTeam.Enemy);
                    taken.Add(at);
                }
        }
        // a mixed board a player has by then: a few strong animals in front, many small ones behind
        int[] levels = [9, 8, 8, 7, 7, 6, 6, 6, 5, 5, 5, 4, 4, 4, 3, 3, 2, 2, 1, 0];
        foreach (var level in levels)
        {
            if (gm.GetUnit(0, level) is not { } unit) continue;
            var placed = false;
            for (var r = grid.Grid.GetLength(0) - 1; r >= 0 && !placed; r--)
                for (var c = 0; c < grid.Grid.GetLength(1) && !placed; c++)
                    placed = grid.PlaceObjectInGrid_Load(unit, new Vector2Int(r, c));
        }
    }

    IEnumerator Run()
    {
        var gm = GameManager.instance!;
        gm.SelectGridType = GridTypeOf(Map);
        if (Mode == BattlefieldShowcase.View.Crowd) gm.GetPlayerStagaeData(gm.SelectGridType).StageNumber = LastStageOf(gm, Map);
        var scene = BattleScenes.All.First(s => s.map == Map).scene;
        GameHost.Require().Scenes.LoadScene(scene);
        while (GameHost.Require().Scenes.ActiveSceneName != scene) yield return null;
        yield return null;
        yield return null;

        var grid = GameObject.FindObjectOfType<GridManager>();
        if (Mode == BattlefieldShowcase.View.Crowd)
        {
            Crowd(gm, grid);
            yield break;
        }
        if (grid != null)
        {
            (int level, int row, int col)[] board = [(0, 1, 1), (0, 1, 2), (1, 3, 1), (2, 3, 4), (3, 6, 1), (4, 6, 5), (5, 9, 2), (6, 11, 6), (8, 2, 7)];
            foreach (var (level, row, col) in board)
                if (gm.GetUnit(0, level) is { } unit) grid.PlaceObjectInGrid_Load(unit, new Vector2Int(row, col));
        }
        if (Mode == BattlefieldShowcase.View.Board) yield break;

        yield return new WaitForSeconds(0.3f);
        GameObject.FindObjectOfType<StageUiManager>()?.CameraMoveCtrl(StageUiManager.CameraType.Battle);
        if (Mode != BattlefieldShowcase.View.Far) yield break;
        yield return new WaitForSeconds(1.4f);
        var cam = Camera.main;
        while (cam != null)
        {
            var p = cam.Transform.Position;
            cam.Transform.Position = new Vector3(p.X, p.Y, Mathf.MoveTowards(p.Z, 42f, 30f * Time.deltaTime));
            yield return null;
        }
    }
}
