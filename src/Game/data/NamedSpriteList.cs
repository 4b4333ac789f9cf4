using System.Collections;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>A designer list of pictures kept as names and looked up when an item is read.</summary>
public sealed class NamedSpriteList(IEnumerable<string> names) : IReadOnlyList<Sprite?>
{
    public NamedSpriteList() : this([]) { }

    public IReadOnlyList<string> Names { get; } = Array.AsReadOnly(names.ToArray());

    public Sprite? this[int index] => NamedAssets.Sprite(Names[index]);

    public int Count => Names.Count;

    public IEnumerator<Sprite?> GetEnumerator()
    {
        foreach (var n in Names) yield return NamedAssets.Sprite(n);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
