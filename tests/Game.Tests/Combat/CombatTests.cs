/*
 * Checks the combat rules by putting a few units on a real stage and stepping it in frames of 1/60
 * s. A test usually calls Fresh, places units with Enemy and Player, and then calls Start. Units
 * that must not act on their own are held with BattleReady or a speed of 0. The blow, skill or
 * state under test is then either triggered directly or awaited with RunUntil, whose time limit
 * turns an event that never comes into a failed assertion. The test framework creates the class
 * anew for each test, so each has its own BattleFixture.
 */
using Menagerie.Engine;
using Menagerie.Game;
using Menagerie.Tests.Battle;

namespace Menagerie.Tests.Combat;

/// <summary>Small battles built by the test: a unit or three on the first stage's field, released and stepped.</summary>
public class CombatTests : IDisposable
{
    readonly BattleFixture _f = new();
    public void Dispose() => _f.Dispose();

    StageManager S => _f.Stage;

    /// <summary>
    /// Spawns through the stage, so the unit counts in EnemysCount and EnemiesList. The cell (0, 0)
    /// does not decide where it stands, because its position is overwritten at once.
    /// </summary>
    Body Enemy(int race, int index, Vector3 at)
    {
        var b = S.UnitInstantiate_Stage(_f.Gm.GetUnit(race, index)!, new Vector2Int(0, 0), Body.UnitTeam.Enemy)!;
        b.Transform.Position = at;
        return b;
    }

    /// <summary>
    /// Takes the same path as Enemy for the other team. No frame runs between spawning and moving,
    /// so the unit does not act from its cell.
    /// </summary>
    Body Player(int race, int index, Vector3 at)
    {
        var b = S.UnitInstantiate_Stage(_f.Gm.GetUnit(race, index)!, new Vector2Int(0, 0), Body.UnitTeam.Player)!;
        b.Transform.Position = at;
        return b;
    }

    /// <summary>An empty field, then the given units; the battle is started and the units released.</summary>
    void Start()
    {
        // Start clears nothing itself: Fresh must have run and the units must be placed before it.
        // One frame passes before the battle starts, and about three more release the units, so
        // they may already have moved a little when it returns.
        _f.Host.Tick(1 / 60f);
        S.BattleStart();
        _f.Run(0.05f);
    }

    /// <summary>
    /// Removes the enemies of the stage and lets a frame pass for it, but makes no call to remove
    /// buildings. It may be called again within a test to begin a second fight.
    /// </summary>
    void Fresh()
    {
        _f.Enter();
        _f.ClearEnemies();
        _f.Host.Tick(1 / 60f);
    }

    [Fact]
    public void A_melee_unit_traces_touches_attacks_and_kills_through_its_clip_events()
    {
        Fresh();
        var mouse = Player(0, 0, new Vector3(0, 0, 0));
        var foe = Enemy(1, 1, new Vector3(0, 0, 6));
        Start();
        foe.stat.Speed = 0f; // waits where it stands
        // One blow kills; the foe's own blows, knock-backs included, still land on the mouse.
        mouse.stat.Damage = foe.stat.Hp;
        mouse.stat.Hp = mouse.stat.DefaultHp = 100000f;
        // Trace and Attack are over by the time the foe is dead, so the states are gathered at
        // each check on the way.
        var seen = new HashSet<UnitState.State>();
        var hp = foe.stat.Hp;
        _f.Host.RunUntil(() =>
        {
            seen.Add(mouse.state.unitState);
            return foe.CompareTag(Tags.DEATH);
        }, 30f);
        // Serves only the failure message below: the colliders around the mouse when the foe died
        // or the time ran out.
        var near = string.Join(", ", Physics.OverlapBox(mouse.Transform.Position + Vector3.UnitY * 0.5f, new Vector3(1, 1, 1)).Select(c => c.Transform.GetPath() + "/" + c.GetType().Name + (c.IsTrigger ? "T" : "") + " L" + c.GameObject.Layer));
        Assert.Contains(UnitState.State.Trace, seen);
        Assert.Contains(UnitState.State.Attack, seen);
        Assert.True(foe.CompareTag(Tags.DEATH), near + $" rescues {Physics.NonFiniteRescues} the foe still has {foe.stat.Hp} of {hp}; the mouse is {mouse.state.unitState} at {mouse.Transform.Position} rot {mouse.Transform.Rotation} v {mouse.rigid!.Velocity} kin {mouse.rigid.IsKinematic} c {mouse.rigid.Constraints} m {mouse.rigid.Mass} trig {mouse.co!.IsTrigger} L {mouse.GameObject.Layer} target {mouse.GetTargetBody_a()?.Transform.Position}, foe at {foe.Transform.Position}, time {Time.time}, result {S.Result}");
        // The counter and the list are separate records of the living enemies, so both are
        // checked.
        Assert.Equal(0, S.EnemysCount);
        Assert.DoesNotContain(foe, S.EnemiesList);
    }

