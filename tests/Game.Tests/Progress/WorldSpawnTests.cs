/*
 * Covers the two unit slots each world offers: when they open, how they hand out units and how
 * they refill as time passes. Tests win Jungle stages to open a slot, take units from it and move
 * the fixture's clock. The count is brought up to date when GetPlayerWorldSpawnRewardData is asked
 * for it, so reading through Available is itself a step of the test. Direct reads of worldSpawns
 * show the stored state without that step.
 */
using Menagerie.Engine;
using Menagerie.Game;
using static Menagerie.Game.GameManager;

namespace Menagerie.Tests.Progress;

public sealed class WorldSpawnTests : IDisposable
{
    const int Hour = 3600;
    readonly ProgressFixture _f = new();

    public WorldSpawnTests()
    {
        ProgressData.Fill(_f);
        // Large enough that a full bench does not stop the takes; the test about a full bench
        // lowers it again.
        _f.Gs.MaxInventory = 50;
        _f.Gm.PlayerLoad(); // first start
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// World 1 is the Jungle. Its left slot is record index 2 and its right one index 3.
    /// </summary>
    WorldSpawnData Jungle(bool left) => _f.Gm.GetWorldSpawnData(1, left)!;

    void WinJungle(int times)
    {
        for (var k = 0; k < times; k++)
            _f.Gm.PlayerClearStage(ProgressData.Stage(GridType.World_JungleGrid, _f.Info.World_JungleData.StageNumber));
    }

    /// <summary>
    /// Asks the game for the slot instead of reading the stored count, so units due by the current
    /// clock are included.
    /// </summary>
    int Available(WorldSpawnData slot) => _f.Gm.GetPlayerWorldSpawnRewardData(slot.SpawnDataIndex).AvailbeCount;

    /// <summary>
    /// Five wins are the first number above the unlock index of 4. The left slot opens with the
    /// first win, and a newly opened slot starts full with 3 units.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    public void A_slot_with_unlock_index_4_opens_after_the_fifth_win_in_its_world(int won, bool open)
    {
        WinJungle(won);
        Assert.Equal(open, _f.Gm.CheckWorldSpawnUnlock(1, false));
        Assert.True(_f.Gm.CheckWorldSpawnUnlock(1, true));
        // Wins in one world leave the other worlds' slots closed.
        Assert.False(_f.Gm.CheckWorldSpawnUnlock(0, true));
        Assert.Equal(open, _f.Info.worldSpawns[3].IsUnlock);
        Assert.Equal(open ? 3 : 0, Available(Jungle(false)));
    }

    [Fact]
    public void Slots_are_found_by_world_and_side()
    {
        Assert.Same(_f.Gm.worldList[2].spawnSlot0, _f.Gm.GetWorldSpawnData(2, true));
        Assert.Same(_f.Gm.worldList[2].spawnSlot1, _f.Gm.GetWorldSpawnData(2, false));
        // There are only worlds 0 to 2; an unknown one gives null here and counts as locked below.
        Assert.Null(_f.Gm.GetWorldSpawnData(3, true));
        Assert.False(_f.Gm.CheckWorldSpawnUnlock(7, true));
    }

    [Fact]
    public void An_open_slot_hands_out_its_count_then_refuses_and_says_when_the_next_comes()
    {
        WinJungle(1);
        var slot = Jungle(true);

        // All three are taken at the same clock time, so the wait for the next unit starts now.
        for (var k = 0; k < 3; k++) Assert.True(_f.Gm.PlayerGetWorldSpawnReward(slot));
        Assert.Equal(new[] { "0_6", "0_6", "0_6" }, _f.Info.InventIndices);
        Assert.Equal(0, Available(slot));

        _f.Clock += 10 * 60;
        Assert.False(_f.Gm.PlayerGetWorldSpawnReward(slot));

        Assert.Equal(0, Available(slot));
        Assert.Equal(3, _f.Info.InventIndices.Count);
        // Ten of the sixty minutes have passed, and the refused attempt has not restarted the
        // wait.
        Assert.Equal(50 * 60, _f.Gm.GetWorldSpawnWaitSeconds(slot));
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Info && l.Text.Contains("50:00"));
    }

