/*
 * Brings a loaded player record back within limits before play relies on it. Repair makes one
 * checker for the manager, and Run works through the levels and currencies, then quests and
 * achievements, stages, timers and units, editing the manager's own record as it goes. The small
 * helpers clamp a value or cut a list, and hand every change to Report, which logs and counts it.
 * Order matters: levels come before the bench, whose size is read afterwards, and the bench comes
 * before the board, which may move units onto it. Lists and their entries must not be null, the
 * state PlayerJson.FillMissing leaves.
 */
using System.Globalization;
using Menagerie.Engine;
using static Menagerie.Game.GameManager;

namespace Menagerie.Game;

/// <summary>
/// Checks every value of a loaded record against its range and the tables, and repairs each one out of range to the
/// nearest sane value, with one log line per field naming the field, the value found and the value kept. A bound that
/// comes from a table or setting the game has not loaded (an empty list, a cap of 0) is not applied.
/// </summary>
public sealed class PlayerRecordCheck
{
    /// <summary>Far above anything play can earn, and far from the ends of the number types the rules add to.</summary>
    public const long MaxCurrency = 999_999_999_999;
    public const int MaxChests = 99_999;
    /// <summary>
    /// Leaves more than 1.1 billion below int.MaxValue, so a counter clamped to this can still grow
    /// by ordinary additions without overflowing.
    /// </summary>
    public const int MaxCounter = 1_000_000_000;
    /// <summary>
    /// Limits the quest passes, and is also a second ceiling on achievement cycles for when no goal
    /// table bounds them.
    /// </summary>
    public const int MaxCycles = 100_000;
    /// <summary>
    /// ApplyStatModifiers multiplies health and damage by a term that grows with this level, so the
    /// limit also bounds an epic unit's battle stats.
    /// </summary>
    public const int MaxEpicLevel = 999;
    public const int MaxRecruitsBought = 10_000;
    public const int MaxPop = 1_000_000;

    readonly GameManager _gm;
    /// <summary>
    /// The same object as the manager's player.info, not a copy, so edits here are edits to the
    /// live record. Replacing player.info during a run would leave the repairs on the old object.
    /// </summary>
    readonly PlayerInfoData _i;
    /// <summary>
    /// Counts calls to Report. One entry can add several, for instance a board unit whose size is
    /// corrected and which is then moved to the bench.
    /// </summary>
    int _repairs;

    PlayerRecordCheck(GameManager gm)
    {
        _gm = gm;
        _i = gm.player.info;
    }

    /// <summary>Repairs the manager's record in place; returns how many fields were repaired.</summary>
    public static int Repair(GameManager gm)
    {
        var check = new PlayerRecordCheck(gm);
        check.Run();
        return check._repairs;
    }

    /// <summary>
    /// Every repair must pass through here, or it is missing from both the log and the count Repair
    /// returns. The found text is cut at 40 characters because it can come straight from the file;
    /// the kept value is chosen by this class and is shown whole.
    /// </summary>
    void Report(string field, object found, object kept)
    {
        _repairs++;
        Log.Error($"Save value {field} was {Show(found, 40)}; kept {Show(kept)}.");
    }

    /// <summary>
    /// Arms are tried in order, so float and double must stand before IFormattable, which would
    /// also match them. "R" writes digits that read back as the same number, and the invariant
    /// culture keeps log lines alike on every machine. maxText shortens strings only.
    /// </summary>
    static string Show(object v, int maxText = int.MaxValue) => v switch
    {
        string s => "\"" + (s.Length > maxText ? s[..maxText] + "…" : s) + "\"",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    int Int(string field, int v, int min, int max)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so a max below min is raised to
        // min and the value becomes min.
        var kept = Math.Clamp(v, min, Math.Max(min, max));
        if (kept != v) Report(field, v, kept);
        return kept;
    }

    long Long(string field, long v, long min, long max)
    {
        var kept = Math.Clamp(v, min, Math.Max(min, max));
        if (kept != v) Report(field, v, kept);
        return kept;
    }

    float Float(string field, float v, float min, float max, float ifNotNumber)
    {
        // NaN would pass through Math.Clamp unchanged, so NaN and the infinities are caught first
        // and take the fallback instead of the nearest bound.
        var kept = float.IsFinite(v) ? Math.Clamp(v, min, Math.Max(min, max)) : ifNotNumber;
        if (!kept.Equals(v)) Report(field, v, kept);
        return kept;
    }

