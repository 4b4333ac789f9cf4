/*
 * Tests how GameManager turns parsed tables and designer lists into the lists the game uses. Most
 * tests call Minimal for a working base, replace the table or list they are about, run SetCSVData
 * and read the result from the manager. Replacements must come before SetCSVData, because that
 * call links units, worlds and raids. The tests of faulty cells skip the base and call one table's
 * builder directly, expecting an exception.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Data;

/// <summary>
/// Log, Templates and SpriteLibrary are static and shared by the whole process. Tests in one xUnit
/// collection do not run at the same time, so they cannot disturb each other there.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class TableBuildTests : IDisposable
{
    /// <summary>
    /// Both heads end in a line break, so rows can be appended directly. A stage row that ends in a
    /// comma still has its ninth cell, an empty Unit.
    /// </summary>
    const string StageHead = "Stage,World,UnitLv,DropGold,RewardGold,RewardGem,Box,SpawnRank,Unit\n";
    const string UnitHead = "UnitName,LocalIndex,id,Price,SizeX,SizeY,HP,ATK,SPEED,ATK SPD,ROTATION,RUN SPD,SPECIAL SPD,HpbarHeight,ShadowScale,AI\n";

    readonly DataFixture _f = new();
    GameManager Gm => _f.Gm;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Values follow from the index: index 3 of race 0 gives U0x3 with id 0_3, HP 103 and ATK 13. A
    /// count of 0 leaves the header alone.
    /// </summary>
    static string Units(int race, int count, string ai = "Ground")
        => UnitHead + string.Join("\n", Enumerable.Range(0, count).Select(i => $"U{race}x{i},{i},{race}_{i},5,1,2,{100 + i},{10 + i},3,1,8,1,1,1.5,1,{ai}"));

    /// <summary>
    /// The three lists run in step: a unit's local index picks its model, portrait and pop-up
    /// picture. A count of 0 gives empty lists, not null.
    /// </summary>
    static UnitGameData Names(string race, int count) => new()
    {
        RaceName = race,
        PrefabList = Enumerable.Range(0, count).Select(i => $"Unit/{race}/{i}").ToList(),
        SprtieList = Enumerable.Range(0, count).Select(i => $"Portrait/{race}/{i}").ToList(),
        PopUpSpriteList = Enumerable.Range(0, count).Select(i => $"PopUp/{race}/{i}").ToList(),
    };

    /// <summary>A minimal but complete set of tables and lists: 11 animals, 3 worlds.</summary>
    void Minimal()
    {
        // The third world's slots link animals 9 and 10, so the table needs eleven rows.
        Gm.csvDatas.AnimalUnitCSVdata = DataFixture.Table(Units(0, 11));
        // The position is the race number. A test that fills the human or epic table replaces that
        // entry with one long enough for its rows.
        Gm.UnitGameDataList = [Names("Animal", 11), Names("Human", 0), Names("Epic", 0)];
        Gm.worldList = [new WorldData { WorldName = "Canyon" }, new WorldData { WorldName = "Jungle" }, new WorldData { WorldName = "Safari" }];
    }

    [Fact]
    public void Row_order_numbers_the_stages_whatever_the_Stage_cell_says()
    {
        Minimal();
        Gm.csvDatas.JungleStageCSVdata = DataFixture.Table(StageHead + "7,5,1,2,3,4,0,0,\n3,5,9,2,3,4,0,0,");

        Gm.SetCSVData();

        Assert.Equal(new[] { 7, 3 }, Gm.JungleStageList.Select(s => s.StageIndex));
        // The second argument is a position counted from 0: 1 is the second row, level 9, although
        // its Stage cell says 3.
        Assert.Equal(9, Gm.GetStageData((int)GameManager.GridType.World_JungleGrid, 1)!.StageUnitLv);
    }

    [Fact]
    public void A_stage_row_fills_its_fields_and_rewards_in_reward_type_order()
    {
        Minimal();
        Gm.csvDatas.CanyonStageCSVdata = DataFixture.Table(StageHead + "0,4,6,15,100,20,2,3,0_4\n1,4,7,16,110,0,0,0,");

        Gm.SetCSVData();

        var s = Gm.CanyonStageList[0];
        // The grid type has no column; StagesSetCsv is given it along with the table.
        Assert.Equal((0, 4, 6, 15, (int)GameManager.GridType.World_CanyonGrid), (s.StageIndex, s.WorldIndex, s.StageUnitLv, s.DropGold, s.gridType));
        Assert.Equal(new[] { 100, 20, 2, 3 }, s.IntRewards);
        Assert.Equal("0_4", s.UnitReward);
        // An empty Unit cell becomes an empty string, not null.
        Assert.Equal("", Gm.CanyonStageList[1].UnitReward);
    }

    /// <summary>
    /// The epic stage is 4 times the raid plus the difficulty, all from 0: raid 1 at difficulty 1
    /// is 4 + 1 = 5.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 5)]
    [InlineData(0, 3, 3)]
    [InlineData(1, 3, 7)]
    public void Each_raid_takes_four_epic_stages_in_difficulty_order(int raid, int difficulty, int epicStage)
    {
        Minimal();
        Gm.raidList = [new RaidStageData { RaidName = "A" }, new RaidStageData { RaidName = "B" }];
        Gm.csvDatas.EpicStageCSVdata = DataFixture.Table(StageHead + string.Join("\n", Enumerable.Range(0, 8).Select(i => $"{i},7,{i},1,1,1,0,0,2_0")));

        Gm.SetCSVData();

        Assert.All(Gm.raidList, r => Assert.Equal(4, r.stageList.Count));
        // The raid holds the very object of the epic list, not a copy.
        Assert.Same(Gm.EpicStageList[epicStage], Gm.raidList[raid].stageList[difficulty]);
        Assert.Equal(epicStage, Gm.GetRaidStageNumber(raid, difficulty));
    }

    [Fact]
    public void A_raid_without_enough_epic_stages_is_reported_and_keeps_those_there_are()
    {
        Minimal();
        Gm.raidList = [new RaidStageData { RaidName = "A" }, new RaidStageData { RaidName = "B" }];
        // Six rows fill raid A with stages 0 to 3 and leave only 4 and 5 for raid B.
        Gm.csvDatas.EpicStageCSVdata = DataFixture.Table(StageHead + string.Join("\n", Enumerable.Range(0, 6).Select(i => $"{i},7,{i},1,1,1,0,0,2_0")));

        Gm.SetCSVData();

        Assert.Equal(2, Gm.raidList[1].stageList.Count);
        // The shortage is logged and not thrown, so SetCSVData still returns.
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("\"B\" has no VeryHard stage"));
    }

    [Fact]
    public void Epic_units_are_listed_by_id_and_their_names_joined_by_slashes()
    {
        Minimal();
        Gm.UnitGameDataList = [Gm.UnitGameDataList[0], Gm.UnitGameDataList[1], Names("Epic", 3)];
        Gm.csvDatas.EpicUnitCSVdata = DataFixture.Table(UnitHead + "A,0,2_0,1,2,2,1,1,1,1,1,1,1,1,1,Dasher\nB,1,2_1,1,2,2,1,1,1,1,1,1,1,1,1,Ground\nC,2,2_2,1,2,2,1,1,1,1,1,1,1,1,1,Ground");

        Gm.SetCSVData();

        Assert.Equal("A/B/C", Gm.EpicUnitNames);
        Assert.Equal(new[] { "2_0", "2_1", "2_2" }, Gm.EpicBoxPossibleUnits);
    }

    [Fact]
    public void A_unit_row_fills_its_record_with_its_model_and_pictures_by_local_index()
    {
        Minimal();
        Gm.UnitGameDataList = [Gm.UnitGameDataList[0], Names("Human", 2), Gm.UnitGameDataList[2]];
        Gm.csvDatas.HumanUnitCSVdata = DataFixture.Table(UnitHead + "Hunter,0,1_0,30,1,1,80,9,2.4,1,8,1,1,1.6,0.8,Ranger\nTank,1,1_1,45,2,3,8000,780.5,0,0.8,4,1.1,1.2,2.4,2.2,Ranger");

        Gm.SetCSVData();

        var tank = Gm.HumanUnitList[1];
        Assert.Equal(("Tank", "1_1", 1, 1, 45), (tank.Name, tank.Unit_ID, tank.GlobalIndex, tank.LocalIndex, tank.UnitPrice));
        Assert.Equal(new Vector2Int(2, 3), tank.Size);
        var s = tank.unitStatInfo;
        // The values follow the columns from HP to SPECIAL SPD. The last, MeshWeight, has no
        // column, so its 1 does not come from the row.
        Assert.Equal((8000f, 780.5f, 0f, 0.8f, 4f, 1.1f, 1.2f, 1f), (s.Hp, s.Damage, s.Speed, s.AttackSpeed, s.RotationSpeed, s.IdleRunSpeed, s.AttackSpeedSpecial, s.MeshWeight));
        Assert.Equal((2.4f, 2.2f), (tank.HpBarHeight, tank.ShadowScale));
        Assert.Equal((int)UnitData.UnitAiype.Ranger, tank.aiType);
        Assert.Equal(("Unit/Human/1", "Portrait/Human/1", "PopUp/Human/1"), (tank.PrefabName, tank.UnitSpriteName, tank.PopUpSpriteName));
    }

    [Fact]
    public void Models_and_pictures_are_looked_up_by_name_when_used()
    {
        Minimal();
        Gm.SetCSVData();
        var fox = Gm.AnimalUnitList[3];
        // Nothing is registered under this name yet. The same record finds the template below
        // without another SetCSVData, so the lookup happens on reading, not while building.
        Assert.Null(fox.Prefabs);

        var template = Templates.Register("Unit/Animal/3", parent => new GameObject("Fox", parent));
        var sprite = new Sprite("Portrait/Animal/3", new Texture2D(2, 2));
        SpriteLibrary.Register(sprite);

        Assert.Same(template, fox.Prefabs);
        Assert.Same(sprite, fox.UnitSprite);
    }

    [Fact]
    public void World_slots_link_their_animals_and_progress_entries()
    {
        Minimal();

        Gm.SetCSVData();

        // World w takes animals 3w + 3 and 3w + 4, so world 1 gets 6 and 7.
        var expected = new[] { (3, 4), (6, 7), (9, 10) };
        for (var w = 0; w < 3; w++)
        {
            var world = Gm.worldList[w];
            Assert.Same(Gm.AnimalUnitList[expected[w].Item1], world.spawnSlot0.TargetUnit);
            Assert.Same(Gm.AnimalUnitList[expected[w].Item2], world.spawnSlot1.TargetUnit);
            // Two progress entries per world, numbered on from the world before: world 2 has 4 and
            // 5.
            Assert.Equal((2 * w, 2 * w + 1), (world.spawnSlot0.SpawnDataIndex, world.spawnSlot1.SpawnDataIndex));
        }
    }

    [Fact]
    public void Designer_lists_are_numbered_by_position()
    {
        Minimal();
        // The numbers set here and below disagree with the positions, which shows that SetCSVData
        // overwrites them.
        Gm.StatList = [new StatData { StatType = 5 }, new StatData { StatType = 5 }];
        Gm.DataStatList = [new DataStatData { dataStatType = 9 }, new DataStatData()];
        Gm.achieveList = [new AchieveData { index = 4, achieveType = 4 }, new AchieveData(), new AchieveData()];
        Gm.BuildingList = [new BuildData { BuildIndex = 3 }, new BuildData { BuildIndex = 3 }];

        Gm.SetCSVData();

        Assert.Equal(new[] { 0, 1 }, Gm.StatList.Select(s => s.StatType));
        Assert.Equal(new[] { 0, 1 }, Gm.DataStatList.Select(s => s.dataStatType));
        Assert.Equal(new[] { (0, 0), (1, 1), (2, 2) }, Gm.achieveList.Select(a => (a.index, a.achieveType)));
        Assert.Equal(new[] { 0, 1 }, Gm.BuildingList.Select(b => b.BuildIndex));
    }

    [Fact]
    public void Quest_rows_become_quests_with_their_kind_by_name()
    {
        Minimal();
        Gm.csvDatas.QuestCSVdata = DataFixture.Table("QuestName,Index,TargetCount,IncrementAmount,Reward,QuestSort,ProcessType\nWin,0,3,2,100,OnEntry,6\nTrain,1,5,5,200,Accumulative,2");

        Gm.SetCSVData();

        var q = Gm.QuestList;
        // QuestSort is written as a name and stored as the enum's number; ProcessType is already a
        // number and stays as it is.
        Assert.Equal(("Win", 0, 3, 2, 100, (int)QuestData.QuestSort.OnEntry, 6), (q[0].QuestName, q[0].QuestIndex, q[0].TargetCount, q[0].IncrementAmount, q[0].Reward, q[0].questSort, q[0].processType));
        Assert.Equal((int)QuestData.QuestSort.Accumulative, q[1].questSort);
    }

    /// <summary>
    /// The third row has a bare number where a text belongs. The fourth stops after eight cells and
    /// counts as missing, while a closing comma would give an accepted empty cell.
    /// </summary>
    [Theory]
    [InlineData("0,4,six,15,100,20,2,3,", "\"UnitLv\" must be a whole number")]
    [InlineData("0,4,6,1.5,100,20,2,3,", "\"DropGold\" must be a whole number")]
    [InlineData("0,4,6,15,100,20,2,3,7", "\"Unit\" must be a text")]
    [InlineData("0,4,6,15,100,20,2,3", "\"Unit\" is missing")]
    public void A_value_of_the_wrong_kind_fails_naming_the_row_and_column(string row, string message)
    {
        // The good row comes first, so the faulty one is row 2: rows count from 1, without the
        // header.
        Gm.csvDatas.MainStageCSVdata = DataFixture.Table(StageHead + "1,0,1,1,1,1,0,0,\n" + row);

        var e = Assert.Throws<InvalidDataException>(() => Gm.StagesSetCsv(new List<StageData>(), Gm.csvDatas.MainStageCSVdata, GameManager.GridType.MainGrid));

        Assert.Contains("MainGrid stage table, row 2", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void An_unknown_behaviour_name_fails_naming_it()
    {
        // The other fifteen cells are valid, so the AI name is what the builder objects to.
        var table = DataFixture.Table(UnitHead + "Bat,0,0_0,1,1,1,1,1,1,1,1,1,1,1,1,Flying");

        var e = Assert.Throws<InvalidDataException>(() => Gm.SetUnitData_Csv(0, table, GameManager.UnitRace.Animal));

        Assert.Contains("\"AI\" must be one of Ground, Dasher, Ranger, found \"Flying\"", e.Message);
    }
}
