/*
 * Builds the clips of a four-legged model, with timing and lunges scaled by body length and
 * bobbing by height. UnitAnimation.Build calls Make once per controller, and the state machine
 * then finds the clips by state name. The builders describe motion as functions of time and pass
 * them to the ClipRig, which skips absent parts and mirrors left-side turns, so one set of curves
 * serves bodies with or without wings, trunk or tail. Loops use whole wave cycles; attacks,
 * special and death are keyed, with events placed on the keys where the motion lands.
 */
using Menagerie.Engine;
using static Menagerie.Game.Shape;

namespace Menagerie.Game;

/// <summary>
/// Clips of four-legged bodies. Parts they move: the pivot "Model" (whole-body lunges, rearing, toppling),
/// "Body", "Belly" (breathing), "Neck", "Head", "Jaw", "Ear_L/_R", "Eye_L/_R", "Leg_F_L/_R", "Leg_B_L/_R", "Tail",
/// "Trunk1/2", "Wing_L/_R". A model lacking a part simply has no track for it.
/// </summary>
internal static class QuadrupedClips
{
    /// <summary>
    /// The waves stretch with this length but the ear and blink keys are in seconds. It must stay
    /// above 2.14, the end of the blink, or the loop cuts the blink short.
    /// </summary>
    public const float IdleLength = 2.4f;

    public static ClipSet Make(ClipRig r)
    {
        var set = new ClipSet();
        // The stride follows body length, not height: a length of 2 gives a walk of 0.66 s and a
        // run of about 0.41 s. The clamp takes over below a length of 0.25 and above about 5.7.
        var walkLength = Math.Clamp(0.42f + 0.12f * r.Length, 0.45f, 1.1f);
        set[UnitStates.Idle] = Idle(r);
        set[UnitStates.Walk] = Walk(r, walkLength);
        set[UnitStates.Run] = Run(r, walkLength * 0.62f);
        for (var i = 0; i < 3; i++) set[UnitStates.Attacks[i]] = Attack(r, i);
        set[UnitStates.Special] = Special(r);
        set[UnitStates.Tumble] = Tumble(r);
        set[UnitStates.Death] = Death(r);
        return set;
    }

    static string Name(ClipRig r, string state) => $"{r.Recipe.Template}.{state}";

    static AnimationClip Idle(ClipRig r)
    {
        const float L = IdleLength;
        var c = new AnimationClip(Name(r, UnitStates.Idle), L, loop: true);
        var h = r.Height;
        r.Scale(c, "Belly", t => { var b = Wave(t, L, 2); return new Vector3(1 + 0.035f * b, 1 + 0.05f * b, 1 + 0.02f * b); });
        r.Move(c, "Body", t => new Vector3(0, 0.012f * h * Wave(t, L, 2), 0));
        // The quarter-cycle phase sets the yaw a quarter loop ahead of the nod, so the neck
        // circles instead of rocking along a line.
        r.Rot(c, "Neck", t => new Vector3(2f * Wave(t, L, 1), 10f * Wave(t, L, 1, 0.25f), 0));
        r.Rot(c, "Head", t => new Vector3(3f * Wave(t, L, 2, 0.1f), 0, 0));
        r.Rot(c, "Tail", t => new Vector3(0, 0, 14f * Wave(t, L, 2)));
        r.Rot(c, "Trunk1", t => new Vector3(8f * Wave(t, L, 1), 0, 4f * Wave(t, L, 2)));
        r.Rot(c, "Trunk2", t => new Vector3(12f * Wave(t, L, 1, 0.15f), 0, 0));
        // A single twitch, over before the blink starts at 2.0 s; the ears rest at 0 on both sides
        // of the loop's seam.
        var twitch = Keys(1.6f, 0, 1.68f, -14, 1.8f, 0);
        r.RotSides(c, "Ear", t => new Vector3(twitch(t), 0, 0));
        r.RotSides(c, "Wing", t => new Vector3(0, 0, 4f * Wave(t, L, 2)));
        var blink = Keys(2.0f, 1, 2.06f, 0.1f, 2.14f, 1);
        r.ScaleSides(c, "Eye", t => new Vector3(1, blink(t), 1));
        return c;
    }

