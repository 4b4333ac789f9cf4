using Menagerie.Engine;

namespace Menagerie.Tests.Combat;

/// <summary>Two games in one process, each on a thread of its own, fight their battles as each would alone.</summary>
public class SideBySideBattleTests
{
    static Task<StageSweepTests.Outcome> OnItsOwn(int grid, int stage, int seed)
        => Task.Factory.StartNew(() =>
        {
            using (new EngineState().Enter()) return StageSweepTests.Fight(grid, stage, seed);
        }, TaskCreationOptions.LongRunning);

    static object Summary(StageSweepTests.Outcome r) => (r.Won, r.Seconds, r.Players, r.Enemies, r.Top, r.Scene, r.Faults.Count);

    [Fact]
    public async Task Two_battles_fought_at_once_end_as_each_ends_alone()
    {
        var battles = new[] { (grid: 0, stage: 2, seed: 1002), (grid: 1, stage: 0, seed: 1000), (grid: 0, stage: 2, seed: 77) };
        var alone = new List<object>();
        foreach (var b in battles) alone.Add(Summary(await OnItsOwn(b.grid, b.stage, b.seed)));

        var together = await Task.WhenAll(battles.Select(b => OnItsOwn(b.grid, b.stage, b.seed)));

        Assert.Equal(alone, together.Select(Summary));
        // The same stage with another seed is another battle: the runs really are told apart.
        Assert.NotEqual(alone[0], alone[2]);
    }
}
