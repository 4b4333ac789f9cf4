/*
 * Loads the designer files and balance tables into a GameManager of its own and compares the
 * results with each other, collecting problems instead of stopping at the first. Analyze drives
 * the work: one DataProblems is handed along and filled, ReadTable makes a TableFile per table,
 * records are built from the tables that fit, and RecordPass checks them before the layout, model,
 * sound and reference passes run. Later steps read lists and positions that earlier ones leave
 * behind, so their order matters. A table is known by its index in TableSchema.All: 0 to 4 are
 * stages, 5 to 7 units, 8 quests.
 */
using System.Globalization;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The check of the shipped game data under <see cref="Resources.Root"/>: the nine tables, the five board-layout
/// files and the designer files. It reads them the way the game does and reports every problem at once, each with
/// its file, line and column. The game does not start on a report with problems.
/// </summary>
public static class DataCheck
{
    /// <summary>
    /// The quest kinds that read an upgrade level instead of counting events: 2, 5, 7 and 9.
    /// RecordPass.Quests ties them to the Accumulative sort and keeps them out of OnEntry quests,
    /// so a new upgrade kind must be added here too.
    /// </summary>
    static readonly int[] MeasuredQuestTypes =
    [
        (int)GameManager.QuestProceeType.HP_Upgrade, (int)GameManager.QuestProceeType.ATK_Upgrade,
        (int)GameManager.QuestProceeType.ATK_SPD_Upgrade, (int)GameManager.QuestProceeType.SPD_Upgrade,
    ];

    /// <summary>What one run found: the problems and the data as the game would build it.</summary>
    public sealed class Report
    {
        /// <summary>
        /// Analyze stores a copy of the collected list here, and an empty list is what callers take
        /// to mean sound data.
        /// </summary>
        public IReadOnlyList<DataProblem> Problems { get; internal set; } = Array.Empty<DataProblem>();

        /// <summary>The records built from the files (a manager that is on no object).</summary>
        public GameManager Data { get; internal set; } = null!;

        /// <summary>A report of one problem that kept the check from running.</summary>
        public static Report Failed(DataProblem problem) => new() { Problems = [problem], Data = new GameManager() };

        /// <summary>The model recipes as read, or null when the model file has a problem.</summary>
        public RecipeBook? Models { get; internal set; }

        /// <summary>The sound settings as read, or null when the sound file has a problem.</summary>
        public SoundSettings? Sounds { get; internal set; }

        /// <summary>The one-line summary of a clean run.</summary>
        public string Summary
        {
            get
            {
                // The counts are plain list sizes and Problems is not consulted, so the text says
                // OK whatever was found; ask for it only after seeing that Problems is empty, as
                // RunCommandLine does.
                var d = Data;
                return $"Game data OK: stages main {d.MainStageList.Count}, Canyon {d.CanyonStageList.Count}, Jungle {d.JungleStageList.Count}, "
                     + $"Safari {d.SafariStageList.Count}, epic {d.EpicStageList.Count}; units animal {d.AnimalUnitList.Count}, "
                     + $"human {d.HumanUnitList.Count}, epic {d.EpicUnitList.Count}, building {d.BuildingList.Count}; "
                     + $"quests {d.QuestList.Count}; achievements {d.achieveList.Count}.";
            }
        }
    }

    /// <summary>Every problem of the data files, in file order.</summary>
    public static IReadOnlyList<DataProblem> Run() => Analyze().Problems;

    /// <summary>Prints every problem, or the summary; 0 when the data is sound, 1 otherwise.</summary>
    public static int RunCommandLine(TextWriter output)
    {
        // The whole check runs before the first line is written, so the output is either the
        // summary alone or the problems followed by their count.
        var report = Analyze();
        if (report.Problems.Count == 0)
        {
            output.WriteLine(report.Summary);
            return 0;
        }
        foreach (var p in report.Problems) output.WriteLine(p.ToString());
        output.WriteLine($"{report.Problems.Count} problem{(report.Problems.Count == 1 ? "" : "s")} in the game data under {Resources.Root}.");
        return 1;
    }

