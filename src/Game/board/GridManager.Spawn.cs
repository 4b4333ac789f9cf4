using Menagerie.Engine;

namespace Menagerie.Game;

// Recruiting and placing units: four ways onto the board (recruit, saved board, inventory, merge), one way to create.
public sealed partial class GridManager
{
    public const string NoSpaceWarning = "No space left on the field";
    public const string NoPopWarning = "No extra units available";
    public const string CannotMakeWarning = "This unit cannot be made (see the log)";
    public const string NotEnoughGoldLog = "재화 부족:팝업 요청";
    public const string NotEnoughGoldWarning = "Not enough gold to recruit";
    public const string NoMergeWarning = "No two equal animals to merge";

    public static string BoardUnitName(UnitData unit) => "Unit_" + unit.Unit_ID;

    UnitData? SpawnRankUnit()
    {
        if (gm == null) return null;
        return gm.GetUnit((int)GameManager.UnitRace.Animal, gm.GetDataLv(GameManager.DataLvType.SpawnRank));
    }

    /// <summary>The recruit button: pays the price (free for the first three), then places one unit, or two on a clone roll.</summary>
    public void UnitSpawnButton_New()
    {
        if (gm == null) return;
        // A recruit whose model is missing is not paid for.
        if (SpawnRankUnit() is { } recruit && !CanMake(recruit)) return;
        var cost = gm.GetSpawnGoldCost(gm.player.info.PlayerSpawnGoldLv);
        if (gm.GetCurrency(GameManager.CurrencyType.Gold) - cost < 0)
        {
            Log.Info(NotEnoughGoldLog);
            stageUi?.WarningCtrl(NotEnoughGoldWarning);
            return;
        }
        var level = gm.GetDataLv(GameManager.DataLvType.CloneChance);
        var roll = GameRandom.Range(0, 1000);
        gm.AddCurrency(GameManager.CurrencyType.Gold, -cost);
        gm.player.info.PlayerSpawnGoldLv += 1;
        if ((float)level * 2f * 10f > roll) SpawnProcessX2();
        else SpawnProcessX1();
    }

    /// <summary>A flat-price recruit (no clone chance); the price is only taken once the unit stands.</summary>
    public void UnitSpawnButton()
    {
        if (gm == null) return;
        var price = gm.GetGs().DefaultSpawnPrice;
        if (gm.GetCurrency(GameManager.CurrencyType.Gold) - price < 0)
        {
            Log.Info(NotEnoughGoldLog);
            stageUi?.WarningCtrl(NotEnoughGoldWarning);
            return;
        }
        var unit = SpawnRankUnit();
        if (unit == null || !PlaceObjectInGrid_Random(unit, true))
        {
            SpaceFullRequestPopUp();
            return;
        }
        gm.UpdatePlayerUnits(FieldUnitList);
        gm.AddCurrency(GameManager.CurrencyType.Gold, -price);
        gm.AddQuestProcess(GameManager.QuestProceeType.Animal_Summon, null);
    }

    /// <summary>A recruit paid with the Pop counter.</summary>
    public void UnitSpawnButton_ByPop()
    {
        if (gm == null) return;
        if (gm.GetCurrency(GameManager.CurrencyType.Pop) - 1 < 0)
        {
            PopOringRequestPopUp();
            return;
        }
        var level = gm.GetDataLv(GameManager.DataLvType.CloneChance);
        var roll = GameRandom.Range(0, 1000);
        if ((float)level * 2f * 10f > roll) SpawnProcessX2();
        else SpawnProcessX1();
    }

    public void SpawnProcessX1()
    {
        if (gm == null) return;
        var unit = SpawnRankUnit();
        if (unit == null || !PlaceObjectInGrid_Random(unit, true))
        {
            SpaceFullRequestPopUp();
            return;
        }
        gm.UpdatePlayerUnits(FieldUnitList);
        gm.AddCurrency(GameManager.CurrencyType.Pop, -1);
        gm.AddQuestProcess(GameManager.QuestProceeType.Animal_Summon, null);
    }

    /// <summary>Two attempts at the same unit; the arrival sound plays once, for the first unit placed.</summary>
    public void SpawnProcessX2()
    {
        if (gm == null) return;
        var unit = SpawnRankUnit();
        var placed = 0;
        var warned = false;
        var first = unit != null && PlaceObjectInGrid_Random(unit, true);
        if (first) Placed(); else Failed();
        var second = unit != null && PlaceObjectInGrid_Random(unit, !first);
        if (second) Placed(); else Failed();
        if (placed > 0) gm.AddCurrency(GameManager.CurrencyType.Pop, -1);

        void Placed()
        {
            placed++;
            gm.UpdatePlayerUnits(FieldUnitList);
            gm.AddQuestProcess(GameManager.QuestProceeType.Animal_Summon, null);
        }

        void Failed()
        {
            if (warned) return;
            warned = true;
            SpaceFullRequestPopUp();
        }
    }

