namespace BubbleBazaar.Desktop;

public static class Program
{
    public const int ExitUsage = 2;
    public const int ExitAlreadyRunning = 3;

    public static int Main(string[] args)
    {
        RuntimeDiagnostics.CloseInReleaseRuns();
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

        // The screenshot is written at quit: inside the data folder it could replace the save itself.
        if (o.ScreenshotPath is not null && RealPath.IsInside(o.ScreenshotPath, dataDir))
        {
            Console.Error.WriteLine($"bubble-bazaar: --screenshot: '{o.ScreenshotPath}' is inside the data folder {dataDir}");
            return ExitUsage;
        }

        // Before the log: a second copy must not replace the first copy's game.log.
        var instance = InstanceLock.TryTake(dataDir);
        if (instance is null)
        {
            Console.WriteLine($"bubble-bazaar: another copy of the game is already running on {dataDir}");
            return ExitAlreadyRunning;
        }
        using var held = instance;
        using var log = new FileLog(dataDir);
        // The first screen's logo icons are painted on worker threads while the window and GL context come up.
        // Started from a worker: loading the game's assembly to reach the icons would hold up this thread.
        Task.Run(() => Game.ToyIcons.PaintAhead(Game.ConsentScene.LogoToys));
        WindowIcon.PaintAhead();
        DesktopGame game = null;
        try
        {
            game = new DesktopGame(o, dataDir, log);
            if (WindowFit.NoWindowSystem() is string noDisplay)
            {
                log.Write($"bubble-bazaar: {noDisplay}");
                Console.Error.WriteLine($"bubble-bazaar: {noDisplay}");
                game.Dispose();
                return 1;
            }
            if (WindowFit.Problem(o, out var fitted) is string tooBig)
            {
                log.Write($"bubble-bazaar: {tooBig}");
                Console.Error.WriteLine($"bubble-bazaar: {tooBig}");
                game.Dispose();
                return ExitUsage;
            }
            if (fitted != o)
            {
                log.Write($"host: the {o.Width}x{o.Height} window does not fit the display, opening it at {fitted.Width}x{fitted.Height}");
                game.UseWindowSize(fitted);
            }
            game.BuildAhead();
            game.Run();
        }
        catch (Exception e)
        {
            log.Write($"host: fatal {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            try { game?.Dispose(); } catch (Exception) { }
            return 1;
        }
        // Settings are committed as they are written, so a fault while tearing down the window or the
        // sound device loses nothing: log it, but the run itself ended normally.
        try { game.Dispose(); }
        catch (Exception e) { log.Write($"host: error while closing: {e.GetType().Name}: {e.Message}"); }
        return 0;
    }
}
