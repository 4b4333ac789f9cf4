namespace Menagerie.Engine;

/// <summary>
/// What the engine's static front doors (<see cref="Time"/>, <see cref="GameRandom"/>, <see cref="Input"/>,
/// <see cref="Screen"/>, <see cref="Log"/>, <see cref="PlayerPrefs"/>, <see cref="Application"/>, the physics, the
/// lists of live cameras, lights, canvases and renderers, <see cref="GameHost.Current"/>) read and write.
/// Each thread of execution has its own: it flows into the async continuations and the tasks it starts, and a
/// <see cref="GameHost"/> made there owns it. So several hosts can run side by side, one per thread, each with its
/// own clock, random numbers, input and log.
/// </summary>
public sealed class EngineState
{
    // The flow carries the state across awaits and into tasks; the thread-static copy, kept in step by the flow's
    // change callback, is what the hot paths read (Time.deltaTime is read thousands of times a frame).
    [ThreadStatic] static EngineState? t_current;
    static readonly AsyncLocal<EngineState?> Flow = new(static change => t_current = change.CurrentValue);

    /// <summary>The calling thread of execution's state, made on first use.</summary>
    public static EngineState Current => t_current ?? Begin();

    static EngineState Begin()
    {
        var state = new EngineState();
        Flow.Value = state;
        return state;
    }

    /// <summary>
    /// Makes this state the calling thread of execution's until the scope is disposed (a pool thread doing a host's
    /// work, a test fixture shared by several tests).
    /// </summary>
    public Scope Enter()
    {
        var previous = Flow.Value;
        Flow.Value = this;
        return new Scope(previous);
    }

    public readonly struct Scope : IDisposable
    {
        readonly EngineState? _previous;
        internal Scope(EngineState? previous) => _previous = previous;
        public void Dispose() => Flow.Value = _previous;
    }

    /// <summary>The host running on this state, if any.</summary>
    public GameHost? Host { get; internal set; }

    internal readonly Time.State Time = new();
    internal readonly GameRandom.State Random = new();
    internal readonly Input.State Input = new();
    internal readonly Screen.State Screen = new();
    internal readonly Application.State Application = new();
    internal readonly PlayerPrefs.State Prefs = new();
    internal readonly Log.State Log = new();
    internal readonly RenderSettings.State Render = new();
    internal readonly LiveLists Live = new();
    internal readonly Dictionary<string, Template> Templates = new();
    internal readonly Hooks Hook = new();
    internal PhysicsSystem? Physics;
    internal AudioMixer? DetachedMixer;
    internal readonly UiFrame.State Ui = new();

    /// <summary>Counters of the engine's own bookkeeping, per host so that side-by-side runs do not mix them.</summary>
    internal int PhysicsMoves;
    internal int NonFiniteRescues;
    internal long NextCanvasSequence;
    internal uint ParticleSeedCounter = 0x2545F491u;
    internal Vector3 ParticleGravity = new(0f, -9.81f, 0f);

    /// <summary>Objects that draw or light the scene, in the order they were enabled.</summary>
    internal sealed class LiveLists
    {
        public readonly List<Camera> Cameras = new();
        public readonly List<Light> Lights = new();
        public readonly List<Canvas> Canvases = new();
        public readonly List<MeshRenderer> Renderers = new();
        public readonly List<ParticleSystem> Particles = new();
        public readonly List<TrailRenderer> Trails = new();
    }

    /// <summary>Hooks tests and tools set to watch or steer the engine.</summary>
    internal sealed class Hooks
    {
        public Action<ObjectPath.Lookup>? Looked;
        public Action<string>? BeforeRename;
        public Action<AtomicWriteStep, string>? StepReached;
        public Func<Vector2, bool>? RealPointer;
        public Func<int, bool, float, float>? TextAdvance;
        public IOffscreenRenderer? Offscreen;
        public bool CaptureAvailable;
        public readonly Queue<string> CaptureQueue = new();
    }

    // Values a game keeps per host (its singletons), by the index each HostLocal was given.
    static int _slotCount;
    object?[] _slots = new object?[16];

    internal static int NewSlot() => Interlocked.Increment(ref _slotCount) - 1;

    internal object? GetSlot(int index) => index < _slots.Length ? _slots[index] : null;

    internal void SetSlot(int index, object? value)
    {
        if (index >= _slots.Length) Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        _slots[index] = value;
    }
}

/// <summary>
/// A value kept per engine state, so per host: a game's singletons and settings that would otherwise be process-wide
/// statics. Unset, it reads as the value the factory makes (made once per state) or the type's default.
/// </summary>
public sealed class HostLocal<T>
{
    readonly int _index = EngineState.NewSlot();
    readonly Func<T>? _initial;

    public HostLocal(Func<T>? initial = null) => _initial = initial;

    public T Value
    {
        get
        {
            var state = EngineState.Current;
            if (state.GetSlot(_index) is Box box) return box.Value;
            if (_initial == null) return default!;
            var made = _initial();
            state.SetSlot(_index, new Box(made));
            return made;
        }
        set
        {
            var state = EngineState.Current;
            if (state.GetSlot(_index) is Box box) box.Value = value;
            else state.SetSlot(_index, new Box(value));
        }
    }

    // A box of our own, so that a value type is boxed once and a null reference is told from "never set".
    sealed class Box(T value)
    {
        public T Value = value;
    }
}
