/*
 * Pins down the order and timing of the frame loop, and the rules of objects, transforms,
 * coroutines, tags and layers around it. Each test gets a new FrameLoopTests from xUnit and with
 * it a GameHost, which it steps by hand through Tick or Run, so no test depends on the wall clock.
 * Recorder writes the hooks it receives to a journal and RoutineOwner notes the start and end of a
 * wait; the tests then compare those strings. A hook's line lands in the journal of the state
 * current when the hook runs.
 */
using System.Collections;
using Menagerie.Engine;

namespace Menagerie.Tests.Core;

/// <summary>Records the hooks it receives into a shared journal.</summary>
sealed class Recorder : Component
{
    // One journal per host: the classes that read it run side by side.
    public static List<string> Journal => Journals.Value;
    /// <summary>
    /// The list is made on first use in each state; a plain static list would mix the lines of
    /// tests running in parallel.
    /// </summary>
    static readonly HostLocal<List<string>> Journals = new(() => new List<string>());
    public string Label = "r";

    protected internal override void Awake() => Journal.Add($"{Label}.Awake");
    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");
    protected internal override void Start() => Journal.Add($"{Label}.Start");
    protected internal override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");
    protected internal override void Update() => Journal.Add($"{Label}.Update");
    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");
    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}

sealed class RoutineOwner : Component
{
    public readonly List<string> Log = new();

    /// <summary>
    /// An iterator body does not run until it is first advanced, so start appears when the
    /// coroutine is started and done only once the wait is over. The wait is a plain object, so one
    /// routine serves all kinds of wait.
    /// </summary>
    public IEnumerator Waits(object wait, string label)
    {
        Log.Add(label + ":start");
        yield return wait;
        Log.Add(label + ":done");
    }
}

public class FrameLoopTests : IDisposable
{
    readonly GameHost _host = new();

    /// <summary>
    /// The field initialiser has made the host by the time this runs, so the journal is emptied
    /// with the host in place and each test starts from no lines.
    /// </summary>
    public FrameLoopTests() => Recorder.Journal.Clear();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void HooksRunInEngineOrderAndStartComesBeforeFirstUpdate()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        // AddComponent on an active object calls Awake and OnEnable before it returns; Start is
        // left for the next tick.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Journal);
        Recorder.Journal.Clear();

        // 0.05 s of game time holds two fixed steps of 0.02 s.
        _host.Tick(0.05f);
        // Start comes ahead even of the first fixed step. The two steps use 0.04 s, and the 0.01 s
        // left over counts towards the next tick.
        Assert.Equal(new[] { "r.Start", "r.FixedUpdate", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, Recorder.Journal);

        Recorder.Journal.Clear();
        _host.Tick(0.01f); // accumulator now 0.02: one step
        Assert.Equal(new[] { "r.FixedUpdate", "r.Update", "r.LateUpdate" }, Recorder.Journal);
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(2f, 100)]
    [InlineData(0.5f, 25)]
    [InlineData(0f, 0)]
    public void GameSpeedChangesTheNumberOfFixedStepsNeverTheirLength(float scale, int expectedSteps)
    {
        var steps = 0;
        var lengths = new HashSet<float>();
        _host.PhysicsStep += dt => { steps++; lengths.Add(dt); };
        Time.timeScale = scale;
        _host.Run(60, 1f / 60f);
        // Sixty frames of 1/60 s at speed 2 make 2 s of game time, or 100 steps of 0.02 s. One
        // step fewer is allowed, because the rounded sum of the frames can end just short of the
        // last step.
        Assert.InRange(steps, expectedSteps - 1, expectedSteps);
        // At speed 0 no step runs and the set stays empty; otherwise it must hold 0.02 alone,
        // whatever the speed.
        Assert.True(lengths.Count <= 1 && (lengths.Count == 0 || lengths.Single() == 0.02f));
    }

