/*
 * Builds the clips of a two-legged model from sine waves and eased keys, sized by the model's
 * height and recipe. UnitAnimation.Build calls Make with a ClipRig; the recipe's style picks a
 * ranged or a melee set here and, later, the state machine that looks the clips up by state name.
 * The builders hand curves over time to the rig, which drops those for parts the model lacks.
 * Loops rest on whole wave cycles so that they close without a jump, while one-shot clips are
 * keyed and carry the combat events.
 */
using Menagerie.Engine;
using static Menagerie.Game.Shape;

namespace Menagerie.Game;

/// <summary>
/// Clips of two-legged bodies. Parts they move: the pivot "Model", "Hips", "Torso", "Head", "Arm_L/_R",
/// "Leg_L/_R", "Eye_L/_R" and the held "Gun" (shooters). Melee weapons and shields hang from the arms and follow them.
/// </summary>
internal static class BipedClips
{
    public static ClipSet Make(ClipRig r)
    {
        var set = new ClipSet();
        var ranged = r.Recipe.Style == ModelStyle.Ranged;
        // Taller bodies step more slowly: a height of 1 gives a 0.6 s loop, and the clamp takes
        // over below a height of about 0.33 and above 3. The run takes 0.7 of this, 0.42 s in the
        // example.
        var walk = Math.Clamp(0.45f + 0.15f * r.Height, 0.5f, 0.9f);
        set[UnitStates.Idle] = Idle(r);
        set[UnitStates.Walk] = Walk(r, walk, ranged, run: false);
        set[UnitStates.Tumble] = Tumble(r);
        set[UnitStates.Death] = Death(r);
        // The two branches must cover the states that RangedMachine and MeleeMachine look up.
        // ClipSet answers null for an absent state, so a forgotten clip raises no error at the
        // lookup.
        if (ranged)
        {
            set[UnitStates.Aim] = Aim(r);
            set[UnitStates.Fire] = Fire(r);
        }
        else
        {
            set[UnitStates.Run] = Walk(r, walk * 0.7f, ranged, run: true);
            for (var i = 0; i < 3; i++) set[UnitStates.Attacks[i]] = Attack(r, i);
            set[UnitStates.Special] = Special(r);
        }
        return set;
    }

    static string Name(ClipRig r, string state) => $"{r.Recipe.Template}.{state}";

    static AnimationClip Idle(ClipRig r)
    {
        const float L = 2.4f;
        var c = new AnimationClip(Name(r, UnitStates.Idle), L, loop: true);
        var h = r.Height;
        // Two cycles per loop make a breath every 1.2 s. The hips sink on the same wave that
        // swells the chest.
        r.Scale(c, "Torso", t => { var b = Wave(t, L, 2); return new Vector3(1 + 0.015f * b, 1 + 0.012f * b, 1 + 0.02f * b); });
        r.Move(c, "Hips", t => new Vector3(0, -0.006f * h * Wave(t, L, 2), 0));
        r.Rot(c, "Head", t => new Vector3(2f * Wave(t, L, 2), 10f * Wave(t, L, 1), 0));
        r.RotSides(c, "Arm", t => new Vector3(2f * Wave(t, L, 2), 0, 0));
        // Keys holds 1 before 1.7 s and after 1.84 s, so the eyes are open on both sides of the
        // loop's seam.
        var blink = Keys(1.7f, 1, 1.76f, 0.1f, 1.84f, 1);
        r.ScaleSides(c, "Eye", t => new Vector3(1, blink(t), 1));
        return c;
    }

