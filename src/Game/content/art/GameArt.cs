/*
 * Turns the designer files into a catalogue of picture names, each paired with a delegate that
 * draws the picture, and hands them to the sprite library. RegisterAll asks Entries for the
 * catalogue of the current resource folder, which BuildCatalog makes on first use and ByRoot then
 * keeps until Reset. BuildCatalog reads one file after another through Read and the lenient JSON
 * helpers at the end of the class, and the order matters: the spawn ranks and raids look up
 * animals gathered from the unit file. When a name turns up twice, the first entry keeps it.
 */
using System.Text.Json;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>One picture the game can make: its name and how it is made.</summary>
public sealed record ArtEntry(string Name, string Kind, Func<Texture2D> Make, UnitPictureSubject? Subject = null);

/// <summary>
/// Every picture of the game under the names the designer data gives them, registered as lazy pictures: nothing
/// is drawn until a screen asks for it, so registering costs next to nothing at start-up, and a picture drawn on
/// an earlier start is read back from the <see cref="PictureCache"/>.
/// </summary>
public static class GameArt
{
    /// <summary>
    /// Guards ByRoot, both when a catalogue is looked up or built and when Reset empties it.
    /// </summary>
    static readonly object Gate = new();
    // Per resource folder: a host reading another folder (a test's own designer files) gets the catalogue of those.
    static readonly Dictionary<string, List<ArtEntry>> ByRoot = new();

    /// <summary>What was registered, in the order registered (the showcase lays them out so).</summary>
    public static IReadOnlyList<ArtEntry> Entries
    {
        get
        {
            // Read once, so that the lookup and the store below use the same key.
            var root = Resources.Root;
            lock (Gate)
            {
                // Building inside the lock means that two threads asking at once share one list
                // and the files are read once. Callers get the kept list itself, not a copy.
                if (!ByRoot.TryGetValue(root, out var entries)) ByRoot[root] = entries = BuildCatalog();
                return entries;
            }
        }
    }

    /// <summary>
    /// Registers every picture that is not registered yet; returns how many pictures the game has. Safe to call
    /// again: pictures already made (or put in place by someone else) are kept.
    /// </summary>
    public static int RegisterAll()
    {
        var entries = Entries;
        foreach (var e in entries)
        {
            if (SpriteLibrary.Exists(e.Name)) continue;
            var entry = e;
            SpriteLibrary.RegisterLazy(e.Name, () => new Sprite(entry.Name, PictureCache.LoadOrMake(entry)));
        }
        // Counts the whole catalogue, skipped names included, so a repeated call returns the same
        // number.
        return entries.Count;
    }

    /// <summary>Reads the designer files again on the next use (a test that points the resources elsewhere).</summary>
    public static void Reset()
    {
        // Drops the catalogues of all folders, not just the current one.
        lock (Gate) ByRoot.Clear();
        UnitPictures.ClearCache();
    }

