using System.Collections;
using Menagerie.Engine;

namespace Menagerie.Game;

// Reading the designer files and the tables at start-up, and development mode: the tables and board layouts
// downloaded from the online sheets.
public sealed partial class GameManager
{
    /// <summary>Set by the command line ("--dev") to run this one session in development mode.</summary>
    public static bool DevelopmentModeRequested { get => DevRequested.Value; set => DevRequested.Value = value; }
    static readonly HostLocal<bool> DevRequested = new();

    /// <summary>
    /// Reads the designer files into <see cref="gs"/> (found or added on this object) and the designer lists, then
    /// applies the mode: publish mode forces the normal time scale and the online flags off.
    /// </summary>
    public void LoadDesignerData()
    {
        if (gs == null) gs = GetComponent<GameSetting>() ?? AddComponent<GameSetting>();
        var problems = new DataProblems();
        new DesignerDataLoader(problems).LoadAll(this, gs);
        foreach (var p in problems.List) Log.Error(p.ToString());
        if (DevelopmentModeRequested) PublishMode = false;
        if (PublishMode)
        {
            TagetTimeScale = 1f;
            edittingSetting.CSVOnline = false;
            edittingSetting.PlayMode = false;
        }
    }

    /// <summary>
    /// The table step of the start-up routine: the nine tables from the shipped resources (publish mode) or from
    /// the online sheets, one download after the other (development mode); then the records are built.
    /// </summary>
    public IEnumerator ReadTables()
    {
        var d = csvDatas;
        if (PublishMode)
        {
            d.MainStageCSVdata = CSVReader.Read(TableSchema.MainStage);
            d.CanyonStageCSVdata = CSVReader.Read(TableSchema.CanyonStage);
            d.JungleStageCSVdata = CSVReader.Read(TableSchema.JungleStage);
            d.SafariStageCSVdata = CSVReader.Read(TableSchema.SafariStage);
            d.EpicStageCSVdata = CSVReader.Read(TableSchema.EpicStage);
            d.AnimalUnitCSVdata = CSVReader.Read(TableSchema.AnimalUnit);
            d.HumanUnitCSVdata = CSVReader.Read(TableSchema.HumanUnit);
            d.EpicUnitCSVdata = CSVReader.Read(TableSchema.EpicUnit);
            d.QuestCSVdata = CSVReader.Read(TableSchema.Quest);
        }
        else
        {
            yield return LoadDataFromCSV(d.URL_MAIN_STAGE, t => d.MainStageCSVdata = t, TableSchema.MainStage);
            yield return LoadDataFromCSV(d.URL_CANYON_STAGE, t => d.CanyonStageCSVdata = t, TableSchema.CanyonStage);
            yield return LoadDataFromCSV(d.URL_JUNGLE_STAGE, t => d.JungleStageCSVdata = t, TableSchema.JungleStage);
            yield return LoadDataFromCSV(d.URL_SAFARI_STAGE, t => d.SafariStageCSVdata = t, TableSchema.SafariStage);
            yield return LoadDataFromCSV(d.URL_EPIC_STAGE, t => d.EpicStageCSVdata = t, TableSchema.EpicStage);
            yield return LoadDataFromCSV(d.URL_ANIMAL_UNIT, t => d.AnimalUnitCSVdata = t, TableSchema.AnimalUnit);
            yield return LoadDataFromCSV(d.URL_HUMAN_UNIT, t => d.HumanUnitCSVdata = t, TableSchema.HumanUnit);
            yield return LoadDataFromCSV(d.URL_EPIC_UNIT, t => d.EpicUnitCSVdata = t, TableSchema.EpicUnit);
            yield return LoadDataFromCSV(d.URL_QUEST, t => d.QuestCSVdata = t, TableSchema.Quest);

            var e = editDatas;
            yield return LoadDataFromCSV_Eddit(e.Main_URL, t => e.MainGridCSV = t, ReturnGridName((int)GridType.MainGrid));
            yield return LoadDataFromCSV_Eddit(e.Jungle_URL, t => e.JungleGridCSV = t, ReturnGridName((int)GridType.World_JungleGrid));
            yield return LoadDataFromCSV_Eddit(e.Safari_URL, t => e.SafariGridCSV = t, ReturnGridName((int)GridType.World_SafariGrid));
            yield return LoadDataFromCSV_Eddit(e.Canony_URL, t => e.CanonyGridCSV = t, ReturnGridName((int)GridType.World_CanyonGrid));
            yield return LoadDataFromCSV_Eddit(e.Epic_URL, t => e.EpicGridCSV = t, ReturnGridName((int)GridType.EpicGrid));
        }
        SetCSVData();
    }

