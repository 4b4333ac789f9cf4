namespace Menagerie.Game;

/// <summary>The rows of the nine balance tables as read, and where development mode downloads them from.</summary>
public sealed class CsvDatas
{
    public List<Dictionary<string, object>> MainStageCSVdata = new();
    public List<Dictionary<string, object>> CanyonStageCSVdata = new();
    public List<Dictionary<string, object>> JungleStageCSVdata = new();
    public List<Dictionary<string, object>> SafariStageCSVdata = new();
    public List<Dictionary<string, object>> EpicStageCSVdata = new();
    public List<Dictionary<string, object>> AnimalUnitCSVdata = new();
    public List<Dictionary<string, object>> HumanUnitCSVdata = new();
    public List<Dictionary<string, object>> EpicUnitCSVdata = new();
    public List<Dictionary<string, object>> QuestCSVdata = new();

    public string URL_MAIN_STAGE = "";
    public string URL_CANYON_STAGE = "";
    public string URL_JUNGLE_STAGE = "";
    public string URL_SAFARI_STAGE = "";
    public string URL_EPIC_STAGE = "";
    public string URL_ANIMAL_UNIT = "";
    public string URL_HUMAN_UNIT = "";
    public string URL_EPIC_UNIT = "";
    public string URL_QUEST = "";

    /// <summary>The nine tables from the shipped resources (publish mode), in their order.</summary>
    public static CsvDatas ReadShipped() => new CsvDatas().ReadShippedInto();

    /// <summary>Reads the nine shipped tables into this record, keeping its download addresses.</summary>
    public CsvDatas ReadShippedInto()
    {
        MainStageCSVdata = CSVReader.Read(TableSchema.MainStage);
        CanyonStageCSVdata = CSVReader.Read(TableSchema.CanyonStage);
        JungleStageCSVdata = CSVReader.Read(TableSchema.JungleStage);
        SafariStageCSVdata = CSVReader.Read(TableSchema.SafariStage);
        EpicStageCSVdata = CSVReader.Read(TableSchema.EpicStage);
        AnimalUnitCSVdata = CSVReader.Read(TableSchema.AnimalUnit);
        HumanUnitCSVdata = CSVReader.Read(TableSchema.HumanUnit);
        EpicUnitCSVdata = CSVReader.Read(TableSchema.EpicUnit);
        QuestCSVdata = CSVReader.Read(TableSchema.Quest);
        return this;
    }
}

/// <summary>Development mode: the board layouts downloaded from the online sheets, as texts and as parsed layouts.</summary>
public sealed class EditCsvDatas
{
    public string MainGridCSV = "";
    public string CanonyGridCSV = "";
    public string JungleGridCSV = "";
    public string SafariGridCSV = "";
    public string EpicGridCSV = "";

    public string Main_URL = "";
    public string Canony_URL = "";
    public string Jungle_URL = "";
    public string Safari_URL = "";
    public string Epic_URL = "";

    /// <summary>Item n is the layout of stage n of the map.</summary>
    public List<string[,]> MainGrids = new();
    public List<string[,]> CanonyGrids = new();
    public List<string[,]> JungleGrids = new();
    public List<string[,]> SafariGrids = new();
    public List<string[,]> EpicGrids = new();
}