    static List<ArtEntry> BuildCatalog()
    {
        var list = new List<ArtEntry>();
        var seen = new HashSet<string>();
        // Blank names and repeats are dropped here, and the callers' `name!` rests on that: a
        // delegate that captured a null name is never stored. Names are compared case-sensitively.
        void Add(string? name, string kind, Func<Texture2D> make, UnitPictureSubject? subject = null)
        {
            if (string.IsNullOrWhiteSpace(name) || !seen.Add(name)) return;
            list.Add(new ArtEntry(name, kind, make, subject));
        }

        var animals = new List<UnitPictureSubject>();
        var epics = new List<UnitPictureSubject>();
        Read(DesignerFiles.UnitGameDataList, root =>
        {
            var race = 0;
            foreach (var group in Items(root))
            {
                // The race comes from the group's position in the file. Positions past 2 count as
                // 2, so a fourth group (race 3) is read as race 2.
                var r = (GameManager.UnitRace)Math.Min(race, 2);
                var index = 0;
                foreach (var u in Items(Member(group, "Units")))
                {
                    var subject = new UnitPictureSubject(Str(u, "Prefab") ?? "", r, index, Str(u, "MeshType") ?? "Small", Str(u, "Behaviour") ?? "");
                    // Listed before the sprite names are looked at, so a unit without pictures
                    // still holds its place for the lookups by position further down.
                    if (r == GameManager.UnitRace.Animal) animals.Add(subject);
                    if (r == GameManager.UnitRace.EpicAnimal) epics.Add(subject);
                    var portrait = Str(u, "Sprite");
                    var popUp = Str(u, "PopUpSprite");
                    Add(portrait, "Portrait", () => UnitPictures.Portrait(portrait!, subject), subject);
                    Add(popUp, "PopUp", () => UnitPictures.PopUp(popUp!, subject), subject);
                    index++;
                }
                race++;
            }
        });
        Read(DesignerFiles.BuildingList, root =>
        {
            var index = 0;
            foreach (var b in Items(root))
            {
                var name = Str(b, "UnitSprite");
                // The index advances for rows without a sprite name too, so it stays equal to the
                // row's position.
                var subject = new UnitPictureSubject(Str(b, "Prefabs") ?? "", GameManager.UnitRace.Building, index++, "big");
                Add(name, "Portrait", () => UnitPictures.Portrait(name!, subject), subject);
            }
        });
        Read(DesignerFiles.UnitSpawnRankSprites, root =>
        {
            var rank = 0;
            foreach (var n in Items(root))
            {
                var name = n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                // Counted for unusable entries as well: in ["a", null, "c"] the picture "c" gets
                // rank 2 and the third animal. Ranks beyond the last animal get none.
                var r = rank++;
                var animal = r < animals.Count ? animals[r] : null;
                Add(name, "SpawnRank", () => Scenery.SpawnRank(name!, r, animal), animal);
            }
        });
        Read(DesignerFiles.StatList, root =>
        {
            foreach (var (s, i) in Items(root).Select((s, i) => (s, i)))
            {
                var name = Str(s, "StatImage");
                // A type that can't be parsed falls back to the row's position, capped at 6: row 4
                // gives value 4, row 8 gives 6.
                var type = Enum.TryParse<GameManager.StatType>(Str(s, "StatType"), out var t) ? t : (GameManager.StatType)Math.Min(i, 6);
                Add(name, "Stat", () => Icons.Stat(name!, type));
            }
        });
        Read(DesignerFiles.DataStatList, root =>
        {
            foreach (var (s, i) in Items(root).Select((s, i) => (s, i)))
            {
                var name = Str(s, "StatImage");
                var type = Enum.TryParse<GameManager.DataLvType>(Str(s, "dataStatType"), out var t) ? t : (GameManager.DataLvType)Math.Min(i, 6);
                // A name the stat list has already claimed keeps its "Stat" picture.
                Add(name, "DataStat", () => Icons.DataStat(name!, type));
            }
        });
        Read(DesignerFiles.BoxList, root =>
        {
            foreach (var (b, i) in Items(root).Select((b, i) => (b, i)))
            {
                var name = Str(b, "BoxSprite");
                var type = Enum.TryParse<GameManager.BoxType>(Str(b, "boxType"), out var t) ? t : (GameManager.BoxType)Math.Min(i, 2);
                Add(name, "Chest", () => Icons.Chest(name!, type));
            }
        });
        Read(DesignerFiles.WorldList, root =>
        {
            foreach (var (w, i) in Items(root).Select((w, i) => (w, i)))
            {
                var name = Str(w, "WorldSprite");
                // The file's own Index wins over the row's position. It is clamped when drawn, so
                // 5 becomes 2 and -1 becomes 0.
                var index = Int(w, "Index") ?? i;
                Add(name, "World", () => Scenery.World(name!, (GameManager.WorldType)Math.Clamp(index, 0, 2)));
            }
        });
        Read(DesignerFiles.RaidList, root =>
        {
            foreach (var (raid, i) in Items(root).Select((r, i) => (r, i)))
            {
                var name = Str(raid, "RaidSprite");
                var index = Int(raid, "Index") ?? i;
                // RaidBoss runs inside the delegate, when the picture is made, so it sees the game
                // tables as they are then, not as they were when the catalogue was built.
                Add(name, "Raid", () => Scenery.Raid(name!, index, RaidBoss(index, epics)));
            }
        });

        // The fixed names come last, so a designer file that uses one of them wins.
        Add(Icons.GoldName, "Icon", () => Icons.Gold(Icons.GoldName));
        Add(Icons.GemName, "Icon", () => Icons.Gem(Icons.GemName));
        Add(Icons.LockName, "Icon", () => Icons.Lock(Icons.LockName));
        Add(Icons.BadgeName, "Icon", () => Icons.Badge(Icons.BadgeName));
        Add(Icons.CheckName, "Icon", () => Icons.Check(Icons.CheckName));
        Add(Icons.CloseName, "Icon", () => Icons.Close(Icons.CloseName));
        Add(Icons.StarName, "Icon", () => Icons.Star(Icons.StarName));
        Add(Icons.SettingsName, "Icon", () => Icons.Settings(Icons.SettingsName));
        Add(Icons.TrophyName, "Icon", () => Icons.Trophy(Icons.TrophyName));
        Add(Icons.BookName, "Icon", () => Icons.Book(Icons.BookName));
        foreach (var (dir, deg) in Icons.Arrows)
        {
            var name = Icons.ArrowName(dir);
            Add(name, "Icon", () => Icons.Arrow(name, deg));
        }
        foreach (var (colour, c) in Icons.ButtonColours)
        {
            var name = Icons.ButtonName(colour);
            Add(name, "Button", () => Icons.Button(name, c));
        }
        return list;
    }

