/*
 * Checks the whole life of the save file: creating, reading, upgrading, repairing and writing it.
 * PlayerLoad is the usual entry; it reads the file if there is one, discards, keeps or completes
 * the record according to its version and content, and leaves a usable record in memory.
 * PlayerSave writes through AtomicFile, which fills a temporary file and then renames it over the
 * old one. PlayerJson turns records into text and back. Tests prepare the file with WriteSaveText
 * before loading, and compare both the record in memory and the one on disk.
 */
using System.Text.Json.Nodes;
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Progress;

public sealed class PlayerSaveTests : IDisposable
{
    readonly ProgressFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds the text of a save with a chosen version. The quit time is a fixed value that differs
    /// from the fixture's clock, so a test can see whether loading stamped it anew. The change runs
    /// last and can override anything set before it.
    /// </summary>
    static string RecordText(int version, Action<PlayerInfoData>? change = null)
    {
        var p = Player.NewRecord();
        p.SaveFileVersion = version;
        p.info.UserOutdate = "1600000000";
        change?.Invoke(p.info);
        return PlayerJson.Write(p);
    }

    [Fact]
    public void First_start_writes_a_stamped_new_record_and_reads_it_back()
    {
        _f.Gm.PlayerLoad();

        var saved = _f.ReadSaveFile();
        // NewRecord itself leaves the version at 0; loading stamps 3, the current version, before
        // writing.
        Assert.Equal(3, saved.SaveFileVersion);
        Assert.Equal(ProgressFixture.Now.ToString(), saved.info.UserOutdate);
        Assert.Equal(7, saved.info.Pop);
        Assert.Equal(new[] { "0_0" }, saved.info.discoveredUnitIndices);
        Assert.Equal(100, saved.info.achieveList.Count);
        // Pairs each achievement with its position and keeps the unlocked ones: a new player
        // starts with the first nine, 0 to 8.
        Assert.Equal(Enumerable.Range(0, 9), saved.info.achieveList.Select((a, i) => (a, i)).Where(x => x.a.isAchievementUnlocked).Select(x => x.i));
        Assert.Equal(3, _f.P.SaveFileVersion);
        // This message marks a version upgrade, which a record just created must not go through.
        Assert.False(Log.Contains("ReUpdate"));
        Assert.Equal(Path.Combine(_f.DataDir, "SaveFolder") + "/SaveFile.txt", _f.SavePath);
    }

    [Fact]
    public void New_record_holds_the_sizes_and_values_of_a_new_player()
    {
        var i = Player.NewRecord().info;
        Assert.Equal(0, Player.NewRecord().SaveFileVersion);
        Assert.Equal("", i.UserOutdate);
        Assert.Empty(i.unitSaveList);
        Assert.Empty(i.InventIndices);
        Assert.Equal(20, i.statLvList.Count);
        Assert.All(i.statLvList, v => Assert.Equal(0, v));
        Assert.Equal(10, i.playerFactionsLv.Count);
        Assert.All(i.playerFactionsLv, f => Assert.Equal(30, f.factionLv.Count));
        Assert.Equal(6, i.worldSpawns.Count);
        Assert.Equal(new[] { 0, 0, 0 }, i.BoxCounts);
        // The four ordinary stage tracks hold 500 flags each and the epic one 100. These sizes
        // matter because code elsewhere indexes straight into the lists.
        Assert.Equal(new[] { 500, 500, 500, 500, 100 },
            new[] { i.MainStageData, i.World_CanyonData, i.World_JungleData, i.World_SafariData, i.EpicStageData }.Select(s => s.isClear.Count));
        Assert.Equal(100, i.EpicRewardData.Count);
        Assert.Equal(3, i.adBoostList.Count);
        Assert.Equal(new[] { false, false, false }, i.playerArchiveProcess.isRewardGet);
        Assert.Equal(0, i.Gold);
        Assert.False(i.PlayerTutorial);
    }

