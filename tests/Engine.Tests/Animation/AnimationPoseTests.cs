/*
 * Checks how an Animator writes clip tracks onto the transforms, active flags and canvas groups of
 * a small object tree. The tests open a GameHost, build a rig or UI panel with a controller,
 * advance time and compare what the parts then hold. Time moves in two ways:
 * animator.Update(seconds) steps one animator by an exact amount, while host.Run(frames) runs
 * whole frames of 1/60 s, which the tests with transitions, events or outside changes rely on. The
 * later tests guard one rule: a part that a clip holds returns to its pose on the next frame after
 * other code moves it.
 */
using System.Numerics;
using Menagerie.Engine;

namespace Menagerie.Tests.Animation;

public class AnimationPoseTests
{
    /// <summary>
    /// The tolerance bounds the straight-line distance, so errors on the three axes count together
    /// rather than one by one.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Relative tracks on the same part accumulate. At t = 0.5 the two moves give (0, 0.5, 0) + (1,
    /// 0, 0), and on the rest position (0, 5, 0) that makes (1, 5.5, 0). Scale multiplies per axis:
    /// (1, 2, 3) × 2 = (2, 4, 6).
    /// </summary>
    [Fact]
    public void Relative_tracks_work_on_the_rest_pose_and_add_up()
    {
        using var host = new GameHost();
        var clip = new AnimationClip("Bob", 1f, loop: true)
            .Move("Body", t => new Vector3(0, t, 0))
            .Move("Body", _ => new Vector3(1, 0, 0))
            .Rotate("Body/Arm", _ => new Vector3(90, 0, 0))
            .ScaleUniform("Body", _ => 2f);
        var (go, animator, _) = Anim.Rig(Anim.Single(clip));
        var body = go.Transform.Find("Body")!;
        var arm = go.Transform.Find("Body/Arm")!;
        // The rest pose is set after the rig is built but before the first update. The expected
        // values hold only if the animator takes these as rest, so they must stay ahead of the
        // update.
        body.LocalPosition = new Vector3(0, 5, 0);
        body.LocalScale = new Vector3(1, 2, 3);
        arm.LocalRotation = Vec.Euler(0, 90, 0);

        animator.Update(0.5f);

        Near(new Vector3(1, 5.5f, 0), body.LocalPosition);
        Near(new Vector3(2, 4, 6), body.LocalScale);
        // The arm turns about its own (already turned) x axis: its forward, rest +X, tips down to -Y.
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, arm.LocalRotation));
    }

    [Fact]
    public void Absolute_tracks_set_the_value_outright()
    {
        using var host = new GameHost();
        var clip = new AnimationClip("Place", 1f).Move("Body", _ => new Vector3(3, 0, 0), absolute: true);
        var (go, animator, _) = Anim.Rig(Anim.Single(clip));
        var body = go.Transform.Find("Body")!;
        body.LocalPosition = new Vector3(0, 5, 0);

        animator.Update(0.1f);

        // The rest height of 5 must not show: added to rest, the same track would give (3, 5, 0).
        Near(new Vector3(3, 0, 0), body.LocalPosition);
    }

    /// <summary>
    /// The linear curve turns 90 degrees in 0.5 s, so 0.25 s gives 45. The second update brings the
    /// time to 3.25 s, which a looping clip would wrap to 0.25 s and 45 degrees again; reading 90
    /// therefore proves that the end is held.
    /// </summary>
    [Fact]
    public void Keyed_curves_interpolate_and_a_clip_that_does_not_loop_holds_its_last_frame()
    {
        using var host = new GameHost();
        var topple = new Vector3Curve(CurveInterpolation.Linear, new Vector3Key(0f, Vector3.Zero), new Vector3Key(0.5f, new Vector3(0, 0, 90)));
        var clip = new AnimationClip("Die", 0.5f).Rotate("Body", topple);
        var (go, animator, _) = Anim.Rig(Anim.Single(clip));
        var body = go.Transform.Find("Body")!;

        animator.Update(0.25f);
        Assert.Equal(45f, Vec.ToEuler(body.LocalRotation).Z, 1);
        animator.Update(3f);
        Assert.Equal(90f, Vec.ToEuler(body.LocalRotation).Z, 1);
    }

    /// <summary>
    /// The idle clip has no tracks at all, so nothing in it could write the arm back; the return to
    /// rest must come from the animator leaving the walk state.
    /// </summary>
    [Fact]
    public void A_state_that_does_not_animate_a_part_puts_it_back_at_rest()
    {
        using var host = new GameHost();
        var c = new AnimatorController("Walker");
        c.AddBool("Moving");
        var idle = c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        var walk = c.AddState("Walk", new AnimationClip("Walk", 1f, loop: true).Rotate("Body/Arm", t => new Vector3(30, 0, 0)));
        idle.AddTransition(walk).If("Moving");
        walk.AddTransition(idle).IfNot("Moving");
        var (go, animator, _) = Anim.Rig(c);
        var arm = go.Transform.Find("Body/Arm")!;
        // A rest turn other than identity tells going back to rest apart from merely being reset
        // to zero.
        var rest = Vec.Euler(0, 45, 0);
        arm.LocalRotation = rest;

        animator.SetBool("Moving", true);
        host.Run(10);
        // The walk track adds 30 degrees to the rest turn, so an angle above 29 shows that the
        // walk pose is fully applied before the way back is tested.
        Assert.True(Vec.Angle(rest, arm.LocalRotation) > 29f);
        animator.SetBool("Moving", false);
        host.Run(2);

        Assert.True(Vec.Angle(rest, arm.LocalRotation) < 0.01f);
    }

    /// <summary>
    /// Two kinds of miss are covered: Body/Tail does not exist, while Body exists but has no
    /// CanvasGroup. The move track comes last, so it also shows that earlier misses do not stop
    /// later tracks.
    /// </summary>
    [Fact]
    public void Parts_that_are_missing_are_listed_and_the_rest_still_animate()
    {
        using var host = new GameHost();
        Log.ToConsole = false;
        var clip = new AnimationClip("Wag", 1f, loop: true)
            .Rotate("Body/Tail", _ => new Vector3(0, 20, 0))
            .Alpha("Body", _ => 0.5f)
            .Move("Body", _ => Vector3.UnitY);
        var (go, animator, _) = Anim.Rig(Anim.Single(clip));

        animator.Update(0.1f);

        // The list is compared in order, and that order follows the tracks of the clip.
        Assert.Equal(["Wag: Body/Tail (part)", "Wag: Body (CanvasGroup)"], animator.MissingParts);
        Near(Vector3.UnitY, go.Transform.Find("Body")!.LocalPosition);
    }

    /// <summary>
    /// Active keys switch in steps, each taking effect at its own time and lasting until the next
    /// one.
    /// </summary>
    [Fact]
    public void Active_tracks_show_and_hide_a_part_between_keys()
    {
        using var host = new GameHost();
        var clip = new AnimationClip("Charge", 1f).Active("Body/Arm", (0f, false), (0.4f, true), (0.6f, false));
        var (go, animator, _) = Anim.Rig(Anim.Single(clip));
        var arm = go.Transform.Find("Body/Arm")!.GameObject;

        var seen = new List<bool>();
        // Entry i is read after the update to (i + 1) × 0.1 s, so the key at 0.4 s first shows at
        // index 3 and the one at 0.6 s ends it at index 5.
        for (var i = 0; i < 10; i++) { animator.Update(0.1f); seen.Add(arm.ActiveSelf); }

        Assert.Equal([false, false, false, true, true, false, false, false, false, false], seen);
    }

    [Fact]
    public void The_warning_banner_fades_in_and_out_on_its_trigger_and_starts_over_when_fired_again()
    {
        using var host = new GameHost();
        var canvas = Canvas.Create("Canvas");
        var panel = GameObject.CreateUi("WarningPanel", canvas.Transform);
        var group = panel.AddComponent<CanvasGroup>();
        // Fades in until 0.2 s, stays full until 1.2 s and is gone at 1.5 s; the frame counts
        // below are chosen to land in these spans.
        var fade = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 1f), new Keyframe(1.2f, 1f), new Keyframe(1.5f, 0f));
        var c = new AnimatorController("Warning");
        c.AddTrigger("Warning");
        // An empty path addresses the animated object itself, here the panel that carries the
        // CanvasGroup.
        var hidden = c.AddState("Hidden", new AnimationClip("Hidden", 1f).Alpha("", _ => 0f));
        var show = c.AddState("Warning", new AnimationClip("Warning", 1.5f).Alpha("", fade).ScaleUniform("", t => t < 0.2f ? 0.8f + t : 1f));
        // The transition from any state also applies while the banner is already showing, which is
        // what lets a second trigger start it over.
        c.AddAnyStateTransition(show).If("Warning");
        // The exit time is a fraction of the clip, not seconds: 1 means the full 1.5 s. An exit
        // after one second would already have hidden the banner at the 1.33 s check.
        show.AddTransition(hidden).ExitAt(1f);
        var animator = panel.AddComponent<Animator>();
        animator.Controller = c;
        host.Run(1);
        Assert.Equal(0f, group.Alpha);

        animator.SetTrigger("Warning");
        host.Run(30);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        host.Run(50); // 1.33 s: fading
        Assert.InRange(group.Alpha, 0.1f, 0.9f);

        animator.SetTrigger("Warning");
        // Six frames are 0.1 s, half of the fade-in, so alpha is near 0.5. Had the clip run on
        // instead, it would be at 1.43 s and nearly faded out, below the accepted range.
        host.Run(6);
        Assert.InRange(group.Alpha, 0.4f, 0.6f);
        host.Run(120);
        Assert.Equal("Hidden", animator.CurrentStateName);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void The_chest_opening_sequence_shakes_the_box_and_calls_its_sounds_in_time()
    {
        using var host = new GameHost();
        var canvas = Canvas.Create("Canvas");
        var overlay = GameObject.CreateUi("BoxOpenPanel", canvas.Transform);
        var box = GameObject.CreateUi("Box", overlay.Transform);
        var log = overlay.AddComponent<EventLog>();
        var open = new AnimationClip("Open", 1.6f)
            .Rotate("Box", t => new Vector3(0, 0, t < 1f ? 10f * MathF.Sin(t * 40f) : 0f))
            .ScaleUniform("Box", t => t < 1f ? 1f : 1f + 0.5f * (t - 1f))
            .Event(0f, "BoxStartSound").Event(0.5f, "BoxMiddileSound").Event(1f, "BoxLastSound");
        var animator = overlay.AddComponent<Animator>();
        animator.Controller = Anim.Single(open);

        // 100 frames are about 1.67 s, just past the 1.6 s clip, so the end is held: the scale
        // stays at 1 + 0.5 × 0.6 = 1.3 and no event may fire a second time.
        host.Run(100);

        Assert.Equal(["BoxStartSound", "BoxMiddileSound", "BoxLastSound"], log.Calls);
        // An event may come up to one frame late, since it fires on the first frame that reaches
        // its time; the small margin below allows for rounding.
        Assert.InRange(log.Times[1], 0.5f - 1e-3f, 0.5f + 1f / 60f);
        Assert.InRange(log.Times[2], 1f - 1e-3f, 1f + 1f / 60f);
        Assert.Equal(1.3f, box.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_held_pose_comes_back_on_parts_moved_by_other_code_and_after_the_object_was_hidden()
    {
        using var host = new GameHost();
        var topple = new Vector3Curve(CurveInterpolation.Linear, new Vector3Key(0f, Vector3.Zero), new Vector3Key(0.5f, new Vector3(0, 0, 90)));
        var c = new AnimatorController("Faller");
        c.AddFloat("Pace", 1f);
        // A frozen state (speed 0) holds its first frame, so its playback never changes from frame to frame.
        c.AddState("Frozen", new AnimationClip("Frozen", 1f).Move("Body", _ => new Vector3(0, 2, 0)), 0f);
        var die = c.AddState("Die", new AnimationClip("Die", 0.5f).Rotate("Body/Arm", topple));
        c.AddTrigger("Death");
        c.States[0].AddTransition(die).If("Death");
        var (go, animator, _) = Anim.Rig(c);
        var body = go.Transform.Find("Body")!;
        var arm = go.Transform.Find("Body/Arm")!;

        host.Run(5);
        Near(new Vector3(0, 2, 0), body.LocalPosition);
        body.LocalPosition = new Vector3(7, 0, 0);
        host.Run(1);
        Near(new Vector3(0, 2, 0), body.LocalPosition);

        // Hidden, the parts go back to rest; shown again, the held pose is written anew.
        go.SetActive(false);
        // Checked without running a frame, so hiding the object must itself put the parts back.
        Near(Vector3.Zero, body.LocalPosition);
        go.SetActive(true);
        host.Run(2);
        Near(new Vector3(0, 2, 0), body.LocalPosition);

        // A finished clip holds its last frame against other code too.
        animator.SetTrigger("Death");
        // One second is twice the length of the clip, so the fall is over and only its held last
        // frame can restore the arm.
        host.Run(60);
        Assert.Equal(90f, Vec.ToEuler(arm.LocalRotation).Z, 1);
        arm.LocalRotation = Quaternion.Identity;
        host.Run(1);
        Assert.Equal(90f, Vec.ToEuler(arm.LocalRotation).Z, 1);
    }

    public enum PartChange { LocalPosition, LocalRotation, LocalScale, WorldPosition, PoseOfTheAnimatedObject, Reparented, SecondAnimator }

    /// <summary>
    /// A pose held frame after frame is not looked at again while nothing touches its parts; every way other code can
    /// change a part's local values still brings the held pose back on the next frame.
    /// </summary>
    [Theory]
    [InlineData(PartChange.LocalPosition)]
    [InlineData(PartChange.LocalRotation)]
    [InlineData(PartChange.LocalScale)]
    [InlineData(PartChange.WorldPosition)]
    [InlineData(PartChange.PoseOfTheAnimatedObject)]
    [InlineData(PartChange.Reparented)]
    [InlineData(PartChange.SecondAnimator)]
    public void A_held_pose_comes_back_however_other_code_changed_a_part(PartChange how)
    {
        using var host = new GameHost();
        var clip = new AnimationClip("Held", 1f)
            .Move("", _ => new Vector3(3, 0, 0), absolute: true)
            .Rotate("", _ => new Vector3(0, 40, 0), absolute: true)
            .Move("Body", _ => new Vector3(0, 2, 0))
            .Rotate("Body/Arm", _ => new Vector3(0, 0, 30))
            .Scale("Body/Arm", _ => new Vector3(2, 2, 2));
        // Speed 0 holds the first frame: the playback is the same every frame.
        var (go, _, _) = Anim.Rig(Anim.Single(clip, speed: 0f));
        var body = go.Transform.Find("Body")!;
        var arm = go.Transform.Find("Body/Arm")!;
        host.Run(3);
        (Vector3 p, Quaternion r, Vector3 s) Pose(Transform t) => (t.LocalPosition, t.LocalRotation, t.LocalScale);
        // All three parts are recorded, not just the one to be changed, so a repair that disturbs
        // another part fails too.
        var held = new[] { Pose(go.Transform), Pose(body), Pose(arm) };

        var elsewhere = new GameObject("Elsewhere");
        elsewhere.Transform.Position = new Vector3(0f, 5f, 0f);
        elsewhere.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        switch (how)
        {
            case PartChange.LocalPosition: body.LocalPosition = new Vector3(7, 0, 0); break;
            case PartChange.LocalRotation: arm.LocalRotation = Quaternion.Identity; break;
            case PartChange.LocalScale: arm.LocalScale = Vector3.One; break;
            // Written in world space under a parent turned by 40 degrees, the shift reaches the
            // local position on both x and z.
            case PartChange.WorldPosition: body.Position += new Vector3(0, 0, 4); break;
            case PartChange.PoseOfTheAnimatedObject: go.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity); break;
            case PartChange.Reparented:
                // The arm ends under its old parent, so its path still resolves; the detour leads
                // through a parent with another position and scale.
                arm.SetParent(elsewhere.Transform);
                arm.SetParent(body);
                break;
            case PartChange.SecondAnimator:
                // A second animator holds the same pose on the body, then the first lets go of it: moved by hand, the
                // body is put back by the second, whose parts were first watched for the other.
                var second = go.AddComponent<Animator>();
                second.Controller = Anim.Single(new AnimationClip("Lift", 1f).Move("Body", _ => new Vector3(0, 2, 0), absolute: true), speed: 0f);
                host.Run(2);
                go.GetComponent<Animator>()!.Controller = null;
                host.Run(2);
                body.LocalPosition = new Vector3(7, 0, 0);
                host.Run(1);
                Assert.True(Vector3.Distance(new Vector3(0, 2, 0), body.LocalPosition) < 1e-4f, $"the second animator left the body at {body.LocalPosition}");
                // The first animator no longer drives the root and the arm, so the recorded pose
                // does not apply and the common comparison is skipped.
                return;
        }
        host.Run(1);
        var now = new[] { Pose(go.Transform), Pose(body), Pose(arm) };
        for (var i = 0; i < held.Length; i++)
        {
            Assert.True(Vector3.Distance(held[i].p, now[i].p) < 1e-4f, $"{how}: part {i} is at {now[i].p}, held {held[i].p}");
            // A quaternion and its negative are the same turn, hence the absolute value. The limit
            // of 0.9999 allows about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(held[i].r, now[i].r)) > 0.9999f, $"{how}: part {i} is turned {now[i].r}, held {held[i].r}");
            Assert.True(Vector3.Distance(held[i].s, now[i].s) < 1e-4f, $"{how}: part {i} is scaled {now[i].s}, held {held[i].s}");
        }
    }

    /// <summary>
    /// Here the playback advances and the body moves every frame, while the arm's track keeps
    /// giving the same value. An unchanged track value must not be taken as proof that the arm is
    /// still in place.
    /// </summary>
    [Fact]
    public void A_part_a_playing_clip_holds_still_is_put_back_after_other_code_moves_it()
    {
        using var host = new GameHost();
        var clip = new AnimationClip("Walk", 1f, loop: true)
            .Move("Body", t => new Vector3(0, MathF.Sin(t * 6f), 0))
            .Rotate("Body/Arm", _ => new Vector3(30, 0, 0));
        var (go, _, _) = Anim.Rig(Anim.Single(clip));
        var arm = go.Transform.Find("Body/Arm")!;
        host.Run(5);
        var held = arm.LocalRotation;
        arm.LocalRotation = Quaternion.Identity;
        host.Run(1);
        // Left at identity, the arm would be 30 degrees off, a dot product of about 0.966, well
        // below the limit.
        Assert.True(Quaternion.Dot(held, arm.LocalRotation) > 0.9999f, $"the arm stays at {arm.LocalRotation}");
    }
}
