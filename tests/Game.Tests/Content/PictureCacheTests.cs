/*
 * Tests the picture cache against a temporary folder by counting how often a picture has to be
 * made. Entry builds a tiny picture whose factory raises the counter, so a counter that stands
 * still after LoadOrMake means the picture was read back. The cache's folder is a static setting:
 * the constructor points it at this test's own directory and Dispose clears it.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Content;

/// <summary>Generated pictures are read back on a later start, and made again when their recipe or their file changes.</summary>
[Collection(ProcessWide.Name)]
public sealed class PictureCacheTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "menagerie-picture-cache-" + Guid.NewGuid().ToString("N"));
    int _made;

    public PictureCacheTests() => PictureCache.Folder = _dir;

    public void Dispose()
    {
        // Cleared before the delete, so the cache no longer points at a folder that is going away.
        // The catch also covers a directory that was never created, since
        // DirectoryNotFoundException is an IOException.
        PictureCache.Folder = null;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    ArtEntry Entry(string kind = "Icon", byte shade = 40) => new("Cache Test Picture", kind, () =>
    {
        _made++;
        var t = new Texture2D(3, 2);
        // Neighbouring bytes differ, and byte 0 equals the shade, which tells the recipes apart
        // later: 40 or 90.
        for (var i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = (byte)(shade + i);
        return t;
    });

    [Fact]
    public void A_picture_made_once_is_read_back_with_the_same_pixels()
    {
        var first = PictureCache.LoadOrMake(Entry());
        var again = PictureCache.LoadOrMake(Entry());
        Assert.Equal(1, _made);
        Assert.Equal((first.Width, first.Height), (again.Width, again.Height));
        Assert.Equal(first.Pixels, again.Pixels);
        Assert.Equal("Cache Test Picture", again.Name);
    }

    public enum Damage { NewRecipe, FlippedPixel, CutShort, NotAPicture }

    [Theory]
    [InlineData(Damage.NewRecipe)]
    [InlineData(Damage.FlippedPixel)]
    [InlineData(Damage.CutShort)]
    [InlineData(Damage.NotAPicture)]
    public void A_picture_whose_recipe_or_file_changed_is_made_again_and_kept(Damage damage)
    {
        PictureCache.LoadOrMake(Entry());
        var path = Directory.EnumerateFiles(Path.Combine(_dir, "painted"), "Cache_Test_Picture-*.pic").Single();
        var bytes = System.IO.File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.FlippedPixel: bytes[^1] ^= 0x5A; System.IO.File.WriteAllBytes(path, bytes); break;
            case Damage.CutShort: System.IO.File.WriteAllBytes(path, bytes[..^3]); break;
            case Damage.NotAPicture: System.IO.File.WriteAllText(path, "hello"); break;
        }
        // For NewRecipe the file stays intact and the entry changes instead; the other cases ask
        // for the same entry over a damaged file.
        var entry = damage == Damage.NewRecipe ? Entry(kind: "Stat", shade: 90) : Entry();
        var tex = PictureCache.LoadOrMake(entry);
        Assert.Equal(2, _made);
        Assert.Equal(damage == Damage.NewRecipe ? 90 : 40, tex.Pixels[0]);
        // Kept again: the next start reads it.
        PictureCache.LoadOrMake(entry);
        Assert.Equal(2, _made);
    }

    [Fact]
    public void Without_a_folder_nothing_is_kept()
    {
        PictureCache.Folder = null;
        PictureCache.LoadOrMake(Entry());
        PictureCache.LoadOrMake(Entry());
        Assert.Equal(2, _made);
        Assert.False(Directory.Exists(_dir));
    }
}
