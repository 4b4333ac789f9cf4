/*
 * Checks how an Animator moves through the states of an AnimatorController: triggers, conditions,
 * exit times, fades, direct jumps, resets and validation. A test typically opens a GameHost,
 * builds a controller, lets Anim.Rig put it on an object, then drives the animator for some frames
 * and reads the state back. The controller has to be finished before it is rigged, because being
 * used locks it against change. Without a given frame length host.Run steps 1/60 s, so 30 frames
 * bring a one-second clip to a normalized time of 0.5.
 */
using System.Numerics;
using Menagerie.Engine;

namespace Menagerie.Tests.Animation;

public class AnimatorStateMachineTests
{
    /// <summary>
    /// Idle is added first, which makes it the state an animator starts in, and the caller adds the
    /// transitions. Both clips last one second, so normalized times can be read as seconds. Other's
    /// event at time 0 logs an Enter as the state starts, which lets a test count entries.
    /// </summary>
    static (AnimatorController c, AnimatorState idle, AnimatorState other) TwoStates(bool idleLoops = true)
    {
        var c = new AnimatorController("Two");
        var idle = c.AddState("Idle", new AnimationClip("Idle", 1f, idleLoops));
        var other = c.AddState("Other", new AnimationClip("Other", 1f, loop: true).Event(0f, "Enter"));
        return (c, idle, other);
    }

    /// <summary>
    /// Other is left again halfway through its clip, so a trigger that was still set would send the
    /// any-state transition back into it and log a second Enter.
    /// </summary>
    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_it_causes()
    {
        using var host = new GameHost();
        var (c, idle, other) = TwoStates();
        c.AddTrigger("Death");
        c.AddAnyStateTransition(other).If("Death");
        other.AddTransition(idle).ExitAt(0.5f);
        var (_, animator, log) = Anim.Rig(c);

        // Two calls before a frame leave one set flag, not a queue of two, so a single transition
        // uses up both.
        animator.SetTrigger("Death");
        animator.SetTrigger("Death");
        host.Run(1);

        Assert.Equal("Other", animator.CurrentStateName);
        Assert.False(animator.GetBool("Death"));
        host.Run(60); // back to Idle after half a loop, and never into Other again
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(1, log.Count("Enter"));
    }

    [Fact]
    public void A_trigger_no_transition_uses_yet_stays_set_until_one_does()
    {
        using var host = new GameHost();
        var (c, idle, other) = TwoStates();
        c.AddTrigger("Go");
        c.AddBool("Ready");
        // Waiting replaces Idle as the start state and has no transition on Go, so nothing can
        // consume the trigger during the first 30 frames.
        var waiting = c.AddState("Waiting", new AnimationClip("Waiting", 1f, loop: true));
        c.DefaultState = waiting;
        waiting.AddTransition(idle).If("Ready");
        idle.AddTransition(other).If("Go");
        var (_, animator, _) = Anim.Rig(c);

        animator.SetTrigger("Go");
        host.Run(30);
        Assert.Equal("Waiting", animator.CurrentStateName);
        Assert.True(animator.GetBool("Go"));

        // Ready opens the way to Idle, where the stored Go leads on to Other; two frames leave
        // room for one hop each.
        animator.SetBool("Ready", true);
        host.Run(2);
        Assert.Equal("Other", animator.CurrentStateName);
        Assert.False(animator.GetBool("Go"));
    }

    [Fact]
    public void ResetTrigger_withdraws_a_trigger_before_it_is_used()
    {
        using var host = new GameHost();
        var (c, idle, other) = TwoStates();
        c.AddTrigger("Go");
        idle.AddTransition(other).If("Go");
        var (_, animator, _) = Anim.Rig(c);

        // Both calls come before the next frame, so no transition gets to see the trigger while it
        // is set.
        animator.SetTrigger("Go");
        animator.ResetTrigger("Go");
        host.Run(5);

        Assert.Equal("Idle", animator.CurrentStateName);
    }

