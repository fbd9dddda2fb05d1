using System;
using System.Collections.Generic;

namespace BubbleBazaar.Game;

/// <summary>
/// Log lines made from values, kept per value so writing a line seen before makes no new string. Bounded:
/// past <see cref="Capacity"/> distinct values it starts afresh.
/// </summary>
public sealed class LineCache<TKey> where TKey : notnull
{
    readonly Dictionary<TKey, string> lines = new();
    readonly Func<TKey, string> make;

    public int Capacity = 256;

    public LineCache(Func<TKey, string> make) { this.make = make; }

    public string this[TKey key]
    {
        get
        {
            if (lines.TryGetValue(key, out var line)) return line;
            if (lines.Count >= Capacity) lines.Clear();
            line = make(key);
            lines[key] = line;
            return line;
        }
    }
}
