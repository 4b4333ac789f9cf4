/*
 * Checks the rules for quests, achievements and the three reward tickets by calling the manager
 * directly and reading the player record. The test framework makes a new instance for each case,
 * so each one starts from a fresh fixture filled by ProgressData. Quest state is the current
 * index, the pass number (CycleCount) and the event count (EntryCount); tests often set these by
 * hand to reach a later pass without playing through it. Achievement claims add points to the
 * archive process, and those points open the tickets.
 */
using Menagerie.Game;
using static Menagerie.Game.AchieveData;
using static Menagerie.Game.GameManager;

namespace Menagerie.Tests.Progress;

public sealed class QuestTests : IDisposable
{
    readonly ProgressFixture _f = new();

    public QuestTests() => ProgressData.Fill(_f);

    public void Dispose() => _f.Dispose();

    PlayerQuestData Q => _f.Info.quest;

    /// <summary>
    /// Rewrites a row of the manager's own list in place, so the quest returned here is the same
    /// object the manager uses when it looks up the current quest.
    /// </summary>
    QuestData SetQuest(int index, QuestData.QuestSort sort, QuestProceeType type, int target, int increment)
    {
        var q = _f.Gm.QuestList[index];
        q.questSort = (int)sort;
        q.processType = (int)type;
        q.TargetCount = target;
        q.IncrementAmount = increment;
        return q;
    }

    /// <summary>
    /// The stage number is read from the record at each call, because clearing a main stage moves
    /// it on.
    /// </summary>
    void Win() => _f.Gm.PlayerClearStage(ProgressData.Stage(GridType.MainGrid, _f.Info.MainStageData.StageNumber));

    [Fact]
    public void The_first_pass_offers_twelve_quests_and_later_passes_the_whole_list()
    {
        var order = new List<(int Cycle, int Index)>();
        // Two full passes, 12 and then 14 claims, plus two more to show that the third pass also
        // begins at quest 0. No progress is counted before the claims, so only the stepping from
        // quest to quest is under test.
        for (var k = 0; k < 12 + 14 + 2; k++)
        {
            // The position is noted before the claim, since the claim moves it.
            order.Add((Q.CycleCount, Q.currentQuestIndex));
            _f.Gm.QuestRewardComplited(_f.Gm.GetCurrentQuest()!);
        }

        var expected = Enumerable.Range(0, 12).Select(i => (0, i))
            .Concat(Enumerable.Range(0, 14).Select(i => (1, i)))
            .Concat(Enumerable.Range(0, 2).Select(i => (2, i)));
        Assert.Equal(expected, order);
    }

    [Fact]
    public void Claiming_pays_the_growing_reward_and_restarts_the_count()
    {
        // Index 11 is the last quest of the first pass, so this claim wraps to index 0 and raises
        // the pass number.
        Q.currentQuestIndex = 11;
        Q.EntryCount = 4;
        _f.Gm.QuestRewardComplited(_f.Gm.GetCurrentQuest()!);
        Assert.Equal((1, 0, 0), (Q.CycleCount, Q.currentQuestIndex, Q.EntryCount));
        Assert.Equal(100, _f.Info.Gold);
        // Gold paid by a quest also counts towards the Gold achievement.
        Assert.Equal(100, _f.Info.achieveList[(int)AchieveType.Gold].CurrentCount);

        // This claim falls in pass 1, so it pays 100 * (1 + 0.5 * 1) = 150, which brings the total
        // to 250.
        _f.Gm.QuestRewardComplited(_f.Gm.GetCurrentQuest()!);
        Assert.Equal(250, _f.Info.Gold);
    }

    /// <summary>
    /// The reward is Reward * (1 + variable * pass), then rounded. Pass 0 pays the plain reward,
    /// and a variable of 0 keeps it flat in later passes.
    /// </summary>
    [Theory]
    [InlineData(100, 0.5f, 0, 100)]
    [InlineData(100, 0.5f, 1, 150)]
    [InlineData(100, 0.5f, 2, 200)]
    [InlineData(5, 0.5f, 1, 8)]   // 7.5 rounds to 8
    [InlineData(5, 0.5f, 3, 12)]  // 12.5 rounds to 12
    [InlineData(100, 0f, 4, 100)]
    public void Quest_rewards_grow_per_pass_and_round_halves_to_even(int reward, float variable, int cycle, int paid)
    {
        _f.Gs.QuestRewardVariable = variable;
        Q.CycleCount = cycle;
        var q = _f.Gm.QuestList[0];
        q.Reward = reward;
        Assert.Equal(paid, _f.Gm.GetQuestReward(q));
    }

