using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Battle;

/// <summary>
/// A host with the shipped data loaded into a game manager that does not run its start-up routine, and the battle
/// scenes registered, so the board and the battle are exercised through the real scene.
/// </summary>
public sealed class BattleFixture : GameTestBase
{
    public readonly GameManager Gm;

    public BattleFixture() : this(1080, 1920) { }

    /// <summary>A fixture whose screen has the given size in pixels (the portrait phone screen by default).</summary>
    public BattleFixture(int screenWidth, int screenHeight) : base("battle", screenWidth, screenHeight, rethrowHookExceptions: true)
    {
        var go = new GameObject("GameManager");
        go.SetActive(false);
        var gs = go.AddComponent<GameSetting>();
        Gm = go.AddComponent<GameManager>();
        Gm.gs = gs;
        Gm.LoadDesignerData();
        ShippedData.BuildTables(Gm);
        Gm.InitSaveLocation();
        Gm.player = Player.NewRecord();
        GameManager.instance = Gm;
        EngineObject.DontDestroyOnLoad(go);
        GameRandom.Seed(7);
        BattleScenes.Register(Host.Scenes);
        Host.Scenes.Register(GameManager.MainMenuSceneName, MainMenuSceneBuilder.Build);
    }

    public PlayerInfoData Info => Gm.player.info;

    public GridManager Grid => GameObject.FindObjectOfType<GridManager>()!;
    public StageManager Stage => GameObject.FindObjectOfType<StageManager>()!;
    public StageUiManager Ui => GameObject.FindObjectOfType<StageUiManager>()!;
    public MemoryPoolManager Pools => GameObject.FindObjectOfType<MemoryPoolManager>()!;
    public UnitUIManager Overlays => GameObject.FindObjectOfType<UnitUIManager>()!;

    /// <summary>Loads a battle scene and runs its first frame (stage, saved board and enemies laid out).</summary>
    public void Enter(string scene = "BattleStage_Forest", int gridType = 0)
    {
        Gm.SelectGridType = gridType;
        Host.Scenes.LoadScene(scene);
        Host.Tick(1 / 60f);
    }

    public UnitData Animal(int level) => Gm.GetUnit(0, level)!;

    /// <summary>Places a unit of a type with its corner on a cell, as the saved board would.</summary>
    public DragAndCombine Place(UnitData unit, int row, int col)
    {
        Assert.True(Grid.PlaceObjectInGrid_Load(unit, new Vector2Int(row, col)), $"{unit} does not fit at ({row}, {col})");
        return Grid.Grid[row, col].slotUnit!;
    }

    /// <summary>Puts a unit on the first free place from the front row, as a player filling the board would.</summary>
    public bool PlaceAnywhere(UnitData unit)
    {
        var g = Grid;
        for (var r = g.Grid.GetLength(0) - 1; r >= 0; r--)
            for (var c = 0; c < g.Grid.GetLength(1); c++)
                if (g.PlaceObjectInGrid_Load(unit, new Vector2Int(r, c))) return true;
        return false;
    }

    /// <summary>Removes every enemy of the layout, as if they had all fallen.</summary>
    public void ClearEnemies()
    {
        foreach (var e in Stage.EnemiesList.ToArray()) Stage.BatchBodyCtrl(e, true);
    }

    public void Run(float seconds) => Host.Run((int)MathF.Ceiling(seconds * 60f));

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Drags with the pointer from one world point to another over a few frames, then releases.</summary>
    /// <summary>The target is aimed at where a dragged unit floats, as a player watching the unit would.</summary>
    public void DragWorld(Vector3 from, Vector3 to, int steps = 10)
        => DragScreen(ScreenOf(from), ScreenOf(new Vector3(to.X, 1f, to.Z)), steps);

    public void DragScreen(Vector2 a, Vector2 b, int steps = 10)
    {
        Input.SetPointer(a, true);
        Host.Tick(1 / 60f);
        for (var i = 1; i <= steps; i++)
        {
            Input.SetPointer(Vector2.Lerp(a, b, i / (float)steps), true);
            Host.Tick(1 / 60f);
        }
        Input.SetPointer(b, false);
        Host.Tick(1 / 60f);
    }

    public void Click(string path)
    {
        var go = GameObject.Find(path) ?? throw new InvalidOperationException($"no active object at {path}");
        Assert.True(go.GetComponent<Button>()!.Press(), $"{path} refused the press");
    }

    /// <summary>The saved board list as comparable tuples.</summary>
    public static IEnumerable<(string, int, int, Vector2Int, Vector2Int)> Saved(PlayerInfoData info)
        => info.unitSaveList.Select(u => (u.UnitId, u.GlobalIndex, u.LocalIndex, new Vector2Int(u.BasePosition.x, u.BasePosition.y), new Vector2Int(u.Size.x, u.Size.y)));

    public IEnumerable<(string, int, int, Vector2Int, Vector2Int)> Board()
        => Grid.FieldUnitList.Select(u => (u.returnData!.UnitId, u.returnData.GlobalIndex, u.returnData.LocalIndex, u.returnData.BasePos, u.returnData.UnitSize));
}
