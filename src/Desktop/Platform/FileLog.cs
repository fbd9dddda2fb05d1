using BubbleBazaar.Engine;

namespace BubbleBazaar.Desktop;

/// <summary>Plain log lines to stdout and to game.log, flushed per line so a crash loses nothing.</summary>
public sealed class FileLog : ILogSink, IDisposable
{
    public const string FileName = "game.log";

    readonly object gate = new();
    readonly TextWriter console;
    readonly string path;
    StreamWriter file;

    public FileLog(string dataFolder, TextWriter console = null)
    {
        this.console = console ?? Console.Out;
        path = Path.Combine(dataFolder, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            this.console.WriteLine($"log: cannot write {path}: {e.Message}");
        }
    }

    public void Write(string line)
    {
        line ??= "";
        lock (gate)
        {
            console.WriteLine(line);
            console.Flush();
            if (file is null) return;
            try { file.WriteLine(line); }
            catch (IOException e)
            {
                // Disk full or gone: say so once and go on with the console only. The writer still holds
                // the line it could not flush, so closing it would throw again.
                console.WriteLine($"log: cannot write {path}: {e.Message}; logging to the console only");
                console.Flush();
                Close();
            }
            catch (ObjectDisposedException) { file = null; }
        }
    }

    void Close()
    {
        var f = file;
        file = null;
        try { f?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        lock (gate) Close();
    }
}