    [Fact]
    public void An_OnEntry_quest_counts_only_its_events_while_it_is_current()
    {
        // Quest 0 waits for merges, so the two wins below match nothing that is current and leave
        // EntryCount at 0.
        SetQuest(0, QuestData.QuestSort.OnEntry, QuestProceeType.Animal_Merge, 9, 0);
        var victory = SetQuest(1, QuestData.QuestSort.OnEntry, QuestProceeType.Victory, 3, 2);
        Win(); // while quest 0 is current: does not count for quest 1
        Win();
        Assert.Equal(0, Q.EntryCount);

        Q.currentQuestIndex = 1;
        var goals = new List<(int Progress, int Goal)>();
        for (var k = 0; k < 3; k++) { Win(); goals.Add((_f.Gm.GetQuestProcess(victory), _f.Gm.GetQuestGoal(victory))); }
        Assert.Equal(new[] { (1, 3), (2, 3), (3, 3) }, goals);
        Assert.True(_f.Gm.CheckQuestComplete(victory));

        // In pass 1 the goal becomes 3 + 2 * 1 = 5, so four wins fall short and the fifth
        // completes the quest.
        Q.CycleCount = 1;
        Q.EntryCount = 0;
        for (var k = 0; k < 4; k++) Win();
        Assert.False(_f.Gm.CheckQuestComplete(victory));
        Win();
        Assert.Equal((5, 5), (_f.Gm.GetQuestProcess(victory), _f.Gm.GetQuestGoal(victory)));
        Assert.True(_f.Gm.CheckQuestComplete(victory));
    }

    [Fact]
    public void An_Accumulative_quest_shows_the_level_above_the_previous_goal()
    {
        // Progress is measured from the goal of the previous pass. In pass 1 that goal is 5 and
        // the level to reach is 5 + 5 * 1 = 10, so level 7 shows as 2 out of 5.
        var q = SetQuest(0, QuestData.QuestSort.Accumulative, QuestProceeType.HP_Upgrade, 5, 5);
        Q.CycleCount = 1;
        _f.Info.statLvList[(int)StatType.Hp] = 7;

        Assert.Equal(5, _f.Gm.GetBeforeGoal(q));
        Assert.Equal(2, _f.Gm.GetQuestProcess(q));
        Assert.Equal(5, _f.Gm.GetQuestGoal(q));
        Assert.False(_f.Gm.CheckQuestComplete(q));

        // Three more levels give 10, which is 10 - 5 = 5 above the previous goal and completes the
        // quest.
        _f.Gm.StatusUpgrade(3, StatType.Hp);
        Assert.Equal(5, _f.Gm.GetQuestProcess(q));
        Assert.True(_f.Gm.CheckQuestComplete(q));

        _f.Gm.AddQuestProcess(QuestProceeType.HP_Upgrade);
        Assert.Equal(0, Q.EntryCount); // level quests are measured, never counted
    }

    [Theory]
    [InlineData(QuestProceeType.HP_Upgrade, StatType.Hp)]
    [InlineData(QuestProceeType.ATK_Upgrade, StatType.Atk)]
    [InlineData(QuestProceeType.ATK_SPD_Upgrade, StatType.AtkSpd)]
    [InlineData(QuestProceeType.SPD_Upgrade, StatType.MovSpd)]
    [InlineData(QuestProceeType.Victory, StatType.Hp)]
    public void Accumulative_quests_measure_the_level_of_their_kind(QuestProceeType type, StatType measured)
    {
        var q = SetQuest(0, QuestData.QuestSort.Accumulative, type, 4, 1);
        // Each stat gets a different level, so the number returned tells which stat was read.
        // Victory has no stat of its own and falls back to Hp. In pass 0 there is no previous
        // goal, so the level is shown whole, and it is not cut off at the goal of 4.
        for (var k = 0; k < 7; k++) _f.Info.statLvList[k] = 10 + k;
        Assert.Equal(10 + (int)measured, _f.Gm.GetQuestProcess(q));
        Assert.Equal(4, _f.Gm.GetQuestGoal(q));
        Assert.Equal(0, _f.Gm.GetBeforeGoal(q));
    }

    [Fact]
    public void No_quest_shows_zero_and_counts_nothing()
    {
        // With an empty list there is no current quest, and the three display methods accept that
        // null and return 0.
        _f.Gm.QuestList = [];
        Assert.Null(_f.Gm.GetCurrentQuest());
        Assert.Equal((0, 0, 0), (_f.Gm.GetQuestProcess(null), _f.Gm.GetQuestGoal(null), _f.Gm.GetBeforeGoal(null)));
        _f.Gm.AddQuestProcess(QuestProceeType.Victory, new FakePanels());
        Assert.Equal(0, Q.EntryCount);
    }

    [Fact]
    public void The_quest_panel_redraws_only_for_an_event_of_the_current_quest()
    {
        var panels = new FakePanels();
        // Quest 0 keeps the Victory type from ProgressData, so a hunt event must cause no redraw.
        _f.Gm.AddQuestProcess(QuestProceeType.Hunt_Human, panels);
        Assert.Empty(panels.Calls);
        _f.Gm.AddQuestProcess(QuestProceeType.Victory, panels);
        Assert.Equal(new[] { "QuestPanelUpdate" }, panels.Calls);
    }

