using BubbleBazaar.Engine;

namespace BubbleBazaar.Desktop;

/// <summary>Plain log lines to stdout and to game.log, flushed per line so a crash loses nothing.</summary>
public sealed class FileLog : ILogSink, IDisposable
{
    public const string FileName = "game.log";

    readonly object gate = new();
    readonly StreamWriter file;
    readonly TextWriter console;

    public FileLog(string dataFolder, TextWriter console = null)
    {
        this.console = console ?? Console.Out;
        var path = Path.Combine(dataFolder, FileName);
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
            try { file?.WriteLine(line); }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        lock (gate) file?.Dispose();
    }
}
