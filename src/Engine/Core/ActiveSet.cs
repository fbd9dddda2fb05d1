using System.Collections.Generic;

namespace BubbleBazaar.Engine;

/// <summary>
/// An unordered set of components kept in a list, with constant-time add and remove (the removed slot
/// takes the last element). Iterate by index; the order changes on removal.
/// </summary>
public sealed class ActiveSet<T> where T : Component
{
    readonly List<T> items = new();
    readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance as IEqualityComparer<T>);

    public int Count => items.Count;
    public T this[int i] => items[i];

    public void Add(T item)
    {
        if (index.ContainsKey(item)) return;
        index[item] = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        if (!index.Remove(item, out int i)) return;
        int last = items.Count - 1;
        if (i != last)
        {
            var moved = items[last];
            items[i] = moved;
            index[moved] = i;
        }
        items.RemoveAt(last);
    }

    public bool Contains(T item) => index.ContainsKey(item);
}