    [Theory]
    // miss chance, resist, amount -> expected loss for a player unit (draws never reach a 0 chance)
    [InlineData(0f, 0f, 100f, 100f)]
    [InlineData(0f, 20f, 100f, 80f)]
    public void A_player_unit_with_no_miss_chance_never_misses_and_resistance_cuts_the_blow(float miss, float resist, float amount, float loss)
    {
        Fresh();
        var p = Player(0, 3, Vector3.Zero);
        p.stat.Miss = miss;
        p.stat.DamageResist = resist;
        // One hit would prove little about chance, so 200 are made. With resistance 20, a blow of
        // 100 must cost 80 each time.
        for (var i = 0; i < 200; i++)
        {
            // Health is refilled before each hit, so the unit cannot die and each loss is measured
            // from the same value.
            var before = p.stat.Hp = 1e6f;
            p.UnitHit(-amount);
            Assert.Equal(loss, before - p.stat.Hp, 3);
        }
    }

    [Fact]
    public void A_quarter_miss_chance_avoids_about_a_quarter_of_hits()
    {
        Fresh();
        var p = Player(0, 3, Vector3.Zero);
        p.stat.Miss = 25f;
        // The seed makes the count repeatable. About 500 of 2000 hits should miss, and the range
        // of 80 either way is roughly four standard deviations.
        GameRandom.Seed(3);
        var missed = 0;
        for (var i = 0; i < 2000; i++)
        {
            p.stat.Hp = 1000f;
            p.UnitHit(-10f);
            // Exact comparison works here, because health was set to 1000 just above and a miss
            // leaves it untouched.
            if (p.stat.Hp == 1000f) missed++;
        }
        Assert.InRange(missed, 420, 580);
    }

    [Fact]
    public void A_heal_is_never_missed_nor_resisted_and_stops_at_the_starting_health()
    {
        Fresh();
        var p = Player(0, 3, Vector3.Zero);
        // These values would avoid or halve a blow, so a heal that arrives in full has passed both
        // by. From 30 below the starting health, 20 brings it to 10 below, and 500 more stops at
        // the start value.
        p.stat.Miss = 100f;
        p.stat.DamageResist = 50f;
        p.stat.Hp = p.stat.DefaultHp - 30f;
        p.UnitHeal(20f);
        Assert.Equal(p.stat.DefaultHp - 10f, p.stat.Hp, 3);
        p.UnitHeal(500f);
        Assert.Equal(p.stat.DefaultHp, p.stat.Hp, 3);
    }

    [Fact]
    public void A_heal_area_heals_its_own_side_the_caster_included_and_no_opponent()
    {
        Fresh();
        var deer = Player(2, 3, new Vector3(0, 0, 0));
        var ally = Player(0, 3, new Vector3(1.5f, 0, 0));
        var foe = Enemy(1, 1, new Vector3(-1.5f, 0, 0));
        Start();
        // Half health leaves room for a heal to show. The foe stands as far from the deer as the
        // ally does, so only its side can explain why it gets nothing.
        foreach (var b in new[] { deer, ally, foe }) { b.BattleReady = true; b.stat.Hp = b.stat.DefaultHp * 0.5f; }
        var attack = deer.GetComponent<AttackCtrl>()!;
        // The skill is called directly, so the test does not depend on its timer or range.
        attack.LowSkillAttack();
        _f.Run(1f);
        Assert.True(deer.stat.Hp > deer.stat.DefaultHp * 0.5f);
        Assert.True(ally.stat.Hp > ally.stat.DefaultHp * 0.5f);
        Assert.Equal(foe.stat.DefaultHp * 0.5f, foe.stat.Hp, 3);
    }

    [Fact]
    public void An_area_blow_strikes_each_opponent_inside_once_and_nobody_flying_or_dead()
    {
        Fresh();
        var bear = Player(0, 9, new Vector3(0, 0, 0));
        var a = Enemy(1, 1, new Vector3(0.3f, 0, 1.1f));
        var b = Enemy(1, 1, new Vector3(-0.4f, 0, 1.0f));
        var flying = Enemy(1, 1, new Vector3(0, 0, 1.3f));
        var far = Enemy(1, 1, new Vector3(0, 0, 8f));
        Start();
        foreach (var e in new[] { a, b, flying, far }) e.BattleReady = true;
        bear.BattleReady = true;
        // Faces the bear along +Z, where the four foes stand, whatever way it turned during Start.
        bear.Transform.Rotation = Quaternion.Identity;
        flying.TagLayerCtrl(Tags.FLY);
        // No frame runs between these changes and the blow, so the physics must be told of the new
        // rotation before the blow looks for what it overlaps.
        Physics.SyncTransforms();
        // The order a, b, flying, far gives the indexes 0 to 3 used below.
        var before = new[] { a, b, flying, far }.Select(e => e.stat.Hp).ToArray();
        bear.GetComponent<AttackCtrl>()!.ActiveColider(false);
        Assert.Equal(before[0] - bear.stat.Damage, a.stat.Hp, 2);
        Assert.Equal(before[1] - bear.stat.Damage, b.stat.Hp, 2);
        Assert.Equal(before[2], flying.stat.Hp);
        Assert.Equal(before[3], far.stat.Hp);
    }

