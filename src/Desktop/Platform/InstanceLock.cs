namespace BubbleBazaar.Desktop;

/// <summary>
/// One running copy per data folder: an exclusive OS lock on a file in the folder, held for the life of the
/// process. The OS drops it when the process ends in any way, so a crash or a kill leaves nothing stale
/// behind (the file itself stays; only the lock counts).
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "instance.lock";

    readonly FileStream stream;

    InstanceLock(FileStream stream) { this.stream = stream; }

    /// <summary>
    /// Takes the folder's lock, or returns null when another process holds it. In a folder where the lock
    /// file can neither be made nor opened (read-only, say) nothing can be written by any copy, so the game
    /// runs without the lock.
    /// </summary>
    public static InstanceLock TryTake(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        // On Unix .NET takes an exclusive advisory lock (flock) for FileShare.None, on Windows the share mode
        // itself keeps a second opener out.
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try { return new InstanceLock(new FileStream(path, options)); }
        catch (IOException e) when (IsHeld(e)) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try { return new InstanceLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None)); }
        catch (IOException e) when (IsHeld(e)) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new InstanceLock(null); }
    }

    // EWOULDBLOCK from the lock (Unix) or a sharing violation (Windows, HRESULT 0x80070020).
    static bool IsHeld(IOException e) => e.GetType() == typeof(IOException) && (e.HResult == 11 || e.HResult == 35 || e.HResult == unchecked((int)0x80070020));

    public void Dispose() => stream?.Dispose();
}
