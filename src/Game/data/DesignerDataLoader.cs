/*
 * Turns the JSON designer files into settings and lists on GameManager and GameSetting, checking
 * ranges, names and order on the way. LoadAll runs one loader per file; each opens its file
 * through Open or OpenList, wraps each object in a JsonFields, reads its fields by key and then
 * calls Done. Problems go into the shared DataProblems and do not end the load, so a list keeps
 * one entry per JSON item even when an item is bad. Locations fills up along the way, so checks
 * that look up positions must wait until LoadAll has run.
 */
using System.Text.Json;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The resource paths of the designer files (JSON, comments allowed).</summary>
public static class DesignerFiles
{
    /// <summary>
    /// Ends in a slash because the names below are joined straight onto it. They carry no
    /// extension; Open adds ".json" itself when it has to name a missing file.
    /// </summary>
    public const string Folder = "4.DesignerData/";
    public const string GameSetting = Folder + "GameSetting";
    public const string StatList = Folder + "StatList";
    public const string DataStatList = Folder + "DataStatList";
    public const string AchieveList = Folder + "achieveList";
    public const string WorldList = Folder + "worldList";
    public const string RaidList = Folder + "raidList";
    public const string BoxList = Folder + "BoxList";
    public const string BuildingList = Folder + "BuildingList";
    public const string SpawnGoldData = Folder + "spawnGoldData";
    public const string GridSetting = Folder + "gridSetting";
    public const string UnitColors = Folder + "UnitColors";
    public const string UnitGameDataList = Folder + "UnitGameDataList";
    public const string UnitSpawnRankSprites = Folder + "UnitSpawnRankSprites";
    public const string ProjectileList = Folder + "ProjectileList";

    /// <summary>Publish or development mode, the test stage and the fourteen download addresses.</summary>
    public const string DevelopmentSettings = Folder + "DevelopmentSettings";
}

/// <summary>
/// Reads the designer files into the game manager's settings and lists. Every problem is collected with its file,
/// line and column; a value that cannot be read keeps its default so the rest of the file is still checked.
/// </summary>
internal sealed class DesignerDataLoader
{
    public static readonly string[] MeshTypes = ["Small", "Medium", "big", "Super"];
    /// <summary>
    /// LoadUnitGameDataList compares against four of these names as literals to decide which fields
    /// and blocks a unit needs, so a name changed here must be changed there too.
    /// </summary>
    public static readonly string[] Behaviours = ["NormalUnitAi", "DashUnitAi", "DireWolfAi", "GoldenDeerAi", "RangerAi"];
    /// <summary>
    /// The order is a rule of the data: entry i of ProjectileList must have the type at position i
    /// here, and both must have the same length. Adding or moving a name calls for the same change
    /// in that file.
    /// </summary>
    public static readonly string[] WeaponTypes = ["Bullet", "Vulcan", "Laser", "Seeker", "RoketLauncer", "TankBullet"];
    public static readonly string[] Powers = ["Normal", "Hard", "SuperHard"];
    public static readonly string[] Directions = ["BackUp", "Circle"];
    public static readonly string[] SkillTypes = ["NormalHit", "Impulse", "Hill", "DoteDamage"];

    /// <summary>
    /// Comes from whoever creates the loader, and is how findings get out, since LoadAll returns
    /// nothing.
    /// </summary>
    readonly DataProblems _problems;

    /// <summary>Where each read value stands ("worldList[0].Unlock"), for checks made later against the tables.</summary>
    public Dictionary<string, (string File, int Line, int Column)> Locations { get; } = new();

    public DesignerDataLoader(DataProblems problems) => _problems = problems;

    /// <summary>
    /// Makes problem messages name a file the same way on every platform: the path is taken
    /// relative to the resource root and backslashes become slashes, giving for example
    /// "4.DesignerData/StatList.json".
    /// </summary>
    public static string RelativeName(string fullPath)
        => Path.GetRelativePath(Path.GetFullPath(Resources.Root), fullPath).Replace('\\', '/');

    /// <summary>The parsed root of a designer file, or null (reported) if it is missing or not JSON.</summary>
    LocatedJson? Open(string resource, out string file)
    {
        var full = Resources.FindFile(resource);
        if (full == null)
        {
            file = resource + ".json";
            _problems.Add(file, 1, 1, $"the file is missing from {Resources.Root}");
            return null;
        }
        file = RelativeName(full);
        // At most one parse error is reported per file. The root is returned as Parse gave it, so
        // callers decide by testing it for null and need not know about the error.
        var root = LocatedJson.Parse(File.ReadAllText(full), out var error);
        if (error is { } e) _problems.Add(file, e.Line, e.Column, e.Message);
        return root;
    }