    /// <summary>The epic animal a raid pays, read from the loaded tables when they are there.</summary>
    static UnitPictureSubject? RaidBoss(int raidIndex, List<UnitPictureSubject> epics)
    {
        // The first stage's reward speaks for the whole raid; any missing link in the chain gives
        // null.
        var id = GameManager.instance?.raidList.ElementAtOrDefault(raidIndex)?.stageList.FirstOrDefault()?.UnitReward;
        var local = raidIndex;
        // "2_4" picks epics[4]. Another prefix, or a tail that isn't a number, leaves the raid's
        // own index in use.
        if (id != null && id.StartsWith("2_", StringComparison.Ordinal) && int.TryParse(id.AsSpan(2), out var n)) local = n;
        return local >= 0 && local < epics.Count ? epics[local] : null;
    }

    /// <summary>
    /// A missing or malformed file costs only its own pictures: the reason is logged and the
    /// catalogue goes on with the next file. Exceptions other than JsonException pass through.
    /// </summary>
    static void Read(string resource, Action<JsonElement> use)
    {
        var text = Resources.LoadText(resource);
        if (text == null)
        {
            Log.Info($"The pictures named in {resource}.json are not made: the file is missing.");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone doesn't depend on the document, which is disposed when this block ends.
            use(doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            Log.Info($"The pictures named in {resource}.json are not made: {e.Message}");
        }
    }

    /// <summary>
    /// Null or anything but an array counts as empty, so callers loop without checking.
    /// </summary>
    static IEnumerable<JsonElement> Items(JsonElement? e) =>
        e is { ValueKind: JsonValueKind.Array } a ? a.EnumerateArray().ToArray() : [];

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on an element that isn't an object.
    /// </summary>
    static JsonElement? Member(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) ? v : null;

    static string? Str(JsonElement e, string name) =>
        Member(e, name) is { ValueKind: JsonValueKind.String } v ? v.GetString() : null;

    /// <summary>
    /// Null also for numbers that don't fit an int, such as 1.5, and callers then fall back to the
    /// position.
    /// </summary>
    static int? Int(JsonElement e, string name) =>
        Member(e, name) is { ValueKind: JsonValueKind.Number } v && v.TryGetInt32(out var i) ? i : null;
}
