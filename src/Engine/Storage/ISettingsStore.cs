namespace BubbleBazaar.Engine;

/// <summary>
/// The persistent store: signed 32-bit integers under case-sensitive string keys. A write is visible to
/// every later read at once and is durable when the call returns (outside a transaction). Keys are
/// never deleted.
/// </summary>
public interface ISettingsStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);

    /// <summary>
    /// Starts a transaction: writes until <see cref="ISettingsTransaction.Commit"/> land together, or not at
    /// all when the transaction is disposed without a commit (reads inside it see its writes). Nested calls
    /// join the outer transaction.
    /// </summary>
    ISettingsTransaction BeginTransaction();
}

public interface ISettingsTransaction : IDisposable
{
    void Commit();
}

/// <summary>Helpers over the store interface.</summary>
public static class SettingsExtensions
{
    /// <summary>Runs <paramref name="writes"/> in one transaction: all of its writes land, or none if it throws.</summary>
    public static void Atomically(this ISettingsStore store, Action writes)
    {
        using var tx = store.BeginTransaction();
        writes();
        tx.Commit();
    }
}