    /// <summary>
    /// Records where a field's value stands under the object's path and the key, for example
    /// "StatList[2].ClearMainStageIndex". Call it for a field that a later check may have to point
    /// at.
    /// </summary>
    void Remember(JsonFields f, string key)
    {
        var node = f.IsObject ? f.Node.Properties.FirstOrDefault(p => p.Key == key).Value : null;
        // If the key is absent, or the node is not an object at all, the position of the node
        // itself is used, so a later check still has a place to show.
        var at = node ?? f.Node;
        Locations[$"{f.Path}.{key}"] = (f.File, at.Line, at.Column);
    }

    /// <summary>
    /// Records the position of a whole entry, for checks about the entry and not one of its fields.
    /// A path stored twice keeps the later position, as the indexer overwrites where Add would
    /// throw.
    /// </summary>
    void RememberItem(string file, LocatedJson node, string path) => Locations[path] = (file, node.Line, node.Column);

    /// <summary>The items of a top-level list file.</summary>
    List<LocatedJson> OpenList(string resource, string name, out string file)
    {
        var root = Open(resource, out file);
        // Open has already reported why there is no root. An empty list makes the caller's loop
        // run zero times, so no loader needs a null check of its own.
        if (root == null) return new();
        if (root.Kind != JsonValueKind.Array)
        {
            _problems.Add(file, root.Line, root.Column, $"{name} must be a list [ ... ], found {root.KindName}");
            return new();
        }
        // The bare list name, such as "raidList", is stored only when the file really held a list,
        // even an empty one.
        RememberItem(file, root, name);
        return root.Items;
    }

    /// <summary>
    /// None of these loaders reads what another one loaded, so their order only decides the order
    /// in which problems are listed. The lists on gm are replaced by new ones, while gs, the rank
    /// sprite names and the development settings are filled in place.
    /// </summary>
    public void LoadAll(GameManager gm, GameSetting gs)
    {
        LoadGameSetting(gs);
        gm.StatList = LoadStatList();
        gm.DataStatList = LoadDataStatList();
        gm.achieveList = LoadAchieveList();
        gm.worldList = LoadWorldList();
        gm.raidList = LoadRaidList();
        gm.BoxList = LoadBoxList();
        gm.BuildingList = LoadBuildingList();
        gm.spawnGoldData = LoadSpawnGoldData();
        gm.gridSetting = LoadGridSetting();
        gm.UnitColors = LoadUnitColors();
        gm.UnitGameDataList = LoadUnitGameDataList();
        gm.ProjectileList = LoadProjectileList();
        LoadNames(DesignerFiles.UnitSpawnRankSprites, "UnitSpawnRankSprites", gm.UnitSpawnRankSprites.Names);
        LoadDevelopmentSettings(gm);
    }

    void LoadGameSetting(GameSetting gs)
    {
        var root = Open(DesignerFiles.GameSetting, out var file);
        if (root == null) return;
        var f = new JsonFields(_problems, file, root, "GameSetting");
        // The value already in gs is passed as the fallback, so a field that cannot be read leaves
        // the setting as it was. The JSON key comes from nameof, so renaming a member also changes
        // the key the file must use.
        gs.MaxInventory = f.Int(nameof(gs.MaxInventory), 1, fallback: gs.MaxInventory);
        gs.MaxStatusLv = f.Int(nameof(gs.MaxStatusLv), 1, fallback: gs.MaxStatusLv);
        gs.MaxDataStatLv = f.Int(nameof(gs.MaxDataStatLv), 1, fallback: gs.MaxDataStatLv);
        gs.DefaultRecruitSpeed = f.Float(nameof(gs.DefaultRecruitSpeed), 0, fallback: gs.DefaultRecruitSpeed);
        gs.DefaultRecruitLimit = f.Int(nameof(gs.DefaultRecruitLimit), 0, fallback: gs.DefaultRecruitLimit);
        gs.DefaultFieldLimit = f.Int(nameof(gs.DefaultFieldLimit), 0, fallback: gs.DefaultFieldLimit);
        gs.MaxMainStage = f.Int(nameof(gs.MaxMainStage), 0, fallback: gs.MaxMainStage);
        gs.MaxCanyonStage = f.Int(nameof(gs.MaxCanyonStage), 0, fallback: gs.MaxCanyonStage);
        gs.MaxJungleStage = f.Int(nameof(gs.MaxJungleStage), 0, fallback: gs.MaxJungleStage);
        gs.MaxSafriaStage = f.Int(nameof(gs.MaxSafriaStage), 0, fallback: gs.MaxSafriaStage);
        // The one setting here with an upper bound as well: 0 to 3 is accepted.
        gs.RaidDifficultyMax = f.Int(nameof(gs.RaidDifficultyMax), 0, 3, fallback: gs.RaidDifficultyMax);
        gs.hpVariable = f.Float(nameof(gs.hpVariable), 0, fallback: gs.hpVariable);
        gs.atkVariable = f.Float(nameof(gs.atkVariable), 0, fallback: gs.atkVariable);
        gs.adkSpdVariable = f.Float(nameof(gs.adkSpdVariable), 0, fallback: gs.adkSpdVariable);
        gs.spdVriable = f.Float(nameof(gs.spdVriable), 0, fallback: gs.spdVriable);
        gs.resistVariable = f.Float(nameof(gs.resistVariable), 0, fallback: gs.resistVariable);
        gs.missVariable = f.Float(nameof(gs.missVariable), 0, fallback: gs.missVariable);
        gs.lifeStealVariable = f.Float(nameof(gs.lifeStealVariable), 0, fallback: gs.lifeStealVariable);
        gs.epivLvVariable = f.Float(nameof(gs.epivLvVariable), 0, fallback: gs.epivLvVariable);
        gs.DefaultSpawnPrice = f.Int(nameof(gs.DefaultSpawnPrice), 0, fallback: gs.DefaultSpawnPrice);
        gs.SpawnPriceVariable = f.Float(nameof(gs.SpawnPriceVariable), 0, fallback: gs.SpawnPriceVariable);
        gs.QuestRewardVariable = f.Float(nameof(gs.QuestRewardVariable), 0, fallback: gs.QuestRewardVariable);
        // Only these settings get a position in Locations. A later check that has to point at
        // another setting needs its key added here.
        foreach (var key in new[] { nameof(gs.MaxMainStage), nameof(gs.MaxCanyonStage), nameof(gs.MaxJungleStage), nameof(gs.MaxSafriaStage), nameof(gs.MaxStatusLv), nameof(gs.resistVariable), nameof(gs.missVariable) })
            Remember(f, key);
        f.Done();
    }

