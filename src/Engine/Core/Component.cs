namespace Menagerie.Engine;

/// <summary>
/// A piece of behaviour on an object. The engine calls the hooks in the common order: <see cref="Awake"/> when added
/// to a live object, <see cref="OnEnable"/>, <see cref="Start"/> before the first <see cref="Update"/>, then
/// <see cref="FixedUpdate"/> per physics step and <see cref="Update"/>/<see cref="LateUpdate"/> per frame.
/// </summary>
public abstract partial class Component : EngineObject
{
    GameObject? _gameObject;
    bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Registered;
    internal HookMask Hooks;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Whether the hooks run. Disabling calls <see cref="OnDisable"/>; coroutines keep running, as usual.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject.RefreshComponentState(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject != null && _gameObject.ActiveInHierarchy && !IsDestroyed;

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        Hooks = HookMask.For(GetType());
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool pause) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Starts a routine; it runs to its first yield at once, then resumes each frame as its waits allow.</summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => GameHost.Require().Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? handle) { if (handle != null) GameHost.Require().Coroutines.Stop(handle); }

    public void StopAllCoroutines() => GameHost.Current?.Coroutines.StopAll(this);

    /// <summary>Calls a method of this component by name after a delay in game time (the common engines' Invoke).</summary>
    public void Invoke(Action action, float delaySeconds) => StartCoroutine(InvokeRoutine(action, delaySeconds));

    static System.Collections.IEnumerator InvokeRoutine(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    internal void DestroyComponent()
    {
        if (IsDestroyed || _gameObject == null) return;
        if (this is Transform) throw new InvalidOperationException("A Transform cannot be destroyed on its own; destroy the object.");
        var host = GameHost.Current;
        if (host == null) { _gameObject.RemoveComponentNow(this); return; }
        host.ScheduleDestroy(this);
    }

    /// <summary>Which hooks a component type overrides, so the frame loop only calls what exists.</summary>
    internal readonly struct HookMask
    {
        static readonly Dictionary<Type, HookMask> Cache = new();
        public readonly bool Update, FixedUpdate, LateUpdate;

        HookMask(bool u, bool f, bool l) { Update = u; FixedUpdate = f; LateUpdate = l; }

        public static HookMask For(Type t)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(t, out var m)) return m;
                m = new HookMask(Overrides(t, nameof(Update)), Overrides(t, nameof(FixedUpdate)), Overrides(t, nameof(LateUpdate)));
                Cache[t] = m;
                return m;
            }
        }

        static bool Overrides(Type t, string name)
        {
            var mi = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            return mi != null && mi.DeclaringType != typeof(Component);
        }
    }
}
