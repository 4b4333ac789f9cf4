/*
 * Puts two chargers of the same kind 14 units apart, seeds the random draws so that a row repeats,
 * and runs the fight until it has a result or 120 s pass. What happens on the way is latched in
 * flags, because the states at the end no longer show it.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Combat;

/// <summary>Two chargers that charge at each other at the same moment.</summary>
public class ChargeMeetingTests : IDisposable
{
    readonly CombatField _c = new();
    public void Dispose() => _c.Dispose();

    [Theory]
    // unit (a boar, a bison), seed
    [InlineData(5, 1)]
    [InlineData(5, 2)]
    [InlineData(13, 1)]
    public void Two_chargers_in_a_mirror_fight_both_take_the_blow_when_their_charges_meet_and_the_fight_ends(int index, int seed)
    {
        _c.Fresh();
        var p = _c.Player(0, index, new Vector3(0, 0, 0));
        var e = _c.Enemy(0, index, new Vector3(0, 0, 14));
        GameRandom.Seed(seed);
        _c.Start();
        var bothCharging = false;
        var bothHurt = false;
        var ended = _c.Until(() =>
        {
            // Both must be charging at the same check; once seen, `|=` keeps it true after the
            // charges end.
            bothCharging |= p.state.unitState == UnitState.State.Charging && e.state.unitState == UnitState.State.Charging;
            bothHurt |= p.stat.Hp < p.stat.DefaultHp && e.stat.Hp < e.stat.DefaultHp;
            return _c.S.Result != null;
        }, 120f);
        Assert.True(bothCharging, "the two never charged at once");
        Assert.True(bothHurt, $"one charge went unanswered: {p.stat.Hp} and {e.stat.Hp} of {p.stat.DefaultHp}");
        Assert.True(ended, $"no result after 120 s: {p.stat.Hp} against {e.stat.Hp}");
    }
}