    /// <summary>
    /// Lists indexed by an enumeration name their entry's kind; the name must be the member of the entry's position,
    /// so that a moved or missing entry is caught instead of shifting every later one.
    /// </summary>
    static TEnum InOrder<TEnum>(JsonFields f, string key, int index, string what) where TEnum : struct, Enum
    {
        // The checks below compare the member's number with the index and take names[index] as the
        // expected name, so the enum's values must run 0, 1, 2 and so on without gaps.
        var value = f.Name<TEnum>(key);
        var names = Enum.GetNames<TEnum>();
        // Only a real member name in the wrong place gets the order message: the second member's
        // name at index 0 has value 1, which differs from 0, so the first name is asked for. Text
        // that is no member name, and an index past the last member, are passed over here.
        if (index < names.Length && Convert.ToInt32(value) != index && f.Get(key, "", true) is { Kind: JsonValueKind.String } node && names.Contains(node.Text))
            f.Problem(node, $"{f.Path} must be the {names[index]} entry (the list is in {what} order), found {node.Text}");
        // The value read is returned even when its place is wrong; the caller chooses between it
        // and the position.
        return value;
    }

    List<StatData> LoadStatList()
    {
        var list = new List<StatData>();
        var items = OpenList(DesignerFiles.StatList, "StatList", out var file);
        for (var i = 0; i < items.Count; i++)
        {
            var f = new JsonFields(_problems, file, items[i], $"StatList[{i}]");
            // Called for its check alone. StatType below is set from the position, so an entry
            // with the wrong name still gets the type that belongs to its place.
            InOrder<GameManager.StatType>(f, "StatType", i, "stat");
            list.Add(new StatData
            {
                StatName = f.Text("StatName", false),
                StatImageName = f.Text("StatImage", false),
                StatType = i,
                BaseCost = f.Int("BaseCost", 0),
                AdditionalCost = f.Float("AdditionalCost", 0),
                ClearMainStageIndex = f.Int("ClearMainStageIndex", -1),
            });
            // The loader accepts -1 and up but has no upper limit to test against, so the position
            // is kept for a check that knows one.
            Remember(f, "ClearMainStageIndex");
            f.Done();
        }
        return list;
    }

    List<DataStatData> LoadDataStatList()
    {
        var list = new List<DataStatData>();
        var items = OpenList(DesignerFiles.DataStatList, "DataStatList", out var file);
        for (var i = 0; i < items.Count; i++)
        {
            var f = new JsonFields(_problems, file, items[i], $"DataStatList[{i}]");
            // The result is dropped here too: dataStatType is the entry's position, and the name
            // in the file only proves that the entry stands where it should.
            InOrder<GameManager.DataLvType>(f, "dataStatType", i, "account level");
            list.Add(new DataStatData
            {
                StatName = f.Text("StatName", false),
                StatImageName = f.Text("StatImage", false),
                dataStatType = i,
                BaseCost = f.Int("BaseCost", 0),
                AdditionalCost = f.Float("AdditionalCost", 0),
                ClearMainStageIndex = f.Int("ClearMainStageIndex", -1),
                isVisible = f.Bool("isVisible"),
            });
            Remember(f, "ClearMainStageIndex");
            f.Done();
        }
        return list;
    }

