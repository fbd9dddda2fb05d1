using System.Runtime.InteropServices;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Release runs keep the .NET runtime's diagnostics endpoints closed (the listening socket and the debugger
/// pipes in the temporary folder, through which a process of the same user can dump or steer the game).
/// The runtime reads that switch only from its environment before it starts, and no project or
/// runtimeconfig setting covers it, so on Unix the game starts itself again in place (execve keeps the
/// process id) with DOTNET_EnableDiagnostics=0. Debug builds, and a run that sets the variable itself,
/// keep the runtime's choice.
/// The same start also sets the collector's knobs that only the environment carries (each unless already
/// set): a small first-generation budget and small regions. Steady frames allocate nothing, so the
/// budget only paces collections during scene builds, and the heap then stays near what is live instead
/// of keeping tens of megabytes of free space (bench/README.md has the figures).
/// </summary>
static class RuntimeDiagnostics
{
    const string Variable = "DOTNET_EnableDiagnostics";

    /// <summary>Collector settings set by the same start (hexadecimal, as the runtime reads them).</summary>
    internal static readonly (string Name, string Value)[] CollectorSettings =
    {
        ("DOTNET_GCgen0size", "0x200000"),
        ("DOTNET_GCRegionSize", "0x100000"),
    };

    public static void CloseInReleaseRuns()
    {
#if !DEBUG
        if (OperatingSystem.IsWindows() || Environment.GetEnvironmentVariable(Variable) is not null) return;
        var exe = Environment.ProcessPath;
        var argv = CommandLineOfThisProcess();
        if (exe is null || argv is null) return;
        var env = new List<string>();
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables()) env.Add($"{e.Key}={e.Value}");
        env.Add(Variable + "=0");
        foreach (var (name, value) in CollectorSettings)
            if (Environment.GetEnvironmentVariable(name) is null) env.Add(name + "=" + value);
        env.Add(null);
        argv.Add(null);
        // The endpoints this first start opened are files named by our process id; the next start makes none.
        RemoveOwnEndpoints();
        Exec(exe, argv.ToArray(), env.ToArray());
        // Still here: the exec failed, and the game runs as it is.
#endif
    }

    static List<string> CommandLineOfThisProcess()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                var raw = File.ReadAllText("/proc/self/cmdline");
                return raw.TrimEnd('\0').Split('\0').ToList();
            }
            // Elsewhere: rebuild it from the host and the entry assembly.
            var args = Environment.GetCommandLineArgs().ToList();
            var exe = Environment.ProcessPath;
            bool viaDotnet = Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
            if (viaDotnet) args.Insert(0, exe);
            else args[0] = exe;
            return args;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static void RemoveOwnEndpoints()
    {
        int pid = Environment.ProcessId;
        var tmp = Path.GetTempPath();
        foreach (var pattern in new[] { $"dotnet-diagnostic-{pid}-*-socket", $"clr-debug-pipe-{pid}-*" })
        {
            try
            {
                foreach (var f in Directory.GetFiles(tmp, pattern))
                    try { File.Delete(f); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    [DllImport("libc", EntryPoint = "execve", SetLastError = true)]
    static extern int Exec(string path, string[] argv, string[] envp);
}
