/*
 * Loads the shipped tables once, through the game's own start-up check, and tests the resulting
 * GameManager for progression and completeness. The report is built by whichever test asks first
 * and shared from then on, so tests must only read from it. Most checks compare the unit, stage
 * and designer lists directly. Enemy make-up is looked at in two ways: Enemies replays a layout
 * through the game's loader, while EnemyStrength parses the layout file and weighs its units.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Data;

/// <summary>The shipped content: it passes the start-up check and has the shape the game's rules and regions expect.</summary>
public sealed class ShippedDataTests
{
    /// <summary>
    /// The root must be set before Analyze reads the resources. Lazy runs this once even with
    /// several threads, and if it throws, the same exception is rethrown to each test that asks for
    /// the value.
    /// </summary>
    static readonly Lazy<DataCheck.Report> Shipped = new(() =>
    {
        Resources.Root = DataFixture.ShippedRoot;
        return DataCheck.Analyze();
    });

    static GameManager D => Shipped.Value.Data;

    /// <summary>
    /// The joined problems are the failure message, so one run shows the whole list.
    /// </summary>
    [Fact]
    public void Shipped_data_passes_the_check()
        => Assert.True(Shipped.Value.Problems.Count == 0, string.Join("\n", Shipped.Value.Problems));

    [Fact]
    public void The_main_map_has_four_regions_of_fifteen_stages_growing_steadily()
    {
        var main = D.MainStageList;
        Assert.Equal(60, main.Count);
        // Integer division gives the region: rows 0 to 14 are region 0, rows 15 to 29 region 1,
        // and row 59 is region 3.
        Assert.Equal(Enumerable.Range(0, 60).Select(i => i / 15), main.Select(s => s.WorldIndex));
        // Enemy levels are fitted stage by stage to the bot's report (docs/balance), against layouts of very different
        // strength, so it is the enemy side's strength that grows: region by region, and the first stages stay gentle.
        Assert.Equal(new[] { 0, 1, 2 }, main.Take(3).Select(s => s.StageUnitLv));
        // Averages are compared, not single stages, so a weaker stage inside a region is allowed.
        // For r = 1 the mean covers stages 15 to 29, and i picks both the layout block and the row
        // with its enemy level.
        AssertRising(Enumerable.Range(0, 4).Select(r => Enumerable.Range(r * 15, 15).Average(i => EnemyStrength("MAIN_GRID", i, main[i].StageUnitLv))), strictly: true);
        AssertRising(main.Select(s => s.DropGold));
        AssertRising(main.Select(s => s.IntRewards[0]), strictly: true);
        // spawn-rank rewards set the rank, so along the map they only go up
        AssertRising(main.Select(s => s.IntRewards[3]).Where(r => r > 0), strictly: true);
        // every region ends with a gold chest, the last with an epic one
        Assert.All(Enumerable.Range(0, 4), r => Assert.InRange(main[r * 15 + 14].IntRewards[2], 2, 3));
        Assert.Equal(3, main[59].IntRewards[2]);
        Assert.True(main.Count(s => s.UnitReward.Length > 0) >= 4);
    }

    [Fact]
    public void Worlds_and_raids_have_their_stages_on_their_maps()
    {
        // Each world list is paired with the WorldIndex its rows must carry; 4 to 6 follow the
        // main map's regions 0 to 3, and the epic stages below use 7.
        Assert.All(new[] { (D.CanyonStageList, 4), (D.JungleStageList, 5), (D.SafariStageList, 6) }, w =>
        {
            Assert.Equal(20, w.Item1.Count);
            Assert.All(w.Item1, s => Assert.Equal(w.Item2, s.WorldIndex));
            // five stages at a time, the enemy side grows stronger along the world
            var file = w.Item2 switch { 4 => "CANYON_GRID", 5 => "JUNGLE_GRID", _ => "SAFARI_GRID" };
            // Groups of five are averaged: q = 1 covers stages 5 to 9, so single stages may dip
            // within a group.
            AssertRising(Enumerable.Range(0, 4).Select(q => Enumerable.Range(q * 5, 5).Average(i => EnemyStrength(file, i, w.Item1[i].StageUnitLv))), strictly: true);
        });
        Assert.Equal(12, D.EpicStageList.Count);
        Assert.All(D.EpicStageList, s => Assert.Equal(7, s.WorldIndex));
        // Within a raid the stages are in difficulty order, so enemy level and first reward must
        // rise from each to the next. The "2_" prefix is the id form of epic units.
        Assert.All(D.raidList, raid =>
        {
            Assert.All(raid.stageList, s => Assert.StartsWith("2_", s.UnitReward));
            AssertRising(raid.stageList.Select(s => s.StageUnitLv), strictly: true);
            AssertRising(raid.stageList.Select(s => s.IntRewards[0]), strictly: true);
        });
    }

    [Fact]
    public void Worlds_and_raids_open_as_the_main_map_advances()
    {
        AssertRising(D.worldList.Select(w => w.Unlock), strictly: true);
        // Zero-based indices of the last stage in the first three regions: 1 × 15 - 1 = 14, then
        // 29 and 44.
        Assert.Equal(new[] { 14, 29, 44 }, D.raidList.Select(r => r.RaidUnlockIndex));
        Assert.All(D.worldList, w => Assert.True(w.spawnSlot0.UnlockStageIndex < w.spawnSlot1.UnlockStageIndex));
    }

    [Fact]
    public void Animals_climb_twenty_merge_levels_from_small_to_great_beasts()
    {
        var animals = D.AnimalUnitList;
        Assert.Equal(20, animals.Count);
        AssertRising(animals.Select(a => a.unitStatInfo.Hp), strictly: true);
        AssertRising(animals.Select(a => a.unitStatInfo.Damage), strictly: true);
        // Not strict, because twenty levels share six footprints and neighbours often cover the
        // same area.
        AssertRising(animals.Select(a => a.Size.x * a.Size.y));
        // Distinct yields sizes in order of first appearance, so this also fixes the order in
        // which footprints come in, with areas 1, 2, 4, 6, 8 and 12.
        Assert.Equal(new[] { (1, 1), (1, 2), (2, 2), (2, 3), (2, 4), (3, 4) }, animals.Select(a => (a.Size.x, a.Size.y)).Distinct());
        Assert.Equal(new[] { 0, 1 }, animals.Select(a => a.aiType).Distinct().Order());
    }

    [Fact]
    public void Humans_include_shooters_of_every_weapon()
    {
        Assert.True(D.HumanUnitList.Count >= 12);
        var templates = D.UnitGameDataList[(int)GameManager.UnitRace.Human].TemplateInfoList;
        // The weapon belongs to the template, not to the unit row; LocalIndex leads from the row
        // to its template. Only units with the Ranger behaviour are counted.
        var weapons = D.HumanUnitList.Where(h => h.aiType == (int)UnitData.UnitAiype.Ranger).Select(h => templates[h.LocalIndex].WeaponType);
        Assert.Equal(new[] { "Bullet", "Laser", "RoketLauncer", "Seeker", "TankBullet", "Vulcan" }, weapons.Distinct().Order());
    }

    [Fact]
    public void Epic_animals_include_the_raid_beasts_with_their_behaviours()
    {
        var templates = D.UnitGameDataList[(int)GameManager.UnitRace.EpicAnimal].TemplateInfoList;
        // ToDictionary throws on a repeated key, so two epic units with the same name fail here.
        var behaviour = D.EpicUnitList.ToDictionary(u => u.Name, u => templates[u.LocalIndex].Behaviour);
        Assert.True(D.EpicUnitList.Count >= 6);
        Assert.Equal("DireWolfAi", behaviour["Dire Wolf"]);
        Assert.Equal("GoldenDeerAi", behaviour["Golden Deer"]);
        Assert.Equal("GoldenDeerAi", behaviour["Dark Deer"]);
        Assert.Contains("Griffin", behaviour.Keys);
        Assert.Equal(D.EpicUnitList.Select(u => u.Unit_ID), D.EpicBoxPossibleUnits);
    }

    [Fact]
    public void Designer_lists_fit_the_rules()
    {
        Assert.True(D.BuildingList.Count >= 5);
        Assert.Equal(0f, D.BuildingList[1].unitStatInfo.Damage);
        Assert.True(D.BuildingList[0].unitStatInfo.Damage > 0);
        // Comparing with a one-element array demands exactly one DeathReduction entry, and that it
        // is hidden; the next line demands that the others are visible.
        Assert.Equal(new[] { false }, D.DataStatList.Where(s => s.dataStatType == (int)GameManager.DataLvType.DeathReduction).Select(s => s.isVisible));
        Assert.All(D.DataStatList.Where(s => s.dataStatType != (int)GameManager.DataLvType.DeathReduction), s => Assert.True(s.isVisible));
        // The range leaves out both 0 and 100.
        Assert.InRange(D.BoxList[(int)GameManager.BoxType.GoldBox].EpicPer, 1, 99);
        Assert.All(D.achieveList, a => AssertRising(a.TargetCounts, strictly: true));
        Assert.True(D.QuestList.Count >= 16);
        // Works both ways: each process type has at least one quest, and no quest uses a number
        // outside the enum.
        Assert.Equal(Enum.GetValues<GameManager.QuestProceeType>().Select(t => (int)t), D.QuestList.Select(q => q.processType).Distinct().Order());
    }

    [Fact]
    public void Each_region_brings_its_own_humans_and_each_raid_its_beast()
    {
        var gm = D;
        var seen = new HashSet<string>();
        for (var region = 0; region < 4; region++)
        {
            // Human ids start with "1_". The set drops repeats within the region, as only new
            // kinds matter here.
            var humans = Enumerable.Range(region * 15, 15).SelectMany(s => Enemies(gm, 0, s)).Where(id => id.StartsWith("1_")).ToHashSet();
            // Compared with all earlier regions together, not just the one before. For region 0
            // the seen set is empty, so any human will do.
            Assert.NotEmpty(humans.Except(seen));
            seen.UnionWith(humans);
        }
        Assert.True(Enemies(gm, 0, 0).Count < Enemies(gm, 0, 59).Count);
        // Grid 4 holds the epic layouts, four in a row for each raid: raid 2 with d = 3 reads
        // stage 11, the last of the twelve.
        for (var raid = 0; raid < 3; raid++)
            for (var d = 0; d < 4; d++)
                Assert.Contains($"2_{raid}", Enemies(gm, 4, raid * 4 + d));
    }

    /// <summary>
    /// Loads the layout into a recording stage and takes the second word of each "unit " call as
    /// the id. Repeats stay in the list, so its Count is the number of units, not of kinds.
    /// </summary>
    static List<string> Enemies(GameManager gm, int grid, int stage)
    {
        var stageTarget = new RecordingStage();
        gm.LoadStage(gm.LeadMap(gm.ReturnGridName(grid), stage), stageTarget);
        return stageTarget.Calls.Where(c => c.StartsWith("unit ")).Select(c => c.Split(' ')[1]).ToList();
    }

    /// <summary>
    /// The enemy side of a stage as one number: each enemy unit's √(health × attack) raised by the stage's enemy level
    /// (buildings left out), summed over the layout.
    /// </summary>
    static double EnemyStrength(string gridFile, int stage, int unitLv)
    {
        var lines = File.ReadAllLines(Path.Combine(DataFixture.ShippedRoot, "1.GridData", "QZ_DB_GRID - " + gridFile + ".csv"));
        Assert.True(BoardLayout.FindBlock(lines, stage, out var start, out var end), $"{gridFile} has no stage {stage}");
        // With hpVariable 10 and unitLv 5 the factor is 1 + 50 / 100.0 = 1.5. It is applied once,
        // outside the root, which equals raising both health and attack by it: √(1.5h × 1.5a) =
        // 1.5 × √(h × a). A unit with 100 health and 25 attack then adds 50 × 1.5 = 75.
        var level = 1 + D.gs.hpVariable * unitLv / 100.0;
        var sum = 0.0;
        for (var k = start; k < end; k++)
            foreach (var cell in lines[k].Split(','))
                if (BoardLayout.TryParseEnemy(cell, out var race, out var index) && race != (int)GameManager.UnitRace.Building)
                {
                    var u = D.GetUnit(race, index)!.unitStatInfo;
                    sum += Math.Sqrt(u.Hp * u.Damage) * level;
                }
        return sum;
    }

    /// <summary>
    /// Compares each value with the one before it, so an empty or single-item list passes. The
    /// values 5, 5, 6 pass unless strictly is set.
    /// </summary>
    static void AssertRising<T>(IEnumerable<T> values, bool strictly = false) where T : IComparable<T>
    {
        var list = values.ToList();
        for (var i = 1; i < list.Count; i++)
            Assert.True(strictly ? list[i].CompareTo(list[i - 1]) > 0 : list[i].CompareTo(list[i - 1]) >= 0, $"item {i} ({list[i]}) does not rise from {list[i - 1]}");
    }
}