    static AnimationClip Walk(ClipRig r, float L, bool ranged, bool run)
    {
        var c = new AnimationClip(Name(r, run ? UnitStates.Run : UnitStates.Walk), L, loop: true);
        var h = r.Height;
        var a = run ? 44f : 30f;
        // RotEach mirrors only Y and Z, so the opposite signs on X are what put the legs out of
        // step.
        r.RotEach(c, "Leg", t => new Vector3(a * Wave(t, L, 1), 0, 0), t => new Vector3(-a * Wave(t, L, 1), 0, 0));
        // The cosine term runs from 0 to 1 and peaks twice per loop, once per step, so the hips
        // never drop below rest. At height 2 a run lifts them by up to 0.09.
        r.Move(c, "Hips", t => new Vector3(0, (run ? 0.045f : 0.025f) * h * (0.5f - 0.5f * MathF.Cos(Tau * 2f * t / L)), 0));
        r.Rot(c, "Torso", t => new Vector3(run ? 10f : 2f, 5f * Wave(t, L, 1), 0));
        r.Rot(c, "Head", t => new Vector3(2f * Wave(t, L, 2), 0, 0));
        if (ranged) r.RotSides(c, "Arm", t => new Vector3(3f * Wave(t, L, 2), 0, 0));
        else
        {
            // Arms swing against the legs; the weapon arm less, it carries the weapon.
            var swing = run ? 38f : 22f;
            // Running, the right arm swings 19 degrees and the left 38, each with the sign
            // opposite to the leg on its side.
            r.RotEach(c, "Arm", t => new Vector3(-0.5f * swing * Wave(t, L, 1), 0, 0), t => new Vector3(swing * Wave(t, L, 1), 0, 0));
        }
        return c;
    }

    static AnimationClip Aim(ClipRig r)
    {
        const float L = 1.2f;
        var c = new AnimationClip(Name(r, UnitStates.Aim), L, loop: true);
        // The constants of this pose (torso 4, gun -3, arms -8, head 5) are also the start and end
        // values in Fire. Change them in both, or the shot will jump.
        r.Rot(c, "Torso", t => new Vector3(4f + Wave(t, L, 1), 0, 0));
        r.Rot(c, "Gun", t => new Vector3(-3f + 0.6f * Wave(t, L, 1, 0.3f), 0, 0));
        r.RotSides(c, "Arm", _ => new Vector3(-8f, 0, 0));
        r.Rot(c, "Head", _ => new Vector3(5f, 0, 0));
        return c;
    }

    static AnimationClip Fire(ClipRig r)
    {
        // Starts from the aim pose, kicks back at the shot and settles; aiming resumes (the event) before the end.
        var c = new AnimationClip(Name(r, UnitStates.Fire), 0.7f);
        // A recoil from the recipe comes scaled with the model, the fallback as it stands. The
        // curve below is a factor from 0 to -1, so this is the full distance the gun slides back.
        var kick = r.Param("recoil", 0.06f);
        var back = Keys(0, 0, 0.1f, 0, 0.14f, -1, 0.35f, 0);
        r.Move(c, "Gun", t => new Vector3(0, 0, back(t) * kick));
        r.Rot(c, "Gun", X(Keys(0, -3, 0.1f, -3, 0.14f, -14, 0.4f, -3)));
        r.Rot(c, "Torso", X(Keys(0, 4, 0.1f, 4, 0.15f, -3, 0.45f, 4)));
        r.RotSides(c, "Arm", X(Keys(0, -8, 0.12f, -8, 0.16f, -16, 0.45f, -8)));
        r.Rot(c, "Head", _ => new Vector3(5f, 0, 0));
        // The pose has settled by 0.45 s. At normal speed the ready event then leaves 0.15 s
        // before the end, where the controller reads AttackReady.
        c.Event(0f, UnitEvents.RangerAttackStart).Event(0.1f, UnitEvents.RangeAttack).Event(0.55f, UnitEvents.RangerAttackReady);
        return c;
    }