    [Fact]
    public void One_unit_comes_back_per_spawn_time_up_to_the_maximum_also_across_a_restart()
    {
        WinJungle(1);
        var slot = Jungle(true);
        for (var k = 0; k < 3; k++) _f.Gm.PlayerGetWorldSpawnReward(slot);

        _f.Clock += Hour - 1;
        Assert.Equal(0, Available(slot));
        _f.Clock += 1;
        // The unit arrives exactly at the full hour, not one second before.
        Assert.Equal(1, Available(slot));

        // Quit, stay away two and a half hours, come back.
        _f.Restart(2 * Hour + Hour / 2);

        // One unit was there, and two and a half hours away add two more, which reaches the
        // maximum of 3. The spare half hour does not count, and a full slot has no wait.
        Assert.Equal(3, Available(slot));
        Assert.Equal(0, _f.Gm.GetWorldSpawnWaitSeconds(slot));
        _f.Clock += 10 * Hour;
        Assert.Equal(3, Available(slot)); // never more than the maximum
    }

    [Fact]
    public void The_refill_keeps_the_part_of_an_interval_already_waited()
    {
        WinJungle(1);
        var slot = Jungle(true);
        for (var k = 0; k < 3; k++) _f.Gm.PlayerGetWorldSpawnReward(slot);

        // One interval and 20 minutes: one unit arrives and the 20 minutes count towards the next,
        // leaving 40 to wait.
        _f.Clock += Hour + 1200;
        Assert.Equal(1, Available(slot));
        Assert.Equal(Hour - 1200, _f.Gm.GetWorldSpawnWaitSeconds(slot));
        _f.Clock += Hour - 1200;
        Assert.Equal(2, Available(slot));
    }

    [Fact]
    public void Taking_from_a_full_slot_starts_the_wait_then()
    {
        WinJungle(1);
        var slot = Jungle(true);
        _f.Clock += 5 * Hour; // full all along
        // The five hours spent full earn nothing. The wait runs from this take, so a whole hour
        // remains.
        _f.Gm.PlayerGetWorldSpawnReward(slot);
        Assert.Equal(2, Available(slot));
        Assert.Equal(Hour, _f.Gm.GetWorldSpawnWaitSeconds(slot));
    }

    [Fact]
    public void A_full_inventory_takes_nothing_from_the_slot()
    {
        WinJungle(1);
        // A limit of 0 makes even an empty bench full.
        _f.Gs.MaxInventory = 0;
        Assert.False(_f.Gm.PlayerGetWorldSpawnReward(Jungle(true)));
        // The space check must come before the slot is charged, or the player would lose a unit.
        Assert.Equal(3, Available(Jungle(true)));
    }

    [Fact]
    public void A_closed_slot_hands_out_nothing()
    {
        // No Jungle stage has been won yet, so the slot is still locked.
        Assert.False(_f.Gm.PlayerGetWorldSpawnReward(Jungle(true)));
        Assert.Empty(_f.Info.InventIndices);
        Assert.Equal(0, _f.Info.worldSpawns[2].AvailbeCount);
    }

    [Theory]
    [InlineData(true, -4, 0.0)]     // an older save that the unlimited rule took below zero
    [InlineData(false, 0, 0.0)]     // opened by progress but never marked
    public void Older_slot_states_are_brought_into_the_rule(bool marked, int count, double spawnTime)
    {
        // Set directly and not through wins, so nothing has opened or filled the slot. Stage 2 is
        // past the left slot's unlock index of 0, and the read below must put both old states
        // right.
        _f.Info.World_JungleData.StageNumber = 2;
        _f.Info.worldSpawns[2] = new PlayerWorldSpawnRewardData { IsUnlock = marked, AvailbeCount = count, SpawnTime = spawnTime };

        Assert.Equal(3, Available(Jungle(true)));
        Assert.True(_f.Info.worldSpawns[2].IsUnlock);
    }

    [Fact]
    public void A_clock_set_back_restarts_the_wait_instead_of_freezing_the_slot()
    {
        WinJungle(1);
        var slot = Jungle(true);
        for (var k = 0; k < 3; k++) _f.Gm.PlayerGetWorldSpawnReward(slot);
        _f.Clock -= 24 * Hour;
        // This read matters: the stored start time now lies ahead of the clock, and the wait
        // starts again from the present. One hour later the first unit is there, not after a
        // further day.
        Assert.Equal(0, Available(slot));
        _f.Clock += Hour;
        Assert.Equal(1, Available(slot));
    }

    [Fact]
    public void The_count_never_goes_below_zero()
    {
        WinJungle(1);
        var slot = Jungle(true);
        // Three takes succeed and the other seven are refused without changing the count or the
        // bench.
        for (var k = 0; k < 10; k++) _f.Gm.PlayerGetWorldSpawnReward(slot);
        Assert.Equal(0, _f.Info.worldSpawns[slot.SpawnDataIndex].AvailbeCount);
        Assert.Equal(3, _f.Info.InventIndices.Count);
    }
}