    List<AchieveData> LoadAchieveList()
    {
        var list = new List<AchieveData>();
        var items = OpenList(DesignerFiles.AchieveList, "achieveList", out var file);
        for (var i = 0; i < items.Count; i++)
        {
            var f = new JsonFields(_problems, file, items[i], $"achieveList[{i}]");
            InOrder<AchieveData.AchieveType>(f, "achieveType", i, "achievement");
            // Both index and achieveType are the position in the list; the achieveType text in the
            // file is only checked.
            var a = new AchieveData
            {
                AchieveName = f.Text("AchieveName", false),
                index = i,
                TargetCounts = f.IntList("TargetCounts", 1),
                reward = f.Int("reward", 0),
                ProcessAmount = f.Int("ProcessAmount", 0),
                achieveType = i,
            };
            // TargetCounts is fetched a second time as a node, because the numbers read above no
            // longer know their line and column.
            var counts = f.Get("TargetCounts", "", true);
            if (counts is { Kind: JsonValueKind.Array })
            {
                if (counts.Items.Count == 0) f.Problem(counts, $"achieveList[{i}].TargetCounts must hold at least one goal");
                // Goals must rise strictly. With 10, 20, 20 the loop reaches k = 2, finds 20 not
                // above 20 and reports goal 2; the break then keeps it to one such message per
                // achievement.
                for (var k = 1; k < a.TargetCounts.Count; k++)
                    if (a.TargetCounts[k] <= a.TargetCounts[k - 1])
                    {
                        // The index is held to the last JSON item, so the lookup does not depend
                        // on the number list and the JSON list being equally long.
                        f.Problem(counts.Items[Math.Min(k, counts.Items.Count - 1)], $"achieveList[{i}].TargetCounts must rise: goal {k} ({a.TargetCounts[k]}) is not above goal {k - 1} ({a.TargetCounts[k - 1]})");
                        break;
                    }
            }
            list.Add(a);
            f.Done();
        }
        return list;
    }

    List<WorldData> LoadWorldList()
    {
        var list = new List<WorldData>();
        var items = OpenList(DesignerFiles.WorldList, "worldList", out var file);
        for (var i = 0; i < items.Count; i++)
        {
            var f = new JsonFields(_problems, file, items[i], $"worldList[{i}]");
            // Index is read with i as both minimum and maximum, so only the entry's own position
            // fits: the third world must say 2. This catches a moved or missing world, as InOrder
            // does for lists named by an enum.
            var w = new WorldData
            {
                WorldName = f.Text("WorldName", false),
                SubName = f.Text("SubName"),
                Index = f.Int("Index", i, i),
                WorldSpriteName = f.Text("WorldSprite", false),
                Unlock = f.Int("Unlock", 0),
                spawnSlot0 = LoadSlot(f, "spawnSlot0"),
                spawnSlot1 = LoadSlot(f, "spawnSlot1"),
            };
            Remember(f, "Unlock");
            list.Add(w);
            f.Done();
        }
        return list;
    }

    WorldSpawnData LoadSlot(JsonFields world, string key)
    {
        var slot = new WorldSpawnData();
        var f = world.Object(key);
        // A slot that is missing or unreadable comes back with its default values and not as null,
        // so both slots of a world can be used without a test.
        if (f == null) return slot;
        slot.MaxCount = f.Int("MaxCount", 0);
        slot.TargetSpawnTime = f.Float("TargetSpawnTime", 0);
        slot.UnlockStageIndex = f.Int("UnlockStageIndex", -1);
        // The key is built from the slot's own path, which keeps the two slots of one world apart
        // in Locations.
        Remember(f, "UnlockStageIndex");
        f.Done();
        return slot;
    }

    List<RaidStageData> LoadRaidList()
    {
        var list = new List<RaidStageData>();
        var items = OpenList(DesignerFiles.RaidList, "raidList", out var file);
        for (var i = 0; i < items.Count; i++)
        {
            var f = new JsonFields(_problems, file, items[i], $"raidList[{i}]");
            // As with the worlds, Index must equal the entry's position, so raids cannot be
            // reordered without renumbering them.
            list.Add(new RaidStageData
            {
                RaidName = f.Text("RaidName", false),
                Index = f.Int("Index", i, i),
                RaidUnlockIndex = f.Int("RaidUnlockIndex", 0),
                RaidSpriteName = f.Text("RaidSprite", false),
            });
            Remember(f, "RaidUnlockIndex");
            // The entry is remembered as well as its RaidUnlockIndex, so a later check can point
            // at the raid as a whole or at that one value.
            RememberItem(file, items[i], $"raidList[{i}]");
            f.Done();
        }
        return list;
    }

    List<BoxData> LoadBoxList()
    {
        var list = new List<BoxData>();
        var items = OpenList(DesignerFiles.BoxList, "BoxList", out var file);
        for (var i = 0; i < items.Count; i++)
        {
            var f = new JsonFields(_problems, file, items[i], $"BoxList[{i}]");
            var type = InOrder<GameManager.BoxType>(f, "boxType", i, "chest");
            // Unlike the stat lists, boxType is the number of the name that was read, not the
            // position. For a chest in the wrong place the two differ, and InOrder has then
            // reported it. EpicPer accepts 0 to 100.
            list.Add(new BoxData
            {
                BoxName = f.Text("BoxName", false),
                boxType = (int)type,
                EpicPer = f.Int("EpicPer", 0, 100),
                BoxSpriteName = f.Text("BoxSprite", false),
            });
            f.Done();
        }
        return list;
    }

