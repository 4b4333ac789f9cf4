/*
 * Checks when, how often and in what order an animator calls the events of its clips. Each test
 * opens a GameHost, builds a controller and hands it to Anim.Rig, whose EventLog records the calls
 * that the assertions then read. Time advances through host.Run, as frames times frame length, or
 * through animator.Update when one exact step matters. Without a frame length the numbers count on
 * 1/60 s, so 60 frames make a second.
 */
using Menagerie.Engine;

namespace Menagerie.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// Where the factor of 2 is applied: the whole animator, the state's own speed, or the float
    /// parameter that multiplies it. The other two stay at 1, so each source alone must bring 0.3 s
    /// down to 0.15 s.
    /// </summary>
    public enum SpeedSource { Animator, State, Parameter }

    [Theory]
    [InlineData(SpeedSource.Animator)]
    [InlineData(SpeedSource.State)]
    [InlineData(SpeedSource.Parameter)]
    public void An_event_at_0_3_s_of_a_clip_at_speed_2_fires_at_0_15_s(SpeedSource source)
    {
        using var host = new GameHost();
        var clip = new AnimationClip("Swing", 1f).Event(0.3f, "Hit");
        var c = new AnimatorController("Unit");
        c.AddFloat("AttackSpeed", 1f);
        c.AddState("Swing", clip, source == SpeedSource.State ? 2f : 1f, source == SpeedSource.Parameter ? "AttackSpeed" : null);
        var (_, animator, log) = Anim.Rig(c);
        if (source == SpeedSource.Animator) animator.Speed = 2f;
        if (source == SpeedSource.Parameter) animator.SetFloat("AttackSpeed", 2f);

        const float frame = 0.01f;
        // Fourteen frames reach 0.28 s of clip time, short of the event, and two more reach 0.32
        // s. The check thus doesn't hang on how rounding falls at exactly 0.30 s.
        host.Run(14, frame);
        Assert.Empty(log.Calls);
        host.Run(2, frame);
        Assert.Equal(["Hit"], log.Calls);
        // The log stamps the time of the frame that made the call, up to one frame after the exact
        // moment.
        Assert.InRange(log.Times[0], 0.15f - 1e-4f, 0.15f + frame);
    }

    /// <summary>
    /// With Attack held true a round lasts 0.25 + 0.6 = 0.85 s: Idle is left at half of its 0.5 s,
    /// Swing at its end. Both exits coincide with an event (Breath, SwingEnd), which must still
    /// fire as the state is left.
    /// </summary>
    static AnimatorController IdleAndSwing()
    {
        var idle = new AnimationClip("Idle", 0.5f, loop: true).Event(0.25f, "Breath");
        var swing = new AnimationClip("Swing", 0.6f).Event(0.3f, "SingleAttack").Event(0.6f, "SwingEnd");
        var c = new AnimatorController("Fighter");
        c.AddBool("Attack");
        var sIdle = c.AddState("Idle", idle);
        var sSwing = c.AddState("Swing", swing);
        sIdle.AddTransition(sSwing).If("Attack").ExitAt(0.5f);
        sSwing.AddTransition(sIdle).ExitAt(1f);
        return c;
    }

    /// <summary>
    /// Due at 0.25, 0.55, 0.85, 1.10, 1.40, 1.70 and 1.95 s.
    /// </summary>
    static readonly string[] TwoSecondsOfFighting = ["Breath", "SingleAttack", "SwingEnd", "Breath", "SingleAttack", "SwingEnd", "Breath"];

    /// <summary>
    /// Frame × frames × timeScale is 2 s in each row, so the same calls are due however coarsely
    /// the time is cut.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 200, 1f)]
    [InlineData(1f / 60f, 120, 1f)]
    [InlineData(0.25f, 8, 1f)]
    [InlineData(1f / 3f, 1, 6f)] // one frame of two seconds at six times game speed
    public void Long_frames_fire_every_event_once_and_in_order_across_loops_and_transitions(float frame, int frames, float timeScale)
    {
        using var host = new GameHost();
        var (_, animator, log) = Anim.Rig(IdleAndSwing());
        animator.SetBool("Attack", true);
        Time.timeScale = timeScale;

        host.Run(frames, frame);

        Assert.Equal(TwoSecondsOfFighting, log.Calls);
        Assert.Equal("Swing", animator.CurrentStateName);
        // Seconds played of the third swing: 2 − 1.95 = 0.05. This holds only if time left over at
        // a state change carries into the next state.
        Assert.InRange(animator.GetCurrentAnimatorStateInfo().NormalizedTime * 0.6f, 0.05f - 1e-3f, 0.05f + 1e-3f);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.1f)]
    [InlineData(0.35f)]
    [InlineData(1.2f)]
    public void A_looping_clip_fires_its_start_and_end_events_once_per_pass(float frame)
    {
        using var host = new GameHost();
        var clip = new AnimationClip("Walk", 0.5f, loop: true).Event(0f, "Begin").Event(0.5f, "End");
        var (_, animator, log) = Anim.Rig(Anim.Single(clip));

        // The last step is cut so that the total is 1.2 s: 0.35 gives three full steps and one of
        // 0.15. The 1e-4 margin keeps rounding from adding a tiny extra step.
        for (var t = 0f; t < 1.2f - 1e-4f; t += frame) animator.Update(MathF.Min(frame, 1.2f - t));

        // Passes start at 0, 0.5 and 1.0; the first two passes end at 0.5 and 1.0.
        Assert.Equal(3, log.Count("Begin"));
        Assert.Equal(2, log.Count("End"));
    }

    [Fact]
    public void Events_pass_their_parameter_to_a_method_that_takes_one()
    {
        using var host = new GameHost();
        var clip = new AnimationClip("Walk", 1f).Event(0.2f, "Step", intParameter: 1).Event(0.7f, "Step", intParameter: 2);
        var (_, _, log) = Anim.Rig(Anim.Single(clip));

        host.Run(60);

        Assert.Equal(["Step:1", "Step:2"], log.Calls);
    }

    [Fact]
    public void No_event_fires_while_the_game_is_paused_and_the_pending_one_fires_on_resume()
    {
        using var host = new GameHost();
        var clip = new AnimationClip("Swing", 1f).Event(0.5f, "Hit");
        var (_, animator, log) = Anim.Rig(Anim.Single(clip));
        host.Run(20);
        Time.timeScale = 0f;
        var before = animator.GetCurrentAnimatorStateInfo().NormalizedTime;

        // Paused at about 0.33 s, before the event at 0.5 s; the 20 frames after resuming reach
        // about 0.67 s and pass it.
        host.Run(120);

        Assert.Empty(log.Calls);
        Assert.Equal(before, animator.GetCurrentAnimatorStateInfo().NormalizedTime);
        Time.timeScale = 1f;
        host.Run(20);
        Assert.Equal(["Hit"], log.Calls);
    }

    [Fact]
    public void Source_events_still_fire_during_a_cross_fade()
    {
        using var host = new GameHost();
        var swing = new AnimationClip("Swing", 0.4f).Event(0.3f, "Hit");
        var idle = new AnimationClip("Idle", 1f, loop: true);
        var c = new AnimatorController("Fighter");
        c.AddBool("Attack", true);
        var sSwing = c.AddState("Swing", swing);
        var sIdle = c.AddState("Idle", idle);
        // No exit time, so the fade starts as soon as Attack is false, here at 0.15 s, ahead of
        // the event at 0.3 s.
        sSwing.AddTransition(sIdle).IfNot("Attack").Fade(0.3f);
        var (_, animator, log) = Anim.Rig(c);
        host.Run(6, 0.025f); // 0.15 s into the swing
        animator.SetBool("Attack", false);

        host.Run(4, 0.025f);
        Assert.True(animator.IsInTransition());
        Assert.Equal("Idle", animator.GetNextAnimatorStateInfo().Name);
        // Swing's own clock now stands at 0.15 + 0.2 = 0.35 s, so its event came due while Idle
        // was already fading in.
        host.Run(4, 0.025f);

        Assert.Equal(["Hit"], log.Calls);
    }

    /// <summary>Ends the state from inside an event, as a death clip's Die_Slot or a SpecificEnd does.</summary>
    public sealed class Interrupter : Component
    {
        public int Begins;
        /// <summary>
        /// Play runs inside the animator's own update, while later events of the old state may
        /// still be due in that step.
        /// </summary>
        void Begin() { Begins++; GetComponent<Animator>()!.Play("Rest"); }
    }

    [Fact]
    public void A_receiver_that_changes_the_state_stops_the_rest_of_the_old_state_s_events()
    {
        using var host = new GameHost();
        var clip = new AnimationClip("Special", 1f).Event(0.1f, "Begin").Event(0.2f, "End");
        var c = new AnimatorController("Special");
        c.AddState("Special", clip);
        c.AddState("Rest", new AnimationClip("Rest", 1f, loop: true));
        var (go, animator, log) = Anim.Rig(c);
        var interrupter = go.AddComponent<Interrupter>();

        // One step spans both events, at 0.1 and 0.2 s, so End would be called if the animator
        // kept working through the old state's list.
        animator.Update(0.5f);

        Assert.Equal(1, interrupter.Begins);
        Assert.DoesNotContain("End", log.Calls);
        Assert.Equal("Rest", animator.CurrentStateName);
    }

    [Fact]
    public void An_event_without_receiver_is_logged_once_per_controller_however_many_units_play_it()
    {
        using var host = new GameHost();
        Log.ToConsole = false;
        Log.Clear();
        var controller = Anim.Single(new AnimationClip("Roar", 0.5f, loop: true).Event(0.1f, "Roar"));
        for (var i = 0; i < 5; i++) Anim.Rig(controller);

        host.Run(120);

        // Five units passing the event four times in 2 s make 20 unanswered calls, yet one error
        // line is expected. EventLog must not gain a Roar method, or nothing would be logged.
        Assert.Single(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("'Roar'"));
    }
}