    /// <summary>
    /// Whether a unit's model can be made. Every placement asks first, so a unit that cannot be made is never
    /// reported as placed and nothing is taken off the board for it; the player is told, the log says why.
    /// </summary>
    public bool CanMake(UnitData unit)
    {
        if (unit.Prefabs != null) return true;
        Log.Error($"No model for unit {unit.Unit_ID} ('{unit.PrefabName}'): it cannot be placed.");
        stageUi?.WarningCtrl(CannotMakeWarning);
        return false;
    }

    /// <summary>Places a unit on a free footprint drawn uniformly from all free footprints.</summary>
    public bool PlaceObjectInGrid_Random(UnitData targetUnit, bool SoundRequest)
    {
        if (!CanMake(targetUnit)) return false;
        int sx = targetUnit.Size.x, sy = targetUnit.Size.y;
        if (sx <= 0 || sy <= 0) return false;
        var corners = new List<Vector2Int>();
        for (var i = 0; i <= rows - sx; i++)
            for (var j = 0; j <= columns - sy; j++)
                if (BlockFree(i, j, sx, sy, null)) corners.Add(new Vector2Int(i, j));
        if (corners.Count == 0) return false;
        var pick = corners[GameRandom.Range(0, corners.Count)];
        UnitInstantiate(targetUnit, Block(pick.x, pick.y, sx, sy), false, true, true, SoundRequest);
        return true;
    }

    /// <summary>Places a unit on the first free footprint, row by row; <paramref name="ExceiptionSlots"/> count as free.</summary>
    public bool PlaceObjectInGrid(UnitData targetUnit, bool MergeCheck, IReadOnlyCollection<Slot>? ExceiptionSlots,
        DragAndCombine? requester, DragAndCombine? mergeUnit, bool SoundCheck)
    {
        if (!CanMake(targetUnit)) return false;
        int sx = targetUnit.Size.x, sy = targetUnit.Size.y;
        if (rows - sx < 0 || sx <= 0 || sy <= 0) return false;
        for (var i = 0; i <= rows - sx; i++)
            for (var j = 0; j <= columns - sy; j++)
            {
                if (!BlockFree(i, j, sx, sy, ExceiptionSlots)) continue;
                var slots = Block(i, j, sx, sy);
                if (MergeCheck)
                {
                    if (requester != null) UnitDeleat(requester);
                    if (mergeUnit != null) UnitDeleat(mergeUnit);
                }
                UnitInstantiate(targetUnit, slots, true, true, true, SoundCheck);
                return true;
            }
        return false;
    }

    /// <summary>Lays a saved unit back at its saved corner; false (and nothing made) when it no longer fits there.</summary>
    public bool PlaceObjectInGrid_Load(UnitData targetUnit, Vector2Int basePos)
    {
        if (targetUnit == null || !CanMake(targetUnit)) return false;
        int sx = targetUnit.Size.x, sy = targetUnit.Size.y;
        if (sx <= 0 || sy <= 0) return false;
        for (var k = 0; k < sx; k++)
            for (var l = 0; l < sy; l++)
            {
                int r = basePos.x + k, c = basePos.y + l;
                if (!OnBoard(r, c) || Grid[r, c].slotUnit != null) return false;
            }
        UnitInstantiate(targetUnit, Block(basePos.x, basePos.y, sx, sy), false, false, false, false);
        return true;
    }

    bool BlockFree(int i, int j, int sx, int sy, IReadOnlyCollection<Slot>? free)
    {
        for (var k = 0; k < sx; k++)
            for (var l = 0; l < sy; l++)
            {
                if (!OnBoard(i + k, j + l)) return false;
                var s = Grid[i + k, j + l];
                if (s.slotUnit != null && (free == null || !free.Contains(s))) return false;
            }
        return true;
    }

    List<Slot> Block(int i, int j, int sx, int sy)
    {
        var list = new List<Slot>(sx * sy);
        for (var k = 0; k < sx; k++)
            for (var l = 0; l < sy; l++)
                list.Add(Grid[i + k, j + l]);
        return list;
    }

