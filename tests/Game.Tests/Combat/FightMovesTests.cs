using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Combat;

/// <summary>
/// The moves of the fight, each in a small battle on an empty field: specials and their skill areas, the dire
/// wolf's leap, turrets, life steal, when single blows land, the dark deer's wait, shots that end by themselves,
/// deaths, recovery, the field's edge and what the battle shows (health bars, the enemy counter, gold texts).
/// </summary>
public class FightMovesTests : IDisposable
{
    readonly CombatField _c = new();
    public void Dispose() => _c.Dispose();

    /// <summary>A foe that stands where it is put, takes blows and deals none.</summary>
    static Body Dummy(Body b, float hp = 1e7f)
    {
        b.stat.Speed = 0f;
        b.stat.Hp = b.stat.DefaultHp = hp;
        b.GetComponent<AttackCtrl>()!.thisBody = null;
        var ranger = b.GetComponent<RangerAi>();
        if (ranger != null) ranger.rangedWeapon.memory = null;
        return b;
    }

    static float Degrees(Vector3 a, Vector3 b)
        => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * Mathf.Rad2Deg;

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Theory]
    // caster (an animal level), how far in front the foe stands: inside the skill area but out of the caster's reach
    [InlineData(2, 1.15f)]  // hedgehog: NormalHit, a single blow
    [InlineData(9, 1.5f)]   // brown bear: Impulse, a blow that throws
    [InlineData(17, 2.0f)]  // hippopotamus: DoteDamage, a blow every 0.6 s while the mud lasts
    public void A_special_starts_plays_its_clip_and_its_skill_area_strikes_as_its_kind_says(int level, float ahead)
    {
        _c.Fresh();
        var caster = _c.Player(0, level, new Vector3(0, 0, 0));
        var foe = _c.Enemy(1, 1, new Vector3(0, 0, ahead));
        _c.Start();
        Dummy(foe);
        caster.stat.Speed = 0f; // stands where it is: its foe is out of reach of its ordinary blows
        var info = caster.GetComponent<NormalUnitAi>()!.specificAttackInfo;
        var skill = info.lowRangedSkillCtrl!;
        var kind = skill.skillType;
        info.DelayTime = info.TargetActiveTime; // ready now
        var states = new HashSet<UnitState.State>();
        var clips = new HashSet<string?>();
        var strikes = new List<(float at, float loss)>();
        var thrown = false;
        var hp = foe.stat.Hp;
        var struck = skill.Strikes;
        _c.Watch(info.SkillDeleatTime + 1.5f, () =>
        {
            states.Add(caster.state.unitState);
            clips.Add(caster.ani!.CurrentStateName);
            thrown |= foe.state.unitState == UnitState.State.HitCharging;
            // The special clip may swing an ordinary blow as well; the area's own strikes are the ones counted.
            if (skill.Strikes != struck) strikes.Add((Time.time, hp - foe.stat.Hp));
            struck = skill.Strikes;
            hp = foe.stat.Hp;
        });
        Assert.Contains(UnitState.State.SpecificAttacking, states);
        Assert.Contains(UnitStates.Special, clips);
        Assert.True(strikes.Count > 0, $"the {kind} area never struck");
        Assert.All(strikes, s => Assert.True(s.loss >= caster.stat.Damage - 0.01f, $"a strike of the {kind} area took {s.loss} of a blow of {caster.stat.Damage}"));
        switch (kind)
        {
            case LowRangedSkillType.SkillType.NormalHit:
                Assert.Single(strikes);
                Assert.False(thrown);
                break;
            case LowRangedSkillType.SkillType.Impulse:
                Assert.Single(strikes);
                Assert.True(thrown, "the impulse area did not throw the foe");
                break;
            case LowRangedSkillType.SkillType.DoteDamage:
                Assert.True(strikes.Count >= 3, $"{strikes.Count} pulses in {info.SkillDeleatTime} s");
                var gaps = strikes.Zip(strikes.Skip(1), (a, b) => b.at - a.at).ToArray();
                Assert.All(gaps, g => Assert.InRange(g, 0.55f, 0.7f));
                Assert.False(thrown);
                break;
            default:
                Assert.Fail($"unexpected kind {kind}");
                break;
        }
    }

    [Fact]
    public void A_dire_wolf_throws_the_foes_it_passes_over_during_its_leap()
    {
        _c.Fresh();
        var wolf = _c.Player(2, 0, new Vector3(0, 0, 0));
        var ai = wolf.GetComponent<DireWolfAi>()!;
        var target = _c.Enemy(1, 1, new Vector3(0, 0, ai.TargetDetectMax - 1f));
        var beside = _c.Enemy(1, 1, new Vector3(1.2f, 0, ai.TargetDetectMax - 1.5f));
        _c.Start();
        Dummy(target);
        Dummy(beside);
        wolf.stat.Hp = wolf.stat.DefaultHp = 1e7f;
        var thrownInLeap = new HashSet<Body>();
        var leapt = false;
        _c.Watch(6f, () =>
        {
            leapt |= ai.dasherJump;
            foreach (var b in new[] { target, beside })
                if (ai.dasherJump && b.state.unitState == UnitState.State.HitCharging) thrownInLeap.Add(b);
        });
        Assert.True(leapt, "the dire wolf never leapt");
        Assert.Contains(target, thrownInLeap);
        Assert.Contains(beside, thrownInLeap);
    }

    [Fact]
    public void A_leaping_unit_hit_by_a_knock_back_is_thrown_like_a_standing_one_and_comes_out_of_its_leap_upright()
    {
        _c.Fresh();
        var lynx = _c.Player(0, 6, new Vector3(0, 0, 0));
        var ai = lynx.GetComponent<DashUnitAi>()!;
        var foe = _c.Enemy(1, 1, new Vector3(0, 0, ai.TargetDetectMax - 0.5f));
        _c.Start();
        Dummy(foe);
        // Caught early in the leap, nose up.
        Assert.True(_c.Until(() => ai.dasherJump && Vector3.Dot(lynx.Transform.Up, Vector3.UnitY) < 0.95f, 8f), "the lynx never leapt nose up");
        lynx.UnitHitCharging(-1f, ImpulseAttack.ImpulsePower.SuperHard, ImpulseAttack.ImpulseDirection.BackUp);
        Assert.False(ai.dasherJump);
        Assert.True(Vector3.Dot(lynx.Transform.Up, Vector3.UnitY) > 0.9999f, "the cut leap left the lynx tilted");
        // The push is level, as for a standing unit: only the upward kick (1.3 to 1.8 for a body of mass 1.2) lifts it.
        Assert.InRange(lynx.rigid!.Velocity.Y, 1.3f / 1.2f - 0.01f, 1.8f / 1.2f + 0.01f);
        var top = 0f;
        _c.Watch(1.5f, () => top = MathF.Max(top, lynx.Transform.Position.Y));
        // A standing medium body thrown this hard rises well under a unit.
        Assert.True(top < 1f, $"thrown up to {top}");
    }

    [Fact]
    public void A_tank_stays_where_it_is_put_and_turns_its_turret_to_its_target()
    {
        _c.Fresh();
        var tank = _c.Enemy(1, 14, new Vector3(0, 0, 20));
        var ai = tank.GetComponent<RangerAi>()!;
        Assert.True(ai.turretUser.activated);
        var turret = ai.turretUser.TurretObject!.Transform;
        // Off to the side and out of range: a unit without a turret would walk up to it.
        var mouse = _c.Player(0, 0, new Vector3(15, 0, 8));
        _c.Start();
        Dummy(mouse);
        tank.stat.Hp = tank.stat.DefaultHp = 1e7f;
        tank.stat.RotationSpeed = 0f; // the hull holds its heading: only the turret can turn
        tank.stat.Speed = 3f; // and given a walking speed, nothing may move it
        var at = tank.Transform.Position;
        var states = new HashSet<UnitState.State>();
        var before = Degrees(Flat(turret.Forward), Flat(mouse.Transform.Position - turret.Position));
        _c.Watch(4f, () => states.Add(tank.state.unitState));
        Assert.Contains(UnitState.State.Trace, states); // it would walk, if it could
        Assert.True(Vector3.Distance(at, tank.Transform.Position) < 0.01f, $"the tank moved from {at} to {tank.Transform.Position}");
        var after = Degrees(Flat(turret.Forward), Flat(mouse.Transform.Position - turret.Position));
        Assert.True(before > 30f && after < 5f, $"the turret pointed {before:0}° off its target and then {after:0}°");
    }

    [Fact]
    public void Life_steal_heals_the_attacker_by_its_share_of_every_single_blow()
    {
        _c.Fresh();
        var mouse = _c.Player(0, 0, new Vector3(0, 0, 0));
        var foe = _c.Enemy(1, 1, new Vector3(0, 0, 3));
        _c.Start();
        Dummy(foe);
        mouse.stat.LifeSteal = 20f;
        mouse.stat.Hp = mouse.stat.DefaultHp = 1000f;
        _c.Run(8f);
        var blows = (foe.stat.DefaultHp - foe.stat.Hp) / mouse.stat.Damage;
        Assert.True(blows >= 2, $"{blows} blows in 8 s");
        Assert.Equal(1000f + blows * mouse.stat.Damage * 0.2f, mouse.stat.Hp, 1);
    }

    [Theory]
    // the state the unit is held in while its attack clip swings, whether its single blows land
    [InlineData(UnitState.State.Attack, true)]
    [InlineData(UnitState.State.ImpulsingAttacking, false)]
    public void A_single_blow_lands_only_while_its_unit_is_in_its_attacking_state(UnitState.State held, bool lands)
    {
        _c.Fresh();
        // A golden deer: its behaviour leaves a state it does not know alone, so the test can hold it there.
        var deer = _c.Player(2, 3, new Vector3(0, 0, 0));
        // Beyond the reach of its area swings: only a single blow, which strikes its target wherever it is, can land.
        var foe = _c.Enemy(1, 1, new Vector3(0, 0, 6));
        _c.Start();
        Dummy(foe);
        deer.stat.Speed = 0f;
        deer.GetComponent<GoldenDeerAi>()!.specificAttackInfo.Activated = false;
        deer.TargetUpdate(foe);
        deer.state.unitState = held;
        var hp = foe.stat.Hp;
        var swung = false;
        _c.Watch(4f, () =>
        {
            deer.state.Attacking = true; // the attack clip plays
            swung |= deer.ani!.CurrentStateName?.StartsWith("Attack") == true;
        });
        Assert.True(swung, "the attack clip never played");
        Assert.True(held == deer.state.unitState, $"held in {held}, the deer went to {deer.state.unitState}");
        Assert.Equal(lands, foe.stat.Hp < hp);
    }

    [Fact]
    public void A_dark_deer_does_not_cast_again_while_its_area_is_still_working()
    {
        _c.Fresh();
        var deer = _c.Player(2, 4, new Vector3(0, 0, 0));
        var foe = _c.Enemy(1, 1, new Vector3(0, 0, 3f));
        _c.Start();
        Dummy(foe);
        deer.stat.Speed = 0f;
        deer.stat.Hp = deer.stat.DefaultHp = 1e7f;
        var info = deer.GetComponent<GoldenDeerAi>()!.specificAttackInfo;
        var skill = info.lowRangedSkillCtrl!;
        // Its timer fills long before the poisoned ground is gone.
        info.TargetActiveTime = 0.5f;
        info.DelayTime = 0.5f;
        var periods = new List<float>();
        var since = -1f;
        _c.Watch(skill.AutoDeleatTime * 2f + 1f, () =>
        {
            if (skill.Activing && since < 0) since = Time.time;
            if (!skill.Activing && since >= 0) { periods.Add(Time.time - since); since = -1f; }
        });
        Assert.True(periods.Count >= 2, $"the area worked {periods.Count} times");
        Assert.All(periods, p => Assert.InRange(p, skill.AutoDeleatTime - 0.05f, skill.AutoDeleatTime + 0.1f));
    }

    /// <summary>A shot from the pool of a weapon type, from a muzzle at a point, aimed at a unit.</summary>
    GameObject Shoot(MemoryPoolManager.RangerWeaponType type, Vector3 from, Body target, float damage)
    {
        var table = _c.F.Pools.rangedWeapons[(int)type].memoryPoolTable;
        var muzzle = new GameObject("Muzzle").Transform;
        muzzle.Position = from;
        var inUse = table.targetArray.Where(o => o != null).ToHashSet();
        _c.F.Pools.RangedAttack(type, muzzle, target, damage, target.GameObject.Tag);
        return table.targetArray.First(o => o != null && !inUse.Contains(o))!;
    }

    [Fact]
    public void A_rocket_explodes_where_it_meets_the_ground_and_one_that_meets_nothing_explodes_on_its_timeout_in_the_air()
    {
        _c.Fresh();
        var shooter = _c.Enemy(1, 12, new Vector3(0, 0, 30)); // a rocket trooper, so the rocket pool is made
        var near = _c.Player(0, 3, new Vector3(0, 0, 8));
        var far = _c.Player(0, 3, new Vector3(0, 0, -15));
        _c.Start();
        Assert.Equal(MemoryPoolManager.RangerWeaponType.RoketLauncer, shooter.GetComponent<RangerAi>()!.rangedWeapon.weaponType);
        foreach (var b in new[] { shooter, near, far }) { b.BattleReady = true; b.stat.Hp = b.stat.DefaultHp = 1e6f; }

        // Down from high above, aimed at the feet of a unit: it comes down on the ground short of it.
        near.Transform.Position = new Vector3(0, 0, 8);
        var down = Shoot(MemoryPoolManager.RangerWeaponType.RoketLauncer, new Vector3(0, 6, 0), near, 40f).GetComponent<RocketCtrl>()!;
        near.Transform.Position = new Vector3(6, 0, 8); // stepped aside: nothing but the ground is in the way
        var start = Time.time;
        Assert.True(_c.Until(() => down.die, down.DestroyTime), "the rocket passed through the ground");
        Assert.True(Time.time - start < down.DestroyTime - 0.2f);
        Assert.InRange(down.Transform.Position.Y, -0.3f, 0.6f);

        // Level at waist height towards a unit far away: it explodes on its timeout in mid-air.
        var level = Shoot(MemoryPoolManager.RangerWeaponType.RoketLauncer, new Vector3(-20, 0.5f, -10), far, 40f).GetComponent<RocketCtrl>()!;
        far.Transform.Position = new Vector3(30, 0, 60);
        start = Time.time;
        Assert.True(_c.Until(() => level.die, level.DestroyTime + 0.2f), "the rocket never exploded");
        Assert.InRange(Time.time - start, level.DestroyTime - 0.05f, level.DestroyTime + 0.1f);
        Assert.InRange(level.Transform.Position.Y, 0.3f, 1.5f);
    }

    [Fact]
    public void A_bullet_that_meets_nothing_ends_on_its_timeout_and_goes_back_to_its_pool()
    {
        _c.Fresh();
        var gunner = _c.Enemy(1, 0, new Vector3(0, 0, 30));
        var far = _c.Player(0, 3, new Vector3(0, 0, -15));
        _c.Start();
        foreach (var b in new[] { gunner, far }) b.BattleReady = true;
        var go = Shoot(MemoryPoolManager.RangerWeaponType.Bullet, new Vector3(-20, 0.5f, -10), far, 10f);
        var bullet = go.GetComponent<BulletCtrl>()!;
        far.Transform.Position = new Vector3(30, 0, 60);
        var start = Time.time;
        Assert.True(_c.Until(() => bullet.bulletEnd, bullet.AutoDestroyTime + 0.2f), "the bullet flew on");
        Assert.InRange(Time.time - start, bullet.AutoDestroyTime - 0.05f, bullet.AutoDestroyTime + 0.1f);
        _c.Run(0.1f);
        Assert.False(go.ActiveSelf);
        Assert.DoesNotContain(go, _c.F.Pools.rangedWeapons[(int)MemoryPoolManager.RangerWeaponType.Bullet].memoryPoolTable.targetArray);
    }

    [Theory]
    // unit (race, index), killed while thrown -> mass and drags of the corpse; Super bodies do not fall over
    [InlineData(0, 3, false, 1.2f, 0.1f)]
    [InlineData(0, 3, true, 1f, 1f)]
    [InlineData(1, 14, false, 0f, 0f)]
    public void A_dying_unit_is_let_go_to_fall_except_a_super_body_which_stays_as_it_stood(int race, int index, bool thrown, float mass, float drag)
    {
        _c.Fresh();
        var unit = _c.Unit(race == 1 ? Body.UnitTeam.Enemy : Body.UnitTeam.Player, race, index, new Vector3(0, 0, race == 1 ? 10 : 0));
        var other = _c.Unit(race == 1 ? Body.UnitTeam.Player : Body.UnitTeam.Enemy, 0, 0, new Vector3(0, 0, race == 1 ? -10 : 20));
        _c.Start();
        Dummy(other);
        if (thrown)
        {
            unit.UnitHitCharging(-1f, ImpulseAttack.ImpulsePower.Normal, ImpulseAttack.ImpulseDirection.BackUp);
            _c.Run(0.1f);
            Assert.Equal(UnitState.State.HitCharging, unit.state.unitState);
        }
        var frozen = unit.rigid!.Constraints;
        unit.stat.Hp = 0f;
        _c.Run(0.1f);
        Assert.True(unit.CompareTag(Tags.DEATH));
        var rb = unit.rigid;
        if (unit.meshType == Body.MeshType.Super)
        {
            Assert.Equal(frozen, rb.Constraints);
            Assert.False(rb.UseGravity);
            _c.Run(2f);
            Assert.True(Vector3.Dot(unit.Transform.Up, Vector3.UnitY) > 0.999f, "the super body fell over");
            return;
        }
        Assert.True(rb.UseGravity);
        Assert.Equal(RigidbodyConstraints.None, rb.Constraints);
        Assert.Equal(mass, rb.Mass, 3);
        Assert.Equal(drag, rb.Drag, 3);
        _c.Run(3f);
        Assert.InRange(unit.Transform.Position.Y, -0.5f, 1f);
    }

    [Theory]
    // unit level and its size class: big bodies get up after 1 s near the ground, the others after 1.5 s
    [InlineData(0, 1.5f)]
    [InlineData(9, 1.5f)]
    [InlineData(12, 1.0f)]
    public void A_thrown_unit_gets_up_after_the_recovery_time_of_its_size(int level, float seconds)
    {
        _c.Fresh();
        var unit = _c.Player(0, level, new Vector3(0, 0, 0));
        var foe = _c.Enemy(1, 1, new Vector3(0, 0, 25));
        _c.Start();
        Dummy(foe);
        unit.UnitHitCharging(-1f, ImpulseAttack.ImpulsePower.Normal, ImpulseAttack.ImpulseDirection.BackUp);
        var start = Time.time;
        var top = 0f;
        Assert.True(_c.Until(() =>
        {
            top = MathF.Max(top, unit.Transform.Position.Y);
            return unit.state.unitState != UnitState.State.HitCharging;
        }, 5f));
        Assert.True(top < Body.RecoverHeight, $"thrown up to {top}: the clock would have stopped");
        Assert.InRange(Time.time - start, seconds - 0.02f, seconds + 0.1f);
    }

    [Fact]
    public void A_big_animal_thrown_onto_its_back_gets_up_again()
    {
        _c.Fresh();
        var elephant = _c.Player(0, 18, new Vector3(0, 0, 0));
        var foe = _c.Enemy(1, 1, new Vector3(0, 0, 25));
        _c.Start();
        Dummy(foe);
        elephant.UnitHitCharging(-1f, ImpulseAttack.ImpulsePower.Normal, ImpulseAttack.ImpulseDirection.BackUp);
        // It comes down on its back: lying on the ground, feet (and pivot) high in the air.
        var tall = elephant.co!.Bounds.Size.Y;
        elephant.Transform.SetPositionAndRotation(new Vector3(0, tall, 0), Vec.Euler(0, 0, 180f));
        elephant.rigid!.Velocity = Vector3.Zero;
        elephant.rigid.AngularVelocity = Vector3.Zero;
        _c.Run(0.1f);
        Assert.True(elephant.Transform.Position.Y > Body.RecoverHeight, $"the test needs the pivot above {Body.RecoverHeight}, not {elephant.Transform.Position.Y}");
        Assert.True(_c.Until(() => elephant.state.unitState != UnitState.State.HitCharging, 3f), "the elephant lies on its back for ever");
        Assert.True(Vector3.Dot(elephant.Transform.Up, Vector3.UnitY) > 0.999f);
        Assert.Equal(0f, elephant.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_unit_thrown_towards_the_edge_of_the_field_never_ends_a_frame_beyond_it()
    {
        _c.Fresh();
        var unit = _c.Player(0, 3, new Vector3(Body.MaxX - 1f, 0, Body.MaxZ - 1f));
        var foe = _c.Enemy(1, 1, new Vector3(0, 0, 0));
        _c.Start();
        Dummy(foe);
        // Facing away from the corner, thrown straight back into it, hard.
        unit.Transform.Rotation = Vec.Euler(0, 225f, 0);
        unit.UnitHitCharging(-1f, ImpulseAttack.ImpulsePower.SuperHard, ImpulseAttack.ImpulseDirection.BackUp);
        var worst = 0f;
        var reached = false;
        _c.Watch(2f, () =>
        {
            var p = unit.Transform.Position;
            worst = MathF.Max(worst, MathF.Max(p.X - Body.MaxX, p.Z - Body.MaxZ));
            reached |= p.X >= Body.MaxX - 1e-3f || p.Z >= Body.MaxZ - 1e-3f;
        });
        Assert.True(worst <= 1e-4f, $"the unit ended a frame {worst} past the edge");
        Assert.True(reached, "the throw never reached the edge");
    }

    [Fact]
    public void A_health_bar_shows_on_a_hit_for_a_while_and_a_barrier_keeps_its_bar_two_seconds_after_it_falls()
    {
        _c.Fresh();
        var mouse = _c.Player(0, 0, new Vector3(0, 0, 0));
        var foe = _c.Enemy(1, 1, new Vector3(0, 0, 20));
        var tower = _c.Building(BarrierAi.ToppleIndex, new Vector3(8, 0, 8)).GetComponent<BarrierAi>()!;
        _c.Start();
        Dummy(foe, foe.stat.DefaultHp);
        mouse.stat.Speed = 0f;
        var bar = foe.hpBarCtrl!;
        Assert.Equal(0f, bar.hpImage!.Color.A);
        foe.UnitHit(-10f);
        _c.Run(0.1f);
        Assert.True(bar.hpImage.Color.A > 0f, "the bar did not show on the hit");
        Assert.True(bar.Fill < 1f);
        _c.Run(HpBarCtrl.DisplaySeconds);
        Assert.Equal(0f, bar.hpImage.Color.A);

        var towerBar = tower.body!.hpBarCtrl!;
        tower.body.UnitHit(-1e6f);
        _c.Run(HpBarCtrl.DeadBarSeconds - 0.3f);
        Assert.True(tower.diy);
        Assert.True(towerBar.GameObject.ActiveSelf && towerBar.Owner == tower.body, "the fallen tower's bar went too soon");
        _c.Run(0.5f);
        Assert.False(towerBar.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_enemy_counter_shows_how_many_enemies_still_stand()
    {
        _c.Fresh();
        var mouse = _c.Player(0, 0, new Vector3(0, 0, -10));
        var foes = Enumerable.Range(0, 3).Select(i => _c.Enemy(1, 1, new Vector3(i * 3 - 3, 0, 20))).ToArray();
        _c.Start();
        mouse.stat.Speed = 0f;
        foreach (var f in foes) Dummy(f, 100f);
        var text = _c.F.Ui.EnemyCountText!;
        _c.Run(0.1f);
        Assert.Equal("3", text.Content);
        for (var i = 0; i < foes.Length; i++)
        {
            foes[i].UnitHit(-1000f);
            _c.Run(0.1f);
            Assert.Equal((foes.Length - 1 - i).ToString(), text.Content);
        }
    }

    [Fact]
    public void A_fallen_enemy_drops_a_gold_text_that_rises_fades_and_goes_back_to_its_pool()
    {
        _c.Fresh();
        var mouse = _c.Player(0, 0, new Vector3(0, 0, -10));
        var foe = _c.Enemy(1, 1, new Vector3(2, 0, 10));
        var other = _c.Enemy(1, 1, new Vector3(-8, 0, 20));
        _c.Start();
        mouse.stat.Speed = 0f;
        Dummy(other);
        foe.UnitHit(-1e6f);
        _c.Run(0.05f);
        var loot = GameObject.FindObjectsOfType<LootTextCtrl>().Single(l => l.CompareTag(Tags.TEXT));
        Assert.Equal("+" + _c.S.stageData!.DropGold, loot.GoldText!.Content);
        var at = loot.Transform.Position;
        var alpha = loot.GoldText.Color.A;
        Assert.True(alpha > 0.8f);
        _c.Run(0.5f);
        // It rises up the screen: along the camera's up.
        var rise = Vector3.Dot(loot.Transform.Position - at, Camera.main!.Transform.Up);
        Assert.True(rise > 0.5f, $"the gold text rose {rise}");
        Assert.True(loot.GoldText.Color.A < alpha - 0.2f, $"the gold text did not fade: {alpha} then {loot.GoldText.Color.A}");
        _c.Run(loot.DeleatTime);
        Assert.False(loot.GameObject.ActiveSelf);
    }
}