    /// <summary>
    /// What the passes need to know about one table besides its records: whether those can be used,
    /// and where a row and a header stand in the file.
    /// </summary>
    internal sealed class TableFile
    {
        public string Name = "";
        public List<int> RowLines = new();
        /// <summary>
        /// True only when the file was found and its schema check added no problem. While it is
        /// false the rows are not parsed, so a pass must test it before it judges the table's
        /// records or their number.
        /// </summary>
        public bool Fits;
        /// <summary>
        /// Gives the position of the cell in its row, counted from 1, and not a character offset.
        /// An unknown header gives 0, because IndexOf returns -1; Cell raises that to 1. The match
        /// is exact, against header cells as they were split.
        /// </summary>
        public int Column(string header) => Header.IndexOf(header) + 1;
        public List<string> Header = new();
    }

    /// <summary>
    /// Runs the passes, one per kind of file and one for the names between files: designer files (with the
    /// service settings), tables, the records built from both, layouts, models, sounds, references. A pass that
    /// needs a file another pass found broken skips what it cannot check.
    /// </summary>
    public static Report Analyze()
    {
        // Shared by the steps below, which add to it and go on, so one run can report faults from
        // several files.
        var problems = new DataProblems();
        var gm = new GameManager();
        var gs = new GameSetting();
        // The settings are normally a component on the manager's object. This manager is on no
        // object, so the link is made by hand before anything is loaded or built.
        gm.gs = gs;
        var loader = new DesignerDataLoader(problems);
        loader.LoadAll(gm, gs);
        ServiceSettings.Read(problems);
        // At this point only the designer files and service settings have been read, so this flag
        // speaks for them alone. One problem there is enough to rule out the full build below.
        var designerSound = problems.Count == 0;

        var tables = new TableFile[TableSchema.All.Count];
        for (var t = 0; t < tables.Length; t++)
            tables[t] = ReadTable(TableSchema.All[t], gm.csvDatas, t, problems);

        // The full build runs the game's own SetCSVData, which is given only complete input. One
        // bad quest cell, for example, leaves tables[8] unfit, and the other eight tables are then
        // built one by one in the other branch.
        if (tables.All(t => t.Fits) && designerSound)
        {
            // The switch is static and so shared by the whole program. It is turned off while
            // records are built and put back in the finally block, even when the build throws.
            var console = Log.ToConsole;
            Log.ToConsole = false;
            // An exception carries no file position, so it is reported at the start of the first
            // table. The passes below still run, on whatever was built before it was thrown.
            try { gm.SetCSVData(); }
            catch (Exception e) { problems.Add(tables[0].Name, 1, 1, "building the records failed: " + e.Message); }
            finally { Log.ToConsole = console; }
        }
        else
        {
            // Build what can be built, so the checks below still see the sound tables.
            BuildSoundTables(gm, tables);
        }

        // This pass needs the built records, and the loader's locations to turn a path such as
        // "raidList[2]" into a line and column.
        var records = new RecordPass(gm, gs, problems, loader.Locations, tables);
        records.Stages();
        records.Units();
        records.Quests();
        records.DesignerLists();
        new LayoutPass(gm, problems, tables).Run();

        // Models and sounds are read before the reference pass because it takes both results, and
        // the sound pass also records where each clip name stands. Either result is null when its
        // file had a problem.
        var models = ModelFilePass.Run(problems);
        var sounds = SoundFilePass.Run(problems);
        new ReferencePass(gm, problems, models, sounds).Run();

        return new Report { Problems = problems.List.ToList(), Data = gm, Models = models, Sounds = sounds };
    }

