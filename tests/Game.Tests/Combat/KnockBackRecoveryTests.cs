using Menagerie.Engine;
using Menagerie.Game;
using Menagerie.Tests.Battle;

namespace Menagerie.Tests.Combat;

/// <summary>A unit knocked back slides to a stop on the ground, and once recovered walks on: its body is still in the world and moves.</summary>
public class KnockBackRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each InlineData row, so no case inherits
    /// another's battle.
    /// </summary>
    readonly BattleFixture _f = new();
    public void Dispose() => _f.Dispose();

    StageManager S => _f.Stage;

    [Theory]
    [InlineData(0, 0, ImpulseAttack.ImpulseDirection.BackUp)]
    [InlineData(0, 0, ImpulseAttack.ImpulseDirection.Circle)]
    [InlineData(0, 9, ImpulseAttack.ImpulseDirection.Circle)]
    [InlineData(0, 12, ImpulseAttack.ImpulseDirection.BackUp)]
    public void A_unit_knocked_back_and_recovered_walks_to_its_target_again(int race, int index, ImpulseAttack.ImpulseDirection direction)
    {
        _f.Enter();
        _f.ClearEnemies();
        _f.Host.Tick(1 / 60f);
        var unit = S.UnitInstantiate_Stage(_f.Gm.GetUnit(race, index)!, new Vector2Int(0, 0), Body.UnitTeam.Player)!;
        unit.Transform.Position = new Vector3(0, 0, 0);
        var foe = S.UnitInstantiate_Stage(_f.Gm.GetUnit(1, 1)!, new Vector2Int(0, 0), Body.UnitTeam.Enemy)!;
        foe.Transform.Position = new Vector3(0, 0, 14);
        _f.Host.Tick(1 / 60f);
        S.BattleStart();
        _f.Run(0.05f);
        foe.BattleReady = true;
        // The same unit is hit again without a reset, so anything a recovery leaves behind carries
        // into the next round.
        for (var round = 0; round < 3; round++)
        {
            unit.UnitHitCharging(-1f, ImpulseAttack.ImpulsePower.Hard, direction);
            Assert.Equal(UnitState.State.HitCharging, unit.state.unitState);
            // The wait ends on any state other than HitCharging; the next assertion then allows
            // one more second to reach Trace.
            Assert.True(_f.Host.RunUntil(() => unit.state.unitState != UnitState.State.HitCharging, 10f), "never recovered");
            Assert.True(_f.Host.RunUntil(() => unit.state.unitState == UnitState.State.Trace, 1f), $"not tracing but {unit.state.unitState}");
            var from = unit.Transform.Position;
            _f.Run(0.5f);
            var v = unit.rigid!.Velocity;
            // Height is left out, so falling or bouncing cannot pass as walking; 0.3 units in 0.5
            // s means averaging over 0.6 units a second.
            var moved = new Vector2(unit.Transform.Position.X - from.X, unit.Transform.Position.Z - from.Z).Length();
            Assert.True(moved > 0.3f, $"round {round}: moved {moved} from {from} to {unit.Transform.Position}, velocity {v}, sleeping {unit.rigid.IsSleeping()}");
        }
    }

    /// <summary>
    /// A thrown unit that lands on its feet is held back by the ground, as one that lands on its side is: once down it
    /// slows by at least a third of gravity (the ground's grip), never sliding on as if on ice until it recovers.
    /// </summary>
    [Theory]
    [InlineData(0, 12, ImpulseAttack.ImpulsePower.Normal, ImpulseAttack.ImpulseDirection.BackUp)]
    [InlineData(0, 13, ImpulseAttack.ImpulsePower.Hard, ImpulseAttack.ImpulseDirection.BackUp)]
    [InlineData(0, 18, ImpulseAttack.ImpulsePower.SuperHard, ImpulseAttack.ImpulseDirection.Circle)]
    [InlineData(1, 1, ImpulseAttack.ImpulsePower.Normal, ImpulseAttack.ImpulseDirection.BackUp)]
    public void A_thrown_unit_is_slowed_by_the_ground_once_it_is_down(int race, int index, ImpulseAttack.ImpulsePower power, ImpulseAttack.ImpulseDirection direction)
    {
        _f.Enter();
        _f.ClearEnemies();
        _f.Host.Tick(1 / 60f);
        var unit = S.UnitInstantiate_Stage(_f.Gm.GetUnit(race, index)!, new Vector2Int(0, 0), Body.UnitTeam.Player)!;
        unit.Transform.Position = new Vector3(5, 0, 20);
        _f.Host.Tick(1 / 60f);
        S.BattleStart();
        _f.Run(0.5f);
        unit.UnitHitCharging(-1f, power, direction);
        float Speed() => new Vector2(unit.rigid!.Velocity.X, unit.rigid.Velocity.Z).Length();
        var thrown = Speed();
        var hit = Time.time;
        // Down: past the kick, low, and no longer rising or falling.
        Assert.True(_f.Host.RunUntil(() => Time.time - hit > 0.05f && unit.LowestPoint < 0.05f && MathF.Abs(unit.rigid!.Velocity.Y) < 0.5f, 2f), "never came down");
        _f.Host.Tick(1 / 60f);
        var landed = Speed();
        const float Watch = 0.25f;
        _f.Run(Watch);
        var after = Speed();
        Assert.Equal(UnitState.State.HitCharging, unit.state.unitState);
        var slowing = (landed - after) / Watch;
        Assert.True(after < 0.2f || slowing > 9.81f / 3f,
            $"{unit.unitData.Name} thrown at {thrown:0.0} slid on at {landed:0.0} then {after:0.0} a quarter second later: slowing {slowing:0.0}");
    }
}