    static AnimationClip Attack(ClipRig r, int variant)
    {
        // The recipe needs a blow for each of the variants 0 to 2. The curves in all three swings
        // start and end at 0, because the controller chains swings without a fade and a leftover
        // angle would show as a jump.
        var blow = r.Recipe.Attacks[variant];
        var h = r.Height;
        AnimationClip c;
        switch (variant)
        {
            case 0:
                // Overhead chop.
                c = new AnimationClip(Name(r, UnitStates.Attack0), 0.8f);
                // After the wind-up the arm covers 130 degrees in 0.12 s and arrives as the blow
                // event fires. Move the 0.42 keys and the event together.
                r.Rot(c, "Arm_R", X(Keys(0, 0, 0.3f, -150, 0.42f, -20, 0.62f, 0)));
                r.Rot(c, "Arm_L", X(Keys(0, 0, 0.3f, -40, 0.42f, -10, 0.62f, 0)));
                r.Rot(c, "Torso", X(Keys(0, 0, 0.3f, -8, 0.42f, 14, 0.7f, 0)));
                r.Rot(c, "Head", X(Keys(0, 0, 0.3f, -6, 0.42f, 8, 0.7f, 0)));
                // The index change comes 0.15 s before the end at normal speed, leaving time to
                // write the AttackType that the exit transitions compare.
                c.Event(0.42f, blow).Event(0.65f, UnitEvents.AttackIndexChange);
                break;
            case 1:
                // A wide swing from the shoulder, driven by the waist.
                c = new AnimationClip(Name(r, UnitStates.Attack1), 0.8f);
                r.Rot(c, "Torso", Y(Keys(0, 0, 0.28f, -40, 0.42f, 35, 0.65f, 0)));
                // The arm stays raised from 0.25 to 0.6 s, so it is level all through the torso's
                // turn and the blow at 0.42 s.
                var raise = Keys(0, 0, 0.25f, -85, 0.6f, -85, 0.8f, 0);
                var sweep = Keys(0, 0, 0.28f, 15, 0.42f, -20, 0.7f, 0);
                r.Rot(c, "Arm_R", t => new Vector3(raise(t), 0, sweep(t)));
                r.RotSides(c, "Leg", X(Keys(0, 0, 0.3f, -8, 0.6f, 0)));
                c.Event(0.42f, blow).Event(0.65f, UnitEvents.AttackIndexChange);
                break;
            default:
            {
                // A lunge: a step in with both arms driving forward (a shield bash, a thrust).
                c = new AnimationClip(Name(r, UnitStates.Attack2), 0.9f);
                // Shares of the body height: at height 2 the model draws back 0.1, then lunges 0.3
                // forward.
                var z = Keys(0, 0, 0.3f, -0.05f, 0.45f, 0.15f, 0.8f, 0);
                r.Move(c, ClipRig.Pivot, t => new Vector3(0, 0, z(t) * h));
                r.Rot(c, "Arm_R", X(Keys(0, 0, 0.3f, -40, 0.45f, -95, 0.75f, 0)));
                r.Rot(c, "Arm_L", X(Keys(0, 0, 0.3f, -30, 0.45f, -70, 0.75f, 0)));
                r.Rot(c, "Torso", X(Keys(0, 0, 0.3f, -6, 0.45f, 14, 0.8f, 0)));
                // Negative X swings a limb forward, so the right leg steps in while the left
                // trails.
                r.RotEach(c, "Leg", X(Keys(0, 0, 0.45f, -25, 0.8f, 0)), X(Keys(0, 0, 0.45f, 20, 0.8f, 0)));
                c.Event(0.45f, blow).Event(0.72f, UnitEvents.AttackIndexChange);
                break;
            }
        }
        return c;
    }