    /// <summary>
    /// A routine: downloads a table and hands its rows to <paramref name="callback"/>. A failed download, or a
    /// sheet whose cells do not fit the table's columns, is reported and the shipped table
    /// <paramref name="fallbackResource"/> is used instead (nothing is handed over without one).
    /// </summary>
    public IEnumerator LoadDataFromCSV(string url, Action<List<Dictionary<string, object>>> callback, string? fallbackResource = null)
    {
        var download = SheetDownloader.Download(url, DevelopmentHosts());
        yield return download;
        var result = download.Result;
        var error = result.Error;
        if (error == null && fallbackResource != null && TableSchema.For(fallbackResource) is { } schema)
        {
            var problems = new DataProblems();
            schema.Check(url, result.Text!, problems);
            if (problems.Count > 0)
            {
                foreach (var p in problems.List) Log.Error(p.ToString());
                error = $"the sheet does not fit the table ({problems.Count} problems, first: {problems.List[0].Message})";
            }
        }
        if (error == null)
        {
            callback(CSVReader.Read_Test(result.Text!));
            yield break;
        }
        Log.Error(fallbackResource == null
            ? $"Download of {Describe(url)} failed: {error}."
            : $"Download of {Describe(url)} failed: {error}. Using the shipped \"{fallbackResource}\".");
        if (fallbackResource != null) callback(CSVReader.Read(fallbackResource));
    }

    /// <summary>
    /// A routine: downloads a board-layout sheet and hands its text to <paramref name="callback"/>; on failure the
    /// shipped layout file <paramref name="fallbackResource"/> is handed over instead.
    /// </summary>
    public IEnumerator LoadDataFromCSV_Eddit(string url, Action<string> callback, string? fallbackResource = null)
    {
        var download = SheetDownloader.Download(url, DevelopmentHosts());
        yield return download;
        var result = download.Result;
        if (result.Succeeded)
        {
            callback(result.Text!);
            yield break;
        }
        Log.Error(fallbackResource == null
            ? $"Download of {Describe(url)} failed: {result.Error}."
            : $"Download of {Describe(url)} failed: {result.Error}. Using the shipped \"{fallbackResource}\".");
        if (fallbackResource == null) yield break;
        var text = Resources.LoadText(fallbackResource);
        if (text != null) callback(text);
        else Log.Error($"Board layout \"{fallbackResource}\" is missing from {Resources.Root}.");
    }

    /// <summary>The hosts the fourteen addresses of the development settings name: the only ones downloads may reach.</summary>
    public SheetHosts DevelopmentHosts()
    {
        var d = csvDatas;
        var e = editDatas;
        return new SheetHosts([
            d.URL_MAIN_STAGE, d.URL_CANYON_STAGE, d.URL_JUNGLE_STAGE, d.URL_SAFARI_STAGE, d.URL_EPIC_STAGE,
            d.URL_ANIMAL_UNIT, d.URL_HUMAN_UNIT, d.URL_EPIC_UNIT, d.URL_QUEST,
            e.Main_URL, e.Canony_URL, e.Jungle_URL, e.Safari_URL, e.Epic_URL,
        ]);
    }

    static string Describe(string url) => string.IsNullOrWhiteSpace(url) ? "(no address)" : url;

    /// <summary>Every layout of a downloaded board-layout text: stage 0, 1, 2 … up to the first stage without a block.</summary>
    public List<string[,]> edit_GetAllStage(string editString)
    {
        var list = new List<string[,]>();
        var lines = (editString ?? "").Split('\n');
        for (var n = 0; ; n++)
        {
            var layout = edit_LeadStage(lines, n);
            if (layout == null) return list;
            list.Add(layout);
        }
    }

    /// <summary>
    /// The layout of stage <paramref name="stageNumber"/> from the lines of a downloaded sheet, always of the
    /// board's size (<see cref="GridSetting.columns"/> rows of <see cref="GridSetting.rows"/> cells); or null.
    /// </summary>
    public string[,]? edit_LeadStage(string[] lines, int stageNumber)
    {
        if (lines.Length == 0) return null;
        if (!BoardLayout.FindBlock(lines, stageNumber, out var start, out var end)) return null;
        int rowCount = gridSetting.columns, cellCount = gridSetting.rows;
        var layout = new string[rowCount, cellCount];
        for (var r = 0; r < rowCount; r++)
            for (var c = 0; c < cellCount; c++) layout[r, c] = "";
        if (end - start > rowCount)
            Log.Error($"Online layout of stage {stageNumber}: {end - start} rows, the board has {rowCount}; rows after the {rowCount}th are ignored.");
        for (var j = 0; j < end - start && j < rowCount; j++)
        {
            var cells = lines[start + j].Split(',');
            if (cells.Length < cellCount)
                Log.Error($"Online layout of stage {stageNumber}, line {start + j + 1}: {cells.Length} cells, the board has {cellCount}; the rest stay empty.");
            for (var c = 0; c < cellCount && c < cells.Length; c++) layout[j, c] = cells[c];
        }
        return layout;
    }

    /// <summary>The test stage's record (development mode without play mode).</summary>
    public StageData? GetStageData_Edtting() => GetStageData(edittingSetting.TaretGrid, edittingSetting.TargetStageNumber);
}