    static AnimationClip Walk(ClipRig r, float L)
    {
        var c = new AnimationClip(Name(r, UnitStates.Walk), L, loop: true);
        var h = r.Height;
        const float A = 26f;
        // With the hind signs reversed on the next line, diagonal legs move together: right fore
        // with left hind, left fore with right hind.
        r.RotEach(c, "Leg_F", t => new Vector3(A * Wave(t, L, 1), 0, 0), t => new Vector3(-A * Wave(t, L, 1), 0, 0));
        r.RotEach(c, "Leg_B", t => new Vector3(-A * Wave(t, L, 1), 0, 0), t => new Vector3(A * Wave(t, L, 1), 0, 0));
        // Rises from 0 to 0.03 of the height and back twice per loop, once for each diagonal pair,
        // and never goes below rest.
        r.Move(c, "Body", t => new Vector3(0, 0.03f * h * (0.5f - 0.5f * MathF.Cos(Tau * 2f * t / L)), 0));
        r.Rot(c, "Body", t => new Vector3(0, 0, 3f * Wave(t, L, 1)));
        r.Rot(c, "Neck", t => new Vector3(4f * Wave(t, L, 2), 0, 0));
        r.Rot(c, "Tail", t => new Vector3(0, 0, 12f * Wave(t, L, 1)));
        r.Rot(c, "Trunk1", t => new Vector3(6f * Wave(t, L, 1), 0, 0));
        r.Rot(c, "Trunk2", t => new Vector3(10f * Wave(t, L, 1, 0.2f), 0, 0));
        r.RotSides(c, "Wing", t => new Vector3(0, 0, 6f * Wave(t, L, 1)));
        r.RotSides(c, "Ear", t => new Vector3(4f * Wave(t, L, 2), 0, 0));
        return c;
    }

    static AnimationClip Run(ClipRig r, float L)
    {
        var c = new AnimationClip(Name(r, UnitStates.Run), L, loop: true);
        var h = r.Height;
        const float A = 40f;
        // A gallop: the front pair lands together, then the hind pair half a stride later.
        r.RotEach(c, "Leg_F", t => new Vector3(A * Wave(t, L, 1), 0, 0), t => new Vector3(A * Wave(t, L, 1, 0.08f), 0, 0));
        // The phases are shares of a loop: the hind pair is offset by 0.45 from the fore pair, and
        // within each pair the left leg runs 0.08 ahead of the right.
        r.RotEach(c, "Leg_B", t => new Vector3(A * Wave(t, L, 1, 0.45f), 0, 0), t => new Vector3(A * Wave(t, L, 1, 0.53f), 0, 0));
        r.Rot(c, ClipRig.Pivot, t => new Vector3(6f * Wave(t, L, 1, 0.2f), 0, 0));
        // The wave is at its top at the start of the loop, and Max cuts off its negative half. The
        // model is in the air for the first and last quarter and on the ground in between.
        r.Move(c, ClipRig.Pivot, t => new Vector3(0, 0.07f * h * MathF.Max(0, Wave(t, L, 1, 0.25f)), 0));
        // Neck, ears, tail and trunk swing around an offset, not around 0, and so hold a stretched
        // running pose: the neck stays between 7 and 17 degrees.
        r.Rot(c, "Neck", t => new Vector3(12f + 5f * Wave(t, L, 1), 0, 0));
        r.RotSides(c, "Ear", _ => new Vector3(-25f, 0, 0));
        r.Rot(c, "Tail", t => new Vector3(-30f + 8f * Wave(t, L, 1), 0, 0));
        r.RotSides(c, "Wing", t => new Vector3(0, 0, 32f * Wave(t, L, 1)));
        r.Rot(c, "Trunk1", t => new Vector3(-20f + 10f * Wave(t, L, 1), 0, 0));
        return c;
    }

