/*
 * Builds animator controllers in code and shares one among units that need the same events. For
 * settles a unit's blows, special and death events from its recipe or from defaults, then looks
 * them up in Cache and calls Build on a miss. Build makes the parameters and the idle, walk,
 * tumble and death states, then hands over to Ranged or Melee, which add their own states and wire
 * the transitions. Movement in the clips is aimed at the child named by PivotName, so a model must
 * have a child of that name to be seen moving.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The stand-in models' animator controllers: the same states, parameters and events as the real models' (idle,
/// walk, run, three attack variants, special, tumble, death; aim and fire for shooters), with simple whole-body
/// moves of the model's pivot, so stand-ins fight through the real event path.
/// </summary>
public static class StandInAnimation
{
    public const string PivotName = "Look";

    /// <summary>
    /// Read and written only under its own lock in For. Entries are never removed, and units with
    /// the same key share one controller, so altering a controller after Build would alter it for
    /// all of them.
    /// </summary>
    static readonly Dictionary<string, AnimatorController> Cache = new();

    /// <summary>The blows of the three variants when no recipe names them: heavier bodies strike around them.</summary>
    public static string[] DefaultBlows(UnitTemplateInfo info) => info.MeshType is "big" or "Super"
        ? [UnitEvents.SingleAttack, UnitEvents.MultipleAttackActive, UnitEvents.ImpulseAttackActive]
        : [UnitEvents.SingleAttack, UnitEvents.SingleAttack, UnitEvents.SingleImpulseAttack];

    /// <summary>
    /// A recipe's blows are used only if there are exactly three, one per attack variant, and its
    /// special only if it has an entry. Its death events are used even when empty, which means
    /// none; the default applies only when the recipe or its list is null.
    /// </summary>
    public static AnimatorController For(UnitTemplateInfo info, ModelRecipe? recipe)
    {
        var ranged = info.Behaviour == "RangerAi";
        var blows = recipe is { Attacks.Length: 3 } ? recipe.Attacks : DefaultBlows(info);
        var special = recipe is { Special.Length: > 0 } ? recipe.Special : [UnitEvents.LowSkillAttack];
        var death = recipe?.Death ?? (info.WeaponType == "TankBullet" ? [UnitEvents.DieSound] : []);
        // The key holds every choice Build depends on, so equal keys mean interchangeable
        // controllers. A new input to Build must be added here as well, or units would be given
        // the wrong cached one.
        var key = $"{ranged}|{string.Join(",", blows)}|{string.Join(",", special)}|{string.Join(",", death)}";
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var c)) return c;
            c = Build(key, ranged, blows, special, death);
            Cache[key] = c;
            return c;
        }
    }

    /// <summary>
    /// A triangular pulse: 1 at the given time, falling evenly to 0 at width on either side. For a
    /// peak at 0.36 and width 0.2, time 0.46 gives 1 - 0.1 / 0.2 = 0.5.
    /// </summary>
    static float Bump(float t, float at, float width) => MathF.Max(0f, 1f - MathF.Abs(t - at) / width);

    static AnimatorController Build(string key, bool ranged, string[] blows, string[] special, string[] death)
    {
        var c = new AnimatorController("StandIn " + key);
        c.AddBool(UnitAnimParams.Attack).AddBool(UnitAnimParams.Moving).AddBool(UnitAnimParams.HitChargingState)
            .AddInt(UnitAnimParams.AttackType).AddBool(UnitAnimParams.Dashing)
            .AddFloat(UnitAnimParams.AttackSpeed, 1f).AddFloat(UnitAnimParams.AttackSpeedSpecial, 1f).AddFloat(UnitAnimParams.IdleRunSpeed, 1f)
            .AddTrigger(UnitAnimParams.Death).AddTrigger(UnitAnimParams.HitCharging).AddTrigger(UnitAnimParams.SpecificActivate)
            .AddBool(UnitAnimParams.AttackReady);

        // One whole sine wave fits the 1.2 second clip, so the loop joins without a jump.
        var idleClip = new AnimationClip(UnitStates.Idle, 1.2f, loop: true).Move(PivotName, t => new Vector3(0, 0.02f * MathF.Sin(t * MathF.PI * 2f / 1.2f), 0));
        var walkClip = new AnimationClip(UnitStates.Walk, 0.5f, loop: true)
            .Move(PivotName, t => new Vector3(0, 0.06f * MathF.Abs(MathF.Sin(t * MathF.PI * 2f / 0.5f)), 0));
        var deathClip = new AnimationClip(UnitStates.Death, 1f).Rotate(PivotName, t => new Vector3(0, 0, 90f * Mathf.Clamp01(t / 0.5f)));
        foreach (var e in death) deathClip.Event(0.05f, e);
        var tumbleClip = new AnimationClip(UnitStates.Tumble, 0.6f, loop: true).Rotate(PivotName, t => new Vector3(20f * MathF.Sin(t * 10f), 0, 0));

        var idle = c.AddState(UnitStates.Idle, idleClip, 1f, UnitAnimParams.IdleRunSpeed);
        var walk = c.AddState(UnitStates.Walk, walkClip, 1f, UnitAnimParams.IdleRunSpeed);
        var tumble = c.AddState(UnitStates.Tumble, tumbleClip);
        var dead = c.AddState(UnitStates.Death, deathClip);
        // Ranged units get no run or special state, so blows and special have no effect on them.
        if (ranged) Ranged(c, idle, walk, tumble, dead);
        else Melee(c, idle, walk, tumble, dead, blows, special);
        return c;
    }

    static void Melee(AnimatorController c, AnimatorState idle, AnimatorState walk, AnimatorState tumble, AnimatorState dead, string[] blows, string[] special)
    {
        var runClip = new AnimationClip(UnitStates.Run, 0.35f, loop: true)
            .Move(PivotName, t => new Vector3(0, 0.1f * MathF.Abs(MathF.Sin(t * MathF.PI * 2f / 0.35f)), 0))
            .Rotate(PivotName, _ => new Vector3(8f, 0, 0));
        var run = c.AddState(UnitStates.Run, runClip, 1f, UnitAnimParams.IdleRunSpeed);
        var attacks = new AnimatorState[3];
        for (var i = 0; i < 3; i++)
        {
            // The blows fall at 0.36, 0.40 and 0.44 seconds. The same time is the peak of the
            // lunge and the moment of the event, so the hit comes when the body is farthest
            // forward.
            var at = 0.36f + 0.04f * i;
            var clip = new AnimationClip(UnitStates.Attacks[i], 0.8f)
                .Move(PivotName, t => new Vector3(0, 0.05f * Bump(t, at, 0.2f), 0.25f * Bump(t, at, 0.25f)))
                .Rotate(PivotName, t => new Vector3(12f * Bump(t, at, 0.25f), i == 1 ? 25f * Bump(t, at, 0.3f) : 0f, 0));
            // The index event comes 0.1 seconds before the clip ends, so a listener can change
            // AttackType before the transitions that wait for the end are tested.
            clip.Event(at, blows[i]).Event(0.7f, UnitEvents.AttackIndexChange);
            attacks[i] = c.AddState(UnitStates.Attacks[i], clip, 1f, UnitAnimParams.AttackSpeed);
        }
        var specialClip = new AnimationClip(UnitStates.Special, 1.6f)
            .Move(PivotName, t => new Vector3(0, 0.4f * Bump(t, 0.6f, 0.3f), 0))
            .Rotate(PivotName, t => new Vector3(-25f * Bump(t, 0.6f, 0.3f), 0, 0));
        specialClip.Event(0f, UnitEvents.SpecificStart);
        // The leap peaks at 0.6 and lands at 0.9, so these go off on the way down, at a height of
        // 0.4 * (1 - 0.22 / 0.3), about 0.11.
        foreach (var e in special) specialClip.Event(0.82f, e);
        specialClip.Event(1.5f, UnitEvents.SpecificEnd);
        var spec = c.AddState(UnitStates.Special, specialClip, 1f, UnitAnimParams.AttackSpeedSpecial);

        // Tumble and death are left out: a tumbling unit can still die but cannot start a second
        // tumble, and nothing leads out of death.
        var live = new[] { idle, walk, run, attacks[0], attacks[1], attacks[2], spec };
        foreach (var s in live.Append(tumble)) s.AddTransition(dead).If(UnitAnimParams.Death);
        foreach (var s in live) s.AddTransition(tumble).If(UnitAnimParams.HitCharging);
        // Tumble is entered by a trigger but left by a bool, so HitChargingState must already be
        // true when HitCharging fires, or the tumble ends at once.
        tumble.AddTransition(idle).IfNot(UnitAnimParams.HitChargingState).Fade(0.1f);
        foreach (var s in live.Where(s => s != spec)) s.AddTransition(spec).If(UnitAnimParams.SpecificActivate);
        spec.AddTransition(idle).ExitAt(1f);
        foreach (var s in new[] { idle, walk })
        {
            s.AddTransition(run).If(UnitAnimParams.Dashing);
            // AttackType must be 0, 1 or 2; with any other value no attack starts.
            for (var i = 0; i < 3; i++) s.AddTransition(attacks[i]).If(UnitAnimParams.Attack).Equal(UnitAnimParams.AttackType, i);
        }
        idle.AddTransition(walk).If(UnitAnimParams.Moving);
        walk.AddTransition(idle).IfNot(UnitAnimParams.Moving);
        run.AddTransition(idle).IfNot(UnitAnimParams.Dashing);
        for (var i = 0; i < 3; i++)
        {
            var a = attacks[i];
            // Dashing or losing Attack cuts a blow short, while a change of variant waits for the
            // clip's end. In variant 0 with AttackType 1, the clip plays out and variant 1
            // follows; if the type is still 0, the self-transition below restarts the clip and its
            // events.
            a.AddTransition(run).If(UnitAnimParams.Dashing);
            a.AddTransition(idle).IfNot(UnitAnimParams.Attack);
            for (var j = 0; j < 3; j++)
                if (j != i) a.AddTransition(attacks[j]).ExitAt(1f).If(UnitAnimParams.Attack).Equal(UnitAnimParams.AttackType, j);
            a.AddTransition(a).ExitAt(1f).If(UnitAnimParams.Attack).Equal(UnitAnimParams.AttackType, i);
        }
    }

    static void Ranged(AnimatorController c, AnimatorState idle, AnimatorState walk, AnimatorState tumble, AnimatorState dead)
    {
        var aim = c.AddState(UnitStates.Aim, new AnimationClip(UnitStates.Aim, 1f, loop: true));
        var fireClip = new AnimationClip(UnitStates.Fire, 0.7f).Move(PivotName, t => new Vector3(0, 0, -0.08f * Bump(t, 0.12f, 0.15f)));
        // The shot at 0.1 comes just before the recoil peaks at 0.12. The ready event at 0.55
        // leaves 0.15 seconds to set AttackReady before the end of the clip decides between
        // another shot and aiming.
        fireClip.Event(0f, UnitEvents.RangerAttackStart).Event(0.1f, UnitEvents.RangeAttack).Event(0.55f, UnitEvents.RangerAttackReady);
        var fire = c.AddState(UnitStates.Fire, fireClip, 1f, UnitAnimParams.AttackSpeed);
        var live = new[] { idle, walk, aim, fire };
        foreach (var s in live.Append(tumble)) s.AddTransition(dead).If(UnitAnimParams.Death);
        foreach (var s in live) s.AddTransition(tumble).If(UnitAnimParams.HitCharging);
        tumble.AddTransition(idle).IfNot(UnitAnimParams.HitChargingState);
        idle.AddTransition(aim).If(UnitAnimParams.Attack);
        idle.AddTransition(walk).If(UnitAnimParams.Moving);
        walk.AddTransition(aim).If(UnitAnimParams.Attack);
        walk.AddTransition(idle).IfNot(UnitAnimParams.Moving);
        aim.AddTransition(fire).If(UnitAnimParams.AttackReady);
        // Walking off needs Attack to be false, so a unit with a target keeps aiming even while
        // Moving is set.
        aim.AddTransition(walk).If(UnitAnimParams.Moving).IfNot(UnitAnimParams.Attack);
        aim.AddTransition(idle).IfNot(UnitAnimParams.Attack);
        // Both ways on wait for the clip's end, so only death or a tumble interrupts a shot; idle
        // and walk are reached through aim.
        fire.AddTransition(fire).ExitAt(1f).If(UnitAnimParams.AttackReady);
        fire.AddTransition(aim).ExitAt(1f).IfNot(UnitAnimParams.AttackReady);
    }
}