    /// <summary>
    /// Each entry pairs a dotted path into the JSON with the keys expected there; a number in the
    /// path is a list position and an empty path is the root. The spellings are part of the file
    /// format: a renamed field would be treated as missing in existing saves, and its value would
    /// fall back to that of a new record.
    /// </summary>
    public static TheoryData<string, string[]> KeyOrders => new()
    {
        { "", new[] { "SaveFileVersion", "info" } },
        { "info", new[] { "UserOutdate", "unitSaveList", "InventIndices", "discoveredUnitIndices", "statLvList", "dataLv", "quest",
            "achieveList", "playerArchiveProcess", "playerFactionsLv", "worldSpawns", "playerPopUp", "Gold", "Dia", "PlayerPopTime", "Pop",
            "BoxCounts", "PlayerSpawnGoldLv", "MainStageData", "World_CanyonData", "World_JungleData", "World_SafariData", "EpicStageData",
            "EpicRewardData", "adBoostList", "PlayerTutorial", "TutorialIndex", "ShowScreenAdPossible", "ShowScreenAdPoSssibleStack",
            "BGMMute", "SFXMute" } },
        { "info.unitSaveList.0", new[] { "UnitId", "GlobalIndex", "LocalIndex", "BasePosition", "Size" } },
        { "info.unitSaveList.0.BasePosition", new[] { "x", "y" } },
        { "info.unitSaveList.0.Size", new[] { "x", "y" } },
        { "info.dataLv", new[] { "SpawnRankLv", "InventoryLv", "RecruitLimitLv", "RecruitSpeedLv", "FieldLimitLv", "DeathReducionLv", "CloneChanceLv" } },
        { "info.quest", new[] { "CycleCount", "currentQuestIndex", "EntryCount" } },
        { "info.achieveList.0", new[] { "CurrentCount", "CycleCount", "isAchievementUnlocked", "AllCompleted" } },
        { "info.playerArchiveProcess", new[] { "CurrentProcess", "Cycle", "isRewardGet" } },
        { "info.playerFactionsLv.0", new[] { "factionLv" } },
        { "info.playerFactionsLv.0.factionLv.0", new[] { "isUnlock", "Lv" } },
        { "info.worldSpawns.0", new[] { "IsUnlock", "AvailbeCount", "SpawnTime" } },
        { "info.playerPopUp", new[] { "World_Canyon", "World_Jungle", "World_Savanna", "Raid_Wolf", "Raid_Griffin", "Raid_WhiteDeer", "InventoryNew" } },
        { "info.MainStageData", new[] { "StageNumber", "isClear" } },
        { "info.EpicRewardData.0", new[] { "GetEpicReward", "GetGoldReward", "GetGemReward" } },
        { "info.adBoostList.0", new[] { "IsWatched", "CurrentTime" } },
    };

