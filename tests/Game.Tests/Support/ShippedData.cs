using Menagerie.Game;

namespace Menagerie.Tests;

/// <summary>
/// The shipped data, read once per test run the first time a test asks. <see cref="Data"/> is shared by the tests
/// that only read it (its lists cannot change). The records in it are plain classes that a test may bend (a unit's
/// size, a chest's share), so a fixture that plays with the data builds its own records from the shared
/// <see cref="Tables"/> — the parsed rows, which nothing changes — with <see cref="BuildTables"/>.
/// </summary>
public static class ShippedData
{
    static readonly Lazy<CsvDatas> ParsedTables = new(CsvDatas.ReadShipped);

    /// <summary>The nine shipped tables as parsed rows; read only.</summary>
    public static CsvDatas Tables => ParsedTables.Value;

    /// <summary>
    /// Builds a game manager's records the way the start-up does in publish mode, from the shared parsed rows instead
    /// of reading and parsing the nine files again; its designer lists must be loaded first.
    /// </summary>
    public static void BuildTables(GameManager gm)
    {
        var t = Tables;
        var d = gm.csvDatas;
        d.MainStageCSVdata = t.MainStageCSVdata;
        d.CanyonStageCSVdata = t.CanyonStageCSVdata;
        d.JungleStageCSVdata = t.JungleStageCSVdata;
        d.SafariStageCSVdata = t.SafariStageCSVdata;
        d.EpicStageCSVdata = t.EpicStageCSVdata;
        d.AnimalUnitCSVdata = t.AnimalUnitCSVdata;
        d.HumanUnitCSVdata = t.HumanUnitCSVdata;
        d.EpicUnitCSVdata = t.EpicUnitCSVdata;
        d.QuestCSVdata = t.QuestCSVdata;
        gm.SetCSVData();
    }

    static readonly Lazy<(GameData Data, GameSetting Settings, IReadOnlyList<DataProblem> Problems)> Loaded = new(() =>
    {
        var settings = new GameSetting();
        var problems = new DataProblems();
        var data = GameData.LoadShipped(settings, problems, Tables);
        return (data, settings, problems.List);
    });

    public static GameData Data => Loaded.Value.Data;

    /// <summary>The balance settings read with the tables (not attached to any object).</summary>
    public static GameSetting Settings => Loaded.Value.Settings;

    /// <summary>What the designer files' loader reported (nothing, for the shipped files).</summary>
    public static IReadOnlyList<DataProblem> Problems => Loaded.Value.Problems;
}