    /// <summary>
    /// Checks one table and, if it fits, stores its rows in the field that belongs to its index.
    /// The file is read once, so the schema check and the parser see the same text. An unfit table
    /// still returns with its name, row lines and header.
    /// </summary>
    static TableFile ReadTable(TableSchema schema, CsvDatas into, int index, DataProblems problems)
    {
        // The resource name serves until the file is found, so a missing table can still be named
        // in its problem. Fits stays false on that early return.
        var table = new TableFile { Name = schema.Resource + ".csv" };
        var full = Resources.FindFile(schema.Resource);
        if (full == null)
        {
            problems.Add(table.Name, 1, 1, $"the table is missing from {Resources.Root}");
            return table;
        }
        table.Name = DesignerDataLoader.RelativeName(full);
        var text = File.ReadAllText(full);
        // The problem list already holds the findings of other files, so only its growth during
        // this check counts: 3 before and 3 after means the table fits, 3 and then 5 means it does
        // not.
        var before = problems.Count;
        table.RowLines = schema.Check(table.Name, text, problems);
        table.Header = CSVReader.SplitCells(CSVReader.SplitLines(text)[0]).ToList();
        table.Fits = problems.Count == before;
        if (!table.Fits) return table;
        var rows = CSVReader.Read_Test(text);
        // The cases follow the order of TableSchema.All, as do the tables[n] lookups in the rest
        // of the class. The quests are the default case, so a table added to the schema needs its
        // own case or its rows would replace theirs.
        switch (index)
        {
            case 0: into.MainStageCSVdata = rows; break;
            case 1: into.CanyonStageCSVdata = rows; break;
            case 2: into.JungleStageCSVdata = rows; break;
            case 3: into.SafariStageCSVdata = rows; break;
            case 4: into.EpicStageCSVdata = rows; break;
            case 5: into.AnimalUnitCSVdata = rows; break;
            case 6: into.HumanUnitCSVdata = rows; break;
            case 7: into.EpicUnitCSVdata = rows; break;
            default: into.QuestCSVdata = rows; break;
        }
        return table;
    }