    /// <summary>A bound from a table or setting, or no bound when it is not loaded.</summary>
    static int Cap(int loadedCap) => loadedCap > 0 ? loadedCap : int.MaxValue;

    /// <summary>
    /// Cuts from the end, so the entries that stay keep their index, which matters where the index
    /// is a type or slot number. Callers trim before checking entries, so dropped entries get one
    /// line for the length and none of their own.
    /// </summary>
    void Trim<T>(string field, List<T> list, int max)
    {
        if (list.Count <= max) return;
        var found = list.Count;
        list.RemoveRange(max, list.Count - max);
        Report(field + " length", found, max);
    }

    void Run()
    {
        var gs = _gm.gs;
        var i = _i;

        // NumberStyles.None accepts digits only: a sign, a space, a decimal point or a number too
        // large for long all fail. The current time then takes its place.
        if (!long.TryParse(i.UserOutdate, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            var now = Time.UnixSeconds.ToString(CultureInfo.InvariantCulture);
            Report("info.UserOutdate", i.UserOutdate, now);
            i.UserOutdate = now;
        }

        // Levels, against their caps.
        Trim("info.statLvList", i.statLvList, PlayerInfoData.StatLevelCount);
        // With no settings, or a cap of 0, the limit becomes int.MaxValue, so only negative levels
        // are repaired and real progress is not cut to 0.
        var statCap = gs == null ? int.MaxValue : Cap(gs.MaxStatusLv);
        for (var k = 0; k < i.statLvList.Count; k++) i.statLvList[k] = Int($"info.statLvList[{k}]", i.statLvList[k], 0, statCap);
        var dataCap = gs == null ? int.MaxValue : Cap(gs.MaxDataStatLv);
        var d = i.dataLv;
        // Bounded by the animal table instead of dataCap: with 12 animals the highest level kept
        // is 11, the table's last index.
        d.SpawnRankLv = Int("info.dataLv.SpawnRankLv", d.SpawnRankLv, 0, _gm.AnimalUnitList.Count > 0 ? _gm.AnimalUnitList.Count - 1 : int.MaxValue);
        d.InventoryLv = Int("info.dataLv.InventoryLv", d.InventoryLv, 0, dataCap);
        d.RecruitLimitLv = Int("info.dataLv.RecruitLimitLv", d.RecruitLimitLv, 0, dataCap);
        d.RecruitSpeedLv = Int("info.dataLv.RecruitSpeedLv", d.RecruitSpeedLv, 0, dataCap);
        d.FieldLimitLv = Int("info.dataLv.FieldLimitLv", d.FieldLimitLv, 0, dataCap);
        d.DeathReducionLv = Int("info.dataLv.DeathReducionLv", d.DeathReducionLv, 0, dataCap);
        d.CloneChanceLv = Int("info.dataLv.CloneChanceLv", d.CloneChanceLv, 0, dataCap);
        i.PlayerSpawnGoldLv = Int("info.PlayerSpawnGoldLv", i.PlayerSpawnGoldLv, 0, MaxRecruitsBought);

        // Currencies and counts.
        i.Gold = Long("info.Gold", i.Gold, 0, MaxCurrency);
        i.Dia = Long("info.Dia", i.Dia, 0, MaxCurrency);
        i.Pop = Long("info.Pop", i.Pop, 0, MaxPop);
        // The range spans every finite float, so negative times stay and only NaN or an infinity
        // is replaced, by 0.
        i.PlayerPopTime = Float("info.PlayerPopTime", i.PlayerPopTime, float.MinValue, float.MaxValue, 0f);
        Trim("info.BoxCounts", i.BoxCounts, PlayerInfoData.BoxKinds);
        for (var k = 0; k < i.BoxCounts.Count; k++) i.BoxCounts[k] = Int($"info.BoxCounts[{k}]", i.BoxCounts[k], 0, MaxChests);
        i.TutorialIndex = Int("info.TutorialIndex", i.TutorialIndex, 0, int.MaxValue);
        i.ShowScreenAdPoSssibleStack = Int("info.ShowScreenAdPoSssibleStack", i.ShowScreenAdPoSssibleStack, 0, MaxCounter);

        CheckQuestsAndAchievements();
        CheckStages();
        CheckTimers();
        CheckUnits();
    }

    void CheckQuestsAndAchievements()
    {
        var i = _i;
        var q = i.quest;
        q.CycleCount = Int("info.quest.CycleCount", q.CycleCount, 0, MaxCycles);
        // This is an index into QuestList, so the limit is one less than its count; with 30
        // quests, 30 becomes 29.
        q.currentQuestIndex = Int("info.quest.currentQuestIndex", q.currentQuestIndex, 0, _gm.QuestList.Count > 0 ? _gm.QuestList.Count - 1 : int.MaxValue);
        q.EntryCount = Int("info.quest.EntryCount", q.EntryCount, 0, MaxCounter);

        Trim("info.achieveList", i.achieveList, PlayerInfoData.AchievementCount);
        for (var k = 0; k < i.achieveList.Count; k++)
        {
            var a = i.achieveList[k];
            a.CurrentCount = Int($"info.achieveList[{k}].CurrentCount", a.CurrentCount, 0, int.MaxValue);
            // CycleCount is the number of goals already paid, so it may equal the number of goals:
            // with 5 goals, 5 is kept and 6 becomes 5. An entry beyond the loaded table has only
            // the MaxCycles limit.
            var goals = k < _gm.achieveList.Count ? _gm.achieveList[k].TargetCounts.Count : int.MaxValue;
            a.CycleCount = Int($"info.achieveList[{k}].CycleCount", a.CycleCount, 0, Math.Min(goals, MaxCycles));
        }

        var archive = i.playerArchiveProcess;
        archive.CurrentProcess = Int("info.playerArchiveProcess.CurrentProcess", archive.CurrentProcess, 0, MaxCounter);
        archive.Cycle = Int("info.playerArchiveProcess.Cycle", archive.Cycle, 0, MaxCounter);
        Trim("info.playerArchiveProcess.isRewardGet", archive.isRewardGet, PlayerInfoData.TicketCount);
    }

    void CheckStages()
    {
        var i = _i;
        (string name, PlayerStageData data, int grid, int slots)[] maps =
        {
            ("MainStageData", i.MainStageData, (int)GridType.MainGrid, PlayerInfoData.StageSlots),
            ("World_CanyonData", i.World_CanyonData, (int)GridType.World_CanyonGrid, PlayerInfoData.StageSlots),
            ("World_JungleData", i.World_JungleData, (int)GridType.World_JungleGrid, PlayerInfoData.StageSlots),
            ("World_SafariData", i.World_SafariData, (int)GridType.World_SafariGrid, PlayerInfoData.StageSlots),
            ("EpicStageData", i.EpicStageData, (int)GridType.EpicGrid, PlayerInfoData.EpicStageSlots),
        };
        foreach (var (name, data, grid, slots) in maps)
        {
            Trim($"info.{name}.isClear", data.isClear, slots);
            // Main map and worlds: stages won, up to one past the last stage (all won). Epic map: a raid stage.
            int max;
            // Here StageNumber is the raid stage chosen last, an index, so the limit is the last
            // index of the raid list, or of the saved slots when that list is empty.
            if (grid == (int)GridType.EpicGrid) max = _gm.EpicStageList.Count > 0 ? _gm.EpicStageList.Count - 1 : slots - 1;
            else
            {
                // Without settings the last stage counts as unknown, and the limit falls back to
                // the number of saved slots. If GetMaxStage gives 49, the limit is 50, the value
                // that means all stages are won.
                var last = _gm.gs == null ? 0 : _gm.GetMaxStage(grid);
                max = last > 0 ? last + 1 : slots;
            }
            // A clamp would turn a wild number such as 9999 into "all stages won". Counting from
            // the first stage is stricter: flags won, won, not won, won give 2, because the count
            // stops at the first gap. It also stops at max, so the result is in range.
            if (grid != (int)GridType.EpicGrid && (data.StageNumber < 0 || data.StageNumber > max))
            {
                // The stages marked won in a row from the first are the best witness of how far the player got.
                var won = 0;
                while (won < data.isClear.Count && won < max && data.isClear[won]) won++;
                Report($"info.{name}.StageNumber", data.StageNumber, won);
                data.StageNumber = won;
            }
            else data.StageNumber = Int($"info.{name}.StageNumber", data.StageNumber, 0, max);
        }
        Trim("info.EpicRewardData", i.EpicRewardData, PlayerInfoData.EpicRewardCount);
    }

    void CheckTimers()
    {
        var i = _i;
        Trim("info.adBoostList", i.adBoostList, PlayerInfoData.BoostCount);
        for (var k = 0; k < i.adBoostList.Count; k++)
        {
            var b = i.adBoostList[k];
            // A boost holds at most the 600 seconds GiveBoost sets, so 5000 becomes 600, while a
            // negative or non-finite time becomes 0.
            b.CurrentTime = Float($"info.adBoostList[{k}].CurrentTime", b.CurrentTime, 0f, BoostSeconds, 0f);
            // Tested after the clamp, so a boost whose bad time has just become 0 is switched off
            // as well. This keeps the rule PlayerAdRewardCtrl follows: a running boost has time
            // left.
            if (b.IsWatched && b.CurrentTime <= 0f)
            {
                Report($"info.adBoostList[{k}].IsWatched", true, false);
                b.IsWatched = false;
            }
        }

        Trim("info.worldSpawns", i.worldSpawns, PlayerInfoData.WorldSpawnCount);
        var now = (double)Time.UnixSeconds;
        for (var k = 0; k < i.worldSpawns.Count; k++)
        {
            var s = i.worldSpawns[k];
            // Two slots per world, left first: k = 3 is world 1, right slot. The result is null
            // when that world is not loaded, and then the unit count has no upper limit.
            var slot = _gm.GetWorldSpawnData(k / 2, k % 2 == 0);
            s.AvailbeCount = Int($"info.worldSpawns[{k}].AvailbeCount", s.AvailbeCount, 0, slot != null ? Math.Max(slot.MaxCount, 0) : int.MaxValue);
            // NaN compares false with everything, so it needs its own test. RefillWorldSpawn
            // divides the time since SpawnTime into refills, so a negative start would make too
            // many units due. Starting again from now keeps the units on hand and restarts only
            // the wait.
            if (!double.IsFinite(s.SpawnTime) || s.SpawnTime < 0 || s.SpawnTime > now)
            {
                Report($"info.worldSpawns[{k}].SpawnTime", s.SpawnTime, now);
                s.SpawnTime = now;
            }
        }
    }

    /// <summary>The unit a saved id names, if it exists and may stand on the player's side (animals and epic animals).</summary>
    UnitData? PlayerUnit(string id, bool anyRace = false)
    {
        // An id is race, underscore, local index, both in plain digits: "0_0" is race 0, unit 0.
        var parts = id.Split('_');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var race)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var local)) return null;
        if (!anyRace && race != (int)UnitRace.Animal && race != (int)UnitRace.EpicAnimal) return null;
        if (race is < 0 or > (int)UnitRace.EpicAnimal) return null;
        var unit = _gm.GetUnit(race, local);
        // The table's own id must match letter for letter. "00_0" parses to the same numbers as
        // "0_0", yet it is refused if the table spells it "0_0", so one unit cannot be stored
        // under two spellings.
        return unit != null && unit.Unit_ID == id ? unit : null;
    }

    /// <summary>
    /// The animal table stands for all the unit tables here; when it is empty, the id checks are
    /// skipped.
    /// </summary>
    bool UnitTablesLoaded => _gm.AnimalUnitList.Count > 0;

    void CheckUnits()
    {
        var i = _i;

        // Ownership and epic levels: the table's shape, levels within reach of play.
        Trim("info.playerFactionsLv", i.playerFactionsLv, PlayerInfoData.FactionCount);
        for (var f = 0; f < i.playerFactionsLv.Count; f++)
        {
            var list = i.playerFactionsLv[f].factionLv;
            Trim($"info.playerFactionsLv[{f}].factionLv", list, PlayerInfoData.UnitsPerFaction);
            for (var k = 0; k < list.Count; k++) list[k].Lv = Int($"info.playerFactionsLv[{f}].factionLv[{k}].Lv", list[k].Lv, 0, MaxEpicLevel);
        }

        // Ids can be judged only against loaded tables. Without this return, an empty table could
        // make good ids look unknown and cost the player the bench and board.
        if (!UnitTablesLoaded) return;

        // The dictionary: known unit types, each once, and always the first animal.
        var seen = new HashSet<string>();
        var unknown = new List<string>();
        // The test also fills seen and unknown as it runs. RemoveAll visits entries in order, so
        // the first copy of a repeated id stays and later ones go: "0_1", "0_2", "0_1" keeps the
        // first two. Any race is accepted, unlike on the bench and board.
        i.discoveredUnitIndices.RemoveAll(id =>
        {
            if (PlayerUnit(id, anyRace: true) == null) { unknown.Add(id); return true; }
            if (!seen.Add(id)) { unknown.Add(id); return true; }
            return false;
        });
        if (unknown.Count > 0) Report("info.discoveredUnitIndices", $"{unknown.Count} unknown or repeated id(s), first {Show(unknown[0])}", "the known ones");
        if (!seen.Contains(PlayerInfoData.FirstUnitId))
        {
            i.discoveredUnitIndices.Insert(0, PlayerInfoData.FirstUnitId);
            Report("info.discoveredUnitIndices", "without the first animal", $"\"{PlayerInfoData.FirstUnitId}\" added");
        }

        // The bench: known player units, no more than it has places (checked after its level above).
        var bad = i.InventIndices.Where(id => PlayerUnit(id) == null).Take(1).ToList();
        if (bad.Count > 0)
        {
            var before = i.InventIndices.Count;
            i.InventIndices.RemoveAll(id => PlayerUnit(id) == null);
            Report("info.InventIndices", $"{before - i.InventIndices.Count} unknown unit id(s), first {Show(bad[0])}", "the known ones");
        }
        // Cut after the unknown ids are gone, so they do not use up places that real units could
        // keep.
        Trim("info.InventIndices", i.InventIndices, Math.Max(0, _gm.GetMaxInventroy()));

        CheckBoard();
    }

    /// <summary>The saved board: known player units, their real footprint, on the board, not on top of each other.</summary>
    void CheckBoard()
    {
        var list = _i.unitSaveList;
        var rows = _gm.gridSetting?.rows ?? 16;
        var cols = _gm.gridSetting?.columns ?? 10;
        // Each unit covers at least one cell, so the board cannot hold more units than cells: 160
        // with the fallback size of 16 by 10.
        Trim("info.unitSaveList", list, rows * cols);
        var taken = new bool[rows, cols];
        for (var k = 0; k < list.Count; k++)
        {
            var u = list[k];
            var field = $"info.unitSaveList[{k}]";
            var unit = PlayerUnit(u.UnitId);
            // The size test also protects the position clamp below: a unit larger than the board
            // would give a negative upper bound, and Math.Clamp would throw.
            if (unit == null || unit.Size.x <= 0 || unit.Size.y <= 0 || unit.Size.x > rows || unit.Size.y > cols)
            {
                Report(field + ".UnitId", u.UnitId, "unit removed (not a unit of the player's side)");
                // The next entry slides into index k, so k steps back to let the loop visit it.
                list.RemoveAt(k--);
                continue;
            }
            if (u.GlobalIndex != unit.GlobalIndex) { Report(field + ".GlobalIndex", u.GlobalIndex, unit.GlobalIndex); u.GlobalIndex = unit.GlobalIndex; }
            if (u.LocalIndex != unit.LocalIndex) { Report(field + ".LocalIndex", u.LocalIndex, unit.LocalIndex); u.LocalIndex = unit.LocalIndex; }
            if (u.Size != unit.Size) { Report(field + ".Size", u.Size, unit.Size); u.Size = unit.Size; }
            // Keeps the whole footprint on the board, using the table's size and not the saved
            // one. On 16 rows, a unit 3 rows deep can start no lower than row 13, so a saved row
            // of 15 becomes 13.
            var pos = new Vector2Int(Math.Clamp(u.BasePosition.x, 0, rows - unit.Size.x), Math.Clamp(u.BasePosition.y, 0, cols - unit.Size.y));
            if (pos != u.BasePosition) { Report(field + ".BasePosition", u.BasePosition, pos); u.BasePosition = pos; }

            // Earlier entries have already claimed their cells, so list order decides who stays.
            // The test uses the corrected position, which means a unit pulled in from the edge can
            // land on another and leave the board.
            if (!Free(taken, pos, unit.Size))
            {
                // Two units on one cell: the later one goes to the bench if it has room, so it is not lost.
                var benched = _gm.CheckUnitInventorySpace();
                if (benched) _i.InventIndices.Add(unit.Unit_ID);
                Report(field + ".BasePosition", $"{pos} (on another unit)", benched ? "unit moved to the bench" : "unit removed (the bench is full)");
                list.RemoveAt(k--);
                continue;
            }
            for (var x = 0; x < unit.Size.x; x++)
                for (var y = 0; y < unit.Size.y; y++) taken[pos.x + x, pos.y + y] = true;
        }
    }

    /// <summary>
    /// The footprint must lie wholly on the board, because the cells are read without a bounds
    /// check; the clamp in CheckBoard ensures it.
    /// </summary>
    static bool Free(bool[,] taken, Vector2Int pos, Vector2Int size)
    {
        for (var x = 0; x < size.x; x++)
            for (var y = 0; y < size.y; y++)
                if (taken[pos.x + x, pos.y + y]) return false;
        return true;
    }
}
