namespace Menagerie.Game;

/// <summary>The searches of a list, for the read-only lists of the loaded tables.</summary>
public static class ReadOnlyListSearch
{
    /// <summary>The index of the first item that matches, or -1.</summary>
    public static int FindIndex<T>(this IReadOnlyList<T> list, Predicate<T> match)
    {
        for (var i = 0; i < list.Count; i++)
            if (match(list[i])) return i;
        return -1;
    }

    /// <summary>The index of the first item equal to <paramref name="item"/>, or -1.</summary>
    public static int IndexOf<T>(this IReadOnlyList<T> list, T item)
    {
        var eq = EqualityComparer<T>.Default;
        for (var i = 0; i < list.Count; i++)
            if (eq.Equals(list[i], item)) return i;
        return -1;
    }
}
