namespace Menagerie.Engine;

/// <summary>Pictures by name, so data files and designer lists can name them; content generators fill it at start-up.</summary>
public static class SpriteLibrary
{
    static readonly Dictionary<string, Sprite> Sprites = new();
    static readonly Dictionary<string, Func<Sprite>> Lazy = new();

    public static void Register(Sprite sprite) { lock (Sprites) Sprites[sprite.Name] = sprite; }

    /// <summary>Registers a picture made on first use (rendering every picture at start-up would slow it).</summary>
    public static void RegisterLazy(string name, Func<Sprite> make) { lock (Sprites) Lazy[name] = make; }

    public static bool Exists(string name) { lock (Sprites) return Sprites.ContainsKey(name) || Lazy.ContainsKey(name); }

    public static Sprite? Get(string name)
    {
        lock (Sprites)
        {
            if (Sprites.TryGetValue(name, out var s)) return s;
            if (!Lazy.TryGetValue(name, out var make)) return null;
            s = make();
            Sprites[name] = s;
            Lazy.Remove(name);
            return s;
        }
    }

    public static IReadOnlyCollection<string> Names { get { lock (Sprites) return Sprites.Keys.Concat(Lazy.Keys).ToArray(); } }
}
