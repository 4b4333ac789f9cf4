/*
 * Checks how BoxOpen turns a held chest into a unit: which pool each chest type draws from, what
 * it spends and which counters it moves. The constructor fills a new fixture with test tables; a
 * test then sets BoxCounts (0 silver, 1 gold, 2 epic) before opening. Tests that need an exact
 * outcome call Draws first to script the random numbers. Unit ids read race_index, with race 0 for
 * animals and 2 for epics.
 */
using Menagerie.Engine;
using Menagerie.Game;
using static Menagerie.Game.AchieveData;
using static Menagerie.Game.GameManager;

namespace Menagerie.Tests.Progress;

public sealed class ChestTests : IDisposable
{
    readonly ProgressFixture _f = new();

    public ChestTests()
    {
        ProgressData.Fill(_f);
        GameRandom.Seed(7);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>Feeds the chest draws from a list of whole numbers.</summary>
    void Draws(params int[] values)
    {
        var queue = new Queue<int>(values);
        // Replaces the chests' random source, so values must be listed in the order BoxOpen asks
        // for them. One request too many makes Dequeue throw, which fails the test.
        _f.Gm.BoxRandom = (min, max) =>
        {
            var v = queue.Dequeue();
            // The upper bound is exclusive, so a scripted value outside the range the game asked
            // for fails here.
            Assert.InRange(v, min, max - 1);
            return v;
        };
    }

    [Fact]
    public void A_silver_chest_with_only_the_first_animal_known_always_gives_it()
    {
        _f.Info.BoxCounts[0] = 40;
        for (var k = 0; k < 40; k++) Assert.Equal("0_0", _f.Gm.BoxOpen(BoxType.SilverBox, null)!.Unit_ID);
    }

    [Fact]
    public void A_silver_chest_draws_only_discovered_animals_at_any_level()
    {
        // Leaves room for all 300 wins, so a full bench plays no part.
        _f.Gs.MaxInventory = 1000;
        // 2_0 is epic and 1_1 belongs to race 1, so the pool gains just 0_7 beside 0_0, which a
        // new player already knows.
        _f.Info.discoveredUnitIndices.AddRange(new[] { "2_0", "0_7", "1_1" });
        _f.Info.BoxCounts[0] = 300;
        Assert.Equal(new[] { "0_0", "0_7" }, _f.Gm.GetSilverBoxPossibleUnits());

        var won = Enumerable.Range(0, 300).Select(_ => _f.Gm.BoxOpen(BoxType.SilverBox, null)!.Unit_ID).ToHashSet();

        Assert.Equal(new[] { "0_0", "0_7" }, won.OrderBy(s => s));
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 100, false)]
    [InlineData(100, 0, false)]
    [InlineData(100, 1, true)]
    [InlineData(20, 80, false)]
    [InlineData(20, 81, true)]
    public void A_gold_chest_gives_an_epic_animal_when_the_draw_falls_in_the_epic_share(int epicPer, int draw, bool epic)
    {
        // Epic wins when the draw exceeds 100 - EpicPer: with 20, a draw of 80 gives a normal
        // animal and 81 an epic one. With 100, a draw of 0 still gives a normal animal.
        _f.Gm.BoxList[1].EpicPer = epicPer;
        _f.Info.BoxCounts[1] = 1;
        // The first number decides between epic and normal; the second picks position 0 in the
        // chosen pool.
        Draws(draw, 0);

        var unit = _f.Gm.BoxOpen(BoxType.GoldBox, null)!;

        Assert.Equal(epic ? "2_0" : "0_0", unit.Unit_ID);
        Assert.Equal(epic, _f.Gm.GetUnitLv(2, 0).isUnlock);
    }

    [Fact]
    public void An_epic_chest_draws_every_epic_animal_and_repeats_raise_the_level()
    {
        _f.Info.BoxCounts[2] = 3;
        // One number per chest, used as the position in the epic pool: 2_2, 2_2 again, then 2_1.
        Draws(2, 2, 1);

        _f.Gm.BoxOpen(BoxType.EpicBox, null);
        Assert.Equal(new[] { "2_2" }, _f.Info.InventIndices);
        _f.Gm.BoxOpen(BoxType.EpicBox, null);
        Assert.Equal(1, _f.Gm.GetUnitLv(2, 2).Lv);
        Assert.Equal(new[] { "2_2" }, _f.Info.InventIndices);
        _f.Gm.BoxOpen(BoxType.EpicBox, null);
        Assert.Equal(new[] { "2_2", "2_1" }, _f.Info.InventIndices);
        Assert.Equal(0, _f.Gm.GetPlayerBoxTotalCount());
    }

    [Theory]
    [InlineData(BoxType.SilverBox, AchieveType.WoodChestOpen)]
    [InlineData(BoxType.GoldBox, AchieveType.GoldChestOpen)]
    [InlineData(BoxType.EpicBox, AchieveType.EpicChestOpen)]
    public void Opening_a_chest_spends_it_and_opens_and_counts_its_achievement(BoxType box, AchieveType achievement)
    {
        _f.Info.BoxCounts[(int)box] = 2;

        Assert.NotNull(_f.Gm.BoxOpen(box, null));

        Assert.Equal(1, _f.Gm.GetPlayerBoxCount(box));
        var a = _f.Info.achieveList[(int)achievement];
        Assert.True(a.isAchievementUnlocked);
        Assert.Equal(1, a.CurrentCount);
        Assert.True(_f.Info.playerPopUp.InventoryNew);
        _f.Gm.BoxOpen(box, null);
        Assert.Equal(2, a.CurrentCount);
    }

    [Fact]
    public void No_chest_held_opens_nothing()
    {
        Assert.Null(_f.Gm.BoxOpen(BoxType.SilverBox, null));
        Assert.Equal(new[] { 0, 0, 0 }, _f.Info.BoxCounts);
        Assert.Equal(0, _f.Info.achieveList[(int)AchieveType.WoodChestOpen].CurrentCount);
        Assert.Empty(_f.Info.InventIndices);
    }

    [Fact]
    public void A_chest_whose_pool_is_empty_is_kept_and_the_fault_reported()
    {
        // With nothing to draw, the chest must not be spent or counted, so the player can still
        // open it later.
        _f.Gm.EpicBoxPossibleUnits = [];
        _f.Info.BoxCounts[2] = 1;

        Assert.Null(_f.Gm.BoxOpen(BoxType.EpicBox, null));

        Assert.Equal(1, _f.Info.BoxCounts[2]);
        Assert.Equal(0, _f.Info.achieveList[(int)AchieveType.EpicChestOpen].CurrentCount);
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("EpicBox"));
    }

    [Fact]
    public void Chest_counts_add_up()
    {
        _f.Info.BoxCounts[0] = 2;
        _f.Info.BoxCounts[2] = 5;
        Assert.Equal(7, _f.Gm.GetPlayerBoxTotalCount());
        Assert.Equal(5, _f.Gm.GetPlayerBoxCount(BoxType.EpicBox));
    }
}
