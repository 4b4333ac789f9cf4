namespace Menagerie.Engine;

/// <summary>
/// A named object in a scene: a transform, a list of components, children in order, a tag and a layer.
/// Created objects join the scene being built (or the active scene).
/// </summary>
public sealed partial class GameObject : EngineObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    bool _activeInHierarchy = true;
    string _tag = TagManager.Untagged;
    int _layer;

    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }

    /// <summary>A plain object at the scene root, or under <paramref name="parent"/>.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null) : this(name, parent, false) { }

    /// <summary>An object whose transform is a <see cref="RectTransform"/> when <paramref name="ui"/> is set.</summary>
    public GameObject(string name, Transform? parent, bool ui)
    {
        Name = name;
        var host = GameHost.Require();
        Transform = ui ? new RectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (parent != null)
        {
            Scene = parent.GameObject.Scene;
            Transform.SetParent(parent, false);
        }
        else
        {
            Scene = host.Scenes.CreationTarget;
            Scene.AddRoot(this);
        }
        _activeInHierarchy = ComputeActiveInHierarchy();
        if (parent != null) _layer = parent.GameObject._layer;
    }

    /// <summary>Makes a UI object (with a <see cref="RectTransform"/>) under a parent.</summary>
    public static GameObject CreateUi(string name, Transform? parent) => new(name, parent, true);

    public RectTransform RectTransform => Transform as RectTransform ?? throw new InvalidOperationException($"'{Name}' is not a UI object.");

    public string Tag
    {
        get => _tag;
        set
        {
            if (!TagManager.IsDefined(value)) throw new ArgumentException($"Unknown tag '{value}' on '{Name}'.");
            _tag = value;
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), $"Layer {value} on '{Name}'.");
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes; physics refilters the object's contacts.</summary>
    public event Action<GameObject>? LayerChanged;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>True once the object's scene is activated; before that hooks are held back.</summary>
    internal bool IsLive => Scene != null && Scene.IsLoaded && !IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform)) throw new ArgumentException($"{type} is not an addable component.");
        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c);
        return c;
    }

    /// <summary>The contact and trigger hooks any component of this object has (-1: not worked out since the last change).</summary>
    internal int PhysicsHookMask = -1;

    /// <summary>The components that take any contact or trigger call, in component order (worked out with the mask).</summary>
    internal Component[] PhysicsListeners = [];

    void AddComponentInstance(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        c.Attach(this);
        _components.Add(c);
        PhysicsHookMask = -1;
        RefreshComponentState(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.ActiveInHierarchy) return;
            foreach (var c in go._components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in go.Transform.Children) Collect(child.GameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Shows or hides the object and its children; hidden objects get no hooks and their routines stop.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var was = _activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ComputeActiveInHierarchy();
        if (now == wasActive && now == _activeInHierarchy) return;
        PropagateActive();
    }

    bool ComputeActiveInHierarchy() => _activeSelf && (Transform.Parent == null || Transform.Parent.GameObject._activeInHierarchy);

    void PropagateActive()
    {
        var now = ComputeActiveInHierarchy();
        var changed = now != _activeInHierarchy;
        _activeInHierarchy = now;
        if (changed)
        {
            ActiveChanged?.Invoke(this, now);
            // Copy: hooks may add components. The copies are rented, since pools show and hide objects all the time.
            var n = _components.Count;
            var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
            _components.CopyTo(copy);
            try
            {
                for (var i = 0; i < n; i++) RefreshComponentState(copy[i]);
            }
            finally
            {
                Array.Clear(copy, 0, n);
                System.Buffers.ArrayPool<Component>.Shared.Return(copy);
            }
            if (!now) GameHost.Current?.Coroutines.StopAllOn(this);
        }
        var children = Transform.Children;
        var count = children.Count;
        if (count == 0) return;
        var kids = System.Buffers.ArrayPool<Transform>.Shared.Rent(count);
        children.CopyTo(kids);
        try
        {
            for (var i = 0; i < count; i++) kids[i].GameObject.PropagateActive();
        }
        finally
        {
            Array.Clear(kids, 0, count);
            System.Buffers.ArrayPool<Transform>.Shared.Return(kids);
        }
    }

    /// <summary>Raised when the object is shown or hidden in the hierarchy (physics uses it for trigger entries).</summary>
    public event Action<GameObject, bool>? ActiveChanged;

    /// <summary>Brings a component's hooks in line with the object's state: Awake once when live and active, then enable or disable.</summary>
    internal void RefreshComponentState(Component c)
    {
        if (c.IsDestroyed || c is Menagerie.Engine.Transform) return;
        var live = IsLive && _activeInHierarchy;
        if (live && !c.Awoken)
        {
            c.Awoken = true;
            c.Awake();
            if (c.IsDestroyed || IsDestroyed) return;
        }
        var shouldEnable = live && c.Enabled && _activeInHierarchy;
        if (shouldEnable == c.EnabledCalled) return;
        c.EnabledCalled = shouldEnable;
        var host = GameHost.Current;
        if (shouldEnable)
        {
            host?.Register(c);
            c.OnEnable();
        }
        else
        {
            host?.Unregister(c);
            c.OnDisable();
        }
    }

    /// <summary>Wakes every component of this subtree once its scene is activated.</summary>
    internal void ActivateTree()
    {
        foreach (var c in _components.ToArray()) RefreshComponentState(c);
        foreach (var child in Transform.Children.ToArray()) child.GameObject.ActivateTree();
    }

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.GameObject.MoveToScene(scene);
    }

    internal void MarkDontDestroyOnLoad()
    {
        var host = GameHost.Require();
        if (Transform.Parent != null) Transform.SetParent(null, true);
        var wasLive = IsLive;
        Scene?.RemoveRoot(this);
        var target = host.Scenes.DontDestroyScene;
        MoveToScene(target);
        target.AddRoot(this);
        if (!wasLive) ActivateTree();
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        var host = GameHost.Current;
        if (host == null) { DestroyNow(); return; }
        host.ScheduleDestroy(this);
    }

    /// <summary>Tears the subtree down now: OnDisable, OnDestroy, routines stopped, detached.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyNow();
        foreach (var c in _components.ToArray()) TearDown(c);
        GameHost.Current?.Coroutines.StopAllOn(this);
        if (Transform.Parent != null) Transform.Parent.Children.Remove(Transform);
        else Scene?.RemoveRoot(this);
        IsDestroyed = true;
        Transform.IsDestroyed = true;
    }

    internal void RemoveComponentNow(Component c)
    {
        TearDown(c);
        _components.Remove(c);
        PhysicsHookMask = -1;
    }

    void TearDown(Component c)
    {
        if (c.IsDestroyed) return;
        var host = GameHost.Current;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            host?.Unregister(c);
            c.OnDisable();
        }
        if (c.Awoken) c.OnDestroy();
        host?.Coroutines.StopAll(c);
        if (c is not Menagerie.Engine.Transform) c.IsDestroyed = true;
    }

    /// <summary>Finds an active object by name in the loaded scenes, or by a path from a root ("Manager/CanvasCom").</summary>
    public static GameObject? Find(string nameOrPath) => GameHost.Require().Scenes.Find(nameOrPath, includeInactive: false);

    /// <summary>As <see cref="Find"/>, but inactive objects are found too.</summary>
    public static GameObject? FindIncludingInactive(string nameOrPath) => GameHost.Require().Scenes.Find(nameOrPath, includeInactive: true);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => GameHost.Require().Scenes.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => GameHost.Require().Scenes.FindObjectsOfType<T>(includeInactive);

    public static GameObject[] FindGameObjectsWithTag(string tag) => GameHost.Require().Scenes.FindWithTag(tag);

    public override string ToString() => Name;
}
