using Menagerie.Engine;
using Menagerie.Game;
using Menagerie.Tests.Battle;

namespace Menagerie.Tests.Combat;

/// <summary>Battles in which the physics once turned units into non-numbers.</summary>
public class SolverSanityTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Hunters_aiming_against_a_barricade_keep_finite_positions_and_velocities(int seed)
    {
        // Main stage 12 with one field mouse: the forest hunters stand pressed against a wooden barricade, which
        // cannot give way, while they aim.
        using var f = new BattleFixture();
        f.Gm.GetPlayerStagaeData(0).StageNumber = 11;
        int[] levels = [7, 10, 8, 7, 6, 13, 29];
        for (var i = 0; i < levels.Length; i++) f.Info.statLvList[i] = levels[i];
        f.Enter(GameManager.GetSceneName(f.Gm.GetStageData(0, 11)), 0);
        f.Place(f.Animal(0), 11, 5);
        Assert.Contains(f.Stage.Buildings, b => b.Name.Contains("WoodenBarricade"));
        GameRandom.Seed(seed);
        f.Host.Tick(1 / 30f);
        f.Stage.BattleStart();
        var units = f.Stage.PlayersList.Concat(f.Stage.EnemiesList).ToArray();
        var rescues = Physics.NonFiniteRescues;
        var bad = "";
        var ended = f.Host.RunUntil(() =>
        {
            foreach (var u in units)
            {
                if (u.IsDestroyed || u.rigid == null) continue;
                var p = u.Transform.Position;
                var v = u.rigid.Velocity;
                if (bad == "" && !float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z)) bad = $"{u.unitData.Name} at {p} moving {v}";
            }
            return f.Stage.Result != null;
        }, 60f);
        Assert.True(ended);
        Assert.Equal("", bad);
        Assert.Equal(0, Physics.NonFiniteRescues - rescues);
    }

    [Fact]
    public void Units_laid_out_overlapping_each_other_and_a_hedge_are_pushed_apart_not_flung_across_the_field()
    {
        // The twelfth epic stage lays its moose and bison out closer than their bodies are wide, and hedges inside
        // them: once the colliders turn solid at the start they must come apart gently.
        using var f = new BattleFixture();
        f.Gm.GetPlayerStagaeData(4).StageNumber = 11;
        f.Enter(GameManager.GetSceneName(f.Gm.GetStageData(4, 11)), 4);
        f.Place(f.Animal(9), 10, 4);
        GameRandom.Seed(5004);
        f.Host.Tick(1 / 30f);
        var enemies = f.Stage.EnemiesList.ToArray();
        var start = enemies.ToDictionary(e => e, e => e.Transform.Position);
        f.Stage.BattleStart();
        var fastest = 0f;
        var farthest = 0f;
        for (var i = 0; i < 30; i++)
        {
            f.Host.Tick(1 / 30f);
            foreach (var e in enemies)
            {
                fastest = MathF.Max(fastest, e.rigid!.Velocity.Length());
                farthest = MathF.Max(farthest, Vector3.Distance(e.Transform.Position, start[e]));
            }
        }
        // Walking, the quickest of them covers a few units a second; nothing may be thrown across the field.
        Assert.True(fastest < 30f, $"an enemy moved at {fastest} units a second");
        Assert.True(farthest < 8f, $"an enemy went {farthest} units in its first second");
    }
}