    static AnimationClip Attack(ClipRig r, int variant)
    {
        // The recipe needs a blow for each of the variants 0 to 2. Every curve in the swings must
        // begin and end at 0, since MeleeMachine passes from one swing to the next without a fade.
        var blow = r.Recipe.Attacks[variant];
        var len = r.Length; var h = r.Height;
        AnimationClip c;
        switch (variant)
        {
            case 0:
            {
                // A bite: a short wind-up, a snap forward with the head, and back.
                c = new AnimationClip(Name(r, UnitStates.Attack0), 0.8f);
                // Shares of the body length: at length 2 the model draws back 0.12, then snaps
                // 0.28 forward by 0.34 s.
                var lunge = Keys(0, 0, 0.22f, -0.06f, 0.34f, 0.14f, 0.55f, 0.02f, 0.8f, 0);
                r.Move(c, ClipRig.Pivot, t => new Vector3(0, 0, lunge(t) * len));
                var neck = Keys(0, 0, 0.22f, -12, 0.34f, 22, 0.6f, 4, 0.8f, 0);
                r.Rot(c, "Neck", X(neck));
                r.Rot(c, "Head", X(Keys(0, 0, 0.22f, -14, 0.34f, 16, 0.6f, 0)));
                // The jaw is widest at 0.24 s and closes at 0.34 s, the moment the blow event
                // fires.
                r.Rot(c, "Jaw", X(Keys(0.12f, 0, 0.24f, 30, 0.34f, 0)));
                var brace = Keys(0, 0, 0.22f, 8, 0.34f, -14, 0.6f, 0);
                r.RotSides(c, "Leg_F", X(brace));
                r.Rot(c, "Trunk1", X(Keys(0, 0, 0.22f, -40, 0.34f, 30, 0.6f, 0)));
                r.Rot(c, "Tail", X(Keys(0, 0, 0.3f, -20, 0.8f, 0)));
                r.RotSides(c, "Wing", Z(Keys(0, 0, 0.22f, 25, 0.34f, -10, 0.8f, 0)));
                // The index change leaves 0.18 s at normal speed for the attack code to write
                // AttackType before the clip's end, where the next swing is chosen.
                c.Event(0.34f, blow).Event(0.62f, UnitEvents.AttackIndexChange);
                break;
            }
            case 1:
            {
                // A swipe: rears a little and strikes down with the right fore paw.
                c = new AnimationClip(Name(r, UnitStates.Attack1), 0.9f);
                r.Rot(c, ClipRig.Pivot, X(Keys(0, 0, 0.3f, -14, 0.46f, 2, 0.7f, 0)));
                // Lift and pitch share their keys: tilting nose-up lowers the rear end, and
                // raising the pivot makes up for it.
                var lift = Keys(0, 0, 0.3f, 0.1f, 0.46f, 0, 0.9f, 0);
                var shift = Keys(0, 0, 0.3f, -0.04f, 0.46f, 0.06f, 0.9f, 0);
                r.Move(c, ClipRig.Pivot, t => new Vector3(0, lift(t) * len, shift(t) * len));
                // Both fore legs leave the ground, but the right goes up 75 degrees against the
                // left's 30, which makes it the striking paw.
                r.RotEach(c, "Leg_F", X(Keys(0, 0, 0.3f, -75, 0.46f, 10, 0.7f, 0)), X(Keys(0, 0, 0.3f, -30, 0.46f, 5, 0.7f, 0)));
                r.Rot(c, "Neck", X(Keys(0, 0, 0.3f, -10, 0.46f, 12, 0.9f, 0)));
                r.Rot(c, "Jaw", X(Keys(0.2f, 0, 0.32f, 20, 0.5f, 0)));
                // The body sinks just after the blow at 0.46 s, as if taking the weight. It uses
                // the Body part, apart from the pivot's own move.
                var dip = Keys(0.44f, 0, 0.5f, -0.03f, 0.62f, 0);
                r.Move(c, "Body", t => new Vector3(0, dip(t) * h, 0));
                r.RotSides(c, "Wing", Z(Keys(0, 0, 0.3f, 45, 0.46f, -15, 0.9f, 0)));
                r.Rot(c, "Trunk1", X(Keys(0, 0, 0.3f, -60, 0.46f, 15, 0.8f, 0)));
                c.Event(0.46f, blow).Event(0.7f, UnitEvents.AttackIndexChange);
                break;
            }
            default:
            {
                // A ram: crouches back, then drives forward head low.
                c = new AnimationClip(Name(r, UnitStates.Attack2), 1.0f);
                // Drives from 0.1 of the length behind rest to 0.2 ahead in 0.18 s, peaking with
                // the blow at 0.5 s. The slow return ends exactly with the clip, so shortening the
                // clip would cut it off.
                var z = Keys(0, 0, 0.32f, -0.1f, 0.5f, 0.2f, 0.7f, 0.05f, 1.0f, 0);
                r.Move(c, ClipRig.Pivot, t => new Vector3(0, 0, z(t) * len));
                r.Rot(c, ClipRig.Pivot, X(Keys(0, 0, 0.32f, 5, 0.5f, 8, 0.7f, 0)));
                r.Rot(c, "Neck", X(Keys(0, 0, 0.32f, 18, 0.5f, 30, 0.75f, 0)));
                r.Rot(c, "Head", X(Keys(0, 0, 0.32f, 10, 0.5f, 18, 0.75f, 0)));
                // Positive X swings a leg backward, so in the drive the hind legs push back while
                // the fore legs reach ahead.
                r.RotSides(c, "Leg_B", X(Keys(0, 0, 0.32f, -15, 0.5f, 25, 0.75f, 0)));
                r.RotSides(c, "Leg_F", X(Keys(0, 0, 0.32f, 12, 0.5f, -20, 0.75f, 0)));
                r.Rot(c, "Tail", X(Keys(0, 0, 0.4f, -35, 1, 0)));
                r.RotSides(c, "Wing", Z(Keys(0, 0, 0.32f, 30, 0.5f, 55, 0.8f, 0)));
                r.Rot(c, "Trunk1", X(Keys(0, 0, 0.32f, -30, 0.5f, 40, 0.8f, 0)));
                c.Event(0.5f, blow).Event(0.78f, UnitEvents.AttackIndexChange);
                break;
            }
        }
        return c;
    }

