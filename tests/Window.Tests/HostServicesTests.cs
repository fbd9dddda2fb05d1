/*
 * Checks the parts of the desktop host that touch the operating system: opening web addresses, the
 * data folder, the log file, audio sample conversion and pointer coordinates. The tests call those
 * classes directly in the test process, so no window is opened, and the one test that asks for an
 * address to be opened passes a launcher that only counts. They share no state and can run in any
 * order. Those that need files work in their own TempDir, and expectations about file modes hold
 * only off Windows.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using BubbleBazaar.Desktop;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Window.Tests;

public sealed class HostServicesTests
{
    [Theory]
    [InlineData("https://example.com/privacy?a=1&b=2")]
    [InlineData("http://example.com/a b; rm -rf ~")]
    public void Web_addresses_go_to_the_opener_as_one_argument(string url)
    {
        var psi = DesktopApp.OpenerFor(url);
        Assert.NotNull(psi);
        // Shell execution is accepted only on Windows; elsewhere the opener must be started
        // directly with its argument list.
        Assert.False(psi.UseShellExecute && !OperatingSystem.IsWindows());
        if (!OperatingSystem.IsWindows())
        {
            var arg = Assert.Single(psi.ArgumentList);
            Assert.Equal(new Uri(url).AbsoluteUri, arg);
            Assert.Equal("", psi.Arguments);
        }
    }

    /// <summary>
    /// The first two parse as absolute addresses but have another scheme; the rest are not absolute
    /// at all, and "--help" would otherwise reach the opener looking like an option.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_an_absolute_http_address_is_refused_and_logged(string url)
    {
        Assert.Null(DesktopApp.OpenerFor(url));
        var lines = new List<string>();
        int started = 0;
        // The last argument stands in for starting a process, so a count of 0 shows the refusal
        // came before any launch.
        var app = new DesktopApp(false, lines.Add, null, (_, _) => { started++; return true; });
        app.OpenUrl(url);
        Assert.Equal(0, started);
        Assert.Contains(lines, l => l.StartsWith("open url: refused", StringComparison.Ordinal));
    }

    [Fact]
    public void The_application_identifier_is_the_games()
    {
        Assert.Equal("com.bubblebazaar.game", new DesktopApp(true, null, null).ApplicationIdentifier);
    }

    [Fact]
    public void Data_folder_is_created_for_this_user_only_and_a_file_in_the_way_is_an_error()
    {
        // The parent "a" does not exist yet either, so Ensure has to create the whole path.
        using var tmp = new TempDir();
        var dir = DataFolder.Ensure(Path.Combine(tmp.Path, "a", "bubble-bazaar"));
        Assert.True(Directory.Exists(dir));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
        Assert.Equal(dir, DataFolder.Ensure(dir));

        File.WriteAllText(tmp["file"], "x");
        Assert.Throws<IOException>(() => DataFolder.Ensure(tmp["file"]));
        Assert.EndsWith("bubble-bazaar", DataFolder.DefaultPath());
    }

    [Fact]
    [UnsupportedOSPlatform("windows")] // Unix file modes
    public void Log_lines_reach_the_file_and_the_console_at_each_flush_and_the_last_run_is_kept_as_game_log_1()
    {
        using var tmp = new TempDir();
        File.WriteAllText(tmp["game.log"], "last run\n");
        // Mode 0644, readable by everyone, so the check on game.log.1 below shows that the kept
        // log is narrowed to its owner rather than keeping its old mode.
        File.SetUnixFileMode(tmp["game.log"], (UnixFileMode)0b110_100_100);
        var console = new StringWriter();
        // Opening the log is what moves the existing game.log to game.log.1, so the old file must
        // be in place before this.
        using var log = new FileLog(tmp.Path, console);
        log.Write("first");
        log.Write("second line");
        log.Flush(); // the host's end of a frame
        // Read while the log is still open: every line of the finished frame is there.
        using (var fs = new FileStream(tmp["game.log"], FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var r = new StreamReader(fs))
            Assert.Equal("first\nsecond line\n", r.ReadToEnd().Replace("\r\n", "\n"));
        Assert.Equal("first\nsecond line\n", console.ToString().Replace("\r\n", "\n"));
        Assert.Equal("last run\n", File.ReadAllText(tmp["game.log.1"]));
        const UnixFileMode userRw = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(userRw, File.GetUnixFileMode(tmp["game.log"]));
        Assert.Equal(userRw, File.GetUnixFileMode(tmp["game.log.1"]));
    }

    [Theory]
    [InlineData("game.log")]
    [InlineData("game.log.1")]
    public void A_link_planted_as_the_log_is_never_followed(string planted)
    {
        using var tmp = new TempDir();
        var victim = tmp["victim.txt"];
        File.WriteAllText(victim, "keep me");
        // Without an earlier game.log there would be nothing to rename onto the link.
        if (planted == "game.log.1") File.WriteAllText(tmp["game.log"], "last run\n");
        File.CreateSymbolicLink(tmp[planted], victim);
        var console = new StringWriter();
        // The log is closed before the checks, so anything written on disposal is covered too.
        using (var log = new FileLog(tmp.Path, console))
        {
            log.Write("a line");
            log.Flush();
        }
        Assert.Equal("keep me", File.ReadAllText(victim));
        var lines = console.ToString().Replace("\r\n", "\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (planted == "game.log")
        {
            // Refused with one line; the log goes to stdout only and the link stays as it was.
            Assert.Equal(2, lines.Length);
            Assert.Contains("is a link", lines[0]);
            Assert.Equal("a line", lines[1]);
            Assert.Equal(victim, new FileInfo(tmp["game.log"]).LinkTarget);
        }
        else
        {
            // The rename replaces the link itself: the last run's log takes its place.
            Assert.Equal(new[] { "a line" }, lines);
            Assert.Null(new FileInfo(tmp["game.log.1"]).LinkTarget);
            Assert.Equal("last run\n", File.ReadAllText(tmp["game.log.1"]));
        }
    }

    [Theory]
    [InlineData(0f, (short)0)]
    [InlineData(1f, (short)32767)]
    [InlineData(-1f, (short)-32767)]
    [InlineData(2f, (short)32767)]
    [InlineData(-3f, (short)-32768)]
    [InlineData(0.5f, (short)16384)]
    [InlineData(float.NaN, (short)0)]
    public void Samples_become_clamped_little_endian_16_bit(float sample, short expected)
    {
        // The fixed first sample puts the tested one at byte 2, which also checks order and
        // spacing. Expected values follow from scaling by 32767, rounding, then clamping to the
        // 16-bit range: 0.25 gives 8191.75, so 8192, while -1 gives -32767 and only lower input
        // such as -3 reaches -32768.
        var bytes = MonoGameAudio.ToPcm16(new[] { 0.25f, sample });
        Assert.Equal(4, bytes.Length);
        Assert.Equal(expected, BitConverter.ToInt16(bytes, 2));
        Assert.Equal((short)8192, BitConverter.ToInt16(bytes, 0));
    }

    [Fact]
    public void Window_y_is_flipped_to_a_bottom_left_origin()
    {
        // The new y is the height minus the old one: the top row 0 becomes 960 and the bottom edge
        // 960 becomes 0, with x unchanged.
        Assert.Equal(new System.Numerics.Vector2(10, 960), MonoGameInput.FlipY(10, 0, 960));
        Assert.Equal(new System.Numerics.Vector2(10, 0), MonoGameInput.FlipY(10, 960, 960));
    }
}
