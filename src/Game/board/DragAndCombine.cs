/*
 * Ties a unit's slot ownership to pointer dragging. SetReturnData has to run before a drag,
 * because it builds both the identity record and the overlap box that slot checks rely on. A press
 * stores the grab offset and notifies the grid, each drag event moves the transform and queries
 * the slots again, and a release hands the unit back to the grid. AddSlots and RemoveFromSlots
 * keep OccupiedSlots and each slot's slotUnit in step.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// A unit's board record (footprint, identity, occupied slots) and its dragging: pressed, it floats under the
/// pointer; each move asks the slots under its overlap box what it could do; released, the board resolves the drop.
/// </summary>
public sealed class DragAndCombine : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IBoardUnit
{
    string IBoardUnit.UnitId => returnData?.UnitId ?? "";
    int IBoardUnit.GlobalIndex => returnData?.GlobalIndex ?? 0;
    int IBoardUnit.LocalIndex => returnData?.LocalIndex ?? 0;
    Vector2Int IBoardUnit.BasePos => returnData?.BasePos ?? Vector2Int.zero;
    Vector2Int IBoardUnit.UnitSize => returnData?.UnitSize ?? Vector2Int.one;

    /// <summary>Identity and footprint of a unit on the board.</summary>
    public sealed class ReturnUnitData
    {
        public Body? thisBody;
        public UnitData thisData;
        public Vector2Int UnitSize;
        public int GlobalIndex;
        public int LocalIndex;
        public Vector2Int BasePos;
        public string UnitId;

        public ReturnUnitData(UnitData _targetData, Body? _thisBody)
        {
            thisBody = _thisBody;
            thisData = _targetData;
            UnitSize = _targetData.Size;
            GlobalIndex = _targetData.GlobalIndex;
            LocalIndex = _targetData.LocalIndex;
            UnitId = _targetData.Unit_ID;
            BasePos = Vector2Int.zero;
        }
    }

    /// <summary>The overlap box of a footprint while dragging.</summary>
    public sealed class UnitSlotPosVariable
    {
        public int GridSize;
        public int gridSizeX, gridSizeY;
        public float BoxSizeX, BoxSizeZ;
        public float BoxSizeXVariable, BoxSizeZVariable;

        public Vector3 HalfExtents => new(BoxSizeX / BoxSizeXVariable, 1f, BoxSizeZ / BoxSizeZVariable);
    }

    public bool dragging;
    public float FixedY = 1f;
    public float CameraZvarialbe = 25f;
    public int slotLayer;
    public GridManager? grid;
    public List<Slot> OccupiedSlots = new();
    public UnitSlotPosVariable posVariable = new();
    public ReturnUnitData? returnData;
    public Vector3 offset;

    protected override void Awake()
    {
        grid = GameObject.FindObjectOfType<GridManager>(includeInactive: true);
        // A bit mask rather than a layer index, since the overlap query filters by mask.
        slotLayer = 1 << Layers.SLOT;
    }

    public void SetReturnData(UnitData _targeData, Body? _thisBody)
    {
        returnData = new ReturnUnitData(_targeData, _thisBody);
        posVarialbeCtrl();
    }

    /// <summary>The overlap box sizes of this unit's footprint.</summary>
    public void posVarialbeCtrl()
    {
        var size = returnData?.UnitSize ?? Vector2Int.one;
        // Without a grid the gap comes from a fresh GridSetting, so the box can still be computed.
        var gap = grid?.ReturnSlotGab() ?? new GridSetting().slotGap;
        posVariable = ComputePosVariable(size, gap);
    }

    /// <summary>
    /// Footprint x runs along world X and y along world Z. With a gap of 1.4, a 2 by 2 unit gets a
    /// side of 1.4 * 1 + 1 = 2.4, and the divisor 3.5 makes the half extent about 0.69. Order
    /// matters in the table: 2 by 1 does not match the 1 by 2 row and takes the default divisor 2,
    /// which covers the full side.
    /// </summary>
    public static UnitSlotPosVariable ComputePosVariable(Vector2Int size, float slotGap)
    {
        int x = size.x, y = size.y;
        var v = new UnitSlotPosVariable
        {
            GridSize = x * y,
            gridSizeX = x,
            gridSizeY = y,
            BoxSizeX = slotGap * (x - 1) + 1,
            BoxSizeZ = slotGap * (y - 1) + 1,
        };
        (v.BoxSizeXVariable, v.BoxSizeZVariable) = (x, y) switch
        {
            (1, 1) => (slotGap / 1.4f * 2.5f, slotGap / 1.4f * 2.5f),
            (1, 2) => (11f, 3.5f),
            (1, 3) => (10f, 3f),
            (1, 4) => (15f, 3f),
            (2, 2) => (3.5f, 3.5f),
            (2, 3) => (4f, 3.5f),
            (2, 4) => (3.7f, 2.7f),
            (3, 4) => (3f, 2.6f),
            _ => (2f, 2f),
        };
        return v;
    }

    /// <summary>
    /// Appends without clearing, so call RemoveFromSlots first when a unit changes place. BasePos
    /// is the minimum of each axis taken separately: slots (3,5) and (2,6) give (2,5). An empty
    /// list changes nothing.
    /// </summary>
    public void AddSlots(IReadOnlyList<Slot> CheckSlotList)
    {
        if (CheckSlotList.Count == 0) return;
        var minR = CheckSlotList[0].Position.x;
        var minC = CheckSlotList[0].Position.y;
        foreach (var s in CheckSlotList)
        {
            s.slotUnit = this;
            OccupiedSlots.Add(s);
            if (s.Position.x < minR) minR = s.Position.x;
            if (s.Position.y < minC) minC = s.Position.y;
        }
        if (returnData != null) returnData.BasePos = new Vector2Int(minR, minC);
    }

    public void RemoveFromSlots()
    {
        // A slot may already point to another unit, because AddSlots overwrites slotUnit; only
        // links still pointing here are cleared.
        foreach (var s in OccupiedSlots)
            if (s != null && ReferenceEquals(s.slotUnit, this)) s.slotUnit = null;
        OccupiedSlots.Clear();
    }

    /// <summary>
    /// Hands out the live list: RemoveFromSlots empties it for every holder, and passing it to
    /// AddSlots would modify it during enumeration and throw.
    /// </summary>
    public List<Slot> GetOccpiedSlots() => OccupiedSlots;
    public ReturnUnitData returnUnitData() => returnData!;

    protected override void Update()
    {
        CameraZvarialbe = grid != null && grid.GetInvenMode() ? 15f : 25f;
    }

    Vector3 PointerWorld(Vector2 screen)
    {
        var cam = Camera.main;
        // With no main camera the unit's own position stands in, so a press yields a zero offset
        // and the drag leaves X and Z unchanged.
        return cam == null ? Transform.Position : cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, CameraZvarialbe));
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!Enabled || grid == null) return;
        // Keeps the grabbed point under the pointer: unit at x 5, pointer at 4.5, offset 0.5;
        // moving the pointer to 6 puts the unit at 6.5.
        offset = Transform.Position - PointerWorld(e.Position);
        dragging = true;
        grid.SlotActionStart(this);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || !Enabled) return;
        var p = PointerWorld(e.Position);
        Transform.Position = new Vector3(p.X + offset.X, FixedY, p.Z + offset.Z);
        CheckOverlappingSlots();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!Enabled || !dragging || grid == null) return;
        dragging = false;
        grid.SlotActionEnd(this);
    }

    /// <summary>Asks every slot under the overlap box what this unit could do there and hands the answer to the board.</summary>
    public void CheckOverlappingSlots()
    {
        if (grid == null) return;
        var move = new List<Slot>();
        var merge = new List<Slot>();
        var p = Transform.Position;
        // Tested around height 0, not at the unit's floating height, so FixedY does not affect
        // which slots are hit.
        var hits = Physics.OverlapBox(new Vector3(p.X, 0f, p.Z), posVariable.HalfExtents, Quaternion.Identity, slotLayer, QueryTriggerInteraction.Collide);
        foreach (var hit in hits)
        {
            var slot = hit.GetComponent<Slot>() ?? hit.GetComponentInParent<Slot>();
            if (slot == null) continue;
            var st = grid.CheckInteraction(this, slot);
            // One refusal rejects the whole placement: the scan stops with both lists short of
            // GridSize, so the final state is NoAction.
            if (st == GridManager.CheckState.NoAction) break;
            if (st == GridManager.CheckState.Merge) merge.Add(slot);
            else move.Add(slot);
            if (move.Count + merge.Count >= posVariable.GridSize) break;
        }
        var final = DetermineFinalState(move, merge);
        grid.FinalizeSlotCheck(final, move, merge);
    }

    /// <summary>Same as <see cref="CheckOverlappingSlots"/>.</summary>
    public void CheckOverlappingSlots1() => CheckOverlappingSlots();

    /// <summary>
    /// Needs a full footprint of one kind. For GridSize 4, three move slots and one merge slot give
    /// NoAction. It clears the caller's own lists when they fall short, so FinalizeSlotCheck
    /// receives only slots that support the result.
    /// </summary>
    public GridManager.CheckState DetermineFinalState(List<Slot> candidateSlotsForMove, List<Slot> candidateSlotsForMerge)
    {
        var result = GridManager.CheckState.NoAction;
        if (candidateSlotsForMove.Count == posVariable.GridSize) result = GridManager.CheckState.Move;
        else candidateSlotsForMove.Clear();
        if (candidateSlotsForMerge.Count == posVariable.GridSize) result = GridManager.CheckState.Merge;
        else candidateSlotsForMerge.Clear();
        return result;
    }
}
