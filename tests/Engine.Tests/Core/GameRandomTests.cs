/*
 * Checks that GameRandom repeats its numbers after the same seed, and that its string hash has
 * fixed values and separates similar names.
 */
using Menagerie.Engine;

namespace Menagerie.Tests.Core;

public class GameRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_numbers()
    {
        GameRandom.Seed(42);
        var a = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        // Without seeding again the second array would continue the sequence instead of repeating
        // it.
        GameRandom.Seed(42);
        var b = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
    }

    /// <summary>
    /// The mask clears the top bit, so the hash fits a non-negative int.
    /// </summary>
    [Theory]
    // Fixed values (FNV-1a): a hash that changed from one process to the next would not match them.
    [InlineData("", 2166136261u & 0x7FFFFFFF)]
    [InlineData("a", 0xE40C292Cu & 0x7FFFFFFF)]
    public void A_stable_hash_is_the_same_in_every_run(string text, uint expected)
        => Assert.Equal((int)expected, GameRandom.StableHash(text));

    [Fact]
    public void Neighbouring_names_seed_differently()
        => Assert.NotEqual(GameRandom.StableHash("Box0_1"), GameRandom.StableHash("Box0_2"));
}
