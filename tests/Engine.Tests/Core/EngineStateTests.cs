/*
 * Checks that every flow of execution can carry an engine state of its own, so that what one game
 * does to random numbers, input, logs, hooks, templates or physics does not show in another.
 * Tumbler turns those influences into lines of text, and Run plays it on a fresh host and hands
 * back trace, log and seed for comparison. OnItsOwn moves work to another thread and enters a new
 * state there, which gives the tests their second game. Engine members such as Time and GameRandom
 * are static, so the state current at the moment of a call decides what it touches.
 */
using Menagerie.Engine;

namespace Menagerie.Tests.Core;

/// <summary>Drops boxes pushed by random numbers onto a ground and writes where they are each frame.</summary>
sealed class Tumbler : Component
{
    public readonly List<string> Trace = new();
    Rigidbody[] _boxes = [];

    protected internal override void Start()
    {
        var ground = new GameObject("Ground");
        // Half the height of 1 below zero puts the top face of the ground at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        _boxes = Enumerable.Range(0, 6).Select(i =>
        {
            var go = new GameObject("Box" + i);
            // X is drawn before Z for each box, and ToArray runs the lazy Select just once, so one
            // seed gives one layout.
            go.Transform.Position = new Vector3(GameRandom.Range(-3f, 3f), 2f + i, GameRandom.Range(-3f, 3f));
            go.AddComponent<BoxCollider>();
            return go.AddComponent<Rigidbody>();
        }).ToArray();
    }

    protected internal override void FixedUpdate()
    {
        // Two draws per box in each fixed step: a draw by another host on the same generator would
        // shift all later numbers and so the trace.
        foreach (var b in _boxes) b.AddForce(new Vector3(GameRandom.Range(-20f, 20f), 0f, GameRandom.Range(-20f, 20f)));
        if (Input.GetKey(Key.Space)) foreach (var b in _boxes) b.AddForce(new Vector3(0f, 200f, 0f));
    }

    protected internal override void Update()
    {
        // Clock, screen width and pointer stand beside the positions so that a value leaking in
        // from another host changes the text.
        var line = $"{Time.frameCount} {Time.time:0.000} {Screen.Width} {Input.PointerPosition.X} "
                 + string.Join(" ", _boxes.Select(b => $"{b.Transform.Position.X:0.0000},{b.Transform.Position.Y:0.0000}"));
        Trace.Add(line);
        // The line ends in the object's name, by which the lock-step test tells whose log it
        // landed in.
        if (Time.frameCount % 20 == 0) Log.Info($"frame {Time.frameCount} of {GameObject.Name}");
    }
}

public class EngineStateTests
{
    /// <summary>Runs <paramref name="work"/> on a pool thread with an engine state of its own, as a second game would.</summary>
    static Task<T> OnItsOwn<T>(Func<T> work)
        => Task.Factory.StartNew(() => { using (new EngineState().Enter()) return work(); }, TaskCreationOptions.LongRunning);

    /// <summary>One run of <paramref name="frames"/> frames on a host of its own; the step callback runs before each frame.</summary>
    static (List<string> trace, string[] log, int seed) Run(string name, int seed, int width, int frames, Action<int>? beforeFrame = null)
    {
        // The two runs alone share the test's own state, so seed and log left by the first are
        // reset before the second.
        GameRandom.Seed(seed);
        Log.ToConsole = false;
        Log.Clear();
        using var host = new GameHost(width, 400);
        var t = new GameObject(name).AddComponent<Tumbler>();
        for (var i = 0; i < frames; i++)
        {
            // Runs ahead of input and tick: when it waits on a barrier, both hosts have finished
            // frame i - 1 before either begins frame i.
            beforeFrame?.Invoke(i);
            // The pointer goes to x = 150 on a host 300 wide and to 250 on one 500 wide, so the
            // traces differ in this too.
            if (i == 30) Input.SetPointer(new Vector2(width / 2f, 10f), false);
            if (i % 25 == 0) Input.PressKey(Key.Space);
            host.Tick(1f / 60f);
        }
        // Log and seed are read here, while the state of this run is still current; the caller may
        // be on another one.
        return (t.Trace, Log.Lines.Select(l => l.Text).ToArray(), GameRandom.CurrentSeed);
    }