    static AnimationClip Special(ClipRig r)
    {
        // A leaping spin with the weapon out; the cast lands with the feet.
        var c = new AnimationClip(Name(r, UnitStates.Special), 1.4f);
        var h = r.Height;
        // The held 360 degrees face the same way as 0, so the clip still ends on the rest pose.
        r.Rot(c, ClipRig.Pivot, Y(Keys(0.3f, 0, 0.8f, 360)));
        // The leap shares the spin's window and peaks at 0.3 of the height halfway through it.
        var up = Keys(0.3f, 0, 0.55f, 0.3f, 0.8f, 0);
        r.Move(c, ClipRig.Pivot, t => new Vector3(0, up(t) * h, 0));
        r.Rot(c, "Arm_R", X(Keys(0.2f, 0, 0.35f, -90, 0.85f, -90, 1.1f, 0)));
        var spread = Keys(0.2f, 0, 0.35f, 60, 0.85f, 60, 1.1f, 0);
        // Rot does not mirror, so the sign that RotSides would flip for a left part is flipped
        // here.
        r.Rot(c, "Arm_L", t => new Vector3(0, 0, -spread(t)));
        r.RotSides(c, "Leg", X(Keys(0.3f, 0, 0.5f, -30, 0.8f, 0)));
        c.Event(0f, UnitEvents.SpecificStart);
        foreach (var e in r.Recipe.Special) c.Event(0.82f, e);
        c.Event(1.3f, UnitEvents.SpecificEnd);
        return c;
    }

    static AnimationClip Tumble(ClipRig r)
    {
        const float L = 0.6f;
        var c = new AnimationClip(Name(r, UnitStates.Tumble), L, loop: true);
        // The Z term stays between 10 and 50 degrees, which keeps the arms flung outward. The
        // phases put left and right out of unison without opening the loop, as the cycle counts
        // are whole.
        r.RotEach(c, "Arm", t => new Vector3(60f * Wave(t, L, 2), 0, 30f + 20f * Wave(t, L, 3)), t => new Vector3(60f * Wave(t, L, 2, 0.3f), 0, 30f + 20f * Wave(t, L, 3, 0.2f)));
        r.RotEach(c, "Leg", t => new Vector3(40f * Wave(t, L, 3), 0, 0), t => new Vector3(40f * Wave(t, L, 3, 0.5f), 0, 0));
        r.Rot(c, ClipRig.Pivot, t => new Vector3(15f * Wave(t, L, 1), 0, 20f * Wave(t, L, 1, 0.25f)));
        r.Rot(c, "Head", t => new Vector3(15f * Wave(t, L, 2), 0, 0));
        r.ScaleSides(c, "Eye", _ => new Vector3(1, 0.3f, 1));
        return c;
    }

    static AnimationClip Death(ClipRig r)
    {
        // Falls on the back, arms flung out; the pose holds at the end.
        var c = new AnimationClip(Name(r, UnitStates.Death), 1.2f);
        var depth = r.Param("torsoD", 0.24f);
        var fall = Keys(0, 0, 0.55f, -90, 0.66f, -82, 0.78f, -90);
        r.Rot(c, ClipRig.Pivot, X(fall));
        // Lying down, the model would sink by half its torso depth, so the pivot rises with the
        // sine of the fall: with a depth of 0.24, by 0 standing and 0.12 at -90 degrees.
        r.Move(c, ClipRig.Pivot, t => new Vector3(0, depth * 0.5f * MathF.Sin(-fall(t) * MathF.PI / 180f), 0));
        var flingUp = Keys(0, 0, 0.5f, -40);
        var flingOut = Keys(0, 0, 0.5f, 35);
        r.RotSides(c, "Arm", t => new Vector3(flingUp(t), 0, flingOut(t)));
        r.RotEach(c, "Leg", X(Keys(0, 0, 0.5f, -12)), X(Keys(0, 0, 0.5f, 6)));
        r.Rot(c, "Head", X(Keys(0, 0, 0.6f, -20)));
        r.Rot(c, "Gun", X(Keys(0, 0, 0.5f, 40)));
        var shut = Keys(0.3f, 1, 0.6f, 0.12f);
        r.ScaleSides(c, "Eye", t => new Vector3(1, shut(t), 1));
        foreach (var e in r.Recipe.Death) c.Event(0.05f, e);
        return c;
    }
}
