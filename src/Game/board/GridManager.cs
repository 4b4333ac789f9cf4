using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The player's board: a grid of slots lying flat on the ground, the units standing on it in order of arrival, and
/// every operation that recruits, places, moves, merges and removes them.
/// </summary>
public sealed partial class GridManager : Component, ISavedUnitPlacer
{
    public enum CheckState { NoAction = 0, Move = 1, Merge = 2 }

    public const string PlayerGridParentName = "PlayerGridParent";
    public const string EnemyGridParentName = "EnemyGridParent";

    public MemoryPoolManager? mm;
    public GameManager? gm;
    public StageUiManager? stageUi;
    public StageManager? stage;
    public GameObject? PlayerGridParent;
    public GameObject? EnemyGridParent;
    public Slot[,] Grid = new Slot[0, 0];
    public List<DragAndCombine> FieldUnitList = new();
    public List<Slot> SlotList = new();
    public int rows, columns;
    public float slotGap;
    public List<Slot> TargetMoveSlot = new();
    public List<Slot> TargetMergeSlot = new();
    public CheckState checkState;
    public bool UnitSlotActioning;

    GridSetting Setting => gm?.gridSetting ?? new GridSetting();

    protected override void Awake()
    {
        gm = GameManager.instance;
        stageUi = GetComponent<StageUiManager>();
        stage = GetComponent<StageManager>();
        mm = GetComponent<MemoryPoolManager>();
        PlayerGridParent = ObjectPath.FindInScene(PlayerGridParentName);
        EnemyGridParent = ObjectPath.FindInScene(EnemyGridParentName);
        var s = Setting;
        rows = s.rows;
        columns = s.columns;
        slotGap = s.slotGap;
        GenerateGrid();
    }

    /// <summary>Builds every slot as a child of the player grid parent, then moves the parent to its place.</summary>
    public void GenerateGrid()
    {
        SlotList.Clear();
        var template = Setting.SlotPrefab;
        var parent = PlayerGridParent?.Transform;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                var go = template != null ? template.Instantiate(parent) : new GameObject("Slot", parent);
                go.Transform.Position = new Vector3(slotGap * r, 0f, slotGap * c);
                go.Transform.Rotation = Vec.Euler(90f, 0f, 0f);
                go.Name = $"Slot_{r}_{c}";
                var slot = go.GetComponent<Slot>() ?? go.AddComponent<Slot>();
                slot.slotUnit = null;
                slot.Position = new Vector2Int(r, c);
                go.Tag = Tags.SLOT;
                go.Layer = Layers.SLOT;
                SlotList.Add(slot);
            }
        Grid = new Slot[rows, columns];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                Grid[r, c] = SlotList[r * columns + c];
        if (PlayerGridParent != null) PlayerGridParent.Transform.Position = Setting.PlayerGridParentPosition;
    }

    public Slot[,] GetGrid() => Grid;
    public float ReturnSlotGab() => slotGap;

    /// <summary>Hides the board and the enemy anchor when the battle view takes over.</summary>
    public void DisAbleGridParent()
    {
        PlayerGridParent?.SetActive(false);
        EnemyGridParent?.SetActive(false);
    }

    public bool GetInvenMode() => stageUi != null && stageUi.InvenMode;

    /// <summary>Puts a unit at the centre of the given slots (their mean world position).</summary>
    public void UnitPosFixer(GameObject requesterObject, IReadOnlyList<Slot> unitSlotList)
    {
        if (unitSlotList.Count == 0) return;
        var sum = Vector3.Zero;
        foreach (var s in unitSlotList) sum += s.Transform.Position;
        requesterObject.Transform.Position = sum / unitSlotList.Count;
    }

    public void UnitPosDefault(DragAndCombine requester) => UnitPosFixer(requester.GameObject, requester.GetOccpiedSlots());

    bool OnBoard(int r, int c) => r >= 0 && c >= 0 && r < rows && c < columns;
}
