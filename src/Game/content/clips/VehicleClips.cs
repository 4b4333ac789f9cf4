/*
 * Builds the animation clips of a tracked vehicle, one for each unit state listed in Make. Each
 * builder creates a clip, then attaches functions of time that move, turn or tint parts of the rig
 * by name. Idle, walk, aim and tumble loop and take their motion from Wave, given the clip's own
 * length L so that motion and loop stay in step. Fire and death follow Keys, lists of time and
 * value pairs, and also place events that must match the motion.
 */
using Menagerie.Engine;
using static Menagerie.Game.Shape;

namespace Menagerie.Game;

/// <summary>
/// Clips of tracked vehicles. Parts they move: the pivot "Model", "Hull", "Barrel", "Antenna", and the turret's
/// position only: the turret's heading belongs to the aiming code, so no clip turns it.
/// </summary>
internal static class VehicleClips
{
    public static ClipSet Make(ClipRig r)
    {
        var set = new ClipSet
        {
            [UnitStates.Idle] = Idle(r),
            [UnitStates.Walk] = Walk(r),
            [UnitStates.Aim] = Aim(r),
            [UnitStates.Fire] = Fire(r),
            [UnitStates.Tumble] = Tumble(r),
            [UnitStates.Death] = Death(r),
        };
        return set;
    }

    static string Name(ClipRig r, string state) => $"{r.Recipe.Template}.{state}";

    static AnimationClip Idle(ClipRig r)
    {
        // The engine idles: a fine shiver of the hull, the antenna swaying.
        const float L = 1.2f;
        var c = new AnimationClip(Name(r, UnitStates.Idle), L, loop: true);
        var h = r.Height;
        r.Move(c, "Hull", t => new Vector3(0, 0.004f * h * Wave(t, L, 12), 0));
        r.Rot(c, "Antenna", t => new Vector3(5f * Wave(t, L, 2), 0, 2f * Wave(t, L, 1)));
        return c;
    }

    static AnimationClip Walk(ClipRig r)
    {
        const float L = 0.6f;
        var c = new AnimationClip(Name(r, UnitStates.Walk), L, loop: true);
        var h = r.Height;
        r.Move(c, "Hull", t => new Vector3(0, 0.01f * h * Wave(t, L, 2), 0));
        r.Rot(c, "Hull", t => new Vector3(1.5f * Wave(t, L, 1), 0, 0));
        // The antenna trails at a steady -10 and swings 6 either side, so it stays bent back while
        // driving.
        r.Rot(c, "Antenna", t => new Vector3(-10f + 6f * Wave(t, L, 1), 0, 0));
        return c;
    }

    static AnimationClip Aim(ClipRig r)
    {
        const float L = 1.6f;
        var c = new AnimationClip(Name(r, UnitStates.Aim), L, loop: true);
        var h = r.Height;
        r.Rot(c, "Barrel", t => new Vector3(-4f + 1.5f * Wave(t, L, 1), 0, 0));
        r.Move(c, "Hull", t => new Vector3(0, 0.004f * h * Wave(t, L, 16), 0));
        r.Rot(c, "Antenna", t => new Vector3(4f * Wave(t, L, 2), 0, 0));
        return c;
    }

    static AnimationClip Fire(ClipRig r)
    {
        var c = new AnimationClip(Name(r, UnitStates.Fire), 0.9f);
        // Recoil is a distance taken as it stands, not scaled by height like the hull's moves.
        // With the default 0.15 the barrel sits at -0.15 on Z at 0.12 s and is home by 0.5 s.
        var kick = r.Param("recoil", 0.15f);
        var back = Keys(0, 0, 0.08f, 0, 0.12f, -1, 0.5f, 0);
        // The barrel slides back along its own axis (its length runs along its local up).
        r.Move(c, "Barrel", t => new Vector3(0, 0, back(t) * kick));
        // Starts and ends at -4, the middle of the aim clip's sway, so the barrel keeps its raised
        // pose between aiming and firing.
        r.Rot(c, "Barrel", X(Keys(0, -4, 0.08f, -4, 0.14f, -9, 0.5f, -4)));
        r.Rot(c, "Hull", X(Keys(0, 0, 0.08f, 0, 0.14f, -3.5f, 0.5f, 0)));
        r.Rot(c, "Antenna", X(Keys(0, 0, 0.1f, 0, 0.16f, -18, 0.4f, 8, 0.7f, 0)));
        // The shot's event shares 0.08 s with the keys where barrel and hull leave rest; retime
        // them together.
        c.Event(0f, UnitEvents.RangerAttackStart).Event(0.08f, UnitEvents.RangeAttack).Event(0.65f, UnitEvents.RangerAttackReady);
        return c;
    }

    static AnimationClip Tumble(ClipRig r)
    {
        const float L = 0.8f;
        var c = new AnimationClip(Name(r, UnitStates.Tumble), L, loop: true);
        r.Rot(c, "Hull", t => new Vector3(6f * Wave(t, L, 1), 0, 10f * Wave(t, L, 1, 0.25f)));
        r.Rot(c, "Antenna", t => new Vector3(25f * Wave(t, L, 2), 0, 0));
        return c;
    }

    static AnimationClip Death(ClipRig r)
    {
        // Blows up: the turret lifts and drops back askew, the hull sags and everything chars to soot.
        var c = new AnimationClip(Name(r, UnitStates.Death), 1.5f);
        var h = r.Height;
        // Fractions of the height: at height 2 the turret peaks 1 unit up at 0.25 s and stays 0.12
        // up at the end.
        var pop = Keys(0, 0, 0.25f, 0.5f, 0.55f, 0.12f, 0.7f, 0.06f);
        r.Move(c, ModelPlan.TurretName, t => new Vector3(0, pop(t) * h, 0));
        r.Rot(c, "Hull", Z(Keys(0, 0, 0.3f, 8)));
        var sink = Keys(0, 0, 0.6f, -0.06f);
        r.Move(c, ClipRig.Pivot, t => new Vector3(0, sink(t) * h, 0));
        r.Rot(c, "Barrel", X(Keys(0, -4, 0.5f, 22)));
        r.Rot(c, "Antenna", X(Keys(0, 0, 0.2f, -50, 0.6f, 30)));
        var char_ = Keys(0, 0, 0.45f, 1);
        foreach (var part in new[] { "Hull", ModelPlan.TurretName, "Barrel", "Tread_L", "Tread_R" })
        {
            // Read once while building and held by this part's own closure, so each part darkens
            // from its own colour. Alpha is kept.
            var from = r.ColorOf(part);
            var to = new Color(from.R * 0.28f, from.G * 0.26f, from.B * 0.24f, from.A);
            r.Tint(c, part, t => Color.Lerp(from, to, char_(t)));
        }
        foreach (var e in r.Recipe.Death) c.Event(0.02f, e);
        return c;
    }
}
