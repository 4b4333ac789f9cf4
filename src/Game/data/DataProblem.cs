namespace Menagerie.Game;

/// <summary>A mistake in a data file: where it is (file under the resource folder, line and column from 1) and what is wrong.</summary>
public sealed record DataProblem(string File, int Line, int Column, string Message)
{
    public override string ToString() => $"{File}:{Line}:{Column}: {Message}";
}

/// <summary>Collects the problems of one check run.</summary>
internal sealed class DataProblems
{
    readonly List<DataProblem> _list = new();

    public IReadOnlyList<DataProblem> List => _list;
    public int Count => _list.Count;

    public void Add(string file, int line, int column, string message) => _list.Add(new DataProblem(file, line, column, message));

    /// <summary>
    /// Where every value read from a designer file stands ("UnitGameDataList[0].Units[3].Prefab"), so that checks
    /// made later, across files, can still name the line and column the designer typed it at.
    /// </summary>
    public Dictionary<string, (string File, int Line, int Column)> Locations { get; } = new();
}
