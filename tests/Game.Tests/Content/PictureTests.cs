/*
 * Tests how the game's pictures are made, registered and kept, and supplies the helpers that judge
 * a picture's content and gather the picture names in the data. Resource root, picture service,
 * registered art and log are static state, so the constructor sets them to a known start and
 * Dispose puts them back. Without a picture service pictures are painted; one test installs a fake
 * service that records its calls, to see which pictures are rendered from models instead.
 */
using System.Text.Json;
using Menagerie.Engine;
using Menagerie.Game;
using Menagerie.Tests.Data;

namespace Menagerie.Tests.Content;

/// <summary>The pictures: every name the designer data uses exists, shows something, and is the same every run.</summary>
[Collection(ProcessWide.Name)]
public sealed class PictureTests : IDisposable
{
    public PictureTests()
    {
        Resources.Root = DataFixture.ShippedRoot;
        OffscreenRenderer.Current = null;
        GameArt.Reset();
        Log.ToConsole = false;
        Log.Clear();
    }

    /// <summary>
    /// Set by the test that swaps in a shortened recipe book, so that Dispose loads the shipped one
    /// again and later tests find the full set.
    /// </summary>
    bool _restoreRecipes;

    public void Dispose()
    {
        if (_restoreRecipes) UnitModels.Use(RecipeBook.LoadShipped());
        OffscreenRenderer.Current = null;
        Resources.Root = DataFixture.ShippedRoot;
        GameArt.Reset();
    }

