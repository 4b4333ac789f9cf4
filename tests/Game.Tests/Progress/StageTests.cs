/*
 * Covers what a battle's end does to the player: the rewards paid, and then the progress made by
 * PlayerClearStage. Rewards and progress are separate calls, so most tests use just one of them.
 * The progress tests set a stage number directly, win from there and look at the counters,
 * achievements, worlds, raids and spawn slots that should follow. No save is loaded; the tests
 * work on the fixture's fresh player over the small test tables.
 */
using Menagerie.Engine;
using Menagerie.Game;
using static Menagerie.Game.AchieveData;
using static Menagerie.Game.GameManager;

namespace Menagerie.Tests.Progress;

public sealed class StageTests : IDisposable
{
    readonly ProgressFixture _f = new();

    public StageTests() => ProgressData.Fill(_f);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looks the entry up by the enum's number, which is its place in the saved list. It is fetched
    /// again at each call, so the count read is the current one.
    /// </summary>
    PlayerAchieveData A(AchieveType t) => _f.Info.achieveList[(int)t];

    /// <summary>
    /// Reads the stage number anew in each round, because every win moves it on by one.
    /// </summary>
    void WinMain(int times = 1)
    {
        for (var k = 0; k < times; k++)
            _f.Gm.PlayerClearStage(ProgressData.Stage(GridType.MainGrid, _f.Info.MainStageData.StageNumber));
    }

    /// <summary>
    /// Compares whole records as JSON, so a change to any saved field shows up, not only to the
    /// ones a test would think to name. The expected record differs from a new one in two places:
    /// the gold and the gold achievement's count.
    /// </summary>
    [Fact]
    public void A_lost_battle_pays_its_gold_and_changes_nothing_else()
    {
        var before = Player.NewRecord();
        before.info.Gold = 120;
        before.info.achieveList[(int)AchieveType.Gold].CurrentCount = 120;

        _f.Gm.AddStageClearGold(120);

        Assert.Equal(PlayerJson.Write(before), PlayerJson.Write(_f.P));
    }

    [Fact]
    public void A_reward_list_pays_gold_and_a_chest_and_no_unit_for_an_empty_id()
    {
        // The places in the list are gold, gems, chest and spawn rank. A zero pays nothing, and
        // the chest value counts from 1, so 2 adds to BoxCounts[1].
        _f.Gm.AddStageRewards(new List<int> { 100, 0, 2, 0 }, "");

        Assert.Equal(100, _f.Info.Gold);
        Assert.Equal(new[] { 0, 1, 0 }, _f.Info.BoxCounts);
        Assert.Empty(_f.Info.InventIndices);
        Assert.Equal(100, A(AchieveType.Gold).CurrentCount);
        Assert.Equal(0, _f.Info.Dia);
    }

    [Fact]
    public void Gems_spawn_rank_and_a_unit_are_paid_too()
    {
        // Starts above the reward on purpose: the reward of 5 replaces the rank of 8 and is
        // neither added to it nor ignored as lower.
        _f.Info.dataLv.SpawnRankLv = 8;
        _f.Gm.AddStageRewards(new List<int> { 0, 3, 3, 5 }, "0_4");

        Assert.Equal(3, _f.Info.Dia);
        Assert.Equal(3, A(AchieveType.Gem).CurrentCount);
        Assert.Equal(new[] { 0, 0, 1 }, _f.Info.BoxCounts);
        Assert.Equal(5, _f.Info.dataLv.SpawnRankLv);
        Assert.Equal(new[] { "0_4" }, _f.Info.InventIndices);
        Assert.True(_f.Info.playerPopUp.InventoryNew);
        // A unit paid to the bench also counts as discovered.
        Assert.Contains("0_4", _f.Info.discoveredUnitIndices);
    }

    [Fact]
    public void A_unit_reward_with_a_full_inventory_is_lost_without_a_message()
    {
        // Five units fill the bench under the limit in the test data.
        for (var k = 0; k < 5; k++) _f.Info.InventIndices.Add("0_0");
        _f.Gm.AddStageRewards(new List<int> { 0, 0, 0, 0 }, "0_4");
        Assert.Equal(5, _f.Info.InventIndices.Count);
        // The lost unit must not be marked as discovered either.
        Assert.DoesNotContain("0_4", _f.Info.discoveredUnitIndices);
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void A_chest_reward_naming_no_chest_pays_nothing_and_says_so()
    {
        // Value 4 would be chest index 3, but there are only three chest types, 0 to 2.
        _f.Gm.AddRewardByType(ClearRewardType.Box, 4);
        Assert.Equal(new[] { 0, 0, 0 }, _f.Info.BoxCounts);
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("Chest reward 4"));
    }