    [Theory]
    [MemberData(nameof(KeyOrders))]
    public void Save_file_keys_are_the_field_names_in_order(string path, string[] keys)
    {
        var p = Player.NewRecord();
        // A new record has no saved units, so one is added to give the unitSaveList.0 paths
        // something to reach.
        p.info.unitSaveList.Add(new UnitSaveInfo { UnitId = "0_2", GlobalIndex = 0, LocalIndex = 2, BasePosition = new Vector2Int(3, 4), Size = new Vector2Int(1, 2) });
        System.Text.Json.Nodes.JsonNode node = System.Text.Json.Nodes.JsonNode.Parse(PlayerJson.Write(p))!;
        // Walks one step per path part, for example info, then achieveList, then element 0.
        foreach (var part in path.Split('.', StringSplitOptions.RemoveEmptyEntries))
            node = int.TryParse(part, out var k) ? node[k]! : node[part]!;
        // Compares as a sequence, so a changed order fails as well as a changed name.
        Assert.Equal(keys, node.AsObject().Select(kv => kv.Key));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Older_versions_are_discarded_or_kept_and_stamped_current(int version, bool kept)
    {
        // Gold and the stage number are set to values a new record lacks, which shows whether the
        // old progress was kept. Versions 0 and 1 are replaced by a new record with the current
        // time, while version 2 keeps its content and its quit time.
        _f.WriteSaveText(RecordText(version, i => { i.Gold = 500; i.MainStageData.StageNumber = 12; }));

        _f.Gm.PlayerLoad();

        Assert.True(Log.Contains("ReUpdate"));
        Assert.Equal(3, _f.P.SaveFileVersion);
        Assert.Equal(kept ? 500 : 0, _f.Info.Gold);
        Assert.Equal(kept ? 12 : 0, _f.Info.MainStageData.StageNumber);
        Assert.Equal(kept ? "1600000000" : ProgressFixture.Now.ToString(), _f.Info.UserOutdate);
        // The outcome must reach the disk too, or the next start would repeat the upgrade.
        var saved = _f.ReadSaveFile();
        Assert.Equal(3, saved.SaveFileVersion);
        Assert.Equal(kept ? 500 : 0, saved.info.Gold);
    }

    [Fact]
    public void A_current_record_is_kept_and_its_quit_time_left_alone()
    {
        _f.WriteSaveText(RecordText(3, i => i.Dia = 40));
        _f.Gm.PlayerLoad();
        Assert.False(Log.Contains("ReUpdate"));
        Assert.Equal(40, _f.Info.Dia);
        // Loading must not overwrite the stored quit time of a current record.
        Assert.Equal("1600000000", _f.ReadSaveFile().info.UserOutdate);
    }

    [Fact]
    public void A_record_saved_during_the_tutorial_keeps_its_progress_and_the_tutorial_resumes()
    {
        // An unfinished tutorial is no reason to start over: the step reached and the gold earned
        // both have to survive loading.
        _f.WriteSaveText(RecordText(3, i => { i.PlayerTutorial = true; i.TutorialIndex = 4; i.Gold = 300; }));

        _f.Gm.PlayerLoad();

        Assert.True(_f.Info.PlayerTutorial);
        Assert.Equal(4, _f.Info.TutorialIndex);
        Assert.Equal(300, _f.Info.Gold);
        Assert.Equal(3, _f.P.SaveFileVersion);
        var saved = _f.ReadSaveFile();
        Assert.Equal(3, saved.SaveFileVersion);
        Assert.True(saved.info.PlayerTutorial);
        Assert.Equal(300, saved.info.Gold);
    }

    [Fact]
    public void A_first_start_switches_the_tutorial_on_for_the_new_player()
    {
        // Confirms that this really is a first start, with no file left by the fixture.
        Assert.False(File.Exists(_f.Gm.SaveFilePath));
        _f.Gm.PlayerLoad();
        // NewRecord leaves the tutorial off, so it is loading that switches it on when no save
        // exists.
        Assert.True(_f.Info.PlayerTutorial);
        Assert.Equal(0, _f.Info.TutorialIndex);
        Assert.True(_f.ReadSaveFile().info.PlayerTutorial);
    }

    [Theory]
    [InlineData("{\"SaveFileVersion\":3,\"info\":{\"Gold\":")]
    [InlineData("not a save")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"SaveFileVersion\":\"three\"}")]
    [InlineData("{\"SaveFileVersion\":3,\"info\":{\"Gold\":true}}")]
    [InlineData("")]
    public void An_unreadable_save_is_moved_aside_reported_and_replaced_by_a_new_record(string text)
    {
        // The cases cover text cut off midway, text that is not JSON, a root that is an array or
        // null, values of the wrong type and an empty file. Each has to take the same path.
        _f.WriteSaveText(text);

        _f.Gm.PlayerLoad();

        // The name carries the fixture's clock value, so the expected path can be built exactly.
        var aside = Path.Combine(_f.Gm.PlayersaveDirectory, $"SaveFile.broken-{ProgressFixture.Now}.txt");
        Assert.True(File.Exists(aside));
        // The broken text is kept unchanged, so that nothing of the player's data is lost by the
        // replacement.
        Assert.Equal(text, File.ReadAllText(aside));
        // Exactly one error is expected, naming both the save path and the place it was moved to.
        var error = Assert.Single(Log.Lines, l => l.Level == Log.Level.Error);
        Assert.Contains(_f.SavePath, error.Text);
        Assert.Contains(aside, error.Text);
        var saved = _f.ReadSaveFile();
        Assert.Equal(3, saved.SaveFileVersion);
        Assert.Equal(7, saved.info.Pop);
        Assert.Equal(3, _f.P.SaveFileVersion);
    }