    [Fact]
    public void A_knock_back_throws_the_unit_makes_it_immune_while_flying_and_it_recovers_only_near_the_ground()
    {
        Fresh();
        var foe = Enemy(1, 1, new Vector3(0, 0, 5));
        Player(0, 0, new Vector3(0, 0, -10));
        Start();
        var hp = foe.stat.Hp;
        foe.UnitHitCharging(-10f, ImpulseAttack.ImpulsePower.Normal, ImpulseAttack.ImpulseDirection.BackUp);
        Assert.True(foe.CompareTag(Tags.FLY));
        Assert.Equal(UnitState.State.HitCharging, foe.state.unitState);
        Assert.Equal(hp - 10f, foe.stat.Hp, 3);
        // This throw and the hit after it come while the foe is flying, so only the first 10
        // points may be missing.
        foe.UnitHitCharging(-10f, ImpulseAttack.ImpulsePower.Hard, ImpulseAttack.ImpulseDirection.Circle);
        foe.UnitHit(-10f);
        Assert.Equal(hp - 10f, foe.stat.Hp, 3);
        // Held high, the clock does not run.
        for (var i = 0; i < 150; i++)
        {
            // Height is put back to 5 before each of 150 frames, 2.5 s in all, while X and Z stay
            // free. Once this stops, the foe falls and must recover within 5 s.
            foe.Transform.Position = new Vector3(foe.Transform.Position.X, 5f, foe.Transform.Position.Z);
            _f.Host.Tick(1 / 60f);
        }
        Assert.Equal(UnitState.State.HitCharging, foe.state.unitState);
        Assert.True(_f.Host.RunUntil(() => foe.state.unitState != UnitState.State.HitCharging, 5f));
        Assert.True(foe.CompareTag(Tags.ENEMY));
    }

    [Fact]
    public void A_super_body_is_not_moved_or_hurt_by_a_knock_back()
    {
        Fresh();
        var tank = Enemy(1, 14, new Vector3(0, 0, 8));
        Start();
        var hp = tank.stat.Hp;
        tank.UnitHitCharging(-50f, ImpulseAttack.ImpulsePower.SuperHard, ImpulseAttack.ImpulseDirection.Circle);
        // The blow is refused as a whole: not even its 50 points of damage are taken.
        Assert.Equal(hp, tank.stat.Hp);
        Assert.True(tank.CompareTag(Tags.ENEMY));
        Assert.NotEqual(UnitState.State.HitCharging, tank.state.unitState);
    }

    [Fact]
    public void A_unit_hit_twice_in_a_frame_dies_once()
    {
        Fresh();
        var foe = Enemy(1, 1, new Vector3(0, 0, 8));
        var other = Enemy(1, 1, new Vector3(3, 0, 8));
        Player(0, 0, new Vector3(0, 0, -8));
        Start();
        // Each of these hits is enough to kill, and both land before a frame can handle the death.
        // Die is then called once more on the dead unit.
        foe.UnitHit(-10000f);
        foe.UnitHit(-10000f);
        _f.Host.Tick(1 / 60f);
        foe.Die();
        _f.Host.Tick(1 / 60f);
        Assert.True(foe.CompareTag(Tags.DEATH));
        Assert.Equal(1, S.EnemysCount);
        Assert.Contains(other, S.EnemiesList);
        // A second death would show as twice the DropGold here, and as 0 enemies instead of 1
        // above.
        Assert.Equal(S.stageData!.DropGold, S.DropGoldTotal);
    }

    [Fact]
    public void A_dasher_inside_its_lower_band_never_dashes_and_one_in_its_band_dashes_and_stops_on_contact()
    {
        Fresh();
        var fox = Player(0, 3, new Vector3(0, 0, 0));
        var ai = fox.GetComponent<DashUnitAi>()!;
        // The foe stands 0.8 short of the lower limit of the band and is then held there.
        var near = Enemy(1, 1, new Vector3(0, 0, ai.TargetDetectMin - 0.8f));
        Start();
        near.BattleReady = true;
        var dashed = false;
        // Looks at each of 120 frames, because a short dash could begin and end between two later
        // checks.
        for (var i = 0; i < 120; i++) { _f.Host.Tick(1 / 60f); dashed |= fox.state.unitState == UnitState.State.Dashing; }
        Assert.False(dashed);

        Fresh();
        fox = Player(0, 3, new Vector3(0, 0, 0));
        // `ai` still belongs to the first fox, but only its band limits are read, and the second
        // fox is of the same kind. The foe starts 2 units beyond the middle of the band.
        var foe = Enemy(1, 1, new Vector3(0, 0, (ai.TargetDetectMin + ai.TargetDetectMax) / 2f + 2f));
        Start();
        foe.BattleReady = true;
        Assert.True(_f.Host.RunUntil(() => fox.state.unitState == UnitState.State.Dashing, 5f));
        Assert.True(_f.Host.RunUntil(() => fox.state.unitState != UnitState.State.Dashing, 5f));
        // The dash must not leave a changed speed behind once it ends.
        Assert.Equal(fox.stat.DefaultSpeed, fox.stat.Speed);
    }