    List<BuildData> LoadBuildingList()
    {
        var list = new List<BuildData>();
        var items = OpenList(DesignerFiles.BuildingList, "BuildingList", out var file);
        for (var i = 0; i < items.Count; i++)
        {
            var f = new JsonFields(_problems, file, items[i], $"BuildingList[{i}]");
            // BuildIndex equals the entry's place in the returned list, which holds because each
            // item adds exactly one entry, whatever problems it has.
            var b = new BuildData
            {
                PrefabName = f.Text("Prefabs", false),
                UnitSpriteName = f.Text("UnitSprite", false),
                BuildIndex = i,
            };
            var s = f.Object("unitStatInfo");
            // With no readable unitStatInfo the building keeps what BuildData starts with, and it
            // is still added so that later buildings do not shift.
            if (s != null)
            {
                b.unitStatInfo = ReadStatInfo(s);
                s.Done();
            }
            list.Add(b);
            f.Done();
        }
        return list;
    }

    /// <summary>
    /// Only Hp and Damage must be given. The others may be left out, and a missing MeshWeight then
    /// counts as 1. The caller makes the Done call, since it owns the JsonFields passed in.
    /// </summary>
    static UnitStatInfo ReadStatInfo(JsonFields s) => new()
    {
        Hp = s.Float("Hp", 0),
        Damage = s.Float("Damage", 0),
        Speed = s.Float("Speed", 0, optional: true),
        RotationSpeed = s.Float("RotationSpeed", 0, optional: true),
        MeshWeight = s.Float("MeshWeight", 0, optional: true, fallback: 1f),
        IdleRunSpeed = s.Float("IdleRunSpeed", 0, optional: true),
        AttackSpeed = s.Float("AttackSpeed", 0, optional: true),
        AttackSpeedSpecial = s.Float("AttackSpeedSpecial", 0, optional: true),
    };

    UnitSpawnGoldData LoadSpawnGoldData()
    {
        var data = new UnitSpawnGoldData();
        var root = Open(DesignerFiles.SpawnGoldData, out var file);
        // This file holds a single object, not a list. Without a root the untouched default object
        // is returned, so gm.spawnGoldData is not left null.
        if (root == null) return data;
        var f = new JsonFields(_problems, file, root, "spawnGoldData");
        data.UpgradeName = f.Text("UpgradeName");
        // No range is given for Index, while both costs below must be 0 or more.
        data.Index = f.Int("Index");
        data.BaseCost = f.Int("BaseCost", 0);
        data.AdditionalCost = f.Float("AdditionalCost", 0);
        f.Done();
        return data;
    }

    GridSetting LoadGridSetting()
    {
        var g = new GridSetting();
        var root = Open(DesignerFiles.GridSetting, out var file);
        if (root == null) return g;
        var f = new JsonFields(_problems, file, root, "gridSetting");
        // Rows and columns each go from 1 to 64, so the largest grid has 64 x 64 = 4096 places. A
        // value that cannot be read keeps the default that GridSetting starts with.
        g.rows = f.Int("rows", 1, 64, fallback: g.rows);
        g.columns = f.Int("columns", 1, 64, fallback: g.columns);
        g.slotGap = f.Float("slotGap", 0.01f, fallback: g.slotGap);
        var p = f.Object("PlayerGridParentPosition");
        if (p != null)
        {
            // The coordinates take no minimum, so negative positions are accepted.
            g.PlayerGridParentPosition = new System.Numerics.Vector3(p.Float("x"), p.Float("y"), p.Float("z"));
            p.Done();
        }
        g.SlotPrefabName = f.Text("SlotPrefab", false);
        Remember(f, "rows");
        Remember(f, "columns");
        f.Done();
        return g;
    }