    [Fact]
    public void A_second_broken_save_in_the_same_second_does_not_replace_the_first_one_set_aside()
    {
        _f.WriteSaveText("first broken");
        _f.Gm.PlayerLoad();
        // The first load left a new valid save in place; this overwrites it while the clock still
        // reads the same, so both broken files would claim the same name.
        _f.WriteSaveText("second broken");
        _f.Gm.PlayerLoad();

        // Directory.GetFiles promises no order, so the texts are sorted before comparing.
        var texts = Directory.GetFiles(_f.Gm.PlayersaveDirectory, "SaveFile.broken-*").Select(File.ReadAllText).OrderBy(t => t);
        Assert.Equal(new[] { "first broken", "second broken" }, texts);
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_save_intact()
    {
        _f.Gm.PlayerLoad();
        _f.Info.Gold = 100;
        _f.Gm.PlayerSave();
        // Keeps the exact text of the good save, to compare it character by character after the
        // failed write.
        var before = File.ReadAllText(_f.SavePath);

        _f.Info.Gold = 999;
        // The hook runs when the temporary file is complete but has not yet replaced the save. It
        // first checks that the new gold value is already in that file, then throws to imitate a
        // crash at that moment.
        AtomicFile.BeforeRename = tmp =>
        {
            Assert.Equal(999, PlayerJson.Read(File.ReadAllText(tmp)).info.Gold);
            throw new IOException("power cut");
        };
        // The exception must not escape from PlayerSave; it is turned into an error line in the
        // log.
        _f.Gm.PlayerSave();
        // The hook is static, so it is cleared to keep later saves from failing too.
        AtomicFile.BeforeRename = null;

        Assert.Equal(before, File.ReadAllText(_f.SavePath));
        Assert.Equal(100, _f.ReadSaveFile().info.Gold);
        // Finding "power cut" also shows that the check inside the hook passed, since that
        // exception is thrown after it.
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains(_f.SavePath) && l.Text.Contains("power cut"));
    }