    [Fact]
    public void A_leap_lands_within_a_quarter_of_where_the_target_stood()
    {
        Fresh();
        var rabbit = Player(0, 1, new Vector3(0, 0, 0));
        var ai = rabbit.GetComponent<DashUnitAi>()!;
        var foe = Enemy(1, 1, new Vector3(0, 0, ai.TargetDetectMax - 0.2f));
        Start();
        foe.BattleReady = true;
        Assert.True(_f.Host.RunUntil(() => ai.dasherJump, 8f), "the rabbit never leapt");
        // Taken at the moment of the leap, because the landing is measured against this point and
        // not against where the foe is later.
        var stood = foe.Transform.Position;
        Assert.True(_f.Host.RunUntil(() => !ai.dasherJump, 5f));
        var p = rabbit.Transform.Position;
        // X and Z are each allowed 0.25 on their own, plus a little for rounding.
        Assert.InRange(MathF.Abs(p.X - stood.X), 0f, 0.25f + 1e-3f);
        Assert.InRange(MathF.Abs(p.Z - stood.Z), 0f, 0.25f + 1e-3f);
        Assert.Equal(0f, p.Y, 3);
    }

    [Fact]
    public void A_leap_from_the_landing_point_itself_lands_at_once()
    {
        Fresh();
        var rabbit = Player(0, 1, new Vector3(2, 0, 2));
        var ai = rabbit.GetComponent<DashUnitAi>()!;
        var foe = Enemy(1, 1, new Vector3(2, 0, 2));
        Start();
        foe.BattleReady = true;
        // Start may have moved the two apart, so the rabbit is put exactly on the foe. Target and
        // state are then set by hand to leap over a distance of zero.
        rabbit.Transform.Position = foe.Transform.Position;
        rabbit.TargetUpdate(foe);
        rabbit.state.unitState = UnitState.State.Dashing;
        ai.DasherJump();
        Assert.False(ai.dasherJump);
        _f.Host.Run(2);
        Assert.False(ai.dasherJump);
        var q = rabbit.Transform.Rotation;
        // A NaN or an infinity in any component carries into the sum, so one check covers all
        // four. It guards against a direction worked out from a zero distance.
        Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W));
    }

    [Fact]
    public void A_charge_keeps_its_heading_for_a_second_and_a_half_and_throws_each_opponent_once()
    {
        Fresh();
        var boar = Player(0, 5, new Vector3(0, 0, 0));
        var ai = boar.GetComponent<DashUnitAi>()!;
        // The foes stand almost in a line at 9, 11 and 13 units, so that one charge can meet more
        // than one.
        var foes = new[] { Enemy(1, 1, new Vector3(0, 0, 9f)), Enemy(1, 1, new Vector3(0.6f, 0, 11f)), Enemy(1, 1, new Vector3(-0.6f, 0, 13f)) };
        Start();
        foreach (var e in foes) e.BattleReady = true;
        var hp = foes.Select(e => e.stat.Hp).ToArray();
        Assert.True(_f.Host.RunUntil(() => boar.state.unitState == UnitState.State.Charging, 8f), "the boar never charged");
        var heading = boar.Transform.EulerAngles.Y;
        var start = Time.time;
        var hits = new int[foes.Length];
        var last = hp.ToArray();
        // The limit of 3 s keeps a charge that never ends from hanging the test; the time check
        // below then fails instead.
        while (boar.state.unitState == UnitState.State.Charging && Time.time - start < 3f)
        {
            _f.Host.Tick(1 / 60f);
            // The state is read again because the tick may have ended the charge, after which the
            // boar is free to turn.
            if (boar.state.unitState == UnitState.State.Charging) Assert.Equal(heading, boar.Transform.EulerAngles.Y, 1);
            // Each drop in health since the last look counts as one hit, so a foe struck twice in
            // different frames shows as 2.
            for (var i = 0; i < foes.Length; i++)
                if (foes[i].stat.Hp < last[i]) { hits[i]++; last[i] = foes[i].stat.Hp; }
        }
        Assert.InRange(Time.time - start, 1.4f, 1.6f);
        Assert.All(hits, h => Assert.True(h <= 1));
        // Which foes are met is left open, but without one hit the limit of one each would prove
        // nothing.
        Assert.True(hits.Sum() >= 1, "the charge threw nobody");
    }

    [Fact]
    public void A_knock_back_during_a_charge_starts_the_next_charge_from_zero()
    {
        Fresh();
        var boar = Player(0, 5, new Vector3(0, 0, 0));
        var ai = boar.GetComponent<DashUnitAi>()!;
        var foe = Enemy(1, 1, new Vector3(0, 0, 20f));
        Start();
        foe.BattleReady = true;
        // The state is forced, so the charge does not depend on distance or chance.
        boar.state.unitState = UnitState.State.Charging;
        _f.Run(0.5f);
        // Shows that the clock had been running; without this the zero below could be a clock that
        // never started.
        Assert.True(ai.charger.ChargingTime > 0.3f);
        boar.UnitHitCharging(-1f, ImpulseAttack.ImpulsePower.Normal, ImpulseAttack.ImpulseDirection.BackUp);
        Assert.Equal(0f, ai.charger.ChargingTime);
    }

    [Fact]
    public void A_special_attack_that_never_ends_by_event_returns_to_trace_when_its_clip_is_over()
    {
        Fresh();
        var bear = Player(0, 9, new Vector3(0, 0, 0));
        var foe = Enemy(1, 1, new Vector3(0, 0, 12f));
        Start();
        foe.BattleReady = true;
        bear.ani!.Enabled = false; // no clip events at all
        bear.TargetUpdate(foe);
        bear.state.unitState = UnitState.State.SpecificAttacking;
        // With the animator off no event can end the attack, so the way back must come from the
        // unit's own timing.
        Assert.True(_f.Host.RunUntil(() => bear.state.unitState != UnitState.State.SpecificAttacking, 3f));
        Assert.Equal(UnitState.State.Trace, bear.state.unitState);
    }

    /// <summary>
    /// The first row meets all three conditions, and each of the others breaks just one: the
    /// height, the distance or the timer.
    /// </summary>
    [Theory]
    // target height, distance, timer ready -> may cast
    [InlineData(0f, 2f, true, true)]
    [InlineData(1.6f, 2f, true, false)]
    [InlineData(0f, 9f, true, false)]
    [InlineData(0f, 2f, false, false)]
    public void A_special_attack_needs_a_low_target_inside_its_band_and_a_full_timer(float height, float distance, bool ready, bool expected)
    {
        Fresh();
        var bear = Player(0, 9, new Vector3(0, 0, 0));
        var foe = Enemy(1, 1, new Vector3(0, height, distance));
        Start();
        var info = bear.GetComponent<NormalUnitAi>()!.specificAttackInfo;
        // A new battle starts the timer part way, between half and two thirds of the full time
        // with 0.1 s of slack. A full time of 6 s would allow 2.9 to 4.1 s.
        Assert.InRange(info.DelayTime, info.TargetActiveTime * 0.5f - 0.1f, info.TargetActiveTime / 1.5f + 0.1f);
        info.DelayTime = ready ? info.TargetActiveTime : 0f;
        bear.TargetUpdate(foe);
        // Put back after Start, whose frames may have moved the foe or let it drop from its
        // height.
        foe.Transform.Position = new Vector3(0, height, distance);
        Assert.Equal(expected, bear.ReturnSpecificAvailbe(info));
    }

    [Fact]
    public void A_golden_deer_casts_on_its_timer_and_a_dark_deer_only_inside_its_band()
    {
        Fresh();
        var golden = Player(2, 3, new Vector3(-6, 0, 0));
        var dark = Player(2, 4, new Vector3(6, 0, 0));
        var foe = Enemy(1, 1, new Vector3(0, 0, 40f));
        Start();
        foe.BattleReady = true;
        // Without speed the deer cannot close the 40 units themselves, so the foe stays out of the
        // dark deer's band for the whole 20 s.
        golden.stat.Speed = dark.stat.Speed = 0f;
        var gSkill = golden.GetComponent<GoldenDeerAi>()!.specificAttackInfo;
        var dSkill = dark.GetComponent<GoldenDeerAi>()!.specificAttackInfo;
        int gCasts = 0, dCasts = 0;
        bool gWas = false, dWas = false;
        for (var i = 0; i < 60 * 20; i++)
        {
            _f.Host.Tick(1 / 60f);
            var g = gSkill.lowRangedSkillCtrl!.Activing; var d = dSkill.lowRangedSkillCtrl!.Activing;
            // A skill can stay active over many frames, so a cast is counted only on the frame
            // where it turns from inactive to active.
            if (g && !gWas) gCasts++;
            if (d && !dWas) dCasts++;
            gWas = g; dWas = d;
        }
        Assert.True(gCasts >= 2, $"golden deer cast {gCasts} times in 20 s");
        Assert.Equal(0, dCasts);
        // The dark deer's timer is full, so it was the band alone that held the cast back.
        Assert.True(dSkill.DelayTime >= dSkill.TargetActiveTime);
        // Moves the foe to the middle of the band; with the timer already full, the cast must
        // follow within 1 s.
        foe.Transform.Position = dark.Transform.Position + new Vector3(0, 0, (dSkill.MinRange + dSkill.MaxRange) / 2f);
        Assert.True(_f.Host.RunUntil(() => dSkill.lowRangedSkillCtrl!.Activing, 1f));
    }

    [Fact]
    public void A_ranged_unit_aims_and_fires_from_the_pool_even_at_a_target_inside_its_minimum_range()
    {
        Fresh();
        var sniper = Enemy(1, 10, new Vector3(0, 0, 10));
        var ai = sniper.GetComponent<RangerAi>()!;
        Assert.True(ai.MinRange > 1f);
        // Half the minimum range puts the mouse well inside the zone that a ranged unit might
        // refuse to fire into.
        var mouse = Player(0, 0, new Vector3(0, 0, 10 - ai.MinRange * 0.5f));
        Start();
        mouse.BattleReady = true;
        mouse.stat.Hp = mouse.stat.DefaultHp = 1e7f;
        var table = _f.Pools.rangedWeapons[(int)ai.rangedWeapon.weaponType].memoryPoolTable;
        Assert.Equal(3, table.targetMaxCount);
        var fired = false;
        // Pool use is latched at each check, because a shot may be back in the pool by the time
        // the loop ends.
        _f.Host.RunUntil(() => { fired |= MemoryPoolManager.InUse(table) > 0; return mouse.stat.Hp < 1e7f; }, 8f);
        Assert.True(fired);
        Assert.True(mouse.stat.Hp < 1e7f, "the sniper never hurt the unit pressing against it");
        // Shooting has its own state, RangerAttack, which ShotsAt counts; Attack is the one the
        // mouse enters in its close fights.
        Assert.NotEqual(UnitState.State.Attack, sniper.state.unitState);
    }

    /// <summary>Shots a shooter starts in the given game time at a game speed, against a still target in range.</summary>
    int ShotsAt(float timeScale, float seconds)
    {
        // Begins a new fight on each call, so that shots and timers of one speed do not carry over
        // to the next.
        Fresh();
        var hunter = Enemy(1, 0, new Vector3(0, 0, 10));
        var mouse = Player(0, 0, new Vector3(0, 0, 4));
        Start();
        mouse.BattleReady = true;
        mouse.stat.Hp = mouse.stat.DefaultHp = 1e7f;
        Time.timeScale = timeScale;
        var shots = 0;
        var was = hunter.state.unitState;
        // The end is set in game time, so at speed 3 the 30 s pass in about 600 frames instead of
        // 1800. A shooter that lost time at each frame would fall behind.
        var end = Time.time + seconds;
        while (Time.time < end)
        {
            _f.Host.Tick(1 / 60f);
            var now = hunter.state.unitState;
            // Counts entries into the state, not the frames spent in it.
            if (now == UnitState.State.RangerAttack && was != UnitState.State.RangerAttack) shots++;
            was = now;
        }
        // The scale is static and would otherwise still apply to the next call and to later tests.
        Time.timeScale = 1f;
        return shots;
    }

    [Fact]
    public void A_shooter_fires_as_often_at_double_and_triple_game_speed_as_at_normal_speed()
    {
        var normal = ShotsAt(1f, 30f);
        Assert.True(normal >= 10, $"only {normal} shots in 30 s");
        foreach (var scale in new[] { 2f, 3f })
        {
            var fast = ShotsAt(scale, 30f);
            // Fast play may lose up to 15 percent: with 10 shots at normal speed, at least 9 are
            // needed.
            Assert.True(fast >= normal * 0.85f, $"{fast} shots at speed {scale} against {normal} at speed 1");
        }
    }

    /// <summary>
    /// Counts how often the effect starts it again, which makes the restarts visible to the test.
    /// </summary>
    sealed class Restarts : Component, IRestartable
    {
        public int Count;
        public void Restart() => Count++;
    }

    [Fact]
    public void A_reused_effect_starts_its_parts_again_and_hands_itself_back_only_after_its_latest_start()
    {
        Fresh();
        var go = new GameObject("Fx");
        var fx = go.AddComponent<EffectCtrl>();
        fx.DestroyTime = 0.5f;
        var part = new GameObject("Part", go.Transform).AddComponent<Restarts>();
        var hidden = new GameObject("Hidden", go.Transform);
        var hiddenPart = hidden.AddComponent<Restarts>();
        // Inactive during the first start, so it must be passed over: the counts are 1 and 0.
        // Shown before the second start, it is included, which gives 2 and 1.
        hidden.SetActive(false);
        fx.Default();
        Assert.Equal(1, part.Count);
        Assert.Equal(0, hiddenPart.Count);
        _f.Run(0.3f);
        // Handed back early and started again: the first start's time no longer counts.
        go.SetActive(false);
        go.SetActive(true);
        hidden.SetActive(true);
        fx.Default();
        Assert.Equal(2, part.Count);
        Assert.Equal(1, hiddenPart.Count);
        // Now 0.65 s have passed since the first start but only 0.35 s since the second. With a
        // DestroyTime of 0.5 s, a tag here would come from the outdated first start. After 0.25 s
        // more the second start is 0.6 s old and the tag is due.
        _f.Run(0.35f);
        Assert.NotEqual(Tags.REMOVE, go.Tag);
        _f.Run(0.25f);
        Assert.Equal(Tags.REMOVE, go.Tag);
        // Hidden while running, it stays out of the way until started again.
        fx.Default();
        go.SetActive(false);
        // Twice the DestroyTime passes while the object is hidden. It was tagged for removal just
        // before, so the tag must also have been cleared along the way.
        _f.Run(1f);
        go.SetActive(true);
        _f.Host.Tick(1 / 60f);
        Assert.NotEqual(Tags.REMOVE, go.Tag);
    }

    [Fact]
    public void A_bullet_passes_through_flying_and_dead_units_and_hurts_one_opponent_once()
    {
        Fresh();
        var gunner = Enemy(1, 0, new Vector3(0, 0, 10));
        var flying = Player(0, 3, new Vector3(0, 0, 7));
        var dead = Player(0, 3, new Vector3(0, 0, 5));
        var target = Player(0, 3, new Vector3(0, 0, 3));
        var behind = Player(0, 3, new Vector3(0, 0, 1.5f));
        Start();
        foreach (var b in new[] { gunner, flying, dead, target, behind }) b.BattleReady = true;
        // Tagged after Start, once the units are released, so the two stand in the line of fire as
        // a flying and a dead unit.
        flying.TagLayerCtrl(Tags.FLY);
        dead.TagLayerCtrl(Tags.DEATH);
        var hp = new[] { flying, dead, target, behind }.Select(b => b.stat.Hp).ToArray();
        var muzzle = new GameObject("Muzzle").Transform;
        // Turned by 180 degrees to fire towards -Z, where the four player units stand one behind
        // the other at 7, 5, 3 and 1.5.
        muzzle.SetPositionAndRotation(new Vector3(0, 0.5f, 9.3f), Vec.Euler(0, 180, 0));
        _f.Pools.RangedAttack(MemoryPoolManager.RangerWeaponType.Bullet, muzzle, target, 30f, Tags.PLAYER);
        _f.Run(1.5f);
        Assert.Equal(hp[0], flying.stat.Hp);
        Assert.Equal(hp[1], dead.stat.Hp);
        Assert.Equal(hp[2] - 30f, target.stat.Hp, 2);
        // The first unit that can be hit uses up the bullet, so the one behind it keeps all its
        // health.
        Assert.Equal(hp[3], behind.stat.Hp);
    }

    [Fact]
    public void An_explosion_hurts_each_opponent_inside_once_per_blast_and_not_those_walking_in_later()
    {
        Fresh();
        var a = Player(0, 3, new Vector3(0, 0, 5));
        var b = Player(0, 3, new Vector3(0.8f, 0, 5));
        var later = Player(0, 3, new Vector3(8, 0, 5));
        Enemy(1, 1, new Vector3(0, 0, 30));
        Start();
        foreach (var u in new[] { a, b, later }) u.BattleReady = true;
        var shot = Templates.Instantiate(UnitBehaviours.ProjectileTemplate(MemoryPoolManager.RangerWeaponType.RoketLauncer));
        // Half-way between the two units at x 0 and 0.8, so the blast reaches both alike.
        shot.Transform.Position = new Vector3(0.4f, 0.5f, 5f);
        var rocket = shot.GetComponent<RocketCtrl>()!;
        rocket.Default(50f, a, Tags.PLAYER);
        _f.Host.Tick(1 / 60f);
        rocket.Explode();
        // The second call must do nothing; a second blast would take 100 instead of 50.
        rocket.Explode();
        var ha = a.stat.Hp; var hb = b.stat.Hp;
        Assert.Equal(a.stat.DefaultHp - 50f, ha, 2);
        Assert.Equal(b.stat.DefaultHp - 50f, hb, 2);
        // Walks to half a unit from the centre just after the blast, to show that the place itself
        // does no more harm.
        later.Transform.Position = new Vector3(0.4f, 0, 5.5f);
        _f.Run(0.3f);
        Assert.Equal(later.stat.DefaultHp, later.stat.Hp);
        Assert.Equal(ha, a.stat.Hp);
    }

    [Fact]
    public void A_trap_springs_only_on_a_living_player_unit_and_hurts_it_once()
    {
        Fresh();
        var trap = S.UnitInstantiate_Stage_Build(_f.Gm.BuildingList[0], new Vector2Int(0, 0))!;
        trap.Transform.Position = new Vector3(0, 0, 5);
        var ai = trap.GetComponent<TrapAi>()!;
        var walker = Enemy(1, 1, new Vector3(0, 0, 5));
        var mouse = Player(0, 3, new Vector3(6, 0, 5));
        var second = Player(0, 3, new Vector3(-6, 0, 5));
        Start();
        // Without speed the units change place only when the test moves them, so it decides who
        // stands on the trap.
        foreach (var u in new[] { walker, mouse, second }) u.stat.Speed = 0f;
        _f.Run(0.3f);
        // The enemy has stood on the trap for the whole 0.3 s and it is still unsprung.
        Assert.False(ai.TrapActive);
        walker.Transform.Position = new Vector3(0, 0, 30);
        mouse.Transform.Position = new Vector3(0, 0, 5);
        _f.Run(0.3f);
        Assert.True(ai.TrapActive);
        Assert.Equal(mouse.stat.DefaultHp - ai.Damage, mouse.stat.Hp, 2);
        mouse.Transform.Position = new Vector3(6, 0, 5);
        second.Transform.Position = new Vector3(0, 0, 5);
        _f.Run(0.3f);
        // The trap was already sprung by the mouse, so neither the newcomer nor the mouse loses
        // anything more.
        Assert.Equal(second.stat.DefaultHp, second.stat.Hp);
        Assert.Equal(mouse.stat.DefaultHp - ai.Damage, mouse.stat.Hp, 2);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void A_destroyed_barrier_shatters_or_topples_and_leaves_its_attackers_without_a_target(int index, bool topples)
    {
        Fresh();
        var go = S.UnitInstantiate_Stage_Build(_f.Gm.BuildingList[index], new Vector2Int(2, 2))!;
        var barrier = go.GetComponent<BarrierAi>()!;
        var attacker = Player(0, 3, go.Transform.Position + new Vector3(0, 0, -3));
        Start();
        // Gives the attacker the barrier as its target; otherwise the last check would not show
        // that the target was dropped.
        attacker.TargetUpdate(barrier.body!);
        // Set directly without a blow, so the barrier has to notice in its own update that its
        // health is gone.
        barrier.body!.stat.Hp = 0f;
        _f.Run(0.2f);
        Assert.True(barrier.diy);
        if (topples) Assert.True(go.CompareTag(Tags.DEATH));
        else
        {
            Assert.True(go.IsDestroyed);
            // The pieces lie on the dead layer for a while and must be gone after another 3.2 s.
            Assert.Contains(GameObject.FindObjectsOfType<MeshRenderer>(), r => r.GameObject.Name.EndsWith("Piece") && r.GameObject.Layer == Layers.DEATH);
            _f.Run(3.2f);
            Assert.DoesNotContain(GameObject.FindObjectsOfType<MeshRenderer>(), r => r.GameObject.Name.EndsWith("Piece"));
        }
        Assert.False(attacker.BodyHasAvailbeTarget());
    }

    [Fact]
    public void An_impulse_volume_takes_the_owners_damage_from_the_opponent_it_throws()
    {
        Fresh();
        var owner = Player(0, 3, new Vector3(0, 0, 0));
        var foe = Enemy(1, 1, new Vector3(0, 0, 1f));
        Start();
        foe.BattleReady = true;
        owner.BattleReady = true;
        var volume = new GameObject("Impulse", owner.Transform);
        // Hangs on the owner one unit ahead of it, which is where the foe was placed.
        volume.Transform.LocalPosition = new Vector3(0, 0.5f, 1f);
        var impulse = volume.AddComponent<ImpulseAttack>();
        // Adding the component leaves the object inactive, so the blow begins only when it is
        // switched on below.
        Assert.False(volume.ActiveSelf);
        var hp = foe.stat.Hp;
        volume.SetActive(true);
        _f.Run(0.2f);
        Assert.Equal(hp - owner.stat.Damage, foe.stat.Hp, 2);
        Assert.True(foe.CompareTag(Tags.FLY));
    }

    [Theory]
    // attacker (race, index; its third variant throws), the unit it fights
    [InlineData(1, 1, 0, 0)] // woodcutter on a mouse
    [InlineData(0, 1, 1, 1)] // rabbit on a woodcutter
    public void After_a_blow_that_throws_its_target_the_attacker_swings_its_other_variants_again(int race, int index, int foeRace, int foeIndex)
    {
        Fresh();
        // Race 1 fights on the enemy side at z 3 and race 0 on the player side at z 0, so the
        // target always takes the other side and place.
        var attacker = race == 1 ? Enemy(race, index, new Vector3(0, 0, 3)) : Player(race, index, new Vector3(0, 0, 0));
        var target = race == 1 ? Player(foeRace, foeIndex, new Vector3(0, 0, 0)) : Enemy(foeRace, foeIndex, new Vector3(0, 0, 3));
        Start();
        // The target only takes blows and walks back after each throw: its blows have no one to deal them.
        target.GetComponent<AttackCtrl>()!.thisBody = null;
        target.stat.Hp = target.stat.DefaultHp = 1e7f;
        attacker.stat.Hp = attacker.stat.DefaultHp = 1e7f;
        var throws = 0;
        var plainAfterThrow = 0;
        target.Knocked += () => throws++;
        var hp = target.stat.Hp;
        _f.Host.RunUntil(() =>
        {
            // A plain blow is a drop in health since the last check that leaves the target
            // unthrown, and it counts only after the first throw.
            if (target.stat.Hp < hp && target.state.unitState != UnitState.State.HitCharging && throws > 0) plainAfterThrow++;
            hp = target.stat.Hp;
            // Stops at six throws or after 90 s. Three are enough below, so a slow fight can still
            // pass.
            return throws >= 6;
        }, 90f);
        Assert.True(throws >= 3, $"only {throws} throws in the fight");
        // Two of the three variants strike without throwing: one throw must not make every later swing a throw.
        Assert.True(plainAfterThrow >= 2, $"{plainAfterThrow} plain blows after the first of {throws} throws");
    }

    [Theory]
    // how far in front of the attacker the target is put once they fight; whether the attacker keeps it
    [InlineData(1.3f, true)]  // apart, but inside the blow box
    [InlineData(6f, false)]   // out of reach
    public void Losing_contact_keeps_the_target_only_while_it_is_within_the_blows_reach(float ahead, bool kept)
    {
        Fresh();
        var mouse = Player(0, 0, new Vector3(0, 0, 0));
        var foe = Enemy(1, 1, new Vector3(0, 0, 3));
        Start();
        foe.stat.Speed = 0f;
        foe.GetComponent<AttackCtrl>()!.thisBody = null;
        mouse.stat.Hp = mouse.stat.DefaultHp = 1e7f;
        foe.stat.Hp = foe.stat.DefaultHp = 1e7f;
        // The pair must really be fighting first, because the rule is about losing a contact that
        // existed.
        Assert.True(_f.Host.RunUntil(() => mouse.state.unitState == UnitState.State.Attack, 10f));
        var touching = Vector3.Distance(mouse.Transform.Position, foe.Transform.Position);
        // Keeps the mouse from walking after the foe and closing the gap again.
        mouse.stat.Speed = 0f;
        var forward = Vector3.Normalize(foe.Transform.Position - mouse.Transform.Position);
        // The direction has length 1, so the foe lands exactly 1.3 or 6 units from the mouse, on
        // the line between them.
        foe.Transform.Position = mouse.Transform.Position + forward * ahead;
        _f.Run(0.1f);
        // Keeping means both the same target and the Attack state; for the far row it is enough
        // that one of the two is gone.
        Assert.True(kept == (mouse.GetTargetBody_a() == foe && mouse.state.unitState == UnitState.State.Attack),
            $"touching at {touching}, put {ahead} ahead: {mouse.state.unitState}, target {mouse.GetTargetBody_a()?.GameObject.Name}");
    }
}
