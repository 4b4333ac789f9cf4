namespace Menagerie.Engine;

/// <summary>A loaded (or loading) scene: its name and its root objects in order.</summary>
public sealed partial class Scene
{
    readonly List<GameObject> _roots = new();

    public string Name { get; }

    /// <summary>False while a background load is still building the scene: its objects get no hooks yet.</summary>
    public bool IsLoaded { get; internal set; }

    internal Scene(string name) { Name = name; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    /// <summary>Finds an object by a path whose first name is a root ("Manager/CanvasCom/Canvas"); inactive ones too.</summary>
    public GameObject? FindPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName) continue;
            if (slash < 0) return r;
            var t = r.Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>Progress of a background scene load. Held back from activation, it stops at 0.9 and does not finish.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) { SceneName = sceneName; }

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>While false the loaded scene waits at progress 0.9; set it to let the scene replace the current one.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}