    /// <summary>
    /// The cap is three steps times the speed, but not below three. At speed 4 a frame of 0.3 s is
    /// 1.2 s of game time, or 60 steps, of which 12 run. At speed 2 a frame of 0.05 s needs 5 steps
    /// and stays under the cap of 6.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f, 3)]     // a stalled frame runs three steps, not fifteen
    [InlineData(4f, 0.3f, 12)]    // at four times the speed four times as many
    [InlineData(2f, 0.05f, 5)]    // frames within the cap run all their game time
    [InlineData(0.5f, 0.3f, 3)]   // slower than normal still gets the normal cap
    public void A_slow_frame_runs_at_most_a_few_steps_times_the_game_speed_and_the_next_frame_is_not_slower(float scale, float frame, int expectedSteps)
    {
        var steps = 0;
        _host.PhysicsStep += _ => steps++;
        Time.timeScale = scale;
        _host.Tick(frame);
        Assert.Equal(expectedSteps, steps);
        // The frame's own game time is whole (animations and effects keep their pace); the steps dropped are not
        // owed to the next frame.
        Assert.Equal(frame * scale, Time.deltaTime, 4);
        steps = 0;
        _host.Tick(1f / 60f);
        // The bound is one normal frame's worth rounded up: at speed 4 that is 4/60/0.02 = 3.33,
        // so 4. Dropped steps carried over would push the count up to the cap of 12.
        Assert.InRange(steps, 0, (int)MathF.Ceiling(scale / 60f / Time.fixedDeltaTime));
        Time.timeScale = 1f;
    }