    static AnimationClip Special(ClipRig r)
    {
        // Rears up with a roar, then slams down: the cast lands with the fore feet.
        var c = new AnimationClip(Name(r, UnitStates.Special), 1.6f);
        var len = r.Length; var h = r.Height;
        r.Rot(c, ClipRig.Pivot, X(Keys(0, 0, 0.55f, -28, 0.72f, -30, 0.82f, 3, 1.1f, 0)));
        // For a body centred on its pivot, a 30 degree tilt lowers the rear by half the length
        // times sin 30, or 0.25 of the length. The lift of 0.24 at the same key nearly cancels
        // that, so change the angle and the lift together.
        var lift = Keys(0, 0, 0.55f, 0.22f, 0.72f, 0.24f, 0.82f, 0, 1.6f, 0);
        var back = Keys(0, 0, 0.55f, -0.08f, 0.82f, 0.05f, 1.6f, 0);
        r.Move(c, ClipRig.Pivot, t => new Vector3(0, lift(t) * len, back(t) * len));
        // The fore legs paw the air in turn: at 0.6 s the left is at its highest while the right
        // is lower. They meet at 10 degrees at 0.82 s for the slam.
        r.RotEach(c, "Leg_F", X(Keys(0, 0, 0.4f, -60, 0.55f, -30, 0.65f, -70, 0.82f, 10, 1.1f, 0)),
            X(Keys(0, 0, 0.45f, -40, 0.6f, -70, 0.7f, -35, 0.82f, 10, 1.1f, 0)));
        r.Rot(c, "Neck", X(Keys(0, 0, 0.4f, -25, 0.75f, -30, 0.85f, 15, 1.2f, 0)));
        r.Rot(c, "Head", X(Keys(0, 0, 0.45f, -20, 0.75f, -20, 0.85f, 10, 1.2f, 0)));
        // The jaw stays open from 0.45 to 0.75 s, while the body is up.
        r.Rot(c, "Jaw", X(Keys(0.35f, 0, 0.45f, 32, 0.75f, 32, 0.85f, 0)));
        // The dip begins just before the landing and is deepest at 0.88 s, so the weight follows
        // the feet.
        var dip = Keys(0.8f, 0, 0.88f, -0.04f, 1.1f, 0);
        r.Move(c, "Body", t => new Vector3(0, dip(t) * h, 0));
        r.RotSides(c, "Wing", Z(Keys(0, 0, 0.5f, 70, 0.8f, -20, 1.2f, 0)));
        r.Rot(c, "Trunk1", X(Keys(0, 0, 0.5f, -70, 0.8f, 20, 1.2f, 0)));
        r.Rot(c, "Trunk2", X(Keys(0, 0, 0.5f, -40, 0.8f, 10, 1.2f, 0)));
        r.Rot(c, "Tail", X(Keys(0, 0, 0.6f, -40, 1.2f, 0)));
        c.Event(0f, UnitEvents.SpecificStart);
        // The listed events all fire at the landing key of the pivot and fore legs; an empty list
        // casts nothing. SpecificEnd comes 0.1 s before the end, ahead of the exit to idle.
        foreach (var e in r.Recipe.Special) c.Event(0.82f, e);
        c.Event(1.5f, UnitEvents.SpecificEnd);
        return c;
    }

