using Menagerie.Engine;
using Menagerie.Game;
using static Menagerie.Tests.Content.PictureTests;

namespace Menagerie.Tests.Content;

/// <summary>
/// The catalogue of pictures as the shipped data names them, read without resetting the picture caches, so these run
/// beside the other classes; what resets or replaces pictures is in <see cref="PictureTests"/>.
/// </summary>
public sealed class PictureCatalogueTests
{
    public PictureCatalogueTests()
    {
        Log.ToConsole = false;
        Log.Clear();
    }

    [Fact]
    public void Every_picture_the_data_names_exists_and_shows_something()
    {
        GameArt.RegisterAll();
        var fromFiles = NamesInDesignerFiles();
        var fromData = NamesInLoadedData();
        // The files read as text and the lists the game loads name the same pictures.
        Assert.Equal(fromData.Order(), fromFiles.Order());

        foreach (var name in fromFiles)
        {
            var sprite = SpriteLibrary.Get(name);
            Assert.True(sprite != null, $"No picture named {name}.");
            Assert.Equal(name, sprite!.Name);
            AssertHasContent(sprite.Texture, name);
        }
        // Headless, every unit picture is painted, and saying so is not an error.
        Assert.DoesNotContain(Log.Lines, l => l.Level == Log.Level.Error);
    }

    [Fact]
    public void The_interface_icons_exist_beside_the_data_pictures()
    {
        GameArt.RegisterAll();
        var names = new[] { Icons.GoldName, Icons.GemName, Icons.LockName, Icons.BadgeName, Icons.CheckName, Icons.CloseName, Icons.StarName }
            .Concat(Icons.Arrows.Select(a => Icons.ArrowName(a.direction)))
            .Concat(Icons.ButtonColours.Select(b => Icons.ButtonName(b.name)));
        foreach (var n in names) AssertHasContent(SpriteLibrary.Get(n)!.Texture, n);
    }

    [Theory]
    [InlineData("Stat")]
    [InlineData("DataStat")]
    [InlineData("Chest")]
    [InlineData("SpawnRank")]
    [InlineData("World")]
    [InlineData("Raid")]
    [InlineData("Portrait")]
    [InlineData("PopUp")]
    public void Each_thing_has_a_picture_of_its_own(string kind)
    {
        GameArt.RegisterAll();
        var made = GameArt.Entries.Where(e => e.Kind == kind).Select(e => (e.Name, hash: Hash(SpriteLibrary.Get(e.Name)!.Texture))).ToList();
        Assert.Equal(CountInData(kind), made.Count);
        var twins = made.GroupBy(m => m.hash).Where(g => g.Count() > 1).Select(g => string.Join(" = ", g.Select(m => m.Name))).ToList();
        Assert.True(twins.Count == 0, "Pictures that look the same: " + string.Join("; ", twins));
    }
}
