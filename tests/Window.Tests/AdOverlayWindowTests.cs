/*
 * Starts the ad check program as a child process on the shared X display and judges it by the "ad:
 * " lines it prints and the screenshots found in its output folder. CheckDll locates the built
 * program, the test then works in lock step with it (take a line, click, take the next line), and
 * GreenShare measures the pictures after the process has ended. The order of the printed lines is
 * part of the check, so a click goes out only once the line before it has been taken.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using StbImageSharp;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// A real window under X (the ad check program: the desktop UI renderer, the real mouse, a threaded house-ad
/// network and the game's ad controller over a plain deep green game canvas): the interstitial covers the game,
/// a real X click on its close button takes it away without reaching the game, and the next click does.
/// </summary>
[Collection("x")]
public sealed class AdOverlayWindowTests
{
    const int W = 540, H = 960;
    readonly XServer x;

    public AdOverlayWindowTests(XServer x) { this.x = x; }

    static string CheckDll()
    {
        // The test's own output path names the build configuration, so a Debug test run starts the
        // Debug build of the program and not a stale Release one.
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "BubbleBazaar.slnx"))) continue;
            var dll = Path.Combine(d.FullName, "tests", "AdWindowCheck", "bin", config, "net10.0", "BubbleBazaar.AdWindowCheck.dll");
            if (File.Exists(dll)) return dll;
            // The search ends at the nearest folder holding the solution file; climbing on could
            // pick up a build from an enclosing checkout.
            break;
        }
        throw new FileNotFoundException("BubbleBazaar.AdWindowCheck.dll was not found; build the solution first.");
    }

    /// <summary>
    /// Returns a share from 0 to 1. A 540x960 picture has 518,400 pixels, so the limit of 0.01 used
    /// below allows fewer than 5,184 green ones.
    /// </summary>
    static double GreenShare(string png)
    {
        var img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        Assert.Equal((W, H), (img.Width, img.Height));
        int n = 0;
        for (int i = 0; i < img.Width * img.Height; i++)
        {
            int r = img.Data[3 * i], g = img.Data[3 * i + 1], b = img.Data[3 * i + 2];
            // The game canvas is a deep green (#22B322) that no toy or advert colour comes near, hovered or pressed.
            if (g > 140 && r < 100 && b < 100) n++;
        }
        return n / (double)(img.Width * img.Height);
    }

    [Fact]
    public void An_interstitial_covers_the_game_and_a_real_click_on_its_close_button_takes_it_away()
    {
        using var tmp = new TempDir();
        var dir = tmp["shots"];
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(dotnet) && File.Exists(dotnet)) psi.FileName = dotnet;
        psi.ArgumentList.Add(CheckDll());
        psi.ArgumentList.Add(dir);
        psi.Environment["DISPLAY"] = x.Display;

        // Output handlers run on other threads, hence the concurrent collections: "lines" feeds
        // Next in order, while "all" keeps everything for failure messages and the final log
        // checks.
        var lines = new BlockingCollection<string>();
        var all = new ConcurrentQueue<string>();
        using var p = Process.Start(psi);
        p.OutputDataReceived += (_, e) => { if (e.Data is null) return; all.Enqueue(e.Data); if (e.Data.StartsWith("ad: ", StringComparison.Ordinal)) lines.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) all.Enqueue(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            string Next(string prefix)
            {
                if (!lines.TryTake(out var line, TimeSpan.FromSeconds(40)))
                    throw new TimeoutException($"no '{prefix}' line.\n{string.Join("\n", all)}");
                Assert.StartsWith(prefix, line);
                return line[prefix.Length..];
            }

            var at = Next("ad: close ").Split(' ');
            int cx = int.Parse(at[0]), cy = int.Parse(at[1]);
            var window = new GameWindow(p.Id, x.Display);

            // Both clicks hit the same point. The first must close the advert with 0 clicks
            // reaching the game; the second finds no advert there and must count as 1.
            window.Click(cx, cy);
            Assert.Equal("0", Next("ad: closed game-clicks "));
            window.Click(cx, cy);
            Assert.Equal("1", Next("ad: game-click "));
            Assert.True(p.WaitForExit(30000), "the ad check did not end");
            Assert.Equal(0, p.ExitCode);
        }
        finally
        {
            // A failed assertion would otherwise leave the program's window on the display that
            // the other tests share.
            if (!p.HasExited) p.Kill(true);
        }

        var during = GreenShare(Path.Combine(dir, "during.png"));
        var after = GreenShare(Path.Combine(dir, "after.png"));
        Assert.True(during < 0.01, $"the game shows through the advert: {during:P1}");
        Assert.True(after > 0.8, $"the game stays hidden after the advert closed: {after:P1}");
        var log = string.Join("\n", all);
        Assert.Contains("log: Interstitial ad opening.", log);
        Assert.Single(all, l => l == "log: Interstitial ad closed.");
    }
}
