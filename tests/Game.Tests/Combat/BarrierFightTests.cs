using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Combat;

/// <summary>Barriers in real fights: struck by every kind of blow, never thrown, and gone once destroyed.</summary>
public class BarrierFightTests : IDisposable
{
    readonly CombatField _c = new();
    public void Dispose() => _c.Dispose();

    [Theory]
    // building index (wooden barricade shatters, watchtower topples, steel barricade is the heaviest), its model's size class
    [InlineData(1, Body.MeshType.big)]
    [InlineData(3, Body.MeshType.big)]
    [InlineData(5, Body.MeshType.Super)]
    public void Units_that_bump_into_a_barrier_break_it_with_all_their_blows_and_it_is_gone(int index, Body.MeshType size)
    {
        _c.Fresh();
        var go = _c.Building(index, new Vector3(0, 0, 4));
        var barrier = go.GetComponent<BarrierAi>()!;
        var body = barrier.body!;
        Assert.Equal(size, body.meshType);
        // Badgers: every third swing is a knock-back blow.
        var badgers = new[] { _c.Player(0, 4, new Vector3(-0.3f, 0, 0)), _c.Player(0, 4, new Vector3(0.3f, 0, -1.5f)) };
        var foe = _c.Enemy(0, 0, new Vector3(0, 0, 12));
        _c.Start();
        foe.BattleReady = true; // waits behind the barrier
        foreach (var b in badgers)
        {
            b.stat.Damage = body.stat.DefaultHp / 12f;
            b.stat.Hp = b.stat.DefaultHp = 1e6f;
        }
        var flew = false;
        var passed = false;
        var bar = body.hpBarCtrl;
        Assert.NotNull(bar);
        var destroyed = _c.Until(() =>
        {
            flew |= go.CompareTag(Tags.FLY) || body.state.unitState == UnitState.State.HitCharging;
            if (!barrier.diy) passed |= badgers.Any(b => b.Transform.Position.Z > 4f);
            return barrier.diy;
        }, 60f);
        Assert.False(flew, "the barrier was thrown");
        Assert.False(passed, "a unit walked through the standing barrier");
        Assert.True(destroyed, $"the barrier still stands with {body.stat.Hp} of {body.stat.DefaultHp}");
        // Destroyed, it is out of the way: shattered and removed, or toppled onto the dead layer; its bar goes within 2 s.
        _c.Run(0.2f);
        if (index == BarrierAi.ToppleIndex) Assert.True(go.CompareTag(Tags.DEATH) && go.Layer == Layers.DEATH);
        else Assert.True(go.IsDestroyed);
        _c.Run(HpBarCtrl.DeadBarSeconds + 0.1f);
        Assert.False(bar!.GameObject.ActiveSelf);
        // The way is open: the badgers go on to the foe behind it.
        foe.BattleReady = false;
        Assert.True(_c.Until(() => foe.CompareTag(Tags.DEATH), 30f), "the badgers never reached the foe behind the barrier");
    }
}
