/*
 * Holds settings in a dictionary and buffers writes in a second one while a transaction is open.
 * Reads look in the buffer first; the outermost transaction's end merges or drops it.
 */
using System.Collections.Generic;

namespace BubbleBazaar.Engine;

/// <summary>The settings store held in memory only (tests, and the fallback when no file can be used).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    Dictionary<string, int>? pending;
    int depth;
    bool doomed;

    /// <summary>
    /// Buffered writes show up here only after the outermost commit.
    /// </summary>
    public IReadOnlyDictionary<string, int> Values => values;

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (pending is not null && pending.TryGetValue(key, out var p)) return p;
        return values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (pending is not null) pending[key] = value;
        else values[key] = value;
    }

    public bool HasKey(string key) => (pending is not null && pending.ContainsKey(key)) || values.ContainsKey(key);

    public ISettingsTransaction BeginTransaction()
    {
        // Nested calls only raise the depth and share the outer buffer.
        if (depth++ == 0) { pending = new Dictionary<string, int>(StringComparer.Ordinal); doomed = false; }
        return new Tx(this);
    }

    void End(bool committed)
    {
        // One level ended without a commit spoils the whole: if an inner transaction is disposed
        // uncommitted, the outer Commit writes nothing.
        if (!committed) doomed = true;
        if (--depth > 0) return;
        if (!doomed && pending is not null) foreach (var kv in pending) values[kv.Key] = kv.Value;
        pending = null;
    }

    public void Dispose() { }

    sealed class Tx : ISettingsTransaction
    {
        MemorySettingsStore? store;
        bool committed;
        public Tx(MemorySettingsStore s) { store = s; }
        /// <summary>
        /// Clearing store makes the Dispose that follows a Commit do nothing, so each level lowers
        /// the depth once.
        /// </summary>
        public void Commit() { if (store is null) return; committed = true; store.End(true); store = null; }
        public void Dispose() { if (store is null) return; store.End(committed); store = null; }
    }
}
