/*
 * Checks how loading handles a save whose values are out of range, unknown or inconsistent. Each
 * case starts from one sound record held as a JSON tree, damages a few values in it, writes it to
 * the fixture's save file and runs PlayerLoad. The same reader function then takes the value from
 * the loaded player and from the file on disk, so a repair has to reach both. The log lines are
 * compared as a whole list, which makes an extra, missing or reordered repair fail the case too.
 */
using System.Text.Json.Nodes;
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Progress;

/// <summary>Damaged values in a save file: each is repaired to the nearest sane value, with one log line naming it.</summary>
public sealed class SaveRepairTests : IDisposable
{
    readonly ProgressFixture _f = new();

    /// <summary>
    /// Sets the limits that the expected values are worked out from, so changing one here means
    /// changing the cases that lean on it. The player is not loaded here, because each test has to
    /// write its own save file first.
    /// </summary>
    public SaveRepairTests()
    {
        // Runs before the lines below, so the caps they set are the ones in force.
        ProgressData.Fill(_f);
        // The bench case expects its list to be cut to this length.
        _f.Gs.MaxInventory = 8;
        // A status level of 2147483647 comes back as 30.
        _f.Gs.MaxStatusLv = 30;
        // Caps the dataLv levels: 11 comes back as 10.
        _f.Gs.MaxDataStatLv = 10;
        _f.Gs.MaxMainStage = 59;
        _f.Gs.MaxCanyonStage = 19;
        _f.Gs.MaxJungleStage = 19;
        // Jungle stage 21 lies beyond these world limits. No Jungle stage is won in the sound
        // record, so that case falls back to 0.
        _f.Gs.MaxSafriaStage = 19;
        // Has to agree with the footprint of unit "2_1" in GoodRecord, or the sound record itself
        // would be repaired. It also moves the edge of the board: a 2 by 2 unit at (15, 9) is
        // pulled back to (14, 8), while a single-cell unit may stand at x 15.
        _f.Gm.EpicUnitList[1].Size = new Vector2Int(2, 2);
        // Sixteen raid stages give 15 as the last index, which is what raid stage 5000 is brought
        // back to.
        for (var k = 0; k < 16; k++) _f.Gm.EpicStageList.Add(ProgressData.Stage(GameManager.GridType.EpicGrid, k));
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A sound record: 78 gold, the first main stage won, two units on the board and one on the bench.</summary>
    static JsonNode GoodRecord()
    {
        // The new record must already hold "0_0" among its discovered units. Without it, every
        // case would gain the log line about the missing first animal.
        var p = Player.NewRecord();
        p.SaveFileVersion = 3;
        var i = p.info;
        // Must read as a number, or it would be replaced by the current time as in the "yesterday"
        // case.
        i.UserOutdate = "1650000000";
        i.Gold = 78;
        // Agrees with the one cleared stage below: stage 0 is won, so stage 1 is next. Main stages
        // 100000 and -1 both fall back to this 1.
        i.MainStageData.StageNumber = 1;
        i.MainStageData.isClear[0] = true;
        // The case with two units on one cell puts its extra unit on this same (3, 4). This unit
        // comes first in the list and keeps the cell; the later one goes to the bench.
        i.unitSaveList.Add(new UnitSaveInfo { UnitId = "0_2", GlobalIndex = 0, LocalIndex = 2, BasePosition = new Vector2Int(3, 4), Size = new Vector2Int(1, 1) });
        // Id, indices and size all match the unit table. One case changes the index and size and
        // expects the table's values back.
        i.unitSaveList.Add(new UnitSaveInfo { UnitId = "2_1", GlobalIndex = 2, LocalIndex = 1, BasePosition = new Vector2Int(6, 6), Size = new Vector2Int(2, 2) });
        // One place of the eight is taken from the start, so adding 100000 ids gives the logged
        // length of 100001.
        i.InventIndices.Add("0_1");
        i.discoveredUnitIndices.Add("0_2");
        // Goes through the game's own writer, so the member names match a real save. A tree is
        // returned instead of a Player so that a case can put any value under any name, such as
        // text where a number belongs.
        return JsonNode.Parse(PlayerJson.Write(p))!;
    }

    /// <summary>
    /// Gives the live node, not a copy, so an assignment through it changes the record that will be
    /// written.
    /// </summary>
    static JsonNode Info(JsonNode r) => r["info"]!;

    /// <summary>
    /// Builds one board unit in the save's JSON form. The id and the two indices are passed
    /// separately and not checked against each other, so the caller must keep them in step: "0_5"
    /// goes with race 0 and local 5.
    /// </summary>
    static JsonObject Unit(string id, int race, int local, int x, int y, int sx = 1, int sy = 1) => new()
    {
        ["UnitId"] = id, ["GlobalIndex"] = race, ["LocalIndex"] = local,
        ["BasePosition"] = new JsonObject { ["x"] = x, ["y"] = y }, ["Size"] = new JsonObject { ["x"] = sx, ["y"] = sy },
    };

    /// <summary>
    /// Damage edits the JSON before it is written. Value is run twice, on the loaded data and on
    /// the saved data, so it must only read. Expected is compared as a boxed object, so tuples need
    /// matching element types: two long amounts are written (0L, 0L). LogLines must be listed in
    /// the order the repair logs them, which can differ from the order of the damage.
    /// </summary>
    public sealed record Case(string Name, Action<JsonNode> Damage, Func<PlayerInfoData, object> Value, object Expected, string[] LogLines)
    {
        /// <summary>
        /// Replaces the text a record would generate, so a test is reported by its short name
        /// instead of by its delegates and arrays.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Numbers are mostly pulled to the nearest limit, but a bad main or world stage goes back to
    /// what the cleared stages support. Units that cannot be kept are removed, and the list closes
    /// up behind them: three bad units at indices 2, 3 and 4 are each logged as index 2. One
    /// damaged value can lead to a second repair, as when a boost time of -4 becomes 0 and its
    /// IsWatched flag is then switched off, giving two lines.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("chests at the largest whole number", r => Info(r)["BoxCounts"]![0] = int.MaxValue,
            i => i.BoxCounts[0], PlayerRecordCheck.MaxChests, ["Save value info.BoxCounts[0] was 2147483647; kept 99999."]),
        new("an ad boost with 1e30 seconds left", r => { Info(r)["adBoostList"]![1]!["IsWatched"] = true; Info(r)["adBoostList"]![1]!["CurrentTime"] = 1e30; },
            i => (i.adBoostList[1].CurrentTime, i.adBoostList[1].IsWatched), (600f, true), ["Save value info.adBoostList[1].CurrentTime was 1E+30; kept 600."]),
        new("a negative boost time", r => { Info(r)["adBoostList"]![0]!["IsWatched"] = true; Info(r)["adBoostList"]![0]!["CurrentTime"] = -4; },
            i => (i.adBoostList[0].CurrentTime, i.adBoostList[0].IsWatched), (0f, false),
            ["Save value info.adBoostList[0].CurrentTime was -4; kept 0.", "Save value info.adBoostList[0].IsWatched was True; kept False."]),
        new("main stage 100000", r => Info(r)["MainStageData"]!["StageNumber"] = 100000,
            i => i.MainStageData.StageNumber, 1, ["Save value info.MainStageData.StageNumber was 100000; kept 1."]),
        new("main stage -1", r => Info(r)["MainStageData"]!["StageNumber"] = -1,
            i => i.MainStageData.StageNumber, 1, ["Save value info.MainStageData.StageNumber was -1; kept 1."]),
        new("a world stage past the last", r => Info(r)["World_JungleData"]!["StageNumber"] = 21,
            i => i.World_JungleData.StageNumber, 0, ["Save value info.World_JungleData.StageNumber was 21; kept 0."]),
        new("a raid stage past the last", r => Info(r)["EpicStageData"]!["StageNumber"] = 5000,
            i => i.EpicStageData.StageNumber, 15, ["Save value info.EpicStageData.StageNumber was 5000; kept 15."]),
        new("negative gold and gems", r => { Info(r)["Gold"] = -50; Info(r)["Dia"] = -1; },
            i => (i.Gold, i.Dia), (0L, 0L), ["Save value info.Gold was -50; kept 0.", "Save value info.Dia was -1; kept 0."]),
        new("gold past any real amount", r => Info(r)["Gold"] = long.MaxValue,
            i => i.Gold, PlayerRecordCheck.MaxCurrency, [$"Save value info.Gold was {long.MaxValue}; kept {PlayerRecordCheck.MaxCurrency}."]),
        new("status levels -5 and 2^31-1 against a cap of 30", r => { Info(r)["statLvList"]![0] = -5; Info(r)["statLvList"]![1] = int.MaxValue; },
            i => (i.statLvList[0], i.statLvList[1]), (0, 30), ["Save value info.statLvList[0] was -5; kept 0.", "Save value info.statLvList[1] was 2147483647; kept 30."]),
        new("an account level over its cap of 10", r => Info(r)["dataLv"]!["CloneChanceLv"] = 11,
            i => i.dataLv.CloneChanceLv, 10, ["Save value info.dataLv.CloneChanceLv was 11; kept 10."]),
        new("a spawn rank past the last animal", r => Info(r)["dataLv"]!["SpawnRankLv"] = 40,
            i => i.dataLv.SpawnRankLv, ProgressData.Animals - 1, ["Save value info.dataLv.SpawnRankLv was 40; kept 11."]),
        new("a human, a building and an unknown unit on the board",
            r => { var l = Info(r)["unitSaveList"]!.AsArray(); l.Add(Unit("1_0", 1, 0, 0, 0)); l.Add(Unit("3_1", 3, 1, 1, 1)); l.Add(Unit("0_99", 0, 99, 2, 2)); },
            i => string.Join(" ", i.unitSaveList.Select(u => u.UnitId)), "0_2 2_1",
            ["Save value info.unitSaveList[2].UnitId was \"1_0\"; kept \"unit removed (not a unit of the player's side)\".",
             "Save value info.unitSaveList[2].UnitId was \"3_1\"; kept \"unit removed (not a unit of the player's side)\".",
             "Save value info.unitSaveList[2].UnitId was \"0_99\"; kept \"unit removed (not a unit of the player's side)\"."]),
        new("units off the board", r => { var l = Info(r)["unitSaveList"]!; l[0]!["BasePosition"] = new JsonObject { ["x"] = 40, ["y"] = -3 }; l[1]!["BasePosition"] = new JsonObject { ["x"] = 15, ["y"] = 9 }; },
            i => string.Join(" ", i.unitSaveList.Select(u => u.BasePosition)), "(15, 0) (14, 8)",
            ["Save value info.unitSaveList[0].BasePosition was (40, -3); kept (15, 0).", "Save value info.unitSaveList[1].BasePosition was (15, 9); kept (14, 8)."]),
        new("a unit whose ids and footprint disagree with its table", r => { var u = Info(r)["unitSaveList"]![1]!; u["LocalIndex"] = 7; u["Size"] = new JsonObject { ["x"] = 1, ["y"] = 1 }; },
            i => (i.unitSaveList[1].LocalIndex, i.unitSaveList[1].Size), (1, new Vector2Int(2, 2)),
            ["Save value info.unitSaveList[1].LocalIndex was 7; kept 1.", "Save value info.unitSaveList[1].Size was (1, 1); kept (2, 2)."]),
        new("two units on one cell", r => Info(r)["unitSaveList"]!.AsArray().Add(Unit("0_5", 0, 5, 3, 4)),
            i => (string.Join(" ", i.unitSaveList.Select(u => u.UnitId)), string.Join(" ", i.InventIndices)), ("0_2 2_1", "0_1 0_5"),
            ["Save value info.unitSaveList[2].BasePosition was \"(3, 4) (on another unit)\"; kept \"unit moved to the bench\"."]),
        new("100000 units on an 8-place bench", r => { var l = Info(r)["InventIndices"]!.AsArray(); for (var k = 0; k < 100_000; k++) l.Add("0_3"); },
            i => i.InventIndices.Count, 8, ["Save value info.InventIndices length was 100001; kept 8."]),
        new("unknown units on the bench", r => { var l = Info(r)["InventIndices"]!.AsArray(); l.Add("9_9"); l.Add("bad"); l.Add("1_0"); },
            i => string.Join(" ", i.InventIndices), "0_1", ["Save value info.InventIndices was \"3 unknown unit id(s), first \"9_9\"\"; kept \"the known ones\"."]),
        new("a dictionary with unknown and repeated ids and no first animal", r => { var l = Info(r)["discoveredUnitIndices"]!.AsArray(); l.Clear(); l.Add("0_2"); l.Add("0_2"); l.Add("7_7"); },
            i => string.Join(" ", i.discoveredUnitIndices), "0_0 0_2",
            ["Save value info.discoveredUnitIndices was \"2 unknown or repeated id(s), first \"0_2\"\"; kept \"the known ones\".",
             "Save value info.discoveredUnitIndices was \"without the first animal\"; kept \"\"0_0\" added\"."]),
        new("a quest past the quest list and a negative count", r => { Info(r)["quest"]!["currentQuestIndex"] = 999; Info(r)["quest"]!["EntryCount"] = -3; },
            i => (i.quest.currentQuestIndex, i.quest.EntryCount), (13, 0),
            ["Save value info.quest.currentQuestIndex was 999; kept 13.", "Save value info.quest.EntryCount was -3; kept 0."]),
        new("an achievement past its last goal", r => Info(r)["achieveList"]![4]!["CycleCount"] = 9,
            i => i.achieveList[4].CycleCount, 2, ["Save value info.achieveList[4].CycleCount was 9; kept 2."]),
        new("a world slot with more units than it holds and a time past now", r => { var s = Info(r)["worldSpawns"]![0]!; s["AvailbeCount"] = 50; s["SpawnTime"] = 1e300; },
            i => (i.worldSpawns[0].AvailbeCount, i.worldSpawns[0].SpawnTime), (3, (double)ProgressFixture.Now),
            ["Save value info.worldSpawns[0].AvailbeCount was 50; kept 3.", $"Save value info.worldSpawns[0].SpawnTime was 1E+300; kept {ProgressFixture.Now}."]),
        new("a negative chest and recruit counter", r => { Info(r)["BoxCounts"]![2] = -7; Info(r)["Pop"] = -2; Info(r)["PlayerSpawnGoldLv"] = -1; },
            i => (i.BoxCounts[2], i.Pop, i.PlayerSpawnGoldLv), (0, 0L, 0),
            ["Save value info.PlayerSpawnGoldLv was -1; kept 0.", "Save value info.Pop was -2; kept 0.", "Save value info.BoxCounts[2] was -7; kept 0."]),
        new("an epic level out of reach", r => Info(r)["playerFactionsLv"]![2]!["factionLv"]![1]!["Lv"] = int.MaxValue,
            i => i.playerFactionsLv[2].factionLv[1].Lv, PlayerRecordCheck.MaxEpicLevel, ["Save value info.playerFactionsLv[2].factionLv[1].Lv was 2147483647; kept 999."]),
        new("fixed lists grown long", r => { var b = Info(r)["BoxCounts"]!.AsArray(); b.Add(1); b.Add(2); },
            i => i.BoxCounts.Count, 3, ["Save value info.BoxCounts length was 5; kept 3."]),
        new("a quit time that is not a number", r => Info(r)["UserOutdate"] = "yesterday",
            i => i.UserOutdate, ProgressFixture.Now.ToString(), [$"Save value info.UserOutdate was \"yesterday\"; kept \"{ProgressFixture.Now}\"."]),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_value_is_repaired_with_one_log_line_and_the_repair_is_saved(Case c)
    {
        // Built afresh for each case, since Damage changes the tree in place.
        var record = GoodRecord();
        c.Damage(record);
        // The file must be in place before PlayerLoad, which reads it.
        _f.WriteSaveText(record.ToJsonString());

        _f.Gm.PlayerLoad();

        Assert.Equal(c.Expected, c.Value(_f.Info));
        // The prefix picks out the repair lines, so other messages written during loading do not
        // disturb the count.
        Assert.Equal(c.LogLines, Log.Lines.Where(l => l.Text.StartsWith("Save value ")).Select(l => l.Text));
        // What was repaired is what the file now holds; the rest of the progress is untouched.
        var saved = _f.ReadSaveFile();
        // Read back from disk without any further save call, so this holds only if loading wrote
        // the repaired record itself.
        Assert.Equal(c.Expected, c.Value(saved.info));
        // No case touches this flag, so losing it would mean that a repair had replaced the record
        // instead of mending one value.
        Assert.True(saved.info.MainStageData.isClear[0]);
        Assert.Equal(3, saved.SaveFileVersion);
    }

    /// <summary>
    /// Guards the other side of the rule: valid values must pass unchanged. It also backs up the
    /// cases above, whose exact log lists depend on GoodRecord needing no repair.
    /// </summary>
    [Fact]
    public void A_sound_record_is_read_without_a_single_repair()
    {
        _f.WriteSaveText(GoodRecord().ToJsonString());
        _f.Gm.PlayerLoad();
        // Runs the check once more on the loaded player; 0 means it found nothing to change.
        Assert.Equal(0, PlayerRecordCheck.Repair(_f.Gm));
        Assert.DoesNotContain(Log.Lines, l => l.Level == Log.Level.Error);
        Assert.Equal(78, _f.Info.Gold);
        // Both units stay on the board, so the 2 by 2 one is neither off the edge nor overlapping
        // its neighbour.
        Assert.Equal(2, _f.Info.unitSaveList.Count);
    }
}
