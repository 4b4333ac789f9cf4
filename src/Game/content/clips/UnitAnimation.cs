using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The animation parameters the unit code writes (every unit controller has them all).</summary>
public static class UnitAnimParams
{
    public const string Attack = "Attack";
    public const string Moving = "Moving";
    public const string HitChargingState = "HitChargingState";
    public const string AttackType = "AttackType";
    public const string Dashing = "Dashing";
    public const string AttackSpeed = "AttackSpeed";
    public const string AttackSpeedSpecial = "AttackSpeedSpecial";
    public const string IdleRunSpeed = "IdleRunSpeed";
    public const string Death = "Death";
    public const string HitCharging = "HitCharging";
    public const string SpecificActivate = "SpecificActivate";
    public const string AttackReady = "AttackReady";

    /// <summary>The trap's spring trigger.</summary>
    public const string TrapAttack = "ATTACK";
}

/// <summary>State names of the unit controllers; each state plays the clip of the same name.</summary>
public static class UnitStates
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Run = "Run";
    public const string Attack0 = "Attack0";
    public const string Attack1 = "Attack1";
    public const string Attack2 = "Attack2";
    public const string Special = "Special";
    public const string Tumble = "Tumble";
    public const string Death = "Death";
    public const string Aim = "Aim";
    public const string Fire = "Fire";
    public const string Armed = "Armed";
    public const string Snap = "Snap";

    public static readonly string[] Attacks = [Attack0, Attack1, Attack2];
}

/// <summary>Names of the animation events the clips fire (the receivers are the unit's combat components).</summary>
public static class UnitEvents
{
    public const string SingleAttack = "SingleAttack";
    public const string SingleImpulseAttack = "SingleImpulseAttack";
    public const string MultipleAttackActive = "MultipleAttackActive";
    public const string ImpulseAttackActive = "ImpulseAttackActive";
    public const string AttackIndexChange = "AttackIndexChange";
    public const string LowSkillAttack = "LowSkillAttack";
    public const string LowSkillAttackWaiting = "LowSkillAttack_Watiging";
    public const string SpecificStart = "SpecificStart";
    public const string SpecificEnd = "SpecificEnd";
    public const string RangerAttackReady = "RangerAttackReady";
    public const string RangerAttackStart = "RangerAttackStart";
    public const string RangeAttack = "RangeAttack";
    public const string DieSound = "DieSound";

    /// <summary>The blows an attack variant may deal.</summary>
    public static readonly string[] Blows = [SingleAttack, SingleImpulseAttack, MultipleAttackActive, ImpulseAttackActive];

    /// <summary>What a special attack may call at its cast.</summary>
    public static readonly string[] SpecialCasts = [LowSkillAttack, LowSkillAttackWaiting, MultipleAttackActive, ImpulseAttackActive, SingleImpulseAttack];

    /// <summary>What a death clip may call.</summary>
    public static readonly string[] DeathCalls = [DieSound];
}

/// <summary>The clips of one model, by state.</summary>
internal sealed class ClipSet
{
    public readonly Dictionary<string, AnimationClip?> Clips = new();

    public AnimationClip? this[string state]
    {
        get => Clips.GetValueOrDefault(state);
        set => Clips[state] = value;
    }
}

/// <summary>
/// Builds each model's animator controller: the clips of its body plan, fitted to its proportions, and the state
/// machine that the unit parameters drive. One controller per model, shared by all its copies.
/// </summary>
public static class UnitAnimation
{
    /// <summary>The controller of a model, made on first use.</summary>
    public static AnimatorController ControllerFor(ModelPlan plan)
    {
        lock (plan)
            return plan.Controller ??= Build(plan);
    }

    /// <summary>Puts an animator with the model's controller on the object the plan names.</summary>
    public static Animator Attach(GameObject root, ModelPlan plan)
    {
        var host = plan.AnimatorOnPivot ? root.Transform.Find(ModelPlan.PivotName)!.GameObject : root;
        var animator = host.AddComponent<Animator>();
        animator.Controller = ControllerFor(plan);
        animator.EventTable = UnitEventTable.Table;
        // Events from a pivot's animator reach the unit's components on the root.
        if (plan.AnimatorOnPivot) host.AddComponent<AnimationEventForwarder>();
        return animator;
    }