    /// <summary>Every text under a key naming a picture in the designer files, found by reading the files themselves.</summary>
    internal static List<string> NamesInDesignerFiles()
    {
        var names = new List<string>();
        // Walks the JSON depth first, carrying the name of the nearest property. Array items
        // inherit the array's key, so in "Sprites": ["a", "b"] both texts are judged by "Sprites".
        // Numbers, booleans and nulls match no case and are passed over.
        void Walk(JsonElement e, string? key)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject()) Walk(p.Value, p.Name);
                    break;
                case JsonValueKind.Array:
                    foreach (var i in e.EnumerateArray()) Walk(i, key);
                    break;
                case JsonValueKind.String when key == null || key.Contains("Sprite") || key.Contains("Image") || key.Contains("Icon"):
                    names.Add(e.GetString()!);
                    break;
            }
        }
        foreach (var file in Directory.GetFiles(Path.Combine(DataFixture.ShippedRoot, "4.DesignerData"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // A top-level list of plain texts is a list of picture names (the spawn-rank pictures); colours are not.
            if (doc.RootElement.ValueKind == JsonValueKind.Array && doc.RootElement.EnumerateArray().All(i => i.ValueKind == JsonValueKind.String))
            {
                names.AddRange(doc.RootElement.EnumerateArray().Select(i => i.GetString()!).Where(s => !s.StartsWith('#')));
                continue;
            }
            // The empty starting key contains none of the three words, so a text counts only once
            // a property name above it does.
            Walk(doc.RootElement, "");
        }
        // Empty texts mean no picture to look for, and a name used by several rows is listed once,
        // so the result can be compared with a distinct list.
        return names.Where(n => n.Length > 0).Distinct().ToList();
    }

    /// <summary>The picture names the game reads from its loaded lists.</summary>
    internal static List<string> NamesInLoadedData()
    {
        var d = DataCheck.Analyze().Data;
        return d.UnitGameDataList.SelectMany(g => g.SprtieList.Concat(g.PopUpSpriteList))
            .Concat(d.BuildingList.Select(b => b.UnitSpriteName))
            .Concat(d.UnitSpawnRankSprites.Names)
            .Concat(d.StatList.Select(s => s.StatImageName))
            .Concat(d.DataStatList.Select(s => s.StatImageName))
            .Concat(d.BoxList.Select(b => b.BoxSpriteName))
            .Concat(d.worldList.Select(w => w.WorldSpriteName))
            .Concat(d.raidList.Select(r => r.RaidSpriteName))
            .Distinct().ToList();
    }

    /// <summary>
    /// Guards against blank or one-colour pictures: at least 64 by 64 pixels, more than 8% covered,
    /// and 12 or more distinct coarse colours. At 64 by 64 that means at least 328 of the 4096
    /// pixels.
    /// </summary>
    internal static void AssertHasContent(Texture2D t, string name)
    {
        Assert.True(t.Width >= 64 && t.Height >= 64, $"{name} is only {t.Width}x{t.Height}.");
        var px = t.Pixels;
        var opaque = 0;
        var colours = new HashSet<int>();
        for (var i = 0; i < px.Length; i += 4)
        {
            // Pixels are four bytes with alpha last; those less than about half opaque count
            // neither as cover nor as colour.
            if (px[i + 3] < 128) continue;
            opaque++;
            // Keeps the top four bits of each channel, so slight shading does not count as a new
            // colour: (200, 100, 50) becomes 12, 6, 3, packed as 0xC63, and a red of 205 would
            // give the same value.
            colours.Add((px[i] >> 4) << 8 | (px[i + 1] >> 4) << 4 | (px[i + 2] >> 4));
        }
        var share = opaque / (float)(t.Width * t.Height);
        Assert.True(share > 0.08f, $"{name} is almost empty ({share:P0} covered).");
        Assert.True(colours.Count >= 12, $"{name} is flat: {colours.Count} colours.");
    }

    /// <summary>
    /// Covers the pixel bytes alone, so two pictures with different names but the same pixels give
    /// the same hash.
    /// </summary>
    internal static string Hash(Texture2D t) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(t.Pixels));

    [Fact]
    public void Pictures_are_the_same_every_time_they_are_made()
    {
        // One picture of every kind, made twice from nothing.
        foreach (var entry in GameArt.Entries.GroupBy(e => e.Kind).Select(g => g.First()))
        {
            var first = entry.Make();
            // Without this the second picture could be built from cached unit pictures and the
            // comparison would prove nothing.
            UnitPictures.ClearCache();
            var second = entry.Make();
            Assert.True(Hash(first) == Hash(second), $"{entry.Name} ({entry.Kind}) came out differently the second time.");
        }
    }

    /// <summary>How many things of each picture kind the loaded data has.</summary>
    internal static int CountInData(string kind)
    {
        var d = DataCheck.Analyze().Data;
        // Portraits come from two places, the unit sprites and one per building. A kind not listed
        // here falls through to the pop-up count, so a new kind needs its own line.
        return kind switch
        {
            "Stat" => d.StatList.Count,
            "DataStat" => d.DataStatList.Count,
            "Chest" => d.BoxList.Count,
            "SpawnRank" => d.UnitSpawnRankSprites.Count,
            "World" => d.worldList.Count,
            "Raid" => d.raidList.Count,
            "Portrait" => d.UnitGameDataList.Sum(g => g.SprtieList.Count) + d.BuildingList.Count,
            _ => d.UnitGameDataList.Sum(g => g.PopUpSpriteList.Count),
        };
    }

    [Fact]
    public void Registering_again_keeps_pictures_already_made_or_put_in_place()
    {
        // Put in place before registering, and recognisable by reference, so the test can tell
        // that RegisterAll left it alone.
        var own = new Sprite(Icons.GoldName, new Texture2D(4, 4));
        SpriteLibrary.Register(own);
        var count = GameArt.RegisterAll();
        var lockIcon = SpriteLibrary.Get(Icons.LockName);

        Assert.Equal(count, GameArt.RegisterAll());
        Assert.Same(own, SpriteLibrary.Get(Icons.GoldName));
        Assert.Same(lockIcon, SpriteLibrary.Get(Icons.LockName));
        SpriteLibrary.Register(new Sprite(Icons.GoldName, Icons.Gold(Icons.GoldName)));
    }

    [Fact]
    public void A_broken_designer_file_costs_only_its_own_pictures_and_says_which_file()
    {
        using var f = new DataFixture(copyShipped: true);
        f.Write("4.DesignerData/BoxList.json", "[ { \"boxType\": ");
        // Drops the entries built from the intact files, so that the next use reads the broken
        // one.
        GameArt.Reset();
        Log.Clear();

        GameArt.RegisterAll();

        Assert.DoesNotContain(GameArt.Entries, e => e.Kind == "Chest");
        Assert.Contains(GameArt.Entries, e => e.Name == "Icon/Stat/Hp");
        Assert.Contains(Log.Lines, l => l.Text.Contains("4.DesignerData/BoxList.json"));
    }

    /// <summary>A picture service that paints every picture one colour and remembers what it was asked for.</summary>
    sealed class FlatRenderer : IOffscreenRenderer
    {
        public readonly List<(GameObject root, bool active, Vector3 eye, PictureLighting? light)> Calls = new();

        public Texture2D RenderObject(GameObject root, Vector3 cameraPosition, Quaternion cameraRotation, float fieldOfView, int width, int height, Color background, PictureLighting? lighting = null)
        {
            // The active flag is copied now because the caller may change or destroy the root once
            // the picture is taken.
            Calls.Add((root, root.ActiveSelf, cameraPosition, lighting));
            var t = new Texture2D(width, height);
            // A filled disc in the middle, premultiplied at its edge like a real render.
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    var d = MathF.Sqrt((x - width / 2f) * (x - width / 2f) + (y - height / 2f) * (y - height / 2f));
                    // Full inside the radius, then down to nothing over one pixel: at width 100
                    // the radius is 30, so a distance of 29 gives 1, 29.5 gives 0.5 and 30 gives
                    // 0.
                    var a = Math.Clamp(width * 0.3f - d, 0f, 1f);
                    t.SetPixel(x, y, new Color(0.9f * a, 0.1f * a, 0.1f * a, a));
                }
            return t;
        }
    }

    [Fact]
    public void With_a_picture_service_units_are_rendered_from_their_models_and_the_rest_are_painted()
    {
        using var host = new GameHost();
        var service = new FlatRenderer();
        OffscreenRenderer.Current = service;
        var entries = GameArt.Entries.Where(e => e.Kind == "Portrait").ToList();
        // Recipes without the last building's, as while the models are still being written.
        var missing = entries.Last();
        var book = RecipeBook.LoadShipped();
        // Taking one recipe out of a freshly loaded book gives the painted fallback a real
        // portrait entry to work on.
        book.Models.RemoveAll(m => m.Template == SubjectTemplateOf(missing));
        UnitModels.Use(book);
        _restoreRecipes = true;
        var withRecipe = UnitModels.Recipes.First(r => r.Race == "Animal").Template;
        // Picks the portrait through its subject's template, so it surely has a recipe left in the
        // shortened book.
        var rendered = entries.First(e => SubjectTemplateOf(e) == withRecipe);

        var picture = rendered.Make();
        var call = Assert.Single(service.Calls);
        Assert.False(call.active);
        // The root is checked after a frame has run, so a removal put off to the end of the frame
        // counts too.
        host.Run(1);
        Assert.True(call.root.IsDestroyed, "The model built for the picture is left in the scene.");
        Assert.NotNull(call.light);
        Assert.True(call.eye.Y > 0.1f, "The camera should look down on the unit.");
        var middle = picture.GetPixel(picture.Width / 2, picture.Height / 2);
        Assert.True(middle.R > 0.8f && middle.G < 0.2f, $"The rendered model is not in the picture: {middle}.");
        // The disc's soft edge keeps its colour instead of darkening toward black.
        var edge = Enumerable.Range(0, picture.Width).Select(x => picture.GetPixel(x, picture.Height / 2)).First(c => c.R > 0.5f && c.G < 0.3f);
        // A half-covered pixel arrives as red 0.45 with alpha 0.5; dividing by alpha gives 0.9
        // again, while the undivided value would show as a dark rim.
        Assert.True(edge.R > 0.6f, $"Dark fringe at the edge of the model: {edge}.");

        var painted = missing.Make();
        // Still the one call from before: the unit without a recipe never reached the service.
        Assert.Single(service.Calls);
        AssertHasContent(painted, missing.Name);
        Assert.Contains(Log.Lines, l => l.Text == $"No model recipe for {SubjectTemplateOf(missing)}; its picture is painted.");
    }

    static string SubjectTemplateOf(ArtEntry e) => e.Subject?.Template ?? "";
}
