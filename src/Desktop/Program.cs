namespace BubbleBazaar.Desktop;

static class Program
{
    // The window host lands next; until then the entry point only says so.
    static int Main()
    {
        System.Console.Error.WriteLine("Bubble Bazaar: the desktop window is not built yet.");
        return 1;
    }
}
