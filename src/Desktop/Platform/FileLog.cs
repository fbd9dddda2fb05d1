using System.Text;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Plain log lines to stdout and to game.log in the data folder. Lines are buffered and written out by
/// <see cref="Flush"/>, which the host calls once after every frame, so a crash keeps every finished
/// frame's lines without a write per line. The previous run's log is kept as game.log.1.
///
/// game.log is made user-only and never through a link: an existing link under that name is refused with one
/// line and the log goes to stdout only (the new file is created exclusively, so a link planted meanwhile
/// is refused too).
/// </summary>
public sealed class FileLog : ILogSink, IDisposable
{
    public const string FileName = "game.log";
    public const string PreviousFileName = "game.log.1";
    const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    readonly object gate = new();
    readonly TextWriter console;
    readonly string path;
    StreamWriter file;

    public FileLog(string dataFolder, TextWriter console = null)
    {
        // Our own writer on stdout: Console.Out flushes every line.
        this.console = console ?? new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false), 8192) { AutoFlush = false };
        path = Path.Combine(dataFolder, FileName);
        file = Open(path, Path.Combine(dataFolder, PreviousFileName), this.console);
    }

    static StreamWriter Open(string path, string previous, TextWriter console)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                console.WriteLine($"log: {path} is a link; not following it, logging to stdout only");
                return null;
            }
            if (info.Exists) KeepAsPrevious(path, previous);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnly;
            return new StreamWriter(new FileStream(path, options), new UTF8Encoding(false), 8192) { AutoFlush = false };
        }
        catch (IOException) when (new FileInfo(path).LinkTarget is not null)
        {
            console.WriteLine($"log: {path} is a link; not following it, logging to stdout only");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"log: cannot write {path}: {OneLine(e.Message)}; logging to stdout only");
        }
        return null;
    }

    /// <summary>Renames the last run's log to game.log.1 (a rename moves a link itself, never its target).</summary>
    static void KeepAsPrevious(string path, string previous)
    {
        try
        {
            File.Move(path, previous, overwrite: true);
            if (!OperatingSystem.IsWindows() && new FileInfo(previous).LinkTarget is null &&
                (File.GetUnixFileMode(previous) & ~UserOnly) != 0)
                File.SetUnixFileMode(previous, UserOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // game.log.1 cannot take it (a folder of that name, say): the old log still gives way to the new one.
            if (File.Exists(path)) File.Delete(path);
        }
    }

    static string OneLine(string s) => s.ReplaceLineEndings(" ");

    public void Write(string line)
    {
        line ??= "";
        lock (gate)
        {
            console.WriteLine(line);
            if (file is null) return;
            try { file.WriteLine(line); }
            catch (IOException e) { FileFailed(e); }
            catch (ObjectDisposedException) { file = null; }
        }
    }

    /// <summary>Writes out the lines buffered since the last call (the host calls it after every frame).</summary>
    public void Flush()
    {
        lock (gate)
        {
            if (file is not null)
            {
                try { file.Flush(); }
                catch (IOException e) { FileFailed(e); }
                catch (ObjectDisposedException) { file = null; }
            }
            try { console.Flush(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
    }

    // Disk full or gone: say so once and go on with stdout only.
    void FileFailed(IOException e)
    {
        console.WriteLine($"log: cannot write {path}: {OneLine(e.Message)}; logging to the console only");
        Close();
    }

    void Close()
    {
        var f = file;
        file = null;
        // The writer still holds the lines it could not write, so closing it can throw again.
        try { f?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        Flush();
        lock (gate) Close();
    }
}
