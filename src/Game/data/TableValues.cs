using System.Globalization;

namespace Menagerie.Game;

/// <summary>
/// Reads the values of a table row by column, by exact kind for whole numbers and texts and by conversion for
/// decimal numbers. A row that does not fit (the data check exists to prevent it) fails with a message naming the
/// table row and the column.
/// </summary>
internal static class TableValues
{
    public static int Int(Dictionary<string, object> row, string column, string where)
        => Get(row, column, where) is int i ? i : throw Wrong(row, column, where, "a whole number");

    public static string Text(Dictionary<string, object> row, string column, string where)
        => Get(row, column, where) is string s ? s : throw Wrong(row, column, where, "a text");

    public static float Float(Dictionary<string, object> row, string column, string where) => Get(row, column, where) switch
    {
        int i => i,
        float f => f,
        string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
        _ => throw Wrong(row, column, where, "a number"),
    };

    public static TEnum Name<TEnum>(Dictionary<string, object> row, string column, string where) where TEnum : struct, Enum
        => Get(row, column, where) is string s && Enum.GetNames<TEnum>().Contains(s)
            ? Enum.Parse<TEnum>(s)
            : throw Wrong(row, column, where, "one of " + string.Join(", ", Enum.GetNames<TEnum>()));

    static object Get(Dictionary<string, object> row, string column, string where)
        => row.TryGetValue(column, out var v) ? v : throw new InvalidDataException($"{where}: the column \"{column}\" is missing.");

    static InvalidDataException Wrong(Dictionary<string, object> row, string column, string where, string kind)
        => new($"{where}: \"{column}\" must be {kind}, found \"{row[column]}\".");
}
