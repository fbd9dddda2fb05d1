using System.Diagnostics;
using System.Globalization;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// The render check program in a real window: the one-pass lit shader draws what the two-pass path draws
/// (every material kind), the rim is really there, and awkward meshes are cached and reported once.
/// </summary>
[Collection("x")]
public sealed class SceneRendererWindowTests
{
    readonly XServer x;

    public SceneRendererWindowTests(XServer x) { this.x = x; }

    static string CheckDll()
    {
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "BubbleBazaar.slnx"))) continue;
            var dll = Path.Combine(d.FullName, "tests", "RenderCheck", "bin", config, "net10.0", "BubbleBazaar.RenderCheck.dll");
            if (File.Exists(dll)) return dll;
            break;
        }
        throw new FileNotFoundException("BubbleBazaar.RenderCheck.dll was not found; build the solution first.");
    }

    [Fact]
    public async Task One_pass_shader_draws_what_the_two_pass_path_draws()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(dotnet) && File.Exists(dotnet)) psi.FileName = dotnet;
        psi.ArgumentList.Add(CheckDll());
        psi.Environment["DISPLAY"] = x.Display;
        using var p = Process.Start(psi);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the render check did not finish within two minutes");
        }
        var output = await stdout;
        var errors = await stderr;
        Assert.True(p.ExitCode == 0, $"render check exited with {p.ExitCode}:\n{output}\n{errors}");
        var f = output.Split('\n').Where(l => l.StartsWith("check: ", StringComparison.Ordinal))
            .Select(l => l[7..].Trim().Split(' ', 2)).ToDictionary(a => a[0], a => a.Length > 1 ? a[1] : "");
        string Why() => output;
        foreach (var key in new[] { "one-pass-loaded", "rmse-one-against-two-passes", "rmse-rim-off", "empty-mesh-cache-kept", "refused-mesh-log-lines", "refused-mesh-error", "no-normals-mesh", "rmse-scaled-target", "rmse-multisampled" })
            Assert.True(f.ContainsKey(key), $"the render check printed no '{key}':\n{Why()}");

        Assert.True(f["one-pass-loaded"] == "yes", "the lit shader did not load:\n" + Why());
        double same = double.Parse(f["rmse-one-against-two-passes"], CultureInfo.InvariantCulture);
        double rim = double.Parse(f["rmse-rim-off"], CultureInfo.InvariantCulture);
        Assert.True(same < 0.004, $"one pass against two passes: RMSE {same:P2}");
        // The rim is really there, and far larger than the difference between the paths.
        Assert.True(rim > 10 * same && rim > 0.004, $"rim RMSE {rim:P2} against path difference {same:P2}");

        // The smaller multisampled target is upscaled over the whole window: a picture moved, cropped or
        // missing would differ by far more than the softening does.
        double scaled = double.Parse(f["rmse-scaled-target"], CultureInfo.InvariantCulture);
        double multisampled = double.Parse(f["rmse-multisampled"], CultureInfo.InvariantCulture);
        Assert.True(multisampled < 0.02, $"4x multisampled against none: RMSE {multisampled:P2}");
        Assert.True(scaled < 0.03, $"smaller 3D target against the full-size one: RMSE {scaled:P2}");

        // The target fitted round the 3D draws what the whole-view target draws: a rectangle that misses a
        // shadow, a toy across an edge or a turned box, or texels placed off the window's grid, differs by
        // several times this.
        foreach (var scene in new[] { "banner", "edges", "no-banner", "small", "particles" })
        {
            Assert.True(f.ContainsKey("rmse-fitted-" + scene), $"the render check printed no fitted '{scene}':\n{Why()}");
            double fit = double.Parse(f["rmse-fitted-" + scene], CultureInfo.InvariantCulture);
            Assert.True(fit < 0.002, $"fitted target against the whole view, {scene}: RMSE {fit:P2}");
        }
        // ...and the fitted target really is smaller there.
        foreach (var scene in new[] { "banner", "edges", "particles" })
        {
            var sizes = f["fitted-target-" + scene].Split(' ').Select(t => t.Split('x').Select(int.Parse).ToArray()).ToArray();
            Assert.True(sizes[0][0] * sizes[0][1] < sizes[1][0] * sizes[1][1], $"{scene}: fitted target {f["fitted-target-" + scene]} is not smaller");
        }

        // Painting the gradient last, only where nothing opaque was drawn and round the upscaled target,
        // gives the very pixels painting it first under everything does.
        foreach (var msaa in new[] { "msaa0", "msaa4" })
        {
            Assert.True(f.ContainsKey("background-differs-" + msaa), $"the render check printed no background '{msaa}':\n{Why()}");
            Assert.True(f["background-differs-" + msaa] == "0", $"{msaa}: {f["background-differs-" + msaa]} pixels differ with the gradient painted last");
        }

        // A mesh with nothing to upload keeps one cache entry; a refused one is reported once, not every frame.
        Assert.Equal("yes", f["empty-mesh-cache-kept"]);
        Assert.Equal("1", f["refused-mesh-log-lines"]);
        Assert.Equal("yes", f["refused-mesh-error"]);
        Assert.Equal("2 triangles", f["no-normals-mesh"]);
    }
}