    /// <summary>
    /// A row gives the parameter type, the mode, the threshold, the value set and whether Idle is
    /// left. The rows whose value equals the threshold pin Greater and Less as strict: 0.5 is
    /// neither greater nor less than 0.5.
    /// </summary>
    [Theory]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 1f, 2f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Less, 1f, 1f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 1f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 1f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    public void Conditions_compare_parameters_as_their_mode_says(AnimatorControllerParameterType type, AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        using var host = new GameHost();
        var (c, idle, other) = TwoStates();
        // P must be declared with the row's own type, since a condition that does not fit its
        // parameter makes the controller fail when it is assigned.
        switch (type)
        {
            case AnimatorControllerParameterType.Bool: c.AddBool("P"); break;
            case AnimatorControllerParameterType.Float: c.AddFloat("P"); break;
            default: c.AddInt("P"); break;
        }
        idle.AddTransition(other).When("P", mode, threshold);
        var (_, animator, _) = Anim.Rig(c);
        // Rows carry the value as a float, so it is converted here: nonzero means true for a Bool,
        // and 2f becomes 2 for an Int. A setter of another type would be ignored and leave P at
        // its default.
        switch (type)
        {
            case AnimatorControllerParameterType.Bool: animator.SetBool("P", value != 0f); break;
            case AnimatorControllerParameterType.Float: animator.SetFloat("P", value); break;
            default: animator.SetInteger("P", (int)value); break;
        }

        host.Run(2);

        Assert.Equal(moves ? "Other" : "Idle", animator.CurrentStateName);
    }

    /// <summary>
    /// A row gives the looping flag, the exit time, when Go is set and when the switch is due. In
    /// the first row Go comes at 0.6, after the crossing at 0.5, so the switch waits for the next
    /// pass at 1.5; in the second it comes at 0.3 and the first crossing serves.
    /// </summary>
    [Theory]
    // A looping state with an exit time below 1 checks its conditions only when each pass crosses that time.
    [InlineData(true, 0.5f, 0.6f, 1.5f)]
    [InlineData(true, 0.5f, 0.3f, 0.5f)]
    // A clip that holds its end, or an exit time of 1 or more, takes the transition as soon as the conditions hold after it.
    [InlineData(false, 0.5f, 0.8f, 0.8f)]
    [InlineData(false, 1f, 0.2f, 1f)]
    [InlineData(true, 2f, 0.2f, 2f)]
    public void Exit_times_wait_for_the_state_s_clock(bool loop, float exitTime, float conditionAt, float switchAt)
    {
        using var host = new GameHost();
        var (c, idle, other) = TwoStates(loop);
        c.AddBool("Go");
        idle.AddTransition(other).If("Go").ExitAt(exitTime);
        var (_, animator, _) = Anim.Rig(c);
        const float frame = 0.01f;

        // The count carries on through both loops. The 1e-4 margin keeps rounding in steps * frame
        // from adding a tick: for 0.6 the loop ends after 60 ticks.
        var steps = 0;
        for (; steps * frame < conditionAt - 1e-4f; steps++) host.Tick(frame);
        animator.SetBool("Go", true);
        // The limit of 400 steps, 4 s of game time, ends the loop if the switch never comes; the
        // latest one expected is at 2 s.
        while (animator.CurrentStateName == "Idle" && steps < 400) { host.Tick(frame); steps++; }

        // The switch happens inside the frame that crosses the exit time; the new state has run the rest of it.
        var switchedAt = Time.time - animator.GetCurrentAnimatorStateInfo().NormalizedTime;
        Assert.Equal("Other", animator.CurrentStateName);
        // The subtraction above works in seconds because Other's clip lasts one second. The range
        // allows one frame after the due time, plus 1e-3 on either side for rounding.
        Assert.InRange(switchedAt, switchAt - 1e-3f, switchAt + frame + 1e-3f);
    }

