using System.Collections;

namespace Menagerie.Engine;

/// <summary>
/// Scenes are registered by name with a builder that makes their object tree. Loading replaces the active scene;
/// objects marked to survive live in a scene of their own that is never unloaded.
/// </summary>
public sealed class SceneManager
{
    /// <summary>A builder that may spread its work over frames: each yielded value is its progress from 0 to 1.</summary>
    public delegate IEnumerable<float> SteppedBuilder(Scene scene);

    readonly Dictionary<string, SteppedBuilder> _builders = new();
    readonly GameHost _host;
    Scene? _active;
    Scene? _building;
    string? _pendingLoad;
    PendingAsync? _async;

    sealed class PendingAsync(AsyncOperation op, Scene scene, IEnumerator<float> steps)
    {
        public readonly AsyncOperation Op = op;
        public readonly Scene Scene = scene;
        public readonly IEnumerator<float> Steps = steps;
        public bool Built;
    }

    internal SceneManager(GameHost host)
    {
        _host = host;
        DontDestroyScene = new Scene("DontDestroyOnLoad") { IsLoaded = true };
    }

    /// <summary>Objects that survive scene loads.</summary>
    public Scene DontDestroyScene { get; }

    /// <summary>The scene most recently loaded (null before the first load).</summary>
    public Scene? ActiveScene => _active;

    public string ActiveSceneName => _active?.Name ?? "";

    /// <summary>Raised after a scene has been activated and its objects woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Where new objects go: the scene being built, else the active scene.</summary>
    internal Scene CreationTarget
    {
        get
        {
            if (_building != null) return _building;
            if (_active == null)
            {
                // Objects made before any load (tests, tools) live in an anonymous scene.
                _active = new Scene("Untitled") { IsLoaded = true };
            }
            return _active;
        }
    }

    public IEnumerable<string> RegisteredNames => _builders.Keys;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public void Register(string name, Action<Scene> build) => _builders[name] = scene => BuildOnce(scene, build);

    // An iterator, so the build runs when the load steps it (inside the scene being built), not when it is asked for.
    static IEnumerable<float> BuildOnce(Scene scene, Action<Scene> build)
    {
        build(scene);
        yield return 1f;
    }

    public void Register(string name, SteppedBuilder build) => _builders[name] = build;

    /// <summary>Loads a scene in place of the active one. Inside a frame it happens at the end of the frame; outside, at once.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.");
        if (_host.InFrame) _pendingLoad = name;
        else LoadNow(name);
    }

    /// <summary>Builds a scene over the next frames; it replaces the active scene once built and allowed.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        if (!_builders.TryGetValue(name, out var builder)) throw new ArgumentException($"No scene named '{name}' is registered.");
        var op = new AsyncOperation(name);
        var scene = new Scene(name);
        _async = new PendingAsync(op, scene, builder(scene).GetEnumerator());
        return op;
    }

    /// <summary>One frame of background work; called by the host after the frame's hooks.</summary>
    internal void StepAsync()
    {
        var a = _async;
        if (a == null) return;
        if (!a.Built)
        {
            // One builder step per frame, so a progress bar really moves.
            _building = a.Scene;
            bool more;
            try { more = a.Steps.MoveNext(); }
            finally { _building = null; }
            if (more) a.Op.Progress = 0.9f * Mathf.Clamp01(a.Steps.Current);
            else { a.Built = true; a.Op.Progress = 0.9f; }
            return;
        }
        if (!a.Op.AllowSceneActivation) return;
        _async = null;
        Activate(a.Scene);
        a.Op.Progress = 1f;
        a.Op.IsDone = true;
        a.Op.RaiseCompleted();
    }

    internal void ProcessPendingLoad()
    {
        if (_pendingLoad == null) return;
        var name = _pendingLoad;
        _pendingLoad = null;
        LoadNow(name);
    }

    void LoadNow(string name)
    {
        var scene = new Scene(name);
        _building = scene;
        try
        {
            foreach (var _ in _builders[name](scene)) { }
        }
        finally { _building = null; }
        Activate(scene);
    }

    void Activate(Scene scene)
    {
        var old = _active;
        if (old != null)
        {
            foreach (var root in old.RootObjects.ToArray()) root.DestroyNow();
            old.IsLoaded = false;
        }
        _active = scene;
        scene.IsLoaded = true;
        Log.Info($"Scene loaded: {scene.Name}");
        foreach (var root in scene.RootObjects.ToArray()) root.ActivateTree();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>The roots of every scene the host holds, the one being loaded included.</summary>
    internal IEnumerable<GameObject> AllRoots()
    {
        foreach (var s in LoadedScenes())
            foreach (var r in s.RootObjects) yield return r;
        if (_async != null)
            foreach (var r in _async.Scene.RootObjects) yield return r;
    }

    IEnumerable<Scene> LoadedScenes()
    {
        if (_active != null) yield return _active;
        yield return DontDestroyScene;
    }

    internal GameObject? Find(string nameOrPath, bool includeInactive)
    {
        if (nameOrPath.Contains('/'))
        {
            foreach (var s in LoadedScenes())
            {
                var go = s.FindPath(nameOrPath);
                if (go != null && (includeInactive || go.ActiveInHierarchy)) return go;
            }
            return null;
        }
        foreach (var s in LoadedScenes())
            foreach (var r in s.RootObjects)
            {
                var found = FindByName(r, nameOrPath, includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    /// <summary>Every active object of a name, in hierarchy order (roots in scene order, then depth first).</summary>
    internal IEnumerable<GameObject> FindAllByName(string name)
    {
        var found = new List<GameObject>();
        foreach (var s in LoadedScenes())
            foreach (var r in s.RootObjects) CollectByName(r, name, found);
        return found;
    }

    static void CollectByName(GameObject go, string name, List<GameObject> found)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.Name == name) found.Add(go);
        foreach (var c in go.Transform.Children) CollectByName(c.GameObject, name, found);
    }

    static GameObject? FindByName(GameObject go, string name, bool includeInactive)
    {
        if (!includeInactive && !go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.Children)
        {
            var f = FindByName(c.GameObject, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var s in LoadedScenes())
            foreach (var r in s.RootObjects)
            {
                var c = r.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in LoadedScenes())
            foreach (var r in s.RootObjects)
                list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list.ToArray();
    }

    internal GameObject[] FindWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var s in LoadedScenes())
            foreach (var r in s.RootObjects) Collect(r);
        return list.ToArray();

        void Collect(GameObject go)
        {
            if (!go.ActiveInHierarchy) return;
            if (go.Tag == tag) list.Add(go);
            foreach (var c in go.Transform.Children) Collect(c.GameObject);
        }
    }

    /// <summary>Every object of the loaded scenes, depth first (the active scene first).</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive = true)
    {
        foreach (var s in LoadedScenes())
            foreach (var r in s.RootObjects.ToArray())
                foreach (var go in Walk(r))
                    yield return go;

        IEnumerable<GameObject> Walk(GameObject go)
        {
            if (!includeInactive && !go.ActiveInHierarchy) yield break;
            yield return go;
            foreach (var c in go.Transform.Children.ToArray())
                foreach (var d in Walk(c.GameObject)) yield return d;
        }
    }
}