    List<Color> LoadUnitColors()
    {
        var list = new List<Color>();
        var items = OpenList(DesignerFiles.UnitColors, "UnitColors", out var file);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // The kind is tested first, so only strings are tried as a colour.
            if (item.Kind == JsonValueKind.String && Color.TryParseHex(item.Text, out var c)) list.Add(c);
            else
            {
                _problems.Add(file, item.Line, item.Column, $"UnitColors[{i}] must be a colour written \"#RRGGBB\" or \"#RRGGBBAA\", found {item.KindName}");
                // White holds the place of a bad entry, because colours are kept by position: if
                // entry 1 of 3 is bad, entry 2 is still found at index 2.
                list.Add(Color.White);
            }
        }
        return list;
    }

    List<ProjectileData> LoadProjectileList()
    {
        var list = new List<ProjectileData>();
        var items = OpenList(DesignerFiles.ProjectileList, "ProjectileList", out var file);
        for (var i = 0; i < items.Count; i++)
        {
            var f = new JsonFields(_problems, file, items[i], $"ProjectileList[{i}]");
            var p = new ProjectileData();
            p.WeaponType = f.OneOf("WeaponType", WeaponTypes);
            // With "Laser" at index 1 the message asks for "Vulcan". An empty type is passed over,
            // as there is no name to compare, and entries past the end of WeaponTypes are left to
            // the count check after the loop.
            if (i < WeaponTypes.Length && p.WeaponType != "" && p.WeaponType != WeaponTypes[i])
                f.Problem(items[i], $"ProjectileList[{i}] must be the weapon type {WeaponTypes[i]} (the list follows the weapon types in order), found {p.WeaponType}");
            p.Kind = f.OneOf("Kind", ["Bullet", "Rocket"]);
            // The new object's own values are the fallbacks from here on, so most defaults of a
            // projectile are set in ProjectileData and not in this method.
            p.Speed = f.Float("Speed", 0.1f, fallback: p.Speed);
            p.Lifetime = f.Float("Lifetime", 0.05f, fallback: p.Lifetime);
            p.Destroy = f.OneOf("Destroy", ["Instant", "Delay"], optional: true, fallback: p.Destroy);
            p.Linger = f.Float("Linger", 0, optional: true);
            p.Trail = f.OneOf("Trail", ["None", "TrailRenderer", "ParticleTrail"], optional: true, fallback: p.Trail);
            p.BlastSize = f.Float("BlastSize", 0.1f, optional: true, fallback: p.BlastSize);
            p.BlastTime = f.Float("BlastTime", 0.02f, optional: true, fallback: p.BlastTime);
            p.ExplosionSound = f.Int("ExplosionSound", 0, optional: true);
            RememberItem(file, items[i], $"ProjectileList[{i}]");
            f.Done();
            list.Add(p);
        }
        // A count of 0 is left out because OpenList also returns an empty list for a file it has
        // just reported, and a second message would add nothing.
        if (items.Count != WeaponTypes.Length && items.Count > 0)
            _problems.Add(file, 1, 1, $"ProjectileList must have one entry per weapon type ({string.Join(", ", WeaponTypes)}), found {items.Count}");
        return list;
    }

    List<UnitGameData> LoadUnitGameDataList()
    {
        var list = new List<UnitGameData>();
        var items = OpenList(DesignerFiles.UnitGameDataList, "UnitGameDataList", out var file);
        for (var i = 0; i < items.Count; i++)
        {
            var f = new JsonFields(_problems, file, items[i], $"UnitGameDataList[{i}]");
            var race = new UnitGameData { RaceName = f.Text("RaceName", false) };
            RememberItem(file, items[i], $"UnitGameDataList[{i}]");
            var units = f.Array("Units");
            for (var u = 0; u < units.Count; u++)
            {
                var uf = new JsonFields(_problems, file, units[u], $"UnitGameDataList[{i}].Units[{u}]");
                // These three lists and TemplateInfoList each grow by one per unit, so index u
                // means the same unit in all four. A new check must not skip a unit halfway, or
                // the lists would fall out of step.
                race.PrefabList.Add(uf.Text("Prefab", false));
                race.SprtieList.Add(uf.Text("Sprite", false));
                race.PopUpSpriteList.Add(uf.Text("PopUpSprite", false));
                var info = new UnitTemplateInfo
                {
                    MeshType = uf.OneOf("MeshType", MeshTypes, fallback: "Small"),
                    Behaviour = uf.OneOf("Behaviour", Behaviours, fallback: "NormalUnitAi"),
                };
                // Decides which fields are required: a RangerAi must give its weapon type and both
                // ranges. For other units they are read as optional, and reported further down if
                // present.
                var ranged = info.Behaviour == "RangerAi";
                info.WeaponType = uf.OneOf("WeaponType", WeaponTypes, optional: !ranged);
                info.MinRange = uf.Float("MinRange", 0, optional: !ranged);
                info.AttackRange = uf.Float("AttackRange", 0, optional: !ranged);
                info.Turret = uf.Bool("Turret", optional: true);
                info.FlashTime = uf.Float("FlashTime", 0, 5, optional: true, fallback: info.FlashTime);
                // Without an Attack block the defaults in info.Attack stay. Within one, Center and
                // Size are read as required, Power and Direction as optional. Size has a minimum
                // of 0.01, while Center has none and may be negative.
                if (uf.OptionalObject("Attack") is { } af)
                {
                    info.Attack.Center = af.Vector("Center", info.Attack.Center);
                    info.Attack.Size = af.Vector("Size", info.Attack.Size, min: 0.01f);
                    info.Attack.Power = af.OneOf("Power", Powers, optional: true, fallback: info.Attack.Power);
                    info.Attack.Direction = af.OneOf("Direction", Directions, optional: true, fallback: info.Attack.Direction);
                    af.Done();
                }
                if (uf.OptionalObject("Special") is { } sf)
                {
                    // Built apart and assigned only at the end of the block, so info.Special stays
                    // as it was when the file has no such block. The GoldenDeerAi check below
                    // relies on that null.
                    var sp = new SpecialSettings();
                    sp.MinRange = sf.Float("MinRange", 0, optional: true);
                    sp.MaxRange = sf.Float("MaxRange", 0, fallback: sp.MaxRange);
                    sp.Every = sf.Float("Every", 0.1f, fallback: sp.Every);
                    sp.HitAfter = sf.Float("HitAfter", 0, optional: true, fallback: sp.HitAfter);
                    sp.Lasts = sf.Float("Lasts", 0.1f, optional: true, fallback: sp.Lasts);
                    sp.Skill = sf.OneOf("Skill", SkillTypes, fallback: sp.Skill);
                    sp.FollowsUnit = sf.Bool("FollowsUnit", optional: true);
                    sp.Area = sf.Vector("Area", sp.Area, min: 0.01f);
                    // A left-out Sound becomes -1, which is also the lowest number accepted.
                    sp.Sound = sf.Int("Sound", -1, optional: true, fallback: -1);
                    // Equal ranges are reported too: 3 and 3 is refused, 3 and 4 passes.
                    if (sp.MaxRange <= sp.MinRange)
                        sf.Problem(sf.Node, $"{sf.Path}: MaxRange ({sp.MaxRange}) must be above MinRange ({sp.MinRange}), or the attack is never cast");
                    sf.Done();
                    info.Special = sp;
                }
                if (uf.OptionalObject("Dash") is { } df)
                {
                    var d = new DashSettings();
                    d.DetectMin = df.Float("DetectMin", 0, fallback: d.DetectMin);
                    d.DetectMax = df.Float("DetectMax", 0, fallback: d.DetectMax);
                    d.Acceleration = df.Float("Acceleration", 0, fallback: d.Acceleration);
                    d.MaxSpeed = df.Float("MaxSpeed", 0, fallback: d.MaxSpeed);
                    // Both trigger speeds are 0 when left out, and the checks below treat 0 as not
                    // used.
                    d.JumpTriggerSpeed = df.Float("JumpTriggerSpeed", 0, optional: true);
                    d.JumpSpeed = df.Float("JumpSpeed", 0.1f, optional: true, fallback: d.JumpSpeed);
                    d.ChargeTriggerSpeed = df.Float("ChargeTriggerSpeed", 0, optional: true);
                    if (d.DetectMax <= d.DetectMin)
                        df.Problem(df.Node, $"{df.Path}: DetectMax ({d.DetectMax}) must be above DetectMin ({d.DetectMin}), or the unit never dashes");
                    // Only two values above 0 clash: a jump trigger of 5 with a charge trigger of
                    // 0 passes, 5 with 8 is reported.
                    if (d.JumpTriggerSpeed > 0 && d.ChargeTriggerSpeed > 0)
                        df.Problem(df.Node, $"{df.Path}: a dasher either jumps or charges, not both");
                    df.Done();
                    info.Dash = d;
                }
                info.DarkDeer = uf.Bool("DarkDeer", optional: true);
                // The checks from here on compare the behaviour with the blocks, so they must
                // follow all the reads above. They only report; the unit is added in any case.
                var dashing = info.Behaviour is "DashUnitAi" or "DireWolfAi";
                if (dashing && info.Dash == null)
                    uf.Problem(uf.Node, $"{uf.Path}: a {info.Behaviour} needs \"Dash\" settings");
                // The pattern matches only if there is a Dash, so a DireWolfAi without one gets
                // the message above and not this one as well.
                if (info.Behaviour == "DireWolfAi" && info.Dash is { JumpTriggerSpeed: <= 0 })
                    uf.Problem(uf.Node, $"{uf.Path}: a DireWolfAi always leaps, so Dash.JumpTriggerSpeed must be above 0");
                if (info.Behaviour == "GoldenDeerAi" && info.Special == null)
                    uf.Problem(uf.Node, $"{uf.Path}: a GoldenDeerAi casts its skill area, so it needs \"Special\" settings");
                if (!dashing && info.Dash != null)
                    uf.Problem(uf.Node, $"{uf.Path}.Dash only applies to dashers (Behaviour DashUnitAi or DireWolfAi)");
                // Equal ranges pass here, unlike in Special and Dash: MinRange 4 with AttackRange
                // 4 is accepted, AttackRange 3 is reported.
                if (ranged && info.AttackRange < info.MinRange)
                    uf.Problem(uf.Node, $"{uf.Path}: AttackRange ({info.AttackRange}) is below MinRange ({info.MinRange}), so the unit never shoots");
                // Catches shooter fields on a unit that never shoots, which the optional reads
                // above let through. Each one is reported at its own position. The IsObject test
                // keeps Get away from an item that has no fields.
                if (!ranged && uf.IsObject)
                    foreach (var key in new[] { "WeaponType", "MinRange", "AttackRange", "Turret", "FlashTime" })
                        if (uf.Get(key, "", true) is { } extra)
                            uf.Problem(extra, $"{uf.Path}.{key} only applies to shooters (Behaviour RangerAi)");
                race.TemplateInfoList.Add(info);
                RememberItem(file, units[u], uf.Path);
                uf.Done();
            }
            list.Add(race);
            f.Done();
        }
        return list;
    }

    void LoadNames(string resource, string name, List<string> into)
    {
        // The caller's list is emptied and refilled, not replaced, so code already holding it sees
        // the new names. As this happens before the file is opened, a missing file leaves the list
        // empty.
        into.Clear();
        var items = OpenList(resource, name, out var file);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Name positions go into the Locations of the shared DataProblems, not into the
            // loader's own, so look there for a key such as "UnitSpawnRankSprites[0]".
            _problems.Locations[$"{name}[{i}]"] = (file, item.Line, item.Column);
            if (item.Kind == JsonValueKind.String && item.Text.Trim().Length > 0) into.Add(item.Text);
            else
            {
                _problems.Add(file, item.Line, item.Column, $"{name}[{i}] must be a picture name in double quotes, found {item.KindName}");
                // An empty name keeps later pictures at their index. A string of nothing but
                // spaces is treated as bad too, while a good name is stored as written, without
                // trimming.
                into.Add("");
            }
        }
    }

    void LoadDevelopmentSettings(GameManager gm)
    {
        var root = Open(DesignerFiles.DevelopmentSettings, out var file);
        // Without the file nothing on gm is touched, so the settings keep the values they had.
        if (root == null) return;
        var f = new JsonFields(_problems, file, root, "DevelopmentSettings");
        // The fallbacks are fixed here, unlike in LoadGameSetting: an unreadable PublishMode
        // becomes true and an unreadable TagetTimeScale becomes 1, whatever gm held before.
        gm.PublishMode = f.Bool("PublishMode", fallback: true);
        gm.TagetTimeScale = f.Float("TagetTimeScale", 0.01f, 100f, fallback: 1f);
        var e = f.Object("edittingSetting");
        if (e != null)
        {
            gm.edittingSetting.CSVOnline = e.Bool("CSVOnline");
            gm.edittingSetting.PlayMode = e.Bool("PlayMode");
            // TaretGrid accepts 0 to 4. TargetStageNumber has only a lower bound here, so its
            // position is remembered below.
            gm.edittingSetting.TaretGrid = e.Int("TaretGrid", 0, 4);
            gm.edittingSetting.TargetStageNumber = e.Int("TargetStageNumber", 0);
            Remember(e, "TargetStageNumber");
            e.Done();
        }
        var c = f.Object("csvDatas");
        if (c != null)
        {
            // The nine addresses are written into the object gm already holds, and the keys in the
            // file are its member names, so renaming a member means renaming the key.
            var d = gm.csvDatas;
            d.URL_MAIN_STAGE = Address(c, nameof(d.URL_MAIN_STAGE));
            d.URL_CANYON_STAGE = Address(c, nameof(d.URL_CANYON_STAGE));
            d.URL_JUNGLE_STAGE = Address(c, nameof(d.URL_JUNGLE_STAGE));
            d.URL_SAFARI_STAGE = Address(c, nameof(d.URL_SAFARI_STAGE));
            d.URL_EPIC_STAGE = Address(c, nameof(d.URL_EPIC_STAGE));
            d.URL_ANIMAL_UNIT = Address(c, nameof(d.URL_ANIMAL_UNIT));
            d.URL_HUMAN_UNIT = Address(c, nameof(d.URL_HUMAN_UNIT));
            d.URL_EPIC_UNIT = Address(c, nameof(d.URL_EPIC_UNIT));
            d.URL_QUEST = Address(c, nameof(d.URL_QUEST));
            c.Done();
        }
        var g = f.Object("editDatas");
        if (g != null)
        {
            // Five more addresses, filled in the same way; if the block is missing, gm.editDatas
            // stays as it was.
            var d = gm.editDatas;
            d.Main_URL = Address(g, nameof(d.Main_URL));
            d.Canony_URL = Address(g, nameof(d.Canony_URL));
            d.Jungle_URL = Address(g, nameof(d.Jungle_URL));
            d.Safari_URL = Address(g, nameof(d.Safari_URL));
            d.Epic_URL = Address(g, nameof(d.Epic_URL));
            g.Done();
        }
        f.Done();
    }

    /// <summary>A download address: empty (not set) or one the downloader accepts.</summary>
    static string Address(JsonFields f, string key)
    {
        var url = f.Text(key);
        // Empty text skips the test, as an address may be left unset. Otherwise IsAllowedAddress
        // decides and supplies the reason in why, and the node is fetched only to place the
        // message at the address itself.
        if (url.Length > 0 && !SheetDownloader.IsAllowedAddress(url, out var why) && f.Get(key, "", true) is { } node)
            f.Problem(node, $"{f.Path}.{key}: {why}");
        return url;
    }
}
