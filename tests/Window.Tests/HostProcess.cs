using System.Diagnostics;
using System.Text;

namespace BubbleBazaar.Window.Tests;

/// <summary>The desktop host started as its own process (dotnet BubbleBazaar.Desktop.dll ...), output captured.</summary>
public sealed class HostProcess : IDisposable
{
    readonly Process process;
    readonly StringBuilder stdout = new(), stderr = new();

    public HostProcess(string display, IReadOnlyList<string> args, IDictionary<string, string> env = null)
    {
        var psi = new ProcessStartInfo(DotnetHost) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(HostDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        process = Process.Start(psi);
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;
    public string Stdout { get { lock (stdout) return stdout.ToString(); } }
    public string Stderr { get { lock (stderr) return stderr.ToString(); } }

    /// <summary>Waits for the host to quit by itself and returns its exit code.</summary>
    public int WaitForExit(int seconds = 60)
    {
        if (!process.WaitForExit(seconds * 1000))
        {
            process.Kill(true);
            throw new TimeoutException($"host did not quit within {seconds} s.\nstdout:\n{Stdout}\nstderr:\n{Stderr}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Waits for the host to quit and fails with its output unless it exited with 0.</summary>
    public void AssertQuitCleanly(int seconds = 60)
    {
        int code = WaitForExit(seconds);
        Assert.True(code == 0, $"host exited with {code}.\nstdout:\n{Stdout}\nstderr:\n{Stderr}");
    }

    public static string HostDll { get; } = FindHostDll();

    /// <summary>The dotnet executable running these tests (the SDK sets DOTNET_HOST_PATH), else the one on PATH.</summary>
    static string DotnetHost
    {
        get
        {
            var p = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            return !string.IsNullOrEmpty(p) && File.Exists(p) ? p : "dotnet";
        }
    }

    /// <summary>The host's build output next to this test build (same configuration), else the copy in this folder.</summary>
    static string FindHostDll()
    {
        var baseDir = AppContext.BaseDirectory;
        var config = baseDir.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        for (var d = new DirectoryInfo(baseDir); d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "BubbleBazaar.slnx"))) continue;
            var dll = Path.Combine(d.FullName, "src", "Desktop", "bin", config, "net10.0", "BubbleBazaar.Desktop.dll");
            if (File.Exists(dll)) return dll;
            break;
        }
        var local = Path.Combine(baseDir, "BubbleBazaar.Desktop.dll");
        if (File.Exists(local) && File.Exists(Path.Combine(baseDir, "BubbleBazaar.Desktop.runtimeconfig.json"))) return local;
        throw new FileNotFoundException("BubbleBazaar.Desktop.dll was not found; build the solution first.");
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(true); } catch (InvalidOperationException) { }
        process.Dispose();
    }
}

/// <summary>A fresh temporary folder, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bb-win-" + Guid.NewGuid().ToString("N")[..10]);
    public TempDir() => Directory.CreateDirectory(Path);
    public string this[string name] => System.IO.Path.Combine(Path, name);
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}
