namespace BubbleBazaar.Desktop;

/// <summary>Paths with every link followed and every "." and ".." applied after the links they follow.</summary>
public static class RealPath
{
    /// <summary>The path as the file system resolves it; the parts that do not exist yet are taken as written.</summary>
    public static string Of(string path) => Resolve(Path.GetFullPath(path), 0);

    static string Resolve(string full, int depth)
    {
        if (depth > 40) throw new IOException($"too many levels of links in '{full}'");
        var root = Path.GetPathRoot(full) ?? "/";
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..") { current = Path.GetDirectoryName(current) ?? root; continue; }
            var next = Path.Combine(current, part);
            FileSystemInfo info = new FileInfo(next);
            if (!info.Exists && Directory.Exists(next)) info = new DirectoryInfo(next);
            current = info.LinkTarget is string target
                ? Resolve(Path.GetFullPath(Path.Combine(current, target)), depth + 1)
                : next;
        }
        return current;
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> or anything inside it, links followed.</summary>
    /// <remarks>
    /// A path that cannot be resolved (a loop of links) counts as inside: it is refused.</remarks>
    public static bool IsInside(string path, string folder)
    {
        string p, f;
        try
        {
            p = Of(path);
            f = Of(folder).TrimEnd(Path.DirectorySeparatorChar);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return true; }
        var cmp = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        return p.Equals(f, cmp) || p.StartsWith(f + Path.DirectorySeparatorChar, cmp);
    }
}
