namespace BubbleBazaar.Desktop;

public static class Program
{
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"bubble-bazaar: {parsed.Error}");
            Console.Error.WriteLine("Try --help for the list of options.");
            return ExitUsage;
        }
        var o = parsed.Options;
        if (o.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (o.Empty)
        {
            using var empty = new EmptyLoopGame(o);
            empty.Run();
            return 0;
        }

        string dataDir;
        try { dataDir = DataFolder.Ensure(o.DataDir ?? DataFolder.DefaultPath()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"bubble-bazaar: cannot use the data folder: {e.Message}");
            return 1;
        }

        using var log = new FileLog(dataDir);
        try
        {
            using var game = new DesktopGame(o, dataDir, log);
            game.Run();
            return 0;
        }
        catch (Exception e)
        {
            log.Write($"host: fatal {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return 1;
        }
    }
}
