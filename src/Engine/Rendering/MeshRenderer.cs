namespace Menagerie.Engine;

/// <summary>Draws a mesh with the object's transform, lit by the scene's sun and ambient light.</summary>
public sealed class MeshRenderer : Component
{
    static List<MeshRenderer> Live => EngineState.Current.Live.Renderers;

    /// <summary>Every enabled renderer on an active object, so a backend never walks the scene to draw.</summary>
    public static IReadOnlyList<MeshRenderer> AllLive => Live;

    public Mesh? Mesh { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn without lighting (glows, shadows, effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>Adds light of its own on top of the lit colour (0 none, 1 full colour).</summary>
    public float Emission { get; set; }

    /// <summary>Order among transparent objects; higher draws later.</summary>
    public int SortingOrder { get; set; }

    public bool IsTransparent => Color.A < 0.999f;

    int _liveIndex = -1;

    // Swap-remove keeps enabling and disabling O(1) with thousands of parts; draw order is the backend's business.
    protected internal override void OnEnable()
    {
        if (_liveIndex >= 0) return;
        _liveIndex = Live.Count;
        Live.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (_liveIndex < 0) return;
        var last = Live[^1];
        Live[_liveIndex] = last;
        last._liveIndex = _liveIndex;
        Live.RemoveAt(Live.Count - 1);
        _liveIndex = -1;
    }

    /// <summary>A new host starts with no renderers: objects of an earlier host are never drawn.</summary>
    internal static void ResetLive()
    {
        foreach (var r in Live) r._liveIndex = -1;
        Live.Clear();
    }

    /// <summary>Makes a child object with a primitive mesh: the usual way models are put together.</summary>
    public static MeshRenderer CreatePrimitive(string name, Mesh mesh, Color color, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        return r;
    }
}

/// <summary>RGBA pixels made at run time; a renderer uploads them again whenever <see cref="Version"/> changes.</summary>
public sealed class Texture2D
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels, RGBA bytes, row 0 at the top.</summary>
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    public string Name { get; set; } = "Texture";

    /// <summary>Filled by a backend that draws into the texture itself (pictures rendered from models).</summary>
    public object? BackendHandle { get; set; }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        Pixels[i] = To8(c.R); Pixels[i + 1] = To8(c.G); Pixels[i + 2] = To8(c.B); Pixels[i + 3] = To8(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;

    static byte To8(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}

/// <summary>A picture: a texture (or a part of one) shown by UI images.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public Texture2D Texture { get; }

    /// <summary>The part of the texture in pixels, origin top-left.</summary>
    public Rect Rect { get; }

    public Sprite(string name, Texture2D texture, Rect? rect = null)
    {
        Name = name;
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
    }

    public override string ToString() => Name;
}
