namespace BubbleBazaar.Window.Tests;

/// <summary>
/// A folder with a file system mounted on it for one test (needs root: the tests run as root, where file
/// modes alone do not stop a write), unmounted when disposed.
/// </summary>
public sealed class Mount : IDisposable
{
    public string Path { get; }

    Mount(string path) { Path = path; }

    /// <summary>A small tmpfs: a disk that fills up.</summary>
    public static Mount Tmpfs(string path, int kilobytes)
    {
        Directory.CreateDirectory(path);
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0700", "tmpfs", path);
        return new Mount(path);
    }

    /// <summary>The folder mounted read-only over itself: everything in it stays readable, nothing can change.</summary>
    public static Mount ReadOnly(string path)
    {
        Run("mount", "--bind", path, path);
        var m = new Mount(path);
        try { Run("mount", "-o", "remount,bind,ro", path, path); }
        catch { m.Dispose(); throw; }
        return m;
    }

    /// <summary>Fills the disk: one file takes every free byte.</summary>
    public void Fill(string name = "filler")
    {
        using var f = new FileStream(System.IO.Path.Combine(Path, name), FileMode.Create, FileAccess.Write);
        var block = new byte[1024];
        try { while (true) { f.Write(block); f.Flush(); } }
        catch (IOException) { }
        try { f.Dispose(); } catch (IOException) { }
    }

    static void Run(string exe, params string[] args)
    {
        var (code, _) = Tools.Run(exe, new Dictionary<string, string>(), args);
        if (code != 0) throw new InvalidOperationException($"{exe} {string.Join(' ', args)} failed ({code}); these tests need root");
    }

    public void Dispose()
    {
        for (int i = 0; i < 20; i++)
        {
            var (code, _) = Tools.Run("umount", new Dictionary<string, string>(), Path);
            if (code == 0) return;
            Thread.Sleep(200);   // a process that just died may still hold a file open for a moment
        }
        Tools.Run("umount", new Dictionary<string, string>(), "-l", Path);
    }
}
