/*
 * Picks what to run from the first argument: a hand-written harness, or else the BenchmarkDotNet
 * switcher, which gets the arguments untouched. A harness's optional second argument is its frame
 * count, parsed culture-independently; text that is not an integer throws.
 */
using BenchmarkDotNet.Running;

namespace BubbleBazaar.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "screens")
        {
            ScreensHarness.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1200);
            return;
        }
        if (args.Length > 0 && args[0] == "levels")
        {
            LevelsHarness.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600);
            return;
        }
        if (args.Length > 0 && args[0] == "duel-frames")
        {
            DuelFramesHarness.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3000);
            return;
        }
        if (args.Length > 0 && args[0] == "startup")
        {
            ScreensHarness.Startup();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