    [Fact]
    public void A_main_win_marks_the_stage_moves_on_and_counts_everywhere()
    {
        // Stage 3 lies clear of region ends and unlock stages, so only the ordinary effects of a
        // win show.
        _f.Info.MainStageData.StageNumber = 3;

        WinMain();

        Assert.True(_f.Info.MainStageData.isClear[3]);
        Assert.Equal(4, _f.Info.MainStageData.StageNumber);
        // Goes up by one per main win and is not set to the stage number, which is 4 by now.
        Assert.Equal(1, A(AchieveType.ReachStage).CurrentCount);
        Assert.Equal(1, A(AchieveType.Win).CurrentCount);
        Assert.Equal(1, _f.Info.quest.EntryCount); // the current quest counts victories
        Assert.Equal(1, _f.Info.ShowScreenAdPoSssibleStack);
    }

    /// <summary>
    /// A region ends when the stage number reaches 15, 30, 45 or 60. The last has no region after
    /// it, hence the null.
    /// </summary>
    [Theory]
    [InlineData(15, AchieveType.ClearForest, AchieveType.ClearViliage)]
    [InlineData(30, AchieveType.ClearViliage, AchieveType.ClearCity)]
    [InlineData(45, AchieveType.ClearCity, AchieveType.ClearArmyBase)]
    [InlineData(60, AchieveType.ClearArmyBase, null)]
    public void Region_boundaries_count_the_region_and_open_the_next(int won, AchieveType counted, AchieveType? opened)
    {
        // Two wins short of the border. For 15 the number starts at 13, the first win makes it 14
        // and counts nothing, and the second makes it 15 and closes the region.
        _f.Info.MainStageData.StageNumber = won - 2;
        WinMain();
        Assert.Equal(0, A(counted).CurrentCount);
        if (opened != null) Assert.False(A(opened.Value).isAchievementUnlocked);

        WinMain();

        Assert.Equal(won, _f.Info.MainStageData.StageNumber);
        Assert.Equal(1, A(counted).CurrentCount);
        if (opened != null) Assert.True(A(opened.Value).isAchievementUnlocked);

        // One win past the border must not count the region again.
        WinMain();
        Assert.Equal(1, A(counted).CurrentCount);
    }

    /// <summary>
    /// When two worlds are due at once, the earlier in the list opens first and the other waits for
    /// the next win. It is delayed but not lost, so the unlock test has to accept a stage number
    /// already past the due one.
    /// </summary>
    [Fact]
    public void Only_one_world_opens_per_win_and_the_next_one_at_the_following_win()
    {
        _f.Gm.worldList[1].Unlock = _f.Gm.worldList[0].Unlock; // both due after the fifth win
        WinMain(4);
        Assert.False(A(AchieveType.WorldCanyonClear).isAchievementUnlocked);

        WinMain();
        Assert.True(A(AchieveType.WorldCanyonClear).isAchievementUnlocked);
        Assert.True(_f.Info.playerPopUp.World_Canyon);
        Assert.False(A(AchieveType.WorldJungleClear).isAchievementUnlocked);
        Assert.False(_f.Info.playerPopUp.World_Jungle);

        WinMain();
        Assert.True(A(AchieveType.WorldJungleClear).isAchievementUnlocked);
        Assert.True(_f.Info.playerPopUp.World_Jungle);
        // The third world keeps its own later unlock stage, so it stays shut.
        Assert.False(_f.Info.playerPopUp.World_Savanna);
    }

    /// <summary>
    /// Raids open on the exact win that reaches their stage. The number is set straight to 29 for
    /// the second row, so Raid_Wolf, due at 20, stays unset and only Raid_Griffin is marked. The
    /// raid due at 50 has no marker of its own.
    /// </summary>
    [Theory]
    [InlineData(20, "Raid_Wolf", true)]
    [InlineData(30, "Raid_Griffin", false)]
    [InlineData(40, "Raid_WhiteDeer", false)]
    [InlineData(50, null, false)]
    public void A_raid_opens_after_its_unlock_stage_and_only_raid_0_opens_an_achievement(int won, string? marker, bool normalUnlocked)
    {
        _f.Info.MainStageData.StageNumber = won - 1;
        WinMain();

        var popUp = _f.Info.playerPopUp;
        var set = new Dictionary<string, bool> { ["Raid_Wolf"] = popUp.Raid_Wolf, ["Raid_Griffin"] = popUp.Raid_Griffin, ["Raid_WhiteDeer"] = popUp.Raid_WhiteDeer };
        Assert.Equal(marker == null ? Array.Empty<string>() : new[] { marker }, set.Where(kv => kv.Value).Select(kv => kv.Key));
        Assert.Equal(normalUnlocked, A(AchieveType.RaidNormalClear).isAchievementUnlocked);
    }

