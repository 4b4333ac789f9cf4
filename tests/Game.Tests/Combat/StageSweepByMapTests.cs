using Xunit.Abstractions;

namespace Menagerie.Tests.Combat;

// The longest sweeps, one class per map so that they run side by side (the rest are in StageSweepTests).

/// <summary>The main map: forest, village, city and military base stages.</summary>
[Trait("Category", "Slow")]
public class MainMapSweepTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    public void Every_stage_ends_in_a_sound_battle_and_the_same_seed_repeats_it(int grid) => StageSweepTests.Sweep(grid, output);
}

[Trait("Category", "Slow")]
public class CanyonSweepTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    public void Every_stage_ends_in_a_sound_battle_and_the_same_seed_repeats_it(int grid) => StageSweepTests.Sweep(grid, output);
}

[Trait("Category", "Slow")]
public class JungleSweepTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(2)]
    public void Every_stage_ends_in_a_sound_battle_and_the_same_seed_repeats_it(int grid) => StageSweepTests.Sweep(grid, output);
}