    static AnimationClip Tumble(ClipRig r)
    {
        // Legs flail while the body is thrown; physics spins the whole unit, this only wobbles the model in it.
        const float L = 0.7f;
        var c = new AnimationClip(Name(r, UnitStates.Tumble), L, loop: true);
        // Fore legs make two cycles per loop and hind legs three, with different phases, so the
        // flailing looks irregular yet still repeats cleanly every 0.7 s.
        r.RotEach(c, "Leg_F", t => new Vector3(50f * Wave(t, L, 2), 0, 0), t => new Vector3(50f * Wave(t, L, 2, 0.25f), 0, 0));
        r.RotEach(c, "Leg_B", t => new Vector3(45f * Wave(t, L, 3, 0.1f), 0, 0), t => new Vector3(45f * Wave(t, L, 3, 0.4f), 0, 0));
        r.Rot(c, ClipRig.Pivot, t => new Vector3(12f * Wave(t, L, 1), 0, 22f * Wave(t, L, 1, 0.25f)));
        r.Rot(c, "Neck", t => new Vector3(20f * Wave(t, L, 2), 0, 0));
        r.Rot(c, "Tail", t => new Vector3(0, 0, 30f * Wave(t, L, 2)));
        r.RotSides(c, "Ear", t => new Vector3(-20f + 15f * Wave(t, L, 2), 0, 0));
        r.RotSides(c, "Wing", t => new Vector3(0, 0, 40f * Wave(t, L, 3)));
        r.Rot(c, "Trunk1", t => new Vector3(35f * Wave(t, L, 2), 0, 0));
        r.ScaleSides(c, "Eye", _ => new Vector3(1, 0.35f, 1));
        return c;
    }

    static AnimationClip Death(ClipRig r)
    {
        // Topples onto its side and lies still with its eyes shut; the pose holds at the end.
        var c = new AnimationClip(Name(r, UnitStates.Death), 1.2f);
        // Recipe values come back scaled with the model. The fallbacks are taken from its measured
        // bounds, which need no further scaling.
        var bodyY = r.Param("bodyY", r.Height * 0.5f);
        var bodyW = r.Param("bodyW", r.Width * 0.6f);
        // Overshoots to 92 degrees, rocks back to 84 and settles at 90, which Keys then holds.
        var roll = Keys(0, 0, 0.5f, 92, 0.62f, 84, 0.75f, 90);
        r.Rot(c, ClipRig.Pivot, Z(roll));
        r.Move(c, ClipRig.Pivot, t =>
        {
            // The sine brings the offsets in with the roll, 0 upright and full at 90 degrees. The
            // X shift counters the body swinging to the side about the pivot, and the Y shift
            // lifts it by half its width so that it lies on its flank: bodyY 1 and bodyW 0.6 give
            // 0.8 and 0.3.
            var s = MathF.Sin(roll(t) * MathF.PI / 180f);
            return new Vector3(bodyY * 0.8f * s, bodyW * 0.5f * s, 0);
        });
        // Fore legs go forward and hind legs back by the same angle, and both sides move alike
        // because mirroring leaves X unchanged.
        r.RotSides(c, "Leg_F", X(Keys(0, 0, 0.5f, -15)));
        r.RotSides(c, "Leg_B", X(Keys(0, 0, 0.5f, 15)));
        r.Rot(c, "Neck", X(Keys(0, 0, 0.4f, -15, 0.8f, 10)));
        r.Rot(c, "Tail", Z(Keys(0, 0, 0.6f, -20)));
        r.Rot(c, "Jaw", X(Keys(0.2f, 0, 0.5f, 14)));
        // The lids start to close at 0.3 s, during the fall, and stop at 0.12 of their height, not
        // at 0.
        var shut = Keys(0.3f, 1, 0.6f, 0.12f);
        r.ScaleSides(c, "Eye", t => new Vector3(1, shut(t), 1));
        r.RotSides(c, "Wing", Z(Keys(0, 0, 0.5f, -30)));
        r.Rot(c, "Trunk1", X(Keys(0, 0, 0.6f, 30)));
        foreach (var e in r.Recipe.Death) c.Event(0.05f, e);
        return c;
    }
}