    static AnimatorController Build(ModelPlan plan)
    {
        var rig = new ClipRig(plan);
        var clips = plan.Model.Kind switch
        {
            ModelKind.Quadruped => QuadrupedClips.Make(rig),
            ModelKind.Biped => BipedClips.Make(rig),
            ModelKind.Vehicle => VehicleClips.Make(rig),
            ModelKind.Trap => BuildingClips.MakeTrap(rig),
            _ => BuildingClips.MakeBarrier(rig),
        };
        var c = new AnimatorController(plan.Recipe.Template);
        c.AddBool(UnitAnimParams.Attack).AddBool(UnitAnimParams.Moving).AddBool(UnitAnimParams.HitChargingState)
            .AddInt(UnitAnimParams.AttackType).AddBool(UnitAnimParams.Dashing)
            .AddFloat(UnitAnimParams.AttackSpeed, 1f).AddFloat(UnitAnimParams.AttackSpeedSpecial, 1f).AddFloat(UnitAnimParams.IdleRunSpeed, 1f)
            .AddTrigger(UnitAnimParams.Death).AddTrigger(UnitAnimParams.HitCharging).AddTrigger(UnitAnimParams.SpecificActivate)
            .AddBool(UnitAnimParams.AttackReady);
        switch (plan.Model.Kind)
        {
            case ModelKind.Trap: TrapMachine(c, clips); break;
            case ModelKind.Barrier: c.AddState(UnitStates.Idle, clips[UnitStates.Idle]); break;
            default:
                if (plan.Recipe.Style == ModelStyle.Ranged) RangedMachine(c, clips);
                else MeleeMachine(c, clips);
                break;
        }
        return c;
    }

    static void MeleeMachine(AnimatorController c, ClipSet clips)
    {
        var idle = c.AddState(UnitStates.Idle, clips[UnitStates.Idle], 1f, UnitAnimParams.IdleRunSpeed);
        var walk = c.AddState(UnitStates.Walk, clips[UnitStates.Walk], 1f, UnitAnimParams.IdleRunSpeed);
        var run = c.AddState(UnitStates.Run, clips[UnitStates.Run], 1f, UnitAnimParams.IdleRunSpeed);
        var attacks = UnitStates.Attacks.Select(n => c.AddState(n, clips[n], 1f, UnitAnimParams.AttackSpeed)).ToArray();
        var special = c.AddState(UnitStates.Special, clips[UnitStates.Special], 1f, UnitAnimParams.AttackSpeedSpecial);
        var tumble = c.AddState(UnitStates.Tumble, clips[UnitStates.Tumble]);
        var death = c.AddState(UnitStates.Death, clips[UnitStates.Death]);

        var live = new[] { idle, walk, run, attacks[0], attacks[1], attacks[2], special };
        // Death and knock-backs take priority, so they are listed first on every live state.
        foreach (var s in live.Append(tumble)) s.AddTransition(death).If(UnitAnimParams.Death).Fade(0.08f);
        foreach (var s in live) s.AddTransition(tumble).If(UnitAnimParams.HitCharging).Fade(0.05f);
        tumble.AddTransition(idle).IfNot(UnitAnimParams.HitChargingState).Fade(0.2f);
        foreach (var s in live.Where(s => s != special)) s.AddTransition(special).If(UnitAnimParams.SpecificActivate).Fade(0.1f);
        special.AddTransition(idle).ExitAt(1f).Fade(0.15f);

        foreach (var s in new[] { idle, walk })
        {
            s.AddTransition(run).If(UnitAnimParams.Dashing).Fade(0.12f);
            for (var i = 0; i < 3; i++)
                s.AddTransition(attacks[i]).If(UnitAnimParams.Attack).Equal(UnitAnimParams.AttackType, i).Fade(0.08f);
        }
        idle.AddTransition(walk).If(UnitAnimParams.Moving).Fade(0.15f);
        walk.AddTransition(idle).IfNot(UnitAnimParams.Moving).Fade(0.15f);
        run.AddTransition(idle).IfNot(UnitAnimParams.Dashing).Fade(0.12f);
        for (var i = 0; i < 3; i++)
        {
            var a = attacks[i];
            a.AddTransition(run).If(UnitAnimParams.Dashing).Fade(0.1f);
            a.AddTransition(idle).IfNot(UnitAnimParams.Attack).Fade(0.15f);
            // A swing ends by going on to the variant the attack code picked; the same one again if it picked none.
            // Every swing starts and ends on the rest pose, so the chain needs no blend; and a blend would hold back
            // a special triggered meanwhile, since the animator takes no transition until a cross-fade ends.
            for (var j = 0; j < 3; j++)
                if (j != i) a.AddTransition(attacks[j]).ExitAt(1f).If(UnitAnimParams.Attack).Equal(UnitAnimParams.AttackType, j);
            a.AddTransition(a).ExitAt(1f).If(UnitAnimParams.Attack).Equal(UnitAnimParams.AttackType, i);
        }
    }