    [Fact]
    public void Several_achievement_goals_reached_at_once_are_claimed_one_after_another()
    {
        var a = _f.Info.achieveList[(int)AchieveType.Merge];
        // A count of 60 is beyond both goals, 10 and 50, yet a claim settles only the nearest one.
        _f.Gm.PlayerAchieveProcessAdd(AchieveType.Merge, 60);
        Assert.True(_f.Gm.CheckAchieveComplete((int)AchieveType.Merge));
        Assert.Equal(10, _f.Gm.GetAchieveGoal((int)AchieveType.Merge));

        _f.Gm.AchieveRewardComplited((int)AchieveType.Merge);
        Assert.False(a.AllCompleted);
        Assert.Equal(50, _f.Gm.GetAchieveGoal((int)AchieveType.Merge));
        Assert.True(_f.Gm.CheckAchieveComplete((int)AchieveType.Merge));

        _f.Gm.AchieveRewardComplited((int)AchieveType.Merge);
        Assert.True(a.AllCompleted);
        Assert.False(_f.Gm.CheckAchieveComplete((int)AchieveType.Merge));
        // CycleCount holds the number of goals claimed, and the count itself is not used up. Two
        // claims pay 2 * 5 = 10 Dia and 2 * 10 = 20 archive points.
        Assert.Equal(2, a.CycleCount);
        Assert.Equal(60, a.CurrentCount);
        Assert.Equal(10, _f.Info.Dia);
        Assert.Equal(20, _f.Gm.GetPlayerArchiveRewardProcess());
    }

    [Fact]
    public void Counters_grow_while_locked_but_a_locked_achievement_cannot_be_claimed()
    {
        // 12 is past the first goal of 10, so the lock alone holds the claim back, and unlocking
        // makes it claimable without further progress.
        _f.Gm.PlayerAchieveProcessAdd(AchieveType.RaidHardClear, 12);
        Assert.Equal(12, _f.Gm.GetPlayerAchive((int)AchieveType.RaidHardClear).CurrentCount);
        Assert.False(_f.Gm.CheckAchieveComplete((int)AchieveType.RaidHardClear));
        _f.Gm.PlayerAchieveUnlock(AchieveType.RaidHardClear);
        Assert.True(_f.Gm.CheckAchieveComplete((int)AchieveType.RaidHardClear));
    }

    [Fact]
    public void A_counter_stops_at_the_largest_whole_number()
    {
        // Adding 1000 to a counter 5 below the limit would wrap to a negative number in plain int
        // arithmetic, so the sum has to be capped.
        _f.Gm.PlayerAchieveProcessAdd(AchieveType.Gold, int.MaxValue - 5);
        _f.Gm.AddCurrency(CurrencyType.Gold, 1000);
        Assert.Equal(int.MaxValue, _f.Info.achieveList[(int)AchieveType.Gold].CurrentCount);
    }

    [Theory]
    [InlineData(29, false, false, false)]
    [InlineData(30, true, false, false)]
    [InlineData(60, true, true, false)]
    [InlineData(99, true, true, false)]
    [InlineData(100, true, true, true)]
    public void Tickets_open_at_30_60_and_100_points(int points, bool t0, bool t1, bool t2)
    {
        _f.Info.playerArchiveProcess.CurrentProcess = points;
        Assert.Equal((t0, t1, t2), (_f.Gm.CheckArchiveTiketRewardAvilabe(BoxType.SilverBox), _f.Gm.CheckArchiveTiketRewardAvilabe(BoxType.GoldBox), _f.Gm.CheckArchiveTiketRewardAvilabe(BoxType.EpicBox)));
        // A box type outside the three tickets has no threshold and is reported as open, even at
        // 29 points.
        Assert.True(_f.Gm.CheckArchiveTiketRewardAvilabe((BoxType)5));
    }

    [Fact]
    public void Claiming_one_ticket_pays_its_chest_and_keeps_the_points()
    {
        _f.Info.playerArchiveProcess.CurrentProcess = 30;
        var panels = new FakePanels();

        _f.Gm.GetTiketReward(BoxType.SilverBox, panels);

        Assert.Equal(30, _f.Gm.GetPlayerArchiveRewardProcess());
        Assert.True(_f.Gm.CheckArchiveRecivedReward(BoxType.SilverBox));
        Assert.Equal(new[] { 1, 0, 0 }, _f.Info.BoxCounts);
        Assert.Equal(new[] { "BoxUpdate", "AchievePanelUpdate" }, panels.Calls);
    }

    /// <summary>
    /// Points are taken off only once the third ticket is claimed, whatever the order; that claim
    /// also clears the three flags. Starting from 130 points, 30 carry over to the next round.
    /// </summary>
    [Theory]
    [InlineData(100, new[] { 0, 1, 2 }, 0)]
    [InlineData(100, new[] { 2, 0, 1 }, 0)]
    [InlineData(130, new[] { 1, 2, 0 }, 30)]
    public void Claiming_all_three_tickets_takes_off_100_points_and_starts_over(int points, int[] order, int left)
    {
        _f.Info.playerArchiveProcess.CurrentProcess = points;
        foreach (var t in order) _f.Gm.GetTiketReward((BoxType)t, null);

        Assert.Equal(left, _f.Gm.GetPlayerArchiveRewardProcess());
        Assert.Equal(new[] { false, false, false }, _f.Info.playerArchiveProcess.isRewardGet);
        Assert.Equal(new[] { 1, 1, 1 }, _f.Info.BoxCounts);
    }
}
