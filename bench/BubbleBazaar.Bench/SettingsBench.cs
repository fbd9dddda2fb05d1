using BenchmarkDotNet.Attributes;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Bench;

/// <summary>Reads and writes of the SQLite settings store (each write is a durable commit).</summary>
[MemoryDiagnoser]
public class SettingsBench
{
    string folder;
    SqliteSettingsStore store;
    int n;

    /// <summary>The store's rollback journal, against the write-ahead log it used before.</summary>
    [Params("delete", "wal")]
    public string Journal;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "bb-bench-" + Guid.NewGuid().ToString("N"));
        store = new SqliteSettingsStore(folder);
        store.Connection.Execute("PRAGMA journal_mode = " + Journal);
        for (int i = 0; i < 100; i++) store.SetInt("Owned_" + i, i);
        store.SetInt("COINS", 1500);
    }

    [Benchmark]
    public int Read() => store.GetInt("COINS") + store.GetInt("missing", 1);

    [Benchmark]
    public void Write() => store.SetInt("COINS", n++);

    /// <summary>A purchase: three writes landing together.</summary>
    [Benchmark]
    public void WriteThreeInATransaction()
    {
        using var tx = store.BeginTransaction();
        store.SetInt("COINS", n++);
        store.SetInt("Owned_3", n);
        store.SetInt("Owned_4", n);
        tx.Commit();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