    static void RangedMachine(AnimatorController c, ClipSet clips)
    {
        var idle = c.AddState(UnitStates.Idle, clips[UnitStates.Idle], 1f, UnitAnimParams.IdleRunSpeed);
        var walk = c.AddState(UnitStates.Walk, clips[UnitStates.Walk], 1f, UnitAnimParams.IdleRunSpeed);
        var aim = c.AddState(UnitStates.Aim, clips[UnitStates.Aim]);
        var fire = c.AddState(UnitStates.Fire, clips[UnitStates.Fire], 1f, UnitAnimParams.AttackSpeed);
        var tumble = c.AddState(UnitStates.Tumble, clips[UnitStates.Tumble]);
        var death = c.AddState(UnitStates.Death, clips[UnitStates.Death]);

        var live = new[] { idle, walk, aim, fire };
        foreach (var s in live.Append(tumble)) s.AddTransition(death).If(UnitAnimParams.Death).Fade(0.08f);
        foreach (var s in live) s.AddTransition(tumble).If(UnitAnimParams.HitCharging).Fade(0.05f);
        tumble.AddTransition(idle).IfNot(UnitAnimParams.HitChargingState).Fade(0.2f);

        idle.AddTransition(aim).If(UnitAnimParams.Attack).Fade(0.12f);
        idle.AddTransition(walk).If(UnitAnimParams.Moving).Fade(0.15f);
        walk.AddTransition(aim).If(UnitAnimParams.Attack).Fade(0.12f);
        walk.AddTransition(idle).IfNot(UnitAnimParams.Moving).Fade(0.15f);
        aim.AddTransition(fire).If(UnitAnimParams.AttackReady).Fade(0.04f);
        aim.AddTransition(walk).If(UnitAnimParams.Moving).IfNot(UnitAnimParams.Attack).Fade(0.15f);
        aim.AddTransition(idle).IfNot(UnitAnimParams.Attack).Fade(0.2f);
        // The fire clip hands control back to aiming well before its end, so the shot timer has written a fresh
        // "AttackReady" by the time the clip decides between another shot and aiming.
        fire.AddTransition(fire).ExitAt(1f).If(UnitAnimParams.AttackReady).Fade(0.04f);
        fire.AddTransition(aim).ExitAt(1f).IfNot(UnitAnimParams.AttackReady).Fade(0.08f);
    }

    static void TrapMachine(AnimatorController c, ClipSet clips)
    {
        c.AddTrigger(UnitAnimParams.TrapAttack);
        var armed = c.AddState(UnitStates.Armed, clips[UnitStates.Armed]);
        var snap = c.AddState(UnitStates.Snap, clips[UnitStates.Snap]);
        armed.AddTransition(snap).If(UnitAnimParams.TrapAttack);
    }

    /// <summary>The event names a model's clips may fire, and the blows its recipe may name.</summary>
    public static bool IsKnownEvent(string name)
        => name is UnitEvents.AttackIndexChange or UnitEvents.SpecificStart or UnitEvents.SpecificEnd
            or UnitEvents.RangerAttackReady or UnitEvents.RangerAttackStart or UnitEvents.RangeAttack
            || UnitEvents.Blows.Contains(name) || UnitEvents.SpecialCasts.Contains(name) || UnitEvents.DeathCalls.Contains(name);
}
