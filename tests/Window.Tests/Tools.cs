/*
 * Locates command-line programs on PATH and runs them for the window tests. Run resolves the name
 * through Require, which turns a failed Find into an exception that lists the packages to install.
 */
using System.Diagnostics;

namespace BubbleBazaar.Window.Tests;

static class Tools
{
    /// <summary>Full path of a program on PATH, or null.</summary>
    public static string Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public static string Require(string name) => Find(name) ?? throw new InvalidOperationException(
        $"Window tests need '{name}', and it is not installed (Debian: apt-get install xvfb xdotool x11-utils libgl1-mesa-dri imagemagick libopenal1).");

    /// <summary>Runs a short command and returns its exit code and standard output.</summary>
    public static (int code, string stdout) Run(string exe, IDictionary<string, string> env, params string[] args)
    {
        var psi = new ProcessStartInfo(Require(exe)) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Added over the inherited environment, so an entry here replaces only the variable of the
        // same name.
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi);
        // Both pipes are drained while the child runs; one left unread could fill and block it
        // until the 20-second limit. The error text is dropped.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20000)) { p.Kill(); throw new TimeoutException($"{exe} {string.Join(' ', args)} did not finish"); }
        return (p.ExitCode, stdout.Result);
    }
}