    /// <summary>Creates a unit on the given slots, registers it with the battle and plays its arrival.</summary>
    public DragAndCombine? UnitInstantiate(UnitData targetUnit, List<Slot> targetSlotList, bool mergeCheck, bool EffectCheck, bool QuestCheck, bool SoundCheck)
    {
        var template = targetUnit.Prefabs;
        if (template == null)
        {
            Log.Error($"No model for unit {targetUnit.Unit_ID} ('{targetUnit.PrefabName}')");
            return null;
        }
        var go = template.Instantiate();
        // Board units are named by their type, so logs and input scripts can point at them ("Unit_0_1").
        go.Name = BoardUnitName(targetUnit);
        var body = go.GetComponent<Body>() ?? go.AddComponent<Body>();
        var unit = go.GetComponent<DragAndCombine>() ?? go.AddComponent<DragAndCombine>();
        body.Default(targetUnit, Body.UnitTeam.Player, stage);
        unit.grid = this;
        unit.SetReturnData(targetUnit, body);
        unit.AddSlots(targetSlotList);
        UnitPosFixer(go, targetSlotList);
        FieldUnitList.Add(unit);
        stage?.BatchBodyCtrl(body, false);
        if (gm != null && gm.player.info.PlayerTutorial) unit.Enabled = false;
        if (mergeCheck)
        {
            if (EffectCheck) EffectMaker(MemoryPoolManager.EffectType.Merge, go.Transform, SoundCheck);
            if (QuestCheck && gm != null)
            {
                gm.AddQuestProcess(GameManager.QuestProceeType.Animal_Merge, null);
                gm.PlayerAchieveProcessAdd(AchieveData.AchieveType.Merge, 1);
            }
        }
        else if (EffectCheck) EffectMaker(MemoryPoolManager.EffectType.Dirt, go.Transform, SoundCheck);
        return unit;
    }

    public void EffectMaker(MemoryPoolManager.EffectType targetEffect, Transform targetPos, bool isSound)
    {
        if (isSound && targetEffect is MemoryPoolManager.EffectType.Merge or MemoryPoolManager.EffectType.Dirt)
            SoundManager.instance?.BattleStageSFXPlay(targetEffect == MemoryPoolManager.EffectType.Merge
                ? SoundManager.BattleStageSFXType.UnitMerge : SoundManager.BattleStageSFXType.UnitPut);
        mm?.effectSpawn((int)targetEffect, targetPos);
    }

    /// <summary>Takes a unit off the board and out of the battle; the object goes at the end of the frame.</summary>
    public void UnitDeleat(DragAndCombine target)
    {
        var body = target.returnData?.thisBody ?? target.GetComponent<Body>();
        if (body != null) stage?.BatchBodyCtrl(body, true);
        FieldUnitList.Remove(target);
        target.RemoveFromSlots();
        target.GameObject.Destroy();
    }

    /// <summary>Brings one unit of a type from the inventory bench onto a random free footprint.</summary>
    public void InventroyOutUnit(UnitData targetUnit)
    {
        if (!PlaceObjectInGrid_Random(targetUnit, true))
        {
            SpaceFullRequestPopUp();
            return;
        }
        gm?.UpdatePlayerUnits(FieldUnitList);
        gm?.DeleatUnitInventory(targetUnit);
        stageUi?.UnitInventoryUpdate();
    }

    public const string SpotTakenWarning = "That spot is taken";

    /// <summary>
    /// A bench unit dropped on the board: it lands with its footprint centred on the slot nearest the point, when
    /// those slots are free; otherwise it stays on the bench and the player is told.
    /// </summary>
    public bool InventroyOutUnitAt(UnitData targetUnit, Vector3 worldPoint)
    {
        int sx = targetUnit.Size.x, sy = targetUnit.Size.y;
        if (sx <= 0 || sy <= 0 || SlotList.Count == 0) return false;
        Slot? nearest = null;
        var best = float.MaxValue;
        foreach (var slot in SlotList)
        {
            var p = slot.Transform.Position;
            var d = (p.X - worldPoint.X) * (p.X - worldPoint.X) + (p.Z - worldPoint.Z) * (p.Z - worldPoint.Z);
            if (d < best) { best = d; nearest = slot; }
        }
        // Off the board (more than a slot away from its edge) is no drop at all.
        if (nearest == null || best > slotGap * slotGap) return false;
        var i = Math.Clamp(nearest.Position.x - (sx - 1) / 2, 0, Math.Max(0, rows - sx));
        var j = Math.Clamp(nearest.Position.y - (sy - 1) / 2, 0, Math.Max(0, columns - sy));
        if (!BlockFree(i, j, sx, sy, null))
        {
            stageUi?.WarningCtrl(SpotTakenWarning);
            return false;
        }
        UnitInstantiate(targetUnit, Block(i, j, sx, sy), false, true, true, true);
        gm?.UpdatePlayerUnits(FieldUnitList);
        gm?.DeleatUnitInventory(targetUnit);
        stageUi?.UnitInventoryUpdate();
        return true;
    }

    public void SpaceFullRequestPopUp() => stageUi?.WarningCtrl(NoSpaceWarning);
    public void PopOringRequestPopUp() => stageUi?.WarningCtrl(NoPopWarning);
}