    [Fact]
    public void A_first_start_whose_write_fails_goes_on_with_the_record_in_memory()
    {
        // Makes the write fail before the rename, so no save file appears at all.
        AtomicFile.BeforeRename = _ => throw new IOException("disk full");

        _f.Gm.PlayerLoad();

        Assert.False(File.Exists(_f.SavePath));
        // The record in memory is complete and stamped even though nothing reached the disk, so
        // play can go on.
        Assert.Equal(3, _f.P.SaveFileVersion);
        Assert.Equal(7, _f.Info.Pop);
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("disk full"));
    }

    [Fact]
    public void Keys_missing_from_an_older_file_take_the_values_of_a_new_record()
    {
        // The version is current, so no upgrade takes place and the result comes from filling gaps
        // alone. The text mixes absent keys, an explicit null, lists that are too short and a list
        // holding null.
        _f.WriteSaveText("""
            {"SaveFileVersion":3,"info":{"UserOutdate":"1650000000","Gold":42,"statLvList":[3,4],
             "MainStageData":{"StageNumber":4},"EpicStageData":null,"achieveList":[{"CurrentCount":8}],
             "playerFactionsLv":[{"factionLv":[]},null],"unitSaveList":[{"UnitId":"0_1","BasePosition":{"x":2,"y":5}}]}}
            """);

        _f.Gm.PlayerLoad();

        var i = _f.Info;
        Assert.Equal(42, i.Gold);
        Assert.Equal(7, i.Pop);
        Assert.Equal(new[] { "0_0" }, i.discoveredUnitIndices);
        // Values present are kept and the list is padded with zeros to its full length: 3, 4 and
        // 18 zeros make 20.
        Assert.Equal(new[] { 3, 4 }.Concat(Enumerable.Repeat(0, 18)), i.statLvList);
        Assert.Equal(4, i.MainStageData.StageNumber);
        Assert.Equal(500, i.MainStageData.isClear.Count);
        // An explicit null is treated like an absent key.
        Assert.Equal(100, i.EpicStageData.isClear.Count);
        Assert.Equal(100, i.achieveList.Count);
        Assert.Equal(8, i.achieveList[0].CurrentCount);
        // The added achievements take the state of a new record by position, so 8 comes out
        // unlocked and 9 locked.
        Assert.True(i.achieveList[8].isAchievementUnlocked);
        Assert.False(i.achieveList[9].isAchievementUnlocked);
        Assert.Equal(10, i.playerFactionsLv.Count);
        // Both the entry with an empty list and the null entry are filled up to 30 levels, as are
        // the eight entries added to reach ten.
        Assert.All(i.playerFactionsLv, f => Assert.Equal(30, f.factionLv.Count));
        Assert.Equal(new[] { false, false, false }, i.playerArchiveProcess.isRewardGet);
        Assert.Equal(6, i.worldSpawns.Count);
        Assert.Equal(3, i.adBoostList.Count);
        Assert.Equal(3, i.BoxCounts.Count);
        // Saved units have no fixed number, so this list is read as it stands and not padded.
        Assert.Equal(new Vector2Int(2, 5), Assert.Single(i.unitSaveList).BasePosition);
        Assert.Equal("1650000000", i.UserOutdate);
        // Missing keys are normal for an older file and must not be reported as damage.
        Assert.DoesNotContain(Log.Lines, l => l.Level == Log.Level.Error);
    }

    [Fact]
    public void Every_field_survives_a_write_and_a_read()
    {
        // Every field gets a value that differs from a new record's, because a field lost in
        // reading would fall back to its default and otherwise go unnoticed. A new field in the
        // record needs a line here too.
        var p = Player.NewRecord();
        p.SaveFileVersion = 3;
        var i = p.info;
        i.UserOutdate = "1712345678";
        i.unitSaveList.Add(new UnitSaveInfo { UnitId = "2_1", GlobalIndex = 2, LocalIndex = 1, BasePosition = new Vector2Int(7, 3), Size = new Vector2Int(2, 2) });
        i.InventIndices.AddRange(new[] { "0_3", "0_3", "2_0" });
        i.discoveredUnitIndices.Add("0_3");
        i.statLvList[6] = 9;
        i.dataLv = new PlayerDataLevel { SpawnRankLv = 1, InventoryLv = 2, RecruitLimitLv = 3, RecruitSpeedLv = 4, FieldLimitLv = 5, DeathReducionLv = 6, CloneChanceLv = 7 };
        i.quest = new PlayerQuestData { CycleCount = 2, currentQuestIndex = 5, EntryCount = 1 };
        i.achieveList[21] = new PlayerAchieveData { CurrentCount = 12, CycleCount = 2, isAchievementUnlocked = true, AllCompleted = true };
        i.playerArchiveProcess.CurrentProcess = 64;
        i.playerArchiveProcess.Cycle = 1;
        i.playerArchiveProcess.isRewardGet[1] = true;
        i.playerFactionsLv[2].factionLv[4] = new PlayerUnitLv { isUnlock = true, Lv = 3 };
        i.worldSpawns[5] = new PlayerWorldSpawnRewardData { IsUnlock = true, AvailbeCount = 2, SpawnTime = 1712345000.5 };
        i.playerPopUp = new PlayerPopUp { World_Canyon = true, World_Jungle = true, World_Savanna = true, Raid_Wolf = true, Raid_Griffin = true, Raid_WhiteDeer = true, InventoryNew = true };
        // Larger than a 32-bit integer can hold, so narrowing the type anywhere along the way
        // would show.
        i.Gold = 12_345_678_901;
        i.Dia = 77;
        i.PlayerPopTime = 1.5f;
        i.Pop = -2;
        i.BoxCounts[2] = 4;
        i.PlayerSpawnGoldLv = 11;
        i.MainStageData.StageNumber = 31;
        i.MainStageData.isClear[30] = true;
        i.World_CanyonData.StageNumber = 1;
        i.World_JungleData.isClear[0] = true;
        i.World_SafariData.StageNumber = 2;
        i.EpicStageData.StageNumber = 6;
        i.EpicStageData.isClear[6] = true;
        i.EpicRewardData[6] = new PlayerEpicStageRewardData { GetEpicReward = true, GetGoldReward = true, GetGemReward = true };
        i.adBoostList[1] = new PlayerAdBoost { IsWatched = true, CurrentTime = 123.25f };
        i.PlayerTutorial = true;
        i.TutorialIndex = 3;
        i.ShowScreenAdPossible = true;
        i.ShowScreenAdPoSssibleStack = 6;
        i.BGMMute = true;
        i.SFXMute = true;

        var text = PlayerJson.Write(p);
        var back = PlayerJson.Read(text);

        // Writing the record read back must give the same text, which compares all fields at once.
        // The checks below confirm a few values directly, including the half second in SpawnTime
        // that a float could not hold at this size.
        Assert.Equal(text, PlayerJson.Write(back));
        Assert.Equal(12_345_678_901, back.info.Gold);
        Assert.Equal(1712345000.5, back.info.worldSpawns[5].SpawnTime);
        Assert.Equal(new Vector2Int(2, 2), back.info.unitSaveList[0].Size);
    }
}
