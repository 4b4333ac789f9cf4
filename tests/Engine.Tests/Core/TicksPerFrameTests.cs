using System.Collections;
using System.Numerics;
using Menagerie.Engine;
using Menagerie.Tests.UI;

namespace Menagerie.Tests.Core;

/// <summary>
/// A faster game runs several whole ticks per drawn frame: tick for tick the same game as one tick a frame, with the
/// input of the frame seen once and one drawing.
/// </summary>
public class TicksPerFrameTests
{
    /// <summary>Writes down what every hook sees of the clock, and starts timed work the journal also shows.</summary>
    sealed class ClockJournal : Component
    {
        public readonly List<string> Lines = new();

        protected internal override void Start()
        {
            StartCoroutine(Every(0.13f));
            EngineObject.Destroy(new GameObject("timed"), 0.45f);
        }

        IEnumerator Every(float seconds)
        {
            for (var i = 0; ; i++)
            {
                yield return new WaitForSeconds(seconds);
                Lines.Add($"routine {i} at {Time.time:R}");
            }
        }

        protected internal override void FixedUpdate() => Lines.Add($"fixed {Time.fixedTime:R} {Time.time:R}");
        protected internal override void Update() => Lines.Add($"update {Time.frameCount} {Time.time:R} {Time.deltaTime:R} timed {GameObject.Find("timed") != null}");
        protected internal override void LateUpdate() => Lines.Add($"late {Time.time:R}");
    }

    // Frames of uneven length, a slow one among them (past the cap of steps a tick may run).
    static readonly float[] Frames = [1 / 60f, 0.05f, 1 / 30f, 0.3f, 1 / 60f, 0.021f, 1 / 60f];

    /// <summary>The journal of a fresh host's run, and its clocks at the end.</summary>
    static (List<string> Lines, (float, float, int) Clock) Journal(int ticksPerFrame)
    {
        using var host = new GameHost();
        var journal = new GameObject("journal").AddComponent<ClockJournal>();
        host.TicksPerFrame = ticksPerFrame;
        foreach (var frame in Frames)
        {
            // The same game time: one frame at N ticks against N frames of the same length at one.
            if (ticksPerFrame == 1) for (var i = 0; i < 4; i++) host.Tick(frame);
            else host.Tick(frame);
        }
        return (journal.Lines, (Time.time, Time.fixedTime, Time.frameCount));
    }

    [Fact]
    public void Four_ticks_a_frame_run_what_four_frames_of_the_same_length_run_hook_for_hook()
    {
        var normal = Journal(1);
        Assert.Contains(normal.Lines, l => l.StartsWith("routine 3", StringComparison.Ordinal));
        Assert.Contains(normal.Lines, l => l.EndsWith("timed False", StringComparison.Ordinal));
        var fast = Journal(4);
        Assert.Equal(normal.Lines, fast.Lines);
        Assert.Equal(normal.Clock, fast.Clock);
    }
}

/// <summary>Input, drawing and the step cap when a frame runs several ticks.</summary>
public class TicksPerFrameInputTests : UiTestBase
{
    sealed class CountingRenderer : IFrameRenderer
    {
        public int Frames;
        public void Render(GameHost host) => Frames++;
    }

    sealed class InputWatch : Component
    {
        public int Ticks, KeyDowns, HeldTicks, PointerDowns;
        protected internal override void Update()
        {
            Ticks++;
            if (Input.GetKeyDown(Key.Space)) KeyDowns++;
            if (Input.GetKey(Key.LeftShift)) HeldTicks++;
            if (Input.PointerDownThisFrame) PointerDowns++;
        }
    }

    [Fact]
    public void The_input_of_a_frame_is_seen_once_held_keys_stay_held_and_the_frame_is_drawn_once()
    {
        var renderer = new CountingRenderer();
        Host.Renderer = renderer;
        var watch = new GameObject("watch").AddComponent<InputWatch>();
        var clicks = new List<string>();
        var rt = Ui("Button", Canvas.Transform, new Vector2(400, 200));
        rt.GameObject.AddComponent<Image>();
        rt.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("click"));
        Host.Tick(1 / 60f);
        watch.Ticks = 0;
        renderer.Frames = 0;
        var real = Time.unscaledTime;

        Host.TicksPerFrame = 4;
        Input.PressKey(Key.Space);
        Input.SetKey(Key.LeftShift, true);
        Input.SetPointer(Screen(Vector2.Zero), true);
        Input.SetPointer(Screen(Vector2.Zero), false);
        Host.Tick(0.1f);
        Host.Tick(0.1f);

        Assert.Equal((8, 1, 8, 1), (watch.Ticks, watch.KeyDowns, watch.HeldTicks, watch.PointerDowns));
        Assert.Equal(["click"], clicks);
        Assert.Equal(2, renderer.Frames);
        // Real time keeps pace with the wall: two frames of a tenth of a second are a fifth of a second, not four.
        Assert.Equal(0.2f, Time.unscaledTime - real, 4);
        Assert.Equal(0.025f, Time.unscaledDeltaTime, 5);
        Assert.Equal(0.1f, Time.deltaTime, 5);
    }

    [Fact]
    public void A_slow_frame_at_four_ticks_runs_at_most_the_capped_steps_of_each_tick_and_the_next_frame_is_not_slower()
    {
        var steps = 0;
        Host.PhysicsStep += _ => steps++;
        Host.TicksPerFrame = 4;
        Host.Tick(0.3f);
        Assert.Equal(4 * Time.maximumFixedStepsPerFrame, steps);
        steps = 0;
        Host.Tick(1 / 60f);
        Assert.InRange(steps, 3, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(GameHost.MaxTicksPerFrame + 1)]
    public void Ticks_per_frame_outside_one_to_the_limit_are_refused_by_name(int ticks)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Host.TicksPerFrame = ticks);
        Assert.Contains("Ticks per frame", e.Message);
        Assert.Equal(1, Host.TicksPerFrame);
    }
}