    /// <summary>
    /// Stages 5 and 6 lie on either side of the border between hard and very hard. Winning at one
    /// difficulty unlocks the achievement of the next, and the last has none to unlock.
    /// </summary>
    [Theory]
    [InlineData(0, AchieveType.RaidNormalClear, AchieveType.RaidHardClear)]
    [InlineData(5, AchieveType.RaidHardClear, AchieveType.RaidVeryHardClear)]
    [InlineData(6, AchieveType.RaidVeryHardClear, AchieveType.RaidInsaneClear)]
    [InlineData(11, AchieveType.RaidInsaneClear, null)]
    public void A_raid_win_counts_its_difficulty_and_opens_the_next_without_moving_the_choice(int stage, AchieveType counted, AchieveType? opened)
    {
        _f.Info.EpicStageData.StageNumber = stage;

        _f.Gm.PlayerClearStage(ProgressData.Stage(GridType.EpicGrid, stage));

        Assert.True(_f.Info.EpicStageData.isClear[stage]);
        // For raids this number is the stage the player has chosen, so a win leaves it alone,
        // unlike on the other maps.
        Assert.Equal(stage, _f.Info.EpicStageData.StageNumber);
        Assert.Equal(1, A(counted).CurrentCount);
        if (opened != null) Assert.True(A(opened.Value).isAchievementUnlocked);
        // A raid win counts as a victory but not as progress on the main map.
        Assert.Equal(1, A(AchieveType.Win).CurrentCount);
        Assert.Equal(0, A(AchieveType.ReachStage).CurrentCount);
        Assert.Equal(0, _f.Info.MainStageData.StageNumber);
    }

    /// <summary>
    /// World w owns slots 2w and 2w + 1. A slot opens once the wins exceed its unlock index, so
    /// index 0 needs one win and index 4 needs five.
    /// </summary>
    [Theory]
    [InlineData(GridType.World_CanyonGrid, 0, AchieveType.WorldCanyonClear)]
    [InlineData(GridType.World_JungleGrid, 1, AchieveType.WorldJungleClear)]
    [InlineData(GridType.World_SafariGrid, 2, AchieveType.WorldSavannaClear)]
    public void World_wins_move_the_world_on_and_open_its_slots_past_their_index(GridType grid, int world, AchieveType counted)
    {
        _f.Info.quest.currentQuestIndex = 0;
        // Turns the first quest into one that counts world wins, so its count should rise with
        // each round below.
        _f.Gm.QuestList[0].processType = (int)QuestProceeType.World_Clear;
        // The player's own stage data, not a copy: its StageNumber moves on with each win, so the
        // loop plays the next stage each time.
        var data = _f.Gm.GetPlayerStagaeData((int)grid);

        for (var won = 1; won <= 5; won++)
        {
            _f.Gm.PlayerClearStage(ProgressData.Stage(grid, data.StageNumber));
            Assert.Equal(won, data.StageNumber);
            Assert.True(_f.Info.worldSpawns[2 * world].IsUnlock);              // index 0: open after the first win
            Assert.Equal(won >= 5, _f.Info.worldSpawns[2 * world + 1].IsUnlock); // index 4: open after the fifth
        }
        Assert.Equal(5, A(counted).CurrentCount);
        Assert.Equal(5, _f.Info.quest.EntryCount);
        Assert.Equal(0, _f.Info.MainStageData.StageNumber);
        Assert.Equal(0, A(AchieveType.ReachStage).CurrentCount);
    }

    /// <summary>
    /// The counter stops at 6 once the flag is set, so a seventh win changes neither.
    /// </summary>
    [Fact]
    public void The_sixth_counted_win_opens_interstitial_ads_and_the_flag_stays()
    {
        WinMain(5);
        Assert.False(_f.Info.ShowScreenAdPossible);
        WinMain();
        Assert.True(_f.Info.ShowScreenAdPossible);
        Assert.Equal(6, _f.Info.ShowScreenAdPoSssibleStack);
        WinMain();
        Assert.Equal(6, _f.Info.ShowScreenAdPoSssibleStack);
        Assert.True(_f.Info.ShowScreenAdPossible);
    }

    /// <summary>
    /// Reward values count from 1 because 0 in a reward list means no chest.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void Chest_reward_values_name_chest_types(int value, int box) => Assert.Equal(box, _f.Gm.GetBoxIndex(value));
}
