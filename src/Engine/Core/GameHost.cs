namespace Menagerie.Engine;

/// <summary>What a backend (window or headless) supplies to the host each frame.</summary>
public interface IFrameRenderer
{
    /// <summary>Draws the loaded scenes; called at the end of every frame.</summary>
    void Render(GameHost host);
}

/// <summary>
/// Runs the frame in the common engine order: input and pointer events, the fixed steps the accumulator holds
/// (each: FixedUpdate, physics, contact callbacks), Update, routines, LateUpdate, end-of-frame destruction,
/// scene loads, render. A faster game runs several such ticks (input read in the first) before one render.
/// Headless, the caller steps it with a fixed frame time.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>The host running on the calling thread of execution; one per engine state at a time.</summary>
    public static GameHost? Current => EngineState.Current.Host;

    /// <summary>The engine state this host owns: its clock, input, screen, random numbers, log, physics.</summary>
    public EngineState State { get; }

    public static GameHost Require() => Current ?? throw new InvalidOperationException("No GameHost is running: create one before making objects.");

    readonly List<Component> _updaters = new();
    readonly List<Component> _fixedUpdaters = new();
    readonly List<Component> _lateUpdaters = new();
    readonly List<Component> _toStart = new();
    readonly List<Component> _iter = new();
    readonly List<Component> _startIter = new();
    readonly List<EngineObject> _destroyQueue = new();
    readonly List<(GameObject go, float at)> _timedDestroys = new();
    float _accumulator;
    bool _quitRaised;

    public SceneManager Scenes { get; }
    public CoroutineRunner Coroutines { get; } = new();
    public EventSystem Events { get; }

    /// <summary>Physics worlds and other per-step systems plug in here (called after each step's FixedUpdate).</summary>
    public event Action<float>? PhysicsStep;

    /// <summary>Called at the start of each frame, before pointer events (input backends feed their state here).</summary>
    public event Action? BeforeInput;

    /// <summary>Called after each tick's LateUpdate and destruction (the last one just before render).</summary>
    public event Action? EndOfFrame;

    public IFrameRenderer? Renderer { get; set; }

    /// <summary>True inside <see cref="Tick"/>; scene loads requested then happen at the end of the tick.</summary>
    public bool InFrame { get; private set; }

    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }
    public bool Paused { get; private set; }

    public GameHost(int screenWidth = 1080, int screenHeight = 1920)
    {
        State = EngineState.Current;
        if (State.Host != null) throw new InvalidOperationException("A GameHost is already running on this thread; dispose it first, or give the second host a state of its own (new EngineState().Enter()).");
        State.Host = this;
        Time.Reset();
        Input.Reset();
        Screen.Reset(screenWidth, screenHeight);
        // Objects of an earlier host (tests make many) must not be seen as cameras, lights or things to draw.
        Camera.ResetLive();
        Light.ResetLive();
        Canvas.ResetLive();
        MeshRenderer.ResetLive();
        Scenes = new SceneManager(this);
        Events = new EventSystem(this);
    }

    /// <summary>Ends the run: every object is torn down (OnDisable, OnDestroy), then the host lets go.</summary>
    public void Dispose()
    {
        if (State.Host != this) return;
        // Torn down on its own state, whichever thread lets it go.
        using var _ = State.Enter();
        try
        {
            foreach (var go in Scenes.AllRoots().ToArray()) go.DestroyNow();
        }
        catch (Exception e) { Log.Error($"Tearing down the scenes failed: {e}"); }
        // The worlds' native memory goes with the host: its state may never see another host.
        State.Physics?.DisposeAll();
        State.Physics = null;
        State.Host = null;
    }

    internal void Register(Component c)
    {
        if (c.Registered) return;
        c.Registered = true;
        if (c.Hooks.Update) _updaters.Add(c);
        if (c.Hooks.FixedUpdate) _fixedUpdaters.Add(c);
        if (c.Hooks.LateUpdate) _lateUpdaters.Add(c);
        if (!c.Started) _toStart.Add(c);
    }

    internal void Unregister(Component c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        if (c.Hooks.Update) _updaters.Remove(c);
        if (c.Hooks.FixedUpdate) _fixedUpdaters.Remove(c);
        if (c.Hooks.LateUpdate) _lateUpdaters.Remove(c);
    }

    internal void ScheduleDestroy(EngineObject target)
    {
        // Always at the end of a frame (the next one, when called between frames), as game code expects.
        if (!_destroyQueue.Contains(target)) _destroyQueue.Add(target);
    }

    internal void ScheduleDestroy(GameObject go, float at) => _timedDestroys.Add((go, at));

    /// <summary>The most ticks one rendered frame may run.</summary>
    public const int MaxTicksPerFrame = 16;

    int _ticksPerFrame = 1;

    /// <summary>
    /// How many whole ticks (input aside, everything a frame runs but the drawing) each rendered frame runs, each with
    /// the frame's own game time: at N the game runs N times as fast and, tick for tick, exactly as it does at 1. A
    /// change takes effect from the next frame.
    /// </summary>
    public int TicksPerFrame
    {
        get => _ticksPerFrame;
        set
        {
            if (value < 1 || value > MaxTicksPerFrame)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Ticks per frame must be 1 to {MaxTicksPerFrame}.");
            _ticksPerFrame = value;
        }
    }

    /// <summary>
    /// The real seconds the last frame covered (none in the background), whatever its ticks: what a clock read once a
    /// frame, between frames, adds up (<see cref="Time.unscaledDeltaTime"/> is one tick's share of it).
    /// </summary>
    public float LastFrameSeconds { get; private set; }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real time: <see cref="TicksPerFrame"/> ticks, then the drawing.</summary>
    public void Tick(float realDeltaSeconds)
    {
        // In the background (minimised, lost focus) frames still run and draw, but no time passes: boosts,
        // battles and timed waits hold, as on a phone whose app is suspended.
        if (realDeltaSeconds < 0f || Paused) realDeltaSeconds = 0f;
        var ticks = _ticksPerFrame;
        LastFrameSeconds = realDeltaSeconds;
        InFrame = true;
        try
        {
            // Real time is shared out over the ticks so that real-time clocks (sound, the save timer, camera easing)
            // keep pace with the wall; game time is not: every tick is a whole frame of it.
            for (var i = 0; i < ticks; i++) RunTick(realDeltaSeconds, realDeltaSeconds / ticks, firstOfFrame: i == 0);
        }
        finally { InFrame = false; }
        Renderer?.Render(this);
    }

    void RunTick(float frameSeconds, float realShare, bool firstOfFrame)
    {
        Time.frameCount++;
        Time.unscaledDeltaTime = realShare;
        Time.unscaledTime += realShare;
        var gameDelta = MathF.Min(frameSeconds, Time.maximumDeltaTime) * Time.timeScale;
        Time.deltaTime = gameDelta;

        // The pointer and keys are read once a frame: later ticks of the same frame see no new press, so a click or
        // a key-down acts once, and held keys stay held.
        Input.BeginFrame();
        if (firstOfFrame) BeforeInput?.Invoke();
        RunStarts();
        if (firstOfFrame) Events.Process();

        // More game speed means more fixed steps, never a larger one.
        _accumulator += gameDelta;
        var fixedStart = Time.time;
        var stepped = 0f;
        // A slow frame must not leave the next one more to do: past the cap (more at a higher game speed) the
        // steps owed are dropped, and the world runs behind the clock for that tick instead.
        var mostSteps = (int)MathF.Ceiling(Time.maximumFixedStepsPerFrame * MathF.Max(1f, Time.timeScale));
        for (var steps = 0; _accumulator >= Time.fixedDeltaTime - 1e-7f; steps++)
        {
            if (steps == mostSteps)
            {
                _accumulator %= Time.fixedDeltaTime;
                break;
            }
            _accumulator -= Time.fixedDeltaTime;
            stepped += Time.fixedDeltaTime;
            Time.inFixedTimeStep = true;
            Time.time = fixedStart + stepped;
            Time.fixedTime += Time.fixedDeltaTime;
            try
            {
                RunStarts();
                Run(_fixedUpdaters, static c => c.FixedUpdate());
                PhysicsStep?.Invoke(Time.fixedDeltaTime);
                Coroutines.StepFixed();
            }
            finally { Time.inFixedTimeStep = false; }
        }
        Time.time = fixedStart + gameDelta;

        RunStarts();
        Run(_updaters, static c => c.Update());
        Coroutines.StepFrame();
        Run(_lateUpdaters, static c => c.LateUpdate());

        for (var i = _timedDestroys.Count - 1; i >= 0; i--)
            if (Time.time >= _timedDestroys[i].at) { var go = _timedDestroys[i].go; _timedDestroys.RemoveAt(i); go.Destroy(); }
        FlushDestroyed();
        Scenes.ProcessPendingLoad();
        Scenes.StepAsync();
        FlushDestroyed();
        // A scene that came in this tick has its Start run before it is first drawn, so it never shows half built.
        RunStarts();
        FlushDestroyed();
        EndOfFrame?.Invoke();
    }

    /// <summary>Steps <paramref name="frames"/> frames of a fixed length (headless runs and tests).</summary>
    public void Run(int frames, float frameSeconds = 1f / 60f)
    {
        for (var i = 0; i < frames && !QuitRequested; i++) Tick(frameSeconds);
    }

    /// <summary>Steps frames until the condition holds or the limit of seconds passes; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float frameSeconds = 1f / 60f)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / frameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Tick(frameSeconds);
        }
        return condition();
    }

    void RunStarts()
    {
        // Start may enable more components; those start in the same pass.
        for (var guard = 0; _toStart.Count > 0 && guard < 64; guard++)
        {
            _startIter.Clear();
            _startIter.AddRange(_toStart);
            _toStart.Clear();
            foreach (var c in _startIter)
            {
                // Disabled ones are registered again (and queued) when re-enabled.
                if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                try { c.Start(); }
                catch (Exception e) { ReportHookFailure(c, "Start", e); }
            }
        }
    }

    void Run(List<Component> list, Action<Component> hook)
    {
        _iter.Clear();
        _iter.AddRange(list);
        foreach (var c in _iter)
        {
            if (!c.Registered || c.IsDestroyed || !c.Started) continue;
            try { hook(c); }
            catch (Exception e) { ReportHookFailure(c, "hook", e); }
        }
    }

    /// <summary>A failing hook is reported and the frame goes on, as in the common engines; tests can make it throw.</summary>
    public bool RethrowHookExceptions { get; set; }

    void ReportHookFailure(Component c, string hook, Exception e)
    {
        Log.Error($"{c.GetType().Name} on '{(c.IsDestroyed ? "?" : c.GameObject.Name)}' failed in {hook}: {e}");
        if (RethrowHookExceptions) throw new InvalidOperationException($"{c.GetType().Name}.{hook} failed", e);
    }

    void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var t in batch)
            {
                if (t is GameObject go) go.DestroyNow();
                else if (t is Component c && !c.IsDestroyed) c.GameObject.RemoveComponentNow(c);
            }
        }
    }

    /// <summary>The app goes to the background (true) or comes back (false); no time passes while it is there.</summary>
    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        foreach (var c in AllLiveComponents()) c.OnApplicationPause(paused);
    }

    /// <summary>Asks the backend to end the run after this frame.</summary>
    public void RequestQuit(int exitCode = 0)
    {
        QuitRequested = true;
        if (exitCode != 0) ExitCode = exitCode;
    }

    /// <summary>Tells every live component that the app quits (once).</summary>
    public void RaiseQuit()
    {
        if (_quitRaised) return;
        _quitRaised = true;
        foreach (var c in AllLiveComponents()) c.OnApplicationQuit();
    }

    List<Component> AllLiveComponents()
    {
        var list = new List<Component>();
        foreach (var go in Scenes.AllObjects(includeInactive: false))
            foreach (var c in go.Components)
                if (c is not Transform && c.Awoken && !c.IsDestroyed) list.Add(c);
        return list;
    }
}