    /// <summary>
    /// Builds the records table by table when the full build is ruled out. The lists of unfit
    /// tables stay as they were, which is why the passes look at Fits before they trust a count.
    /// </summary>
    static void BuildSoundTables(GameManager gm, TableFile[] tables)
    {
        var d = gm.csvDatas;
        if (tables[0].Fits) gm.MainStageList = GameData.StageRows(d.MainStageCSVdata, GameManager.GridType.MainGrid);
        if (tables[1].Fits) gm.CanyonStageList = GameData.StageRows(d.CanyonStageCSVdata, GameManager.GridType.World_CanyonGrid);
        if (tables[2].Fits) gm.JungleStageList = GameData.StageRows(d.JungleStageCSVdata, GameManager.GridType.World_JungleGrid);
        if (tables[3].Fits) gm.SafariStageList = GameData.StageRows(d.SafariStageCSVdata, GameManager.GridType.World_SafariGrid);
        if (tables[4].Fits) gm.EpicStageList = GameData.StageRows(d.EpicStageCSVdata, GameManager.GridType.EpicGrid);
        var console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            if (tables[5].Fits) gm.AnimalUnitList = gm.Data.UnitRows(d.AnimalUnitCSVdata, GameManager.UnitRace.Animal);
            if (tables[6].Fits) gm.HumanUnitList = gm.Data.UnitRows(d.HumanUnitCSVdata, GameManager.UnitRace.Human);
            if (tables[7].Fits) gm.EpicUnitList = gm.Data.UnitRows(d.EpicUnitCSVdata, GameManager.UnitRace.EpicAnimal);
        }
        finally { Log.ToConsole = console; }
        // Each quest is built from its row number and the full row list, and the new records go
        // behind those QuestList already holds.
        if (tables[8].Fits)
            gm.QuestList = gm.QuestList.Concat(Enumerable.Range(0, d.QuestCSVdata.Count).Select(i => GameData.QuestRow(i, d.QuestCSVdata))).ToList();
    }

    /// <summary>The pass over the records built from the tables and designer files: numbering, ranges, sizes the rules rely on.</summary>
    sealed class RecordPass(GameManager gm, GameSetting gs, DataProblems problems, Dictionary<string, (string File, int Line, int Column)> at, TableFile[] tables)
    {
        void Designer(string path, string message)
        {
            var (file, line, col) = Where(path);
            problems.Add(file, line, col, message);
        }

        (string, int, int) Where(string path)
        {
            // Paths are the loader's own keys, such as "GameSetting.MaxMainStage", so a path built
            // in this pass must match the key letter for letter or the position is lost.
            if (at.TryGetValue(path, out var w)) return w;
            // A list that did not load has no positions; name its file.
            var top = path.Split('.', '[')[0];
            return (DesignerFiles.Folder + top + ".json", 1, 1);
        }

        /// <summary>
        /// Turns a row number and header into a file position. A row without a recorded line and a
        /// header that is not in the table both fall back to 1, so reporting a problem cannot
        /// itself fail.
        /// </summary>
        void Cell(TableFile t, int row, string column, string message)
            => problems.Add(t.Name, row < t.RowLines.Count ? t.RowLines[row] : 1, Math.Max(1, t.Column(column)), message);

        /// <summary>
        /// The number is a GridType value, equal to the index of the stage table. When StagesOf has
        /// no list for it, the epic stages are used.
        /// </summary>
        IReadOnlyList<StageData> StageList(int grid) => gm.Data.StagesOf(grid) ?? gm.EpicStageList;

        IReadOnlyList<UnitData> UnitList(int race) => gm.Data.UnitsOf(race) ?? gm.EpicUnitList;

        /// <summary>
        /// Accepts only the exact spelling of an id that a unit carries. "0_3" passes if animal row
        /// 3 has that id; "0_03" also parses to 3 but fails the final comparison, and "3_0" fails
        /// because buildings are not units here. NumberStyles.None allows digits only, so the local
        /// index needs no test for negatives.
        /// </summary>
        bool UnitExists(string id)
        {
            var parts = id.Split('_');
            return parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var race) && race is >= 0 and <= 2
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var local)
                && local < UnitList(race).Count && UnitList(race)[local].Unit_ID == id;
        }

        public void Stages()
        {
            // Keys and values run in step with the first four stage tables. The epic table has no
            // such setting, hence the g < 4 test further down. The keys repeat the spelling of the
            // GameSetting fields, which the position lookup depends on.
            var maxKeys = new[] { "GameSetting.MaxMainStage", "GameSetting.MaxCanyonStage", "GameSetting.MaxJungleStage", "GameSetting.MaxSafriaStage" };
            var maxValues = new[] { gs.MaxMainStage, gs.MaxCanyonStage, gs.MaxJungleStage, gs.MaxSafriaStage };
            for (var g = 0; g < 5; g++)
            {
                var t = tables[g];
                if (!t.Fits) continue;
                var list = StageList(g);
                if (list.Count == 0) problems.Add(t.Name, 1, 1, "the table has no stages");
                for (var i = 0; i < list.Count; i++)
                {
                    var s = list[i];
                    // The record's own number must equal its place in the list. With rows numbered
                    // 0, 1, 3, the third row is reported, since it stands at 2.
                    if (s.StageIndex != i) Cell(t, i, "Stage", $"\"Stage\" is {s.StageIndex}, but the row is stage {i} (stages are numbered by their row, from 0)");
                    if (s.WorldIndex is < 0 or > 7) Cell(t, i, "World", $"\"World\" must be a map from 0 (Forest) to 7 (epic map), found {s.WorldIndex}");
                    if (s.StageUnitLv < 0) Cell(t, i, "UnitLv", $"\"UnitLv\" must not be negative, found {s.StageUnitLv}");
                    if (s.DropGold < 0) Cell(t, i, "DropGold", $"\"DropGold\" must not be negative, found {s.DropGold}");
                    if (s.IntRewards[0] < 0) Cell(t, i, "RewardGold", $"\"RewardGold\" must not be negative, found {s.IntRewards[0]}");
                    if (s.IntRewards[1] < 0) Cell(t, i, "RewardGem", $"\"RewardGem\" must not be negative, found {s.IntRewards[1]}");
                    if (s.IntRewards[2] is < 0 or > 3) Cell(t, i, "Box", $"\"Box\" must be 0 (none), 1 (silver), 2 (gold) or 3 (epic chest), found {s.IntRewards[2]}");
                    // The upper limit needs the animal count, so it is tested only when the animal
                    // table fits; otherwise every positive rank would be reported against an empty
                    // list. With 20 animals, 19 is the highest rank that passes.
                    if (s.IntRewards[3] < 0 || (s.IntRewards[3] > 0 && tables[5].Fits && s.IntRewards[3] >= gm.AnimalUnitList.Count))
                        Cell(t, i, "SpawnRank", $"\"SpawnRank\" must be 0 (none) or an animal level below {gm.AnimalUnitList.Count}, found {s.IntRewards[3]}");
                    // An id may name a unit of any of the three races, so the test waits until all
                    // three unit tables fit. An empty cell means no unit reward.
                    if (s.UnitReward.Length > 0 && tables[5].Fits && tables[6].Fits && tables[7].Fits && !UnitExists(s.UnitReward))
                        Cell(t, i, "Unit", $"\"Unit\" names no unit: \"{s.UnitReward}\" (write an id such as 0_3, or leave it empty)");
                }
                // The setting is the index of the last stage and not a count: a table of 60 stages
                // needs 59. An empty table has already been reported above, so it is left out.
                if (g < 4 && list.Count > 0 && maxValues[g] != list.Count - 1)
                    Designer(maxKeys[g], $"{maxKeys[g]} is {maxValues[g]}, but the last stage of {t.Name} is {list.Count - 1}");
            }
            // Each raid takes one epic stage per RaidDifficulty value, so 5 raids need exactly 20;
            // a surplus is reported as well as a shortage.
            if (tables[4].Fits && gm.EpicStageList.Count != gm.raidList.Count * 4)
                Designer("raidList", $"the {gm.raidList.Count} raids need {gm.raidList.Count * 4} epic stages (four difficulties each), but {tables[4].Name} has {gm.EpicStageList.Count}");
        }

        public void Units()
        {
            for (var race = 0; race < 3; race++)
            {
                var t = tables[5 + race];
                if (!t.Fits) continue;
                var list = UnitList(race);
                for (var i = 0; i < list.Count; i++)
                {
                    var u = list[i];
                    if (u.LocalIndex != i) Cell(t, i, "LocalIndex", $"\"LocalIndex\" is {u.LocalIndex}, but the row is unit {i} (units are numbered by their row, from 0)");
                    // The expected id uses the LocalIndex cell and not the row, so a wrong index
                    // with a matching id gives one problem instead of two.
                    var id = $"{race}_{u.LocalIndex}";
                    if (u.Unit_ID != id) Cell(t, i, "id", $"\"id\" must be the race and the local index, {id}, found \"{u.Unit_ID}\"");
                    if (u.Size.x < 1 || u.Size.x > gm.gridSetting.rows) Cell(t, i, "SizeX", $"\"SizeX\" must be from 1 to {gm.gridSetting.rows} (the board's rows), found {u.Size.x}");
                    if (u.Size.y < 1 || u.Size.y > gm.gridSetting.columns) Cell(t, i, "SizeY", $"\"SizeY\" must be from 1 to {gm.gridSetting.columns} (the board's columns), found {u.Size.y}");
                    var s = u.unitStatInfo;
                    Positive(t, i, "HP", s.Hp);
                    Positive(t, i, "ROTATION", s.RotationSpeed);
                    Positive(t, i, "ATK SPD", s.AttackSpeed);
                    Positive(t, i, "RUN SPD", s.IdleRunSpeed);
                    NotNegative(t, i, "ATK", s.Damage);
                    NotNegative(t, i, "SPEED", s.Speed);
                    NotNegative(t, i, "SPECIAL SPD", s.AttackSpeedSpecial);
                    NotNegative(t, i, "HpbarHeight", u.HpBarHeight);
                    NotNegative(t, i, "ShadowScale", u.ShadowScale);
                    if (u.UnitPrice < 0) Cell(t, i, "Price", $"\"Price\" must not be negative, found {u.UnitPrice}");
                }
                // Without an entry for this race the lookups below would go out of range, so the
                // race ends here with a single problem.
                if (race >= gm.UnitGameDataList.Count)
                {
                    Designer("UnitGameDataList", $"UnitGameDataList has no entry for race {race} ({(GameManager.UnitRace)race}), so its {list.Count} units have no model or pictures");
                    continue;
                }
                var names = gm.UnitGameDataList[race];
                if (names.PrefabList.Count != list.Count)
                    Designer($"UnitGameDataList[{race}]", $"UnitGameDataList[{race}] lists {names.PrefabList.Count} units, but {t.Name} has {list.Count}: every unit needs one entry, in table order");
                // Row i of the table is paired with entry i of the designer list. The loop stops
                // at the shorter of the two, because a difference in length does not end the
                // checks.
                for (var i = 0; i < list.Count && i < names.TemplateInfoList.Count; i++)
                {
                    var behaviour = names.TemplateInfoList[i].Behaviour;
                    var ai = (UnitData.UnitAiype)list[i].aiType;
                    // The table's AI kind and the designer's Behaviour name describe the same unit
                    // in two files and must agree. An AI number other than Ranger or Dasher is
                    // held to the last case, so it needs NormalUnitAi or GoldenDeerAi.
                    var fits = ai switch
                    {
                        UnitData.UnitAiype.Ranger => behaviour == "RangerAi",
                        UnitData.UnitAiype.Dasher => behaviour is "DashUnitAi" or "DireWolfAi",
                        _ => behaviour is "NormalUnitAi" or "GoldenDeerAi",
                    };
                    if (!fits)
                        Designer($"UnitGameDataList[{race}].Units[{i}]", $"UnitGameDataList[{race}].Units[{i}] has Behaviour {behaviour}, which does not fit the table's AI {ai} for {list[i].Unit_ID} \"{list[i].Name}\"");
                }
            }
            // Levels count from 0, so handing out level 10 takes 11 rows.
            if (tables[5].Fits && gm.AnimalUnitList.Count < 11)
                problems.Add(tables[5].Name, 1, 1, $"the game needs at least 11 animals (the world reward slots hand out levels 3 to 10), found {gm.AnimalUnitList.Count}");
        }

        void Positive(TableFile t, int row, string column, float v)
        {
            // The negated comparison also reports NaN, which a test for v <= 0 would let through.
            if (!(v > 0)) Cell(t, row, column, $"\"{column}\" must be above 0, found {v.ToString(CultureInfo.InvariantCulture)}");
        }

        void NotNegative(TableFile t, int row, string column, float v)
        {
            if (v < 0) Cell(t, row, column, $"\"{column}\" must not be negative, found {v.ToString(CultureInfo.InvariantCulture)}");
        }

        public void Quests()
        {
            var t = tables[8];
            if (!t.Fits) return;
            var list = gm.QuestList;
            if (list.Count == 0) problems.Add(t.Name, 1, 1, "the table has no quests");
            for (var i = 0; i < list.Count; i++)
            {
                var q = list[i];
                if (q.QuestIndex != i) Cell(t, i, "Index", $"\"Index\" is {q.QuestIndex}, but the row is quest {i}");
                if (q.TargetCount < 1) Cell(t, i, "TargetCount", $"\"TargetCount\" must be at least 1, found {q.TargetCount}");
                if (q.IncrementAmount < 0) Cell(t, i, "IncrementAmount", $"\"IncrementAmount\" must not be negative, found {q.IncrementAmount}");
                if (q.Reward < 0) Cell(t, i, "Reward", $"\"Reward\" must not be negative, found {q.Reward}");
                if (q.processType is < 0 or > 10)
                {
                    Cell(t, i, "ProcessType", $"\"ProcessType\" must be a quest kind from 0 (Stage_Clear) to 10 (VideoAd_Watch), found {q.processType}");
                    // The sort rules below cast the number to a quest kind, which means nothing
                    // outside 0 to 10, so this row is finished.
                    continue;
                }
                var measured = MeasuredQuestTypes.Contains(q.processType);
                var kind = (GameManager.QuestProceeType)q.processType;
                // The two sorts exclude each other's kinds: Hunt_Human (8) is reported as
                // Accumulative and accepted as OnEntry, while HP_Upgrade (2) is the reverse.
                if (q.questSort == (int)QuestData.QuestSort.Accumulative && !measured)
                    Cell(t, i, "ProcessType", $"an Accumulative quest measures an upgrade level, so \"ProcessType\" must be 2, 5, 7 or 9, found {q.processType} ({kind})");
                if (q.questSort == (int)QuestData.QuestSort.OnEntry && measured)
                    Cell(t, i, "ProcessType", $"{kind} is never reported as an event, so an OnEntry quest of it never advances; make it Accumulative");
            }
        }

        public void DesignerLists()
        {
            Size("StatList", gm.StatList.Count, 7, "one status upgrade per stat, in stat order");
            Size("DataStatList", gm.DataStatList.Count, 7, "one account upgrade per account level, in order");
            Size("achieveList", gm.achieveList.Count, 22, "one achievement per achievement kind, in order");
            Size("worldList", gm.worldList.Count, 3, "Canyon, Jungle and Safari");
            Size("BoxList", gm.BoxList.Count, 3, "the silver, gold and epic chest");
            Size("UnitColors", gm.UnitColors.Count, 4, "one colour per race: animal, human, epic animal, building");
            Size("UnitGameDataList", gm.UnitGameDataList.Count, 3, "animals, humans and epic animals");
            if (tables[5].Fits)
                Size("UnitSpawnRankSprites", gm.UnitSpawnRankSprites.Count, gm.AnimalUnitList.Count, "one picture per spawn rank (animal level)");
            if (gm.BuildingList.Count == 0) Designer("BuildingList", "BuildingList must hold at least the trap (building 0)");

            var mainCount = gm.MainStageList.Count;
            // With an unfit main table the stage count is not known, and each unlock index would
            // seem out of reach. Leaving here also skips the world, raid and test-stage checks
            // below.
            if (!tables[0].Fits) return;
            for (var i = 0; i < gm.StatList.Count; i++)
                if (gm.StatList[i].ClearMainStageIndex >= mainCount)
                    Designer($"StatList[{i}].ClearMainStageIndex", $"StatList[{i}] unlocks after main stage {gm.StatList[i].ClearMainStageIndex}, but the main map has {mainCount} stages, so it never unlocks");
            for (var i = 0; i < gm.DataStatList.Count; i++)
                if (gm.DataStatList[i].ClearMainStageIndex >= mainCount)
                    Designer($"DataStatList[{i}].ClearMainStageIndex", $"DataStatList[{i}] unlocks after main stage {gm.DataStatList[i].ClearMainStageIndex}, but the main map has {mainCount} stages, so it never unlocks");
            // World w has its stages in table w + 1, because table 0 is the main map. The limit of
            // 3 keeps a surplus world from being measured against the epic stages.
            for (var w = 0; w < gm.worldList.Count && w < 3; w++)
            {
                var world = gm.worldList[w];
                if (world.Unlock >= mainCount)
                    Designer($"worldList[{w}].Unlock", $"worldList[{w}] opens after {world.Unlock + 1} main stages, but the main map has {mainCount}");
                var count = StageList(w + 1).Count;
                if (!tables[w + 1].Fits) continue;
                if (world.spawnSlot0.UnlockStageIndex >= count)
                    Designer($"worldList[{w}].spawnSlot0.UnlockStageIndex", $"worldList[{w}].spawnSlot0 opens after {world.spawnSlot0.UnlockStageIndex + 1} stages of the world, but it has {count}");
                if (world.spawnSlot1.UnlockStageIndex >= count)
                    Designer($"worldList[{w}].spawnSlot1.UnlockStageIndex", $"worldList[{w}].spawnSlot1 opens after {world.spawnSlot1.UnlockStageIndex + 1} stages of the world, but it has {count}");
            }
            for (var r = 0; r < gm.raidList.Count; r++)
                if (gm.raidList[r].RaidUnlockIndex >= mainCount)
                    Designer($"raidList[{r}].RaidUnlockIndex", $"raidList[{r}] opens after main stage {gm.raidList[r].RaidUnlockIndex}, but the main map has {mainCount} stages");
            // TaretGrid is a GridType number and picks both the table and the stage list, which
            // works because the stage tables come first and in GridType order.
            var test = gm.edittingSetting;
            if (tables[test.TaretGrid].Fits && test.TargetStageNumber >= StageList(test.TaretGrid).Count)
                Designer("DevelopmentSettings.edittingSetting.TargetStageNumber", $"the test stage {test.TargetStageNumber} is not a stage of map {(GameManager.GridType)test.TaretGrid} (it has {StageList(test.TaretGrid).Count})");
        }

        /// <summary>
        /// A wrong size is reported but stops nothing, so the loops in DesignerLists are bounded by
        /// the real counts and not by the expected ones.
        /// </summary>
        void Size(string list, int count, int expected, string what)
        {
            if (count != expected) Designer(list, $"{list} must hold {expected} entries ({what}), found {count}");
        }
    }
}
