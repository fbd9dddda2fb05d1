namespace BubbleBazaar.Desktop;

/// <summary>Where the game keeps its settings and log.</summary>
public static class DataFolder
{
    public const string FolderName = "bubble-bazaar";

    /// <summary>The per-user application data folder (XDG config home on Linux) plus "bubble-bazaar".</summary>
    public static string DefaultPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, FolderName);
    }

    /// <summary>Creates the folder (readable by this user only where the OS has such modes) and returns its full path.</summary>
    public static string Ensure(string path)
    {
        var full = Path.GetFullPath(path);
        if (File.Exists(full)) throw new IOException($"'{full}' is a file, not a folder");
        if (!Directory.Exists(full))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(full);
            else Directory.CreateDirectory(full, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return full;
    }
}
