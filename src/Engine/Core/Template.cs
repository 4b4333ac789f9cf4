namespace Menagerie.Engine;

/// <summary>
/// A named object template: copying it runs its builder, which makes a fresh tree. Scenes and game code use
/// templates where the common engines use prefabs.
/// </summary>
public sealed class Template
{
    readonly Func<Transform?, GameObject> _build;

    public string Name { get; }

    public Template(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>A fresh copy under <paramref name="parent"/> (or at the scene root).</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var go = _build(parent);
        if (parent != null && go.Transform.Parent != parent) go.Transform.SetParent(parent, false);
        return go;
    }

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = Instantiate(parent);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    public override string ToString() => Name;
}

/// <summary>
/// Templates registered by name, so data files can name them. Each host has its own: a template's builder may carry
/// what its host's game attached to it (a pool hands its shots their controller).
/// </summary>
public static class Templates
{
    static Dictionary<string, Template> Registry => EngineState.Current.Templates;

    public static Template Register(string name, Func<Transform?, GameObject> build)
    {
        var t = new Template(name, build);
        lock (Registry) Registry[name] = t;
        return t;
    }

    public static Template? Get(string name) { lock (Registry) return Registry.GetValueOrDefault(name); }

    public static bool Exists(string name) { lock (Registry) return Registry.ContainsKey(name); }

    public static IReadOnlyCollection<string> Names { get { lock (Registry) return Registry.Keys.ToArray(); } }

    public static GameObject Instantiate(string name, Transform? parent = null)
        => (Get(name) ?? throw new ArgumentException($"No template named '{name}'.")).Instantiate(parent);
}
