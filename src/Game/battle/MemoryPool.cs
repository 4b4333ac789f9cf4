using System.Collections;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// A fixed set of hidden copies of one template. Taking an item shows a copy; giving it back hides it again, so
/// nothing is created or destroyed while a battle runs.
/// </summary>
public sealed class MemoryPool : IEnumerable<GameObject>
{
    public sealed class Item
    {
        public bool active;
        public GameObject gameObject = null!;
    }

    Item[]? table;

    /// <summary>The items, or null before the first <see cref="Create"/> and after <see cref="Dispose"/>.</summary>
    public IReadOnlyList<Item>? Table => table;

    /// <summary>Makes <paramref name="count"/> hidden copies under <paramref name="pack"/>, after dropping any previous ones.</summary>
    public void Create(Template original, int count, Transform? pack)
    {
        Dispose();
        table = new Item[Math.Max(0, count)];
        for (var i = 0; i < table.Length; i++)
        {
            var go = original.Instantiate(pack);
            go.SetActive(false);
            table[i] = new Item { active = false, gameObject = go };
        }
    }

    /// <summary>The object of the first free item, now taken and shown; null when every item is taken.</summary>
    public GameObject? NewItem()
    {
        if (table == null) return null;
        foreach (var item in table)
        {
            if (item.active) continue;
            item.active = true;
            item.gameObject.SetActive(true);
            return item.gameObject;
        }
        return null;
    }

    /// <summary>Gives an object back; one the pool does not hold changes nothing.</summary>
    public void RemoveItem(GameObject? removeObject)
    {
        if (table == null || removeObject is null) return;
        foreach (var item in table)
        {
            if (!ReferenceEquals(item.gameObject, removeObject)) continue;
            item.active = false;
            item.gameObject.SetActive(false);
            return;
        }
    }

    public void ClearItem()
    {
        if (table == null) return;
        foreach (var item in table)
        {
            if (!item.active) continue;
            item.active = false;
            item.gameObject.SetActive(false);
        }
    }

    public void Dispose()
    {
        if (table == null) return;
        foreach (var item in table) EngineObject.Destroy(item.gameObject);
        table = null;
    }

    /// <summary>Destroys the first <paramref name="targetCount"/> copies and keeps the rest.</summary>
    public void Dispose_EachMemory(int targetCount)
    {
        if (table == null) return;
        var n = Math.Clamp(targetCount, 0, table.Length);
        for (var i = 0; i < n; i++)
        {
            table[i].active = false;
            EngineObject.Destroy(table[i].gameObject);
        }
        table = table[n..];
    }

    /// <summary>The objects of the taken items, in table order.</summary>
    public IEnumerator<GameObject> GetEnumerator()
    {
        if (table == null) yield break;
        foreach (var item in table)
            if (item.active) yield return item.gameObject;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
