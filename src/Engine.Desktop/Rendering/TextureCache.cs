using Raylib_cs;

namespace Menagerie.Engine.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's run-time textures: uploaded on first use, again when the texture's version changes,
/// and released when a texture has not been drawn for a while.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    const int EvictAfterFrames = 900;

    sealed class Entry
    {
        public Raylib_cs.Texture2D Texture;
        public int Version;
        public int LastUsed;
    }

    readonly Dictionary<Menagerie.Engine.Texture2D, Entry> _entries = new();
    readonly List<Menagerie.Engine.Texture2D> _evict = new();
    int _frame;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        _evict.Clear();
        foreach (var (tex, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames) _evict.Add(tex);
        foreach (var tex in _evict)
        {
            Raylib.UnloadTexture(_entries[tex].Texture);
            _entries.Remove(tex);
        }
    }

    public Raylib_cs.Texture2D Get(Menagerie.Engine.Texture2D texture)
    {
        if (_entries.TryGetValue(texture, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version == texture.Version) return e.Texture;
            Raylib.UnloadTexture(e.Texture);
        }
        else
        {
            e = new Entry();
            _entries[texture] = e;
        }
        e.Texture = Upload(texture);
        e.Version = texture.Version;
        e.LastUsed = _frame;
        return e.Texture;
    }

    static Raylib_cs.Texture2D Upload(Menagerie.Engine.Texture2D texture)
    {
        Raylib_cs.Texture2D t;
        fixed (byte* p = texture.Pixels)
        {
            // Row 0 is the top row in both the engine's textures and raylib's.
            var img = new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(img);
        }
        // Icons are often drawn smaller than made: mipmaps keep them clean.
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, t.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