    /// <summary>
    /// Down holds Body at height 0 and Up holds it at 1, so the height reads directly as the weight
    /// of the destination pose.
    /// </summary>
    [Fact]
    public void A_cross_fade_blends_the_two_poses_and_ends_in_the_destination()
    {
        using var host = new GameHost();
        var c = new AnimatorController("Fade");
        c.AddBool("Up");
        var down = c.AddState("Down", new AnimationClip("Down", 1f, loop: true).Move("Body", _ => Vector3.Zero));
        var up = c.AddState("Up", new AnimationClip("Up", 1f, loop: true).Move("Body", _ => new Vector3(0, 1, 0)));
        down.AddTransition(up).If("Up").Fade(0.2f);
        var (go, animator, _) = Anim.Rig(c);
        var body = go.Transform.Find("Body")!;
        host.Run(3, 0.05f);

        animator.SetBool("Up", true);
        // Two frames of 0.05 s make 0.1 s, half of the 0.2 s fade, so the height should be near
        // 0.5. Until the fade ends, the source still counts as the current state.
        host.Run(2, 0.05f);

        Assert.True(animator.IsInTransition());
        Assert.Equal("Down", animator.CurrentStateName);
        Assert.InRange(body.LocalPosition.Y, 0.45f, 0.55f);
        // Three more frames make 0.25 s, which is past the end of the fade.
        host.Run(3, 0.05f);
        Assert.False(animator.IsInTransition());
        Assert.Equal("Up", animator.CurrentStateName);
        Assert.Equal(1f, body.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Both any-state transitions lead to Warning, but the Flash one may not enter it while it is
    /// already playing. Firing them in turn during Warning shows the difference.
    /// </summary>
    [Fact]
    public void Any_state_transitions_restart_the_playing_state_only_when_allowed()
    {
        using var host = new GameHost();
        var c = new AnimatorController("Banner");
        c.AddTrigger("Warning");
        c.AddTrigger("Flash");
        var hidden = c.AddState("Hidden", null);
        var warning = c.AddState("Warning", new AnimationClip("Warning", 2f).Event(0f, "Enter"));
        c.AddAnyStateTransition(warning).If("Warning");
        c.AddAnyStateTransition(warning).If("Flash").AllowSelf(false);
        warning.AddTransition(hidden).ExitAt(1f);
        var (_, animator, log) = Anim.Rig(c);

        animator.SetTrigger("Warning");
        // 60 frames are 1 s of the 2 s clip, hence 0.5, well before the exit at 1 that leads to
        // Hidden.
        host.Run(60);
        Assert.InRange(animator.GetCurrentAnimatorStateInfo().NormalizedTime, 0.49f, 0.51f);

        animator.SetTrigger("Flash");
        host.Run(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo().NormalizedTime > 0.5f);
        Assert.True(animator.GetBool("Flash"), "a transition that was not taken leaves its trigger set");

        animator.SetTrigger("Warning");
        host.Run(1);
        // A restart sets the clock back to 0, and one frame adds at most 1/60 s of 2 s, about
        // 0.008. The second Enter confirms that the state was entered anew.
        Assert.InRange(animator.GetCurrentAnimatorStateInfo().NormalizedTime, 0f, 0.02f);
        Assert.Equal(2, log.Count("Enter"));
    }

    /// <summary>
    /// No frame runs between the later Play calls and their assertions, so the jump and the new
    /// time must take effect inside the call.
    /// </summary>
    [Fact]
    public void Play_jumps_at_once_and_keeps_a_playing_state_s_time_unless_given_one()
    {
        using var host = new GameHost();
        var (c, _, _) = TwoStates();
        var (_, animator, _) = Anim.Rig(c);

        animator.Play("Other");
        host.Run(30);
        // Other already stands at 0.5 and no time is given, so it stays there; a restart would
        // read 0.
        animator.Play("Other");
        Assert.InRange(animator.GetCurrentAnimatorStateInfo().NormalizedTime, 0.49f, 0.51f);
        animator.Play("Other", 0.25f);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 4);
        animator.Play("Idle", 0, 0f);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Hiding_the_object_resets_state_and_parameters_unless_asked_to_keep_them(bool keep, bool resets)
    {
        using var host = new GameHost();
        var (c, idle, other) = TwoStates();
        c.AddBool("Go");
        c.AddFloat("Speed", 1f);
        idle.AddTransition(other).If("Go");
        var (go, animator, _) = Anim.Rig(c);
        animator.KeepStateOnDisable = keep;
        animator.SetBool("Go", true);
        animator.SetFloat("Speed", 3f);
        // The state and both parameters now differ from their starting values, so a reset shows in
        // each of them.
        host.Run(2);

        // No frame passes between hiding and showing, so the reset must come from the switching
        // itself.
        go.SetActive(false);
        go.SetActive(true);

        Assert.Equal(resets ? "Idle" : "Other", animator.CurrentStateName);
        Assert.Equal(resets ? 1f : 3f, animator.GetFloat("Speed"));
        Assert.Equal(!resets, animator.GetBool("Go"));
    }

    [Theory]
    [InlineData(0f, AnimatorUpdateMode.Normal, false)]
    [InlineData(0f, AnimatorUpdateMode.UnscaledTime, true)]
    [InlineData(1f, AnimatorUpdateMode.Normal, true)]
    public void Game_time_drives_animators_unless_they_run_on_real_time(float timeScale, AnimatorUpdateMode mode, bool moves)
    {
        using var host = new GameHost();
        var (c, _, _) = TwoStates();
        var (_, animator, _) = Anim.Rig(c);
        animator.UpdateMode = mode;
        Time.timeScale = timeScale;

        host.Run(30);

        // At scale 0 the unscaled animator still gains 30 frames, or 0.5, while the normal one
        // gains exactly nothing, which is why that case is compared without a tolerance.
        var t = animator.GetCurrentAnimatorStateInfo().NormalizedTime;
        if (moves) Assert.InRange(t, 0.49f, 0.51f);
        else Assert.Equal(0f, t);
    }

    [Fact]
    public void Parameters_can_be_set_by_hashed_ids_and_unknown_names_are_ignored()
    {
        using var host = new GameHost();
        Log.ToConsole = false;
        var (c, idle, other) = TwoStates();
        c.AddBool("Moving");
        c.AddInt("AttackType");
        idle.AddTransition(other).If("Moving").Equal("AttackType", 2);
        var (_, animator, _) = Anim.Rig(c);
        var movingId = Animator.StringToHash("Moving");
        var typeId = Animator.StringToHash("AttackType");

        animator.SetBool(movingId, true);
        animator.SetInteger(typeId, 2);
        // Neither call may have an effect: Dashing is not declared, and AttackType is an Int that
        // SetFloat does not fit. If the 5 were stored, the condition asking for 2 would fail and
        // Idle would stay.
        animator.SetBool("Dashing", true);
        animator.SetFloat("AttackType", 5f);
        host.Run(2);

        Assert.True(animator.GetBool("Moving"));
        Assert.Equal(2, animator.GetInteger(typeId));
        Assert.False(animator.GetBool("Dashing"));
        Assert.Equal("Other", animator.CurrentStateName);
    }

    /// <summary>
    /// Pairs part of the expected message with a change that spoils the two-state controller, where
    /// States[0] is Idle and States[1] is Other. The test declares Speed as a Float and Moving as a
    /// Bool beforehand, so the last two rows name parameters that exist but have the wrong type.
    /// </summary>
    public static TheoryData<string, Action<AnimatorController>> BrokenControllers => new()
    {
        { "no parameter 'Run'", c => c.States[0].AddTransition(c.States[1]).If("Run") },
        { "needs a condition or an exit time", c => c.States[0].AddTransition(c.States[1]) },
        { "does not fit Float parameter 'Speed'", c => c.States[0].AddTransition(c.States[1]).If("Speed") },
        { "speed parameter 'Moving' is not a float", c => c.AddState("Fast", null, 1f, "Moving") },
    };

    [Theory]
    [MemberData(nameof(BrokenControllers))]
    public void A_broken_controller_fails_loudly_when_first_used(string message, Action<AnimatorController> breakIt)
    {
        using var host = new GameHost();
        var (c, _, _) = TwoStates();
        c.AddFloat("Speed");
        c.AddBool("Moving");
        // The change itself has to succeed, as an exception here would fail the test: faults are
        // reported on assignment, not while building.
        breakIt(c);
        var go = new GameObject("Unit");
        var animator = go.AddComponent<Animator>();

        var e = Assert.Throws<InvalidOperationException>(() => animator.Controller = c);

        Assert.Contains(message, e.Message);
        // A refused controller is not kept, so the animator is left without one.
        Assert.Null(animator.Controller);
    }

    [Fact]
    public void A_controller_in_use_cannot_change()
    {
        using var host = new GameHost();
        var (c, idle, other) = TwoStates();
        // Rigging assigns the controller to an animator; from then on the controller and its
        // states both refuse additions.
        Anim.Rig(c);

        Assert.Throws<InvalidOperationException>(() => c.AddBool("Late"));
        Assert.Throws<InvalidOperationException>(() => idle.AddTransition(other));
    }
}