    [Fact]
    public void InactiveObjectsAwakeOnlyWhenShownAndDisabledComponentsGetNoUpdate()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent.Transform);
        // The child is active itself but its parent is hidden, and that is enough to hold back
        // Awake and OnEnable.
        var rec = child.AddComponent<Recorder>();
        _host.Tick(0.02f);
        Assert.Empty(Recorder.Journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Journal);
        rec.Enabled = false;
        // Cleared after disabling, so the checks below count only what the following ticks write.
        Recorder.Journal.Clear();
        _host.Tick(0.02f);
        Assert.DoesNotContain("r.Update", Recorder.Journal);
        rec.Enabled = true;
        _host.Tick(0.02f);
        Assert.Contains("r.Start", Recorder.Journal);
        Assert.Contains("r.Update", Recorder.Journal);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameAndReadsAsNull()
    {
        var go = new GameObject("victim");
        go.AddComponent<Recorder>();
        var killer = new GameObject("killer").AddComponent<DestroyOnUpdate>();
        killer.Target = go;
        _host.Tick(0.02f);
        // The overloaded == reports a destroyed object as null; Assert.Null would look at the
        // reference, which this variable still holds.
        Assert.True(go == null);
        Assert.Contains("r.Update", Recorder.Journal); // still updated in the frame it was destroyed
        Assert.Equal("r.OnDestroy", Recorder.Journal.Last());
        Assert.Null(GameObject.Find("victim"));
    }

    /// <summary>
    /// Asks for the destruction in the middle of a frame, while hooks are still running, which is
    /// what makes the delay to the frame's end visible.
    /// </summary>
    sealed class DestroyOnUpdate : Component
    {
        public GameObject? Target;
        protected internal override void Update() => EngineObject.Destroy(Target);
    }

    [Fact]
    public void LookUpsByNamePathAndComponent()
    {
        var root = new GameObject("Manager");
        var canvasCom = new GameObject("CanvasCom", root.Transform);
        var hp = new GameObject("HpCanvas", canvasCom.Transform);
        var hidden = new GameObject("Hidden", canvasCom.Transform);
        hidden.SetActive(false);
        var rec = hp.AddComponent<Recorder>();

        // A path given to Transform.Find starts below the transform, while GameObject.Find takes
        // one that starts with the root's name, or a bare name at any depth.
        Assert.Same(hp, root.Transform.Find("CanvasCom/HpCanvas")!.GameObject);
        Assert.Same(hp, GameObject.Find("Manager/CanvasCom/HpCanvas"));
        Assert.Same(hp, GameObject.Find("HpCanvas"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Same(hidden, GameObject.FindIncludingInactive("Hidden"));
        // The search down passes through CanvasCom to reach the grandchild, and the search up
        // begins at the object itself. GetComponent looks at the one object only, hence null for
        // the root.
        Assert.Same(rec, root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, hp.GetComponentInParent<Recorder>());
        Assert.Null(root.GetComponent<Recorder>());
        // Siblings are counted from 0 in order of creation, so Hidden follows HpCanvas until it is
        // moved to the front.
        Assert.Equal(1, hidden.Transform.GetSiblingIndex());
        hidden.Transform.SetAsFirstSibling();
        Assert.Same(hidden.Transform, canvasCom.Transform.GetChild(0));
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseOrTheLocalOne()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(10, 0, 0);
        a.Transform.Rotation = Vec.Euler(0, 90, 0);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(10, 0, 5);

        // Keeping the world pose means the local one is recomputed against the moved and turned
        // parent.
        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        AssertNear(new Vector3(10, 0, 5), b.Transform.Position);

        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Here the local (0, 0, 1) is kept and read in the parent's frame: turned to (1, 0, 0) and
        // added to (10, 0, 0) it gives (11, 0, 0).
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        // +Z turned 90° about Y points to +X
        AssertNear(new Vector3(11, 0, 0), c.Transform.Position);
        AssertNear(Vec.Right, c.Transform.Forward);
    }

    [Fact]
    public void EulerRoundTripsAndLookRotationFacesTheTarget()
    {
        var q = Vec.Euler(30, 45, 10);
        var e = Vec.ToEuler(q);
        // The angles are in degrees and have gone through a quaternion and back in single
        // precision, so the tolerance is wider than the default.
        AssertNear(new Vector3(30, 45, 10), e, 0.01f);
        var look = Vec.LookRotation(new Vector3(1, 0, 1));
        // The target direction is normalised because turning the unit vector Forward keeps its
        // length at 1.
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vec.Forward, look));
    }

    /// <summary>
    /// Measures the distance between the points rather than each axis, as rotations leave rounding
    /// errors. A NaN coordinate fails too, since the comparison is then false.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void TimeScaleZeroFreezesGameTimeWaitsButNotRealTimeOnes()
    {
        var owner = new GameObject("o").AddComponent<RoutineOwner>();
        owner.StartCoroutine(owner.Waits(new WaitForSeconds(0.5f), "game"));
        owner.StartCoroutine(owner.Waits(new WaitForSecondsRealtime(0.5f), "real"));
        // Set after both routines have begun to wait, so the freeze has to reach waits already
        // under way.
        Time.timeScale = 0f;
        _host.Run(60);
        Assert.Contains("real:done", owner.Log);
        Assert.DoesNotContain("game:done", owner.Log);
        Time.timeScale = 1f;
        // The frozen wait has made no progress, so it still needs its whole half second of game
        // time from here.
        _host.Run(40);
        Assert.Contains("game:done", owner.Log);
    }

    [Fact]
    public void RoutinesRunToTheFirstYieldAtOnceAndWaitForNestedOnes()
    {
        var owner = new GameObject("o").AddComponent<RoutineOwner>();
        var order = new List<string>();
        IEnumerator Inner() { order.Add("inner1"); yield return null; order.Add("inner2"); }
        IEnumerator Outer() { order.Add("outer1"); yield return Inner(); order.Add("outer2"); }
        owner.StartCoroutine(Outer());
        // Starting the outer routine also runs the nested one to its first yield, all within the
        // StartCoroutine call.
        Assert.Equal(new[] { "outer1", "inner1" }, order);
        _host.Tick(1 / 60f);
        // The outer routine goes on in the same tick in which the nested one ends, without losing
        // a frame in between.
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2" }, order);
    }

    [Fact]
    public void RoutinesStopWithTheirObjectWhenHiddenOrDestroyedAndByHandle()
    {
        var a = new GameObject("a").AddComponent<RoutineOwner>();
        var b = new GameObject("b").AddComponent<RoutineOwner>();
        var c = new GameObject("c").AddComponent<RoutineOwner>();
        a.StartCoroutine(a.Waits(new WaitForSeconds(0.1f), "a"));
        b.StartCoroutine(b.Waits(new WaitForSeconds(0.1f), "b"));
        var handle = c.StartCoroutine(c.Waits(new WaitForSeconds(0.1f), "c"));
        // All three waits are still pending here, so hiding, destroying and stopping by handle
        // each have something to cut short.
        a.GameObject.SetActive(false);
        b.GameObject.Destroy();
        c.StopCoroutine(handle);
        // Destruction takes effect at the end of a frame, so one tick has to pass before b is
        // really gone.
        _host.Tick(1 / 60f);
        a.GameObject.SetActive(true); // showing it again does not resume the routine
        _host.Run(30);
        Assert.DoesNotContain("a:done", a.Log);
        Assert.DoesNotContain("b:done", b.Log);
        Assert.DoesNotContain("c:done", c.Log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void WaitUntilChecksOncePerFrame()
    {
        var owner = new GameObject("o").AddComponent<RoutineOwner>();
        var flag = false;
        // The lambda captures the variable, not its value, so the change to flag below is seen at
        // the next check.
        owner.StartCoroutine(owner.Waits(new WaitUntil(() => flag), "u"));
        _host.Run(3);
        Assert.DoesNotContain("u:done", owner.Log);
        flag = true;
        _host.Tick(1 / 60f);
        Assert.Contains("u:done", owner.Log);
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheFrameGoesOn()
    {
        new GameObject("bad").AddComponent<Throws>();
        new GameObject("good").AddComponent<Recorder>();
        Log.ToConsole = false;
        // An exception escaping the tick would fail the test; the finally turns console output
        // back on even then.
        try { _host.Tick(0.02f); }
        finally { Log.ToConsole = true; }
        Assert.Contains("r.Update", Recorder.Journal);
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("Throws"));
    }

    sealed class Throws : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void UnknownTagsAreRefusedAndLayerMasksCombine()
    {
        var go = new GameObject("x");
        Assert.Throws<ArgumentException>(() => go.Tag = "Player"); // the game's tags are upper-case
        go.Tag = Tags.PLAYER;
        Assert.True(go.CompareTag("PLAYER"));
        // GetMask sets one bit for each named layer, while NameToLayer returns the bare layer
        // number, so the two results must not be swapped.
        Assert.Equal((1 << Layers.PLAYER) | (1 << Layers.ENEMY), LayerMask.GetMask("PLAYER", "ENEMY"));
        Assert.Equal(Layers.SLOT, LayerMask.NameToLayer("SLOT"));
    }

    [Fact]
    public void LayerNamesCannotBeTakenTwiceAndTheDefaultMatrixReachesEveryNewHost()
    {
        Assert.Throws<InvalidOperationException>(() => LayerMask.Register(Layers.SLOT, "GRASS"));   // layer 10 is SLOT
        Assert.Throws<InvalidOperationException>(() => LayerMask.Register(20, "SLOT"));             // SLOT is layer 10
        LayerMask.Register(Layers.SLOT, "SLOT");                                                    // again: harmless

        // This host's physics is made on its first use, from the default matrix of that moment.
        Physics.SetDefaultLayerCollision(Layers.SKILL, Layers.FLY, true);
        // This query makes the host's physics while the default still says ignore. It names the
        // pair in reverse order, so the setting must hold both ways. The finally restores the
        // default, from which later hosts start.
        try { Assert.True(Physics.GetIgnoreLayerCollision(Layers.FLY, Layers.SKILL)); }
        finally { Physics.SetDefaultLayerCollision(Layers.SKILL, Layers.FLY, false); }
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.FLY, Layers.SKILL));   // the running host keeps what it got
        // Changes the running host's own matrix, which no longer follows the default.
        Physics.IgnoreLayerCollision(Layers.FLY, Layers.SKILL, false);
        Assert.False(Physics.GetIgnoreLayerCollision(Layers.FLY, Layers.SKILL));
    }

    [Fact]
    public void DestroyedObjectsCompareEqualToNull()
    {
        var go = new GameObject("x");
        // A second variable for the same object: destruction is recorded in the object, so it
        // shows through each reference to it.
        GameObject? alias = go;
        go.Destroy();
        Assert.False(alias == null); // still there until the frame ends
        _host.Tick(1 / 60f);
        // Both == and != are overloaded to ask whether the object is destroyed. Pattern checks
        // with is, and the operators ?. and ??, bypass that and still treat it as present.
        Assert.True(alias == null);
        Assert.False(alias != null);
        Assert.True(alias is not null); // the reference itself is still there
    }
}
