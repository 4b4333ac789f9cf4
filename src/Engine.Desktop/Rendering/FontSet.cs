using Raylib_cs;

namespace Menagerie.Engine.Desktop.Rendering;

/// <summary>
/// The game's type: DejaVu Sans (regular and bold), shipped in the "Fonts" folder beside the game, loaded once at a
/// large size with mipmaps, so text stays crisp from small labels to big titles and looks the same on every machine.
/// If the shipped file is missing or unreadable (a broken install) the built-in raylib font is used and the log names the file.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const int LoadSize = 72;
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Where the shipped fonts are: the "Fonts" folder beside the game's binaries.</summary>
    public static string FolderPath => Path.Combine(AppContext.BaseDirectory, "Fonts");

    public readonly struct Face
    {
        public readonly Font Font;
        public readonly Dictionary<int, int> Index;
        public readonly float[] Advances;
        public readonly int Fallback;

        public Face(Font font)
        {
            Font = font;
            Index = new Dictionary<int, int>(font.GlyphCount);
            Advances = new float[font.GlyphCount];
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                Index.TryAdd(g.Value, i);
                Advances[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            }
            Fallback = Index.TryGetValue('?', out var q) ? q : 0;
        }

        public int GlyphIndex(int codepoint) => Index.TryGetValue(codepoint, out var i) ? i : Fallback;

        /// <summary>Horizontal advance of a glyph at a pixel size.</summary>
        public float Advance(int codepoint, float pixelSize) => Advances.Length == 0 ? 0 : Advances[GlyphIndex(codepoint)] * pixelSize / Font.BaseSize;
    }

    public Face Regular { get; }
    public Face Bold { get; }
    public bool IsTrueType { get; }

    /// <summary>The files the two faces came from (null for the built-in font).</summary>
    public string? RegularPath { get; }
    public string? BoldPath { get; }
    readonly bool _ownsRegular, _ownsBold;

    /// <summary>ASCII, Latin-1 and the symbols the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([
            0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2194, 0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x2716,
            0x2665, 0x2660, 0x2663, 0x2666, 0x266A, 0x25B2, 0x25BC, 0x25B6, 0x25C0, 0x25CF, 0x2212, 0x221E,
        ]);
        return list.ToArray();
    }

    public FontSet() : this(FolderPath) { }

    public FontSet(string folder)
    {
        var codepoints = Codepoints();
        var path = Path.Combine(folder, RegularFile);
        var regular = File.Exists(path) ? Load(path, codepoints) : null;
        if (regular == null)
        {
            Log.Error($"The game's font {path} is missing or unreadable; texts use the built-in pixel font. Reinstall the game to get it back.");
            Regular = new Face(Raylib.GetFontDefault());
            Bold = Regular;
            return;
        }
        _ownsRegular = true;
        IsTrueType = true;
        RegularPath = path;
        Regular = new Face(regular.Value);
        var boldPath = Path.Combine(folder, BoldFile);
        var bold = File.Exists(boldPath) ? Load(boldPath, codepoints) : null;
        if (bold != null) { _ownsBold = true; BoldPath = boldPath; Bold = new Face(bold.Value); }
        else
        {
            Log.Error($"The game's bold font {boldPath} is missing or unreadable; bold texts use the regular face.");
            Bold = Regular;
        }
    }

    static Font? Load(string path, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id) return null;
        // Mipmaps keep small text smooth instead of shimmering.
        var tex = font.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        font.Texture = tex;
        return font;
    }

    public Face Pick(bool bold) => bold ? Bold : Regular;

    public void Dispose()
    {
        if (_ownsRegular) Raylib.UnloadFont(Regular.Font);
        if (_ownsBold) Raylib.UnloadFont(Bold.Font);
    }
}