    [Fact]
    public async Task Two_hosts_stepped_in_turn_on_two_threads_each_play_as_they_would_alone()
    {
        const int frames = 120;
        var aloneA = Run("A", 11, 300, frames);
        var aloneB = Run("B", 22, 500, frames);
        // With equal traces a mix-up of the two hosts would go unnoticed, and the comparisons
        // below would prove nothing.
        Assert.NotEqual(aloneA.trace, aloneB.trace);

        // Both hosts step frame by frame in lock-step, so every frame of one lies between two frames of the other.
        using var turns = new Barrier(2);
        // The time limit turns a host that failed or hung into a failed test instead of an endless
        // wait for its partner.
        void Turn(int frame)
        {
            if (!turns.SignalAndWait(TimeSpan.FromSeconds(20))) throw new TimeoutException($"the other host never reached frame {frame}");
        }
        // Both runs are started before either is awaited, since each blocks in Turn until the
        // other arrives.
        var a = OnItsOwn(() => Run("A", 11, 300, frames, Turn));
        var b = OnItsOwn(() => Run("B", 22, 500, frames, Turn));
        var together = await Task.WhenAll(a, b);

        foreach (var (alone, run, what) in new[] { (aloneA, together[0], "A"), (aloneB, together[1], "B") })
        {
            Assert.Equal(alone.trace, run.trace);
            Assert.Equal(alone.log, run.log);
            Assert.Equal(alone.seed, run.seed);
            Assert.All(run.log, l => Assert.EndsWith("of " + what, l));
        }
    }

    [Fact]
    public async Task A_host_is_still_current_after_an_await_that_resumes_on_another_thread()
    {
        var seen = await Task.Run(async () =>
        {
            // The state has to follow the async flow: one tied to the thread would be lost at the
            // first await that resumes elsewhere.
            using var own = new EngineState().Enter();
            using var host = new GameHost(320, 200);
            GameRandom.Seed(5);
            var hops = 0;
            var current = new List<bool>();
            for (var i = 0; i < 20; i++)
            {
                var before = Environment.CurrentManagedThreadId;
                await Task.Delay(1).ConfigureAwait(false);
                if (Environment.CurrentManagedThreadId != before) hops++;
                current.Add(GameHost.Current == host && Screen.Width == 320 && GameRandom.CurrentSeed == 5);
            }
            return (hops, current);
        });

        // The pool picks the resuming thread, so at least one real change is demanded; without it
        // the checks in the loop show nothing.
        Assert.True(seen.hops > 0, "no await resumed on another thread");
        Assert.All(seen.current, Assert.True);
        // Elsewhere no host runs: the test's own thread of execution has a state of its own.
        Assert.Null(GameHost.Current);
    }

    [Fact]
    public async Task A_background_write_calls_the_hooks_and_writes_the_log_of_the_host_that_started_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "menagerie-state-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new GameHost();
            var steps = new List<AtomicWriteStep>();
            // The hook can be called off the test's thread, so adding to the list and reading it
            // take the same lock.
            AtomicFile.StepReached = (step, _) => { lock (steps) steps.Add(step); };
            var writer = new BackgroundFileWriter(Path.Combine(dir, "save.txt"));
            writer.Submit("hello"u8.ToArray());
            // Submit leaves the writing to the background, so file and steps are read only once
            // Flush reports success.
            Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
            Assert.Equal("hello", File.ReadAllText(Path.Combine(dir, "save.txt")));
            lock (steps) Assert.Contains(AtomicWriteStep.Renamed, steps);

