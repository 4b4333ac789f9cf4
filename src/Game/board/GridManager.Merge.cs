/*
 * Turns a drag of a board unit into a move, a merge or a return, and runs the auto-merge passes. A
 * drag goes through SlotActionStart, which resets and marks candidates, FinalizeSlotCheck, which
 * stores the verdict in checkState and the two target lists, and SlotActionEnd, which acts on that
 * verdict through stateResult and resets again. Dragged and automatic merges share
 * GetMergedUnitData, which picks the result, and MergeProcess, which finds it room. A merge
 * removes both units from FieldUnitList and appends the new one, so loops over that list must
 * allow for it changing.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

// Merging: two animals of one level become one of the next; dragging resolves to a move, a merge or a return.
public sealed partial class GridManager
{
    public const string NoNextLevelLog = "다음 유닛 인덱스 없음!";

    /// <summary>
    /// Highest LocalIndex among the animals: with 5 animal types it is 4. It falls back to 0 when
    /// there is no game manager or no animal.
    /// </summary>
    int LastAnimalLevel => Math.Max((gm?.GetRaceTotalCount((int)GameManager.UnitRace.Animal) ?? 0) - 1, 0);

    /// <summary>The unit two equal animals merge into, or null.</summary>
    public UnitData? GetMergedUnitData(DragAndCombine requester, DragAndCombine target)
    {
        var a = requester.returnData;
        var b = target.returnData;
        if (a == null || b == null || gm == null) return null;
        if (a.GlobalIndex != (int)GameManager.UnitRace.Animal || b.GlobalIndex != a.GlobalIndex || a.LocalIndex != b.LocalIndex) return null;
        var n = a.LocalIndex;
        if (gm.GetRaceTotalCount((int)GameManager.UnitRace.Animal) >= n + 1)
            return gm.GetUnit((int)GameManager.UnitRace.Animal, n + 1);
        Log.Error(NoNextLevelLog);
        return null;
    }

    /// <summary>
    /// A slot held by the dragged unit itself counts as empty, so a large unit can shift by one
    /// cell onto part of its old footprint. Two equal animals of the last level give NoAction: with
    /// 5 types, two units of LocalIndex 3 merge but two of 4 do not.
    /// </summary>
    public CheckState CheckInteraction(DragAndCombine requester, Slot targetSlot)
    {
        var other = targetSlot.slotUnit;
        if (other == null || ReferenceEquals(other, requester)) return CheckState.Move;
        var a = requester.returnData;
        var b = other.returnData;
        if (a != null && b != null
            && a.GlobalIndex == (int)GameManager.UnitRace.Animal && b.GlobalIndex == (int)GameManager.UnitRace.Animal
            && a.LocalIndex == b.LocalIndex && a.LocalIndex != LastAnimalLevel)
            return CheckState.Merge;
        return CheckState.NoAction;
    }

    /// <summary>Marks every unit the dragged one could merge with.</summary>
    public void FindSameUnits(DragAndCombine requester)
    {
        var a = requester.returnData;
        if (a == null || a.GlobalIndex != (int)GameManager.UnitRace.Animal || a.LocalIndex == LastAnimalLevel) return;
        foreach (var u in FieldUnitList)
        {
            if (ReferenceEquals(u, requester) || u.returnData == null) continue;
            if (u.returnData.GlobalIndex != (int)GameManager.UnitRace.Animal || u.returnData.LocalIndex != a.LocalIndex) continue;
            foreach (var s in u.GetOccpiedSlots()) s.MergeCheckingSlotActive();
        }
    }

    /// <summary>
    /// The reset has to come first, because ActionDefault also clears the merge marks that
    /// FindSameUnits sets.
    /// </summary>
    public void SlotActionStart(DragAndCombine requester)
    {
        ActionDefault(true);
        FindSameUnits(requester);
        if (stageUi != null && stageUi.stageUiType == StageUiManager.StageUiType.Inven) stageUi.DropZoneTargetUp(requester);
    }

    /// <summary>
    /// Old highlights are cleared before the new slots light up, so a changed verdict leaves none
    /// behind. The lists are kept by reference until release.
    /// </summary>
    public void FinalizeSlotCheck(CheckState finalState, List<Slot> ReturnMoveSlot, List<Slot> ReturnMergeSlot)
    {
        checkState = finalState;
        TargetMoveSlot = ReturnMoveSlot;
        TargetMergeSlot = ReturnMergeSlot;
        SlotsCheckEnd();
        if (finalState == CheckState.Move) foreach (var s in ReturnMoveSlot) s.Checking(false);
        else if (finalState == CheckState.Merge) foreach (var s in ReturnMergeSlot) s.Checking(true);
    }

    /// <summary>
    /// A unit released inside the drop zone is destroyed only once the inventory has accepted it;
    /// if refused, it returns to its slots. ActionDefault runs last because stateResult still needs
    /// checkState and the target lists.
    /// </summary>
    public void SlotActionEnd(DragAndCombine requester)
    {
        stageUi?.DropZoneTargetDrop();
        var inside = stageUi != null && stageUi.GetDropZoneCheck();
        if (!inside) stateResult(requester, checkState);
        else if (gm != null && requester.returnData != null && gm.AddUnitInventory(requester.returnData.thisData, false))
        {
            UnitDeleat(requester);
            stageUi?.UnitInventoryUpdate();
        }
        else UnitPosDefault(requester);
        gm?.UpdatePlayerUnits(FieldUnitList);
        ActionDefault(false);
    }

    public void stateResult(DragAndCombine requester, CheckState targetState)
    {
        switch (targetState)
        {
            case CheckState.Merge:
            {
                var target = TargetMergeSlot.Count > 0 ? TargetMergeSlot[0].slotUnit : null;
                if (target == null) { UnitPosDefault(requester); break; }
                var next = GetMergedUnitData(requester, target);
                // MergeProcess is called even when next is null, since it is what sends the
                // dragged unit back to its slots.
                if (MergeProcess(next, requester, target) && next != null) gm?.DiscoverUnit(next, stageUi);
                break;
            }
            case CheckState.Move:
                UnitSlotMove(requester, TargetMoveSlot);
                EffectMaker(MemoryPoolManager.EffectType.Dirt, requester.Transform, true);
                break;
            default:
                UnitPosDefault(requester);
                break;
        }
    }

    /// <summary>
    /// True means both units are gone and the result stands on the board. On false neither was
    /// removed, and the requester is back at the centre of its own slots.
    /// </summary>
    public bool MergeProcess(UnitData? nextUnitData, DragAndCombine requester, DragAndCombine targetUnit)
    {
        if (nextUnitData == null || !CanMake(nextUnitData))
        {
            UnitPosDefault(requester);
            return false;
        }
        if (TryMergeUnits(requester, targetUnit, nextUnitData))
        {
            Log.Info("Merge성공");
            return true;
        }
        // No room around the target, so the whole board is searched with both units' slots counted
        // as free, since a success vacates them. Collecting them in a new list keeps AddRange off
        // the requester's own slots.
        var exceptions = new List<Slot>(requester.GetOccpiedSlots());
        exceptions.AddRange(targetUnit.GetOccpiedSlots());
        if (PlaceObjectInGrid(nextUnitData, true, exceptions, requester, targetUnit, true))
        {
            Log.Info("공간 발견");
            return true;
        }
        SpaceFullRequestPopUp();
        UnitPosDefault(requester);
        return false;
    }

    /// <summary>Merges on the target's own corner when the new footprint fits there, else on a corner towards higher rows and columns.</summary>
    public bool TryMergeUnits(DragAndCombine requester, DragAndCombine targetUnit, UnitData newUnitData)
    {
        if (!CanMake(newUnitData)) return false;
        int sx = newUnitData.Size.x, sy = newUnitData.Size.y;
        if (sx <= 0 || sy <= 0) return false;
        var occ = targetUnit.GetOccpiedSlots();
        if (occ.Count == 0) return false;
        var r0 = occ.Min(s => s.Position.x);
        var c0 = occ.Min(s => s.Position.y);
        // Tries as many corners as the new footprint has cells. For a 2x2 result on a target whose
        // lowest corner is (2,3), the order is (2,3), (2,4), (3,3), (3,4).
        for (var i = r0; i <= r0 + sx - 1; i++)
            for (var j = c0; j <= c0 + sy - 1; j++)
            {
                if (!CornerFits(i, j)) continue;
                var slots = Block(i, j, sx, sy);
                // Both units must release their slots before the new one claims its own, as the
                // footprints may overlap.
                UnitDeleat(requester);
                UnitDeleat(targetUnit);
                UnitInstantiate(newUnitData, slots, true, true, true, true);
                return true;
            }
        return false;

        bool CornerFits(int i, int j)
        {
            for (var k = 0; k < sx; k++)
                for (var l = 0; l < sy; l++)
                {
                    if (!OnBoard(i + k, j + l)) return false;
                    var u = Grid[i + k, j + l].slotUnit;
                    if (u != null && !ReferenceEquals(u, requester) && !ReferenceEquals(u, targetUnit)) return false;
                }
            return true;
        }
    }

    /// <summary>
    /// The old slots are released before the new ones are taken, because the two sets may share
    /// cells. The copy keeps the unit's slots separate from TargetMoveSlot.
    /// </summary>
    public void UnitSlotMove(DragAndCombine requester, List<Slot> targetSlots)
    {
        var slots = new List<Slot>(targetSlots);
        requester.RemoveFromSlots();
        requester.AddSlots(slots);
        UnitPosFixer(requester.GameObject, slots);
    }

    /// <summary>
    /// Fresh lists are assigned instead of clearing the old ones, which FinalizeSlotCheck received
    /// from its caller. With checkState at NoAction, a release without a new verdict puts the unit
    /// back.
    /// </summary>
    public void ActionDefault(bool isStart)
    {
        TargetMoveSlot = new List<Slot>();
        TargetMergeSlot = new List<Slot>();
        foreach (var s in SlotList)
        {
            s.CheckingEnd();
            s.MergeCheckingSlotInActive();
        }
        checkState = CheckState.NoAction;
        UnitSlotActioning = isStart;
    }

    /// <summary>
    /// Leaves the merge marks alone, so candidates stay marked while the highlight follows the
    /// drag.
    /// </summary>
    public void SlotsCheckEnd()
    {
        foreach (var s in SlotList) s.CheckingEnd();
    }

    /// <summary>
    /// Units without data rank as int.MaxValue: last in an ascending sort, first in a descending
    /// one.
    /// </summary>
    static int Level(DragAndCombine u) => u.returnData?.LocalIndex ?? int.MaxValue;

    /// <summary>The auto-merge button: merges the lowest-level equal neighbours that find room, one pair per press.</summary>
    public void AutoMerge_PerUnits()
    {
        FieldUnitList.Sort((a, b) => Level(a).CompareTo(Level(b)));
        for (var index = 0; index + 1 < FieldUnitList.Count; index++)
        {
            var a = FieldUnitList[index];
            var b = FieldUnitList[index + 1];
            var next = GetMergedUnitData(a, b);
            if (next == null || !MergeProcess(next, a, b)) continue;
            gm?.UpdatePlayerUnits(FieldUnitList);
            gm?.DiscoverUnit(next, stageUi);
            // Stops here because the merge has changed the list being indexed.
            return;
        }
        // A press that finds nothing to merge says so.
        stageUi?.WarningCtrl(NoMergeWarning);
    }

    /// <summary>Merges in list order, restarting after every merge, until a pass finds nothing.</summary>
    public void AutoMerge()
    {
        // Each merge shrinks the list by one, so the loop ends. If room is found, levels 0,0,0,0
        // become 0,0,1, then 1,1, then 2.
        bool merged;
        do
        {
            merged = false;
            for (var i = 0; i < FieldUnitList.Count && !merged; i++)
                for (var j = i + 1; j < FieldUnitList.Count && !merged; j++)
                {
                    var a = FieldUnitList[i];
                    var b = FieldUnitList[j];
                    if (Level(a) != Level(b)) continue;
                    var next = GetMergedUnitData(a, b);
                    if (next != null && MergeProcess(next, a, b)) merged = true;
                }
        } while (merged);
    }

    /// <summary>From the highest level down: after the first merge only pairs of that same level are tried.</summary>
    public void AutoMerge_Test()
    {
        FieldUnitList.Sort((a, b) => Level(b).CompareTo(Level(a)));
        int? mergedLevel = null;
        // The list is sorted highest first but walked from its end, so the lowest pairs are tried
        // first. Levels 1,0,0,0,0 become 1,0,0,1 and then 1,1,1, where it stops because
        // mergedLevel is 0.
        for (var a = FieldUnitList.Count - 1; a >= 1; a--)
        {
            if (a >= FieldUnitList.Count) continue;
            var x = FieldUnitList[a];
            var y = FieldUnitList[a - 1];
            if (mergedLevel != null && (Level(x) != mergedLevel || Level(y) != mergedLevel)) continue;
            var next = GetMergedUnitData(x, y);
            var level = Level(x);
            if (next == null || !MergeProcess(next, x, y)) continue;
            mergedLevel = level;
            gm?.UpdatePlayerUnits(FieldUnitList);
            gm?.DiscoverUnit(next, stageUi);
            Log.Info(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Merges equal neighbours of a sorted copy of the board; units made by a merge are not in the copy.</summary>
    public void AutoMerge_SameLocalUnits()
    {
        var copy = FieldUnitList.OrderBy(Level).ToList();
        var index = 0;
        while (copy.Count - index >= 2)
        {
            var a = copy[index];
            var b = copy[index + 1];
            if (Level(a) == Level(b))
            {
                var next = GetMergedUnitData(a, b);
                if (next != null) MergeProcess(next, a, b);
                // The pair leaves the copy whether or not it merged, so destroyed units are not
                // revisited and a failed pair is not retried. The higher index goes first to keep
                // the lower one valid.
                copy.RemoveAt(index + 1);
                copy.RemoveAt(index);
            }
            else index++;
        }
    }
}
