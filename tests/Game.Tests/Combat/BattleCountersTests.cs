/*
 * Checks that fights and recruits raise the quest and achievement counters by the right amount,
 * and that the D key ends a fight only while PublishMode is off. Each test starts from a cleared
 * CombatField, acts through the battle or the grid, and reads the result from the GameManager, the
 * grid or the stage. The quest tests call CurrentQuest first, which zeroes EntryCount, so the
 * value at the end is the test's own count.
 */
using Menagerie.Engine;
using Menagerie.Game;
using static Menagerie.Game.GameManager;

namespace Menagerie.Tests.Combat;

/// <summary>What a fight counts for quests and achievements, and the development key that ends it.</summary>
public class BattleCountersTests : IDisposable
{
    readonly CombatField _c = new();
    public void Dispose() => _c.Dispose();

    GameManager Gm => _c.F.Gm;

    /// <summary>Makes the first counting quest of a kind the current one.</summary>
    void CurrentQuest(QuestProceeType kind)
    {
        // The kind alone is not enough: the quest must also be of the OnEntry sort. FindIndex
        // gives -1 when none matches, and the assert stops there before -1 can become the current
        // quest.
        var i = Gm.QuestList.FindIndex(q => q.processType == (int)kind && q.questSort == (int)QuestData.QuestSort.OnEntry);
        Assert.True(i >= 0, $"no {kind} quest in the table");
        Gm.player.info.quest.currentQuestIndex = i;
        Gm.player.info.quest.EntryCount = 0;
    }

    [Fact]
    public void Only_a_human_enemy_killed_in_the_fight_counts_for_the_hunting_quest_and_achievement()
    {
        _c.Fresh();
        CurrentQuest(QuestProceeType.Hunt_Human);
        // CurrentQuest does not zero this achievement count, so the test compares it with its
        // value before the fight.
        var hunted = Gm.GetPlayerAchive((int)AchieveData.AchieveType.HuntHuman).CurrentCount;
        var bear = _c.Player(0, 14, new Vector3(0, 0, 0));
        var human = _c.Enemy(1, 1, new Vector3(-1, 0, 5));
        var animal = _c.Enemy(0, 3, new Vector3(1, 0, 5));
        var epic = _c.Enemy(2, 0, new Vector3(0, 0, 8));
        _c.Start();
        bear.stat.Hp = bear.stat.DefaultHp = 1e7f;
        bear.stat.Damage = 1e5f;
        Assert.True(_c.Until(() => _c.S.Result == true, 60f), $"the bear did not win: {_c.S.EnemysCount} enemies left");
        // With all three proved dead, a count of 1 means that the other two kills were left out,
        // not that they never happened.
        Assert.All(new[] { human, animal, epic }, e => Assert.True(e.CompareTag(Tags.DEATH)));
        Assert.Equal(1, Gm.player.info.quest.EntryCount);
        Assert.Equal(hunted + 1, Gm.GetPlayerAchive((int)AchieveData.AchieveType.HuntHuman).CurrentCount);
    }

    [Theory]
    // free cells left on the board, units the cloning recruit places
    [InlineData(-1, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void A_cloning_recruit_counts_one_summon_for_each_unit_it_places(int freeCells, int placed)
    {
        _c.Fresh();
        CurrentQuest(QuestProceeType.Animal_Summon);
        var grid = _c.F.Grid;
        if (freeCells >= 0)
        {
            // Fill the board with field mice up to the given number of free cells.
            var cells = new List<Vector2Int>();
            for (var r = 0; r < grid.Grid.GetLength(0); r++)
                for (var col = 0; col < grid.Grid.GetLength(1); col++) cells.Add(new Vector2Int(r, col));
            // Skip keeps the first cells in row order empty: with freeCells 1, only (0, 0) stays
            // free. With -1 this block is passed over and the board is not filled.
            foreach (var cell in cells.Skip(freeCells)) grid.PlaceObjectInGrid_Load(_c.F.Animal(0), cell);
        }
        Gm.player.info.dataLv.CloneChanceLv = 50; // every recruit clones
        Gm.AddCurrency(CurrencyType.Gold, 1_000_000);
        // Read after the mice are placed, so the difference below holds only what the recruit
        // added.
        var before = grid.FieldUnitList.Count;
        grid.UnitSpawnButton_New();
        _c.F.Host.Tick(1 / 60f);
        Assert.Equal(placed, grid.FieldUnitList.Count - before);
        Assert.Equal(placed, Gm.player.info.quest.EntryCount);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_d_key_strikes_every_enemy_down_in_development_mode_only(bool publish, bool struck)
    {
        _c.Fresh();
        Gm.PublishMode = publish;
        // The foes stand at least 40 units from the mouse and all speeds are set to 0, so ordinary
        // blows should not explain a death within 0.1 s.
        var mouse = _c.Player(0, 0, new Vector3(0, 0, -20));
        var foes = new[] { _c.Enemy(1, 1, new Vector3(-3, 0, 20)), _c.Enemy(1, 13, new Vector3(3, 0, 20)), _c.Enemy(2, 0, new Vector3(0, 0, 25)) };
        _c.Start();
        mouse.stat.Speed = 0f;
        foreach (var e in foes) e.stat.Speed = 0f;
        Input.PressKey(Key.D);
        _c.Run(0.1f);
        Assert.All(foes, e => Assert.Equal(struck, e.CompareTag(Tags.DEATH)));
        Assert.Equal(struck ? 0 : foes.Length, _c.S.EnemysCount);
        Assert.Equal(mouse.stat.DefaultHp, mouse.stat.Hp);
        // When the key works, the win must follow within 2 s. In publish mode the wait runs out
        // and gives false, which equals struck.
        Assert.Equal(struck, _c.Until(() => _c.S.Result == true, 2f));
    }
}
