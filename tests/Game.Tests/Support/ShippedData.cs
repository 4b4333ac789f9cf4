using Menagerie.Game;

namespace Menagerie.Tests;

/// <summary>
/// The shipped tables, read once per test run the first time a test asks and shared by every test that only reads
/// them: a <see cref="GameData"/> cannot change, so no test can spoil it for another. (The records inside are plain
/// classes; a test that bends one makes its own data with a fresh load.)
/// </summary>
public static class ShippedData
{
    static readonly Lazy<(GameData Data, GameSetting Settings, IReadOnlyList<DataProblem> Problems)> Loaded = new(() =>
    {
        var settings = new GameSetting();
        var problems = new DataProblems();
        var data = GameData.LoadShipped(settings, problems);
        return (data, settings, problems.List);
    });

    public static GameData Data => Loaded.Value.Data;

    /// <summary>The balance settings read with the tables (not attached to any object).</summary>
    public static GameSetting Settings => Loaded.Value.Settings;

    /// <summary>What the designer files' loader reported (nothing, for the shipped files).</summary>
    public static IReadOnlyList<DataProblem> Problems => Loaded.Value.Problems;
}