            // A thread with a state of its own, where no hook was set, has none.
            Assert.Null(await OnItsOwn(() => AtomicFile.StepReached));
        }
        finally
        {
            // Runs after a failed assertion too, so neither the hook nor the folder outlasts the
            // test.
            AtomicFile.StepReached = null;
            Directory.Delete(dir, true);
        }
    }

    sealed class Goodbye : Component
    {
        /// <summary>
        /// Stays null if OnDestroy is not called or finds no current host, so one check covers
        /// both.
        /// </summary>
        public GameHost? HostAtDestroy;
        protected internal override void OnDestroy() => HostAtDestroy = GameHost.Current;
    }

    [Fact]
    public async Task A_host_made_on_one_thread_and_let_go_on_another_tears_down_its_own_objects()
    {
        var (host, goodbye, state) = await OnItsOwn(() =>
        {
            // Deliberately without using: the host outlives OnItsOwn, which leaves the state as
            // soon as the work returns.
            var h = new GameHost();
            new GameObject("Eye").AddComponent<Camera>();
            return (h, new GameObject("Leaver").AddComponent<Goodbye>(), EngineState.Current);
        });

        // No host is current here, so Dispose has to bring back the host's own state for OnDestroy
        // to see it.
        Assert.Null(GameHost.Current);
        host.Dispose();

        Assert.Same(host, goodbye.HostAtDestroy);
        Assert.Null(state.Host);
        // AllCameras reads the current state, so the old one is entered again to look at the right
        // list.
        using (state.Enter()) Assert.Empty(Camera.AllCameras);
    }

    [Fact]
    public async Task A_template_registered_on_one_host_builds_only_there()
    {
        using var host = new GameHost();
        Templates.Register("Thing", p => new GameObject("mine", p));
        var theirs = await OnItsOwn(() =>
        {
            using var other = new GameHost();
            // Asked before the name is registered here; afterwards the answer would be true in any
            // case.
            var before = Templates.Exists("Thing");
            Templates.Register("Thing", p => new GameObject("theirs", p));
            return (before, Templates.Instantiate("Thing").Name);
        });

        Assert.Equal((false, "theirs"), theirs);
        Assert.Equal("mine", Templates.Instantiate("Thing").Name);
    }

    [Fact]
    public void A_host_let_go_frees_its_physics_worlds_and_the_next_host_on_the_state_starts_afresh()
    {
        PhysicsWorld world;
        using (var host = new GameHost())
        {
            new GameObject("Crate").AddComponent<BoxCollider>();
            // Syncing puts the collider into a physics world, after which the state's Physics is
            // there to be inspected.
            Physics.SyncTransforms();
            world = Assert.Single(host.State.Physics!.Worlds);
        }
        Assert.True(world.IsDisposed, "the world of a host that was let go is still held");

        // Made on the same state as the first host, so a world left over from that one would show
        // up here.
        using var next = new GameHost();
        new GameObject("Crate").AddComponent<BoxCollider>();
        Physics.SyncTransforms();
        Assert.False(Assert.Single(next.State.Physics!.Worlds).IsDisposed);
    }

    /// <summary>
    /// One static object serves all states; the factory makes a separate list for each state that
    /// asks.
    /// </summary>
    static readonly HostLocal<List<string>> Notes = new(() => new List<string>());

    [Fact]
    public async Task A_host_local_value_is_made_once_per_state_and_kept_apart_from_the_others()
    {
        Notes.Value.Add("here");
        var mine = Notes.Value;
        var theirs = await OnItsOwn(() =>
        {
            var before = Notes.Value.Count;
            Notes.Value.Add("there");
            return (before, Notes.Value);
        });

        Assert.Equal(0, theirs.before);
        Assert.NotSame(mine, theirs.Item2);
        Assert.Equal(["here"], Notes.Value);
        Assert.Same(mine, Notes.Value);

        // Entering the captured state on another thread finds the same list again: the value
        // belongs to the state, not to the thread.
        var state = EngineState.Current;
        Assert.Equal(["here"], await OnItsOwn(() => { using (state.Enter()) return Notes.Value.ToArray(); }));
    }
}
