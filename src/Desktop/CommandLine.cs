/*
 * Turns the argument list into an immutable set of options or a single error message. Parse starts
 * from the defaults in HostOptions and walks the arguments once; each flag it knows replaces the
 * record with a changed copy, so a repeated flag ends with its last value. A local helper fetches
 * values and may step the loop index past the argument it consumed. The first bad argument ends
 * the parse, and rules that involve several flags are checked only after the loop, so the order of
 * flags does not matter to them.
 */
using System.Globalization;

namespace BubbleBazaar.Desktop;

/// <summary>What the command line asked for. Defaults are the values a player gets with no flags.</summary>
public sealed record HostOptions
{
    /// <summary>Null means the per-user default folder (see <see cref="DataFolder.DefaultPath"/>).</summary>
    public string DataDir { get; init; }
    /// <summary>
    /// The usage text repeats these two defaults by hand, so change both together.
    /// </summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>True when --size chose the window: a chosen size that does not fit is refused, the default one is fitted.</summary>
    public bool SizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    public bool Offline { get; init; }

    /// <summary>Developers: force the internet reachable (<see cref="NetworkMode.Up"/>) or not; Auto asks the interfaces.</summary>
    public NetworkMode Network { get; init; }

    /// <summary>What the game is told about the internet: --offline, else --network, else the interfaces.</summary>
    public NetworkMode EffectiveNetwork => Offline ? NetworkMode.Down : Network;
    /// <summary>
    /// Null when no seed was asked for, which keeps 0 and negative numbers usable as real seeds.
    /// </summary>
    public int? Seed { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>
    /// Parse accepts only the counts in MsaaCounts; 0 means no multisampling and counts as one
    /// sample per pixel in MsaaProblem.
    /// </summary>
    public int Msaa { get; init; } = 4;
    /// <summary>
    /// Null means no time limit. A value that came through Parse is finite and above zero.
    /// </summary>
    public double? QuitAfterSeconds { get; init; }
    /// <summary>
    /// Null means no screenshot. Parse checks the text only, so a path that cannot be written shows
    /// up when the file is created.
    /// </summary>
    public string ScreenshotPath { get; init; }
    public bool Help { get; init; }
    public bool Demo { get; init; }

    /// <summary>Shows every UI control on one canvas (for checking the UI renderer by eye).</summary>
    public bool UiGallery { get; init; }

    /// <summary>A screen of the game to open by itself once the menu is up ("popit", "trade" or "store"); null: none.</summary>
    public string Open { get; init; }

    /// <summary>One pop-it level on its own with its icon, "INDEX" or "INDEX:STAGE" (before, press or turned); null: none.</summary>
    public string ToyPreview { get; init; }

    /// <summary>Benchmark baseline: an empty clear-and-present loop with the same size and multisampling.</summary>
    public bool Empty { get; init; }

    /// <summary>Benchmark: open this game screen with scripted play (one of <see cref="BenchScreen.Names"/>).</summary>
    public string BenchScreen { get; init; }

    /// <summary>Benchmark: frames to measure after the warm-up, then print the figures and quit.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>Benchmark: seconds to measure after the warm-up, then print the figures and quit.</summary>
    public double? BenchSeconds { get; init; }

    /// <summary>Benchmark: open the bench screen and then leave it untouched (no scripted play).</summary>
    public bool BenchIdle { get; init; }
}

/// <summary>Parses the host's flags. Pure: it touches no file, folder or window.</summary>
public static class CommandLine
{
    /// <summary>
    /// The defaults, sample counts and screen names here are plain text, not built from the
    /// constants and arrays that Parse checks against, so a change there needs the same change
    /// here.
    /// </summary>
    public const string Usage =
        """
        Usage: BubbleBazaar.Desktop [options]

          --data-dir DIR        where settings and game.log live (default: per-user app data/bubble-bazaar)
          --size WxH            window size in pixels (default 540x960)
          --fullscreen          start in full screen (F11 or Alt+Enter toggles)
          --offline             report the internet as not reachable
          --seed N              seed the game's random numbers
          --no-vsync            do not wait for the display's refresh (uncapped frame rate)
          --msaa N              multisampling: 0 (off), 2, 4, 8 or 16 (default 4)
          --quit-after SECONDS  quit after this many seconds
          --screenshot PATH     write a PNG of the last frame drawn when quitting
          --help                show this text

        Developer flags:
          --demo                show the built-in demo scene
          --ui-gallery          show every UI control on one canvas
          --empty               empty clear-and-present loop (frame-rate baseline)
          --bench-screen NAME   open a game screen with scripted play: menu, store, popit, board,
                                composite, trading or duel (fixed 1/60 s steps; figures printed at quit)
          --bench-frames N      with --bench-screen or --empty: measure N frames after the warm-up,
                                print the figures and quit
          --bench-seconds S     the same, measuring S seconds
          --bench-idle          with --bench-screen: open the screen, then touch nothing
          --open SCREEN         open popit, trade, store, duel (its card), duel-easy or stats by itself once the menu is up (for screenshots)
          --network up|down     report the internet as reachable (up) or not (down), whatever the
                                network interfaces say
          --toy-preview N[:STAGE]  show level N alone beside its icon, as built (before), part
                                pressed (press) or turned over (turned)
        """;

    /// <summary>
    /// Parse fills exactly one of the two: the options on success, the message on failure. Read
    /// Options only after Ok, since it is null beside an error.
    /// </summary>
    public readonly record struct Result(HostOptions Options, string Error)
    {
        public bool Ok => Error is null;
    }

    /// <summary>
    /// The accepted sample counts. 1 is not among them, because "off" is written as 0. The usage
    /// text and the two --msaa messages repeat this list.
    /// </summary>
    static readonly int[] MsaaCounts = { 0, 2, 4, 8, 16 };

    /// <summary>
    /// Returns at the first problem, dropping the options gathered up to then; an empty list gives
    /// the defaults. Names and values are compared case-sensitively.
    /// </summary>
    public static Result Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            // A null element is treated as empty text, which matches no flag and is reported as an
            // unexpected argument.
            string arg = args[i] ?? "";
            string inlineValue = null;
            int eq = arg.IndexOf('=');
            // Only double-dash options are split, and only at the first "=": "--data-dir=a=b"
            // gives the value "a=b", while "-h=1" stays whole and is reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Reads the flag's value (inline "--x=v" or the next argument); null when missing.
            string Value()
            {
                // An inline value is taken as it stands, even when empty or starting with "--".
                // "--data-dir=--odd" is therefore the way to pass a value that looks like a flag.
                if (inlineValue is not null) return inlineValue;
                // The increment consumes the next argument, so the loop does not read it again as
                // a flag. An argument starting with "--" is left for the loop and the value counts
                // as missing, but a single dash passes, which lets "--seed -5" work. Call this
                // once per flag, as a second call could swallow another argument.
                if (i + 1 < args.Count && !(args[i + 1] ?? "").StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            // Catches only the inline form, including a bare "--offline=" whose value is empty but
            // not null. In "--offline yes" the extra word fails on the next turn of the loop as an
            // unexpected argument.
            bool TakesNoValue() => inlineValue is null;

            switch (arg)
            {
                case "--help" or "-h":
                    if (!TakesNoValue()) return Fail($"{arg} takes no value");
                    o = o with { Help = true };
                    break;
                case "--fullscreen":
                    if (!TakesNoValue()) return Fail($"{arg} takes no value");
                    o = o with { Fullscreen = true };
                    break;
                case "--offline":
                    if (!TakesNoValue()) return Fail($"{arg} takes no value");
                    o = o with { Offline = true };
                    break;
                case "--no-vsync":
                    if (!TakesNoValue()) return Fail($"{arg} takes no value");
                    o = o with { VSync = false };
                    break;
                case "--demo":
                    if (!TakesNoValue()) return Fail($"{arg} takes no value");
                    o = o with { Demo = true };
                    break;
                case "--ui-gallery":
                    if (!TakesNoValue()) return Fail($"{arg} takes no value");
                    o = o with { UiGallery = true };
                    break;
                case "--empty":
                    if (!TakesNoValue()) return Fail($"{arg} takes no value");
                    o = o with { Empty = true };
                    break;
                case "--bench-idle":
                    if (!TakesNoValue()) return Fail($"{arg} takes no value");
                    o = o with { BenchIdle = true };
                    break;
                case "--bench-seconds":
                {
                    var v = Value();
                    // The style allows digits and a decimal point only, so "0.5" passes while
                    // "-1", "1e3" and " 2" do not, whatever the system's language. The test is
                    // written !(s > 0) because NaN fails it too, where s <= 0 would let NaN
                    // through. Infinity is refused separately, as it would set an end that is
                    // never reached.
                    if (v is null || !double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) || !(s > 0) || double.IsInfinity(s))
                        return Fail("--bench-seconds needs a positive number of seconds");
                    o = o with { BenchSeconds = s };
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--data-dir needs a folder path");
                    // File calls throw on a NUL in a path, so it is turned into a readable message
                    // here.
                    if (v.IndexOf('\0') >= 0) return Fail("--data-dir: the path contains a NUL character");
                    o = o with { DataDir = v };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--screenshot needs a file path");
                    if (v.IndexOf('\0') >= 0) return Fail("--screenshot: the path contains a NUL character");
                    o = o with { ScreenshotPath = v };
                    break;
                }
                case "--open":
                {
                    var v = Value();
                    if (v is null) return Fail("--open needs a screen: popit, trade or store");
                    // The match is exact, so "Popit" is refused. The message lists the names from
                    // the same array that is checked, which keeps the two in step.
                    if (Array.IndexOf(OpenScreen.Names, v) < 0) return Fail($"--open: '{v}' is not one of {string.Join(", ", OpenScreen.Names)}");
                    o = o with { Open = v };
                    break;
                }
                case "--network":
                {
                    var v = Value();
                    NetworkMode mode;
                    // Only these two words are accepted; leaving the flag out is how the default
                    // mode is kept. A missing value and a wrong one share the last branch but get
                    // different messages.
                    if (v == "up") mode = NetworkMode.Up;
                    else if (v == "down") mode = NetworkMode.Down;
                    else return Fail(v is null ? "--network needs up or down" : $"--network: '{v}' is not up or down");
                    o = o with { Network = mode };
                    break;
                }
                case "--toy-preview":
                {
                    var v = Value();
                    // Used only as a check: both parsed parts are discarded and the option keeps
                    // the text as typed, to be parsed again where it is used.
                    if (v is null || !Game.ToyPreview.TryParse(v, out _, out _))
                        return Fail("--toy-preview needs a level number, optionally with :before, :press or :turned");
                    o = o with { ToyPreview = v };
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    if (v is null) return Fail("--size needs a value like 540x960");
                    if (!TryParseSize(v, out int w, out int h)) return Fail($"--size: '{v}' is not WIDTHxHEIGHT with each between 64 and {MaxSide}");
                    // SizeGiven is set even when the size equals the default, so "--size 540x960"
                    // counts as chosen and is not treated like a launch without the flag.
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (v is null) return Fail("--seed needs a whole number");
                    // A leading sign is allowed, so negative seeds work. Text outside the int
                    // range, such as 2147483648, fails like any other non-number.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail($"--seed: '{v}' is not a whole number");
                    o = o with { Seed = seed };
                    break;
                }
                case "--msaa":
                {
                    var v = Value();
                    if (v is null) return Fail("--msaa needs a sample count (0, 2, 4, 8 or 16)");
                    // The parse allows digits only, then the list decides: "4" passes, "3" and
                    // "+4" do not.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || Array.IndexOf(MsaaCounts, n) < 0)
                        return Fail($"--msaa: '{v}' is not one of 0, 2, 4, 8, 16");
                    o = o with { Msaa = n };
                    break;
                }
                case "--bench-screen":
                {
                    var v = Value();
                    if (v is null || Array.IndexOf(Desktop.BenchScreen.Names, v) < 0)
                        return Fail($"--bench-screen needs one of {string.Join(", ", Desktop.BenchScreen.Names)}");
                    o = o with { BenchScreen = v };
                    break;
                }
                case "--bench-frames":
                {
                    var v = Value();
                    // Signs are already refused by the number style, so n < 1 is there to stop 0.
                    // Counts too large for an int fail in the parse.
                    if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail("--bench-frames needs a positive whole number");
                    o = o with { BenchFrames = n };
                    break;
                }
                case "--quit-after":
                {
                    var v = Value();
                    if (v is null) return Fail("--quit-after needs a number of seconds");
                    // Accepts the same form as --bench-seconds, with NaN and infinity refused for
                    // the same reasons.
                    if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) || !(s > 0) || double.IsInfinity(s))
                        return Fail($"--quit-after: '{v}' is not a positive number of seconds");
                    o = o with { QuitAfterSeconds = s };
                    break;
                }
                default:
                    // No positional arguments exist, so anything left over is an error; the
                    // leading dash only picks the wording.
                    return Fail(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
        }
        // Checked after the loop because --size and --msaa may come in either order. At 8192x8192,
        // 2 samples give 134,217,728, exactly MaxSamples, and pass; 4 samples give twice that and
        // are refused.
        if (MsaaProblem(o.Width, o.Height, o.Msaa) is string tooBig) return Fail(tooBig);
        // EffectiveNetwork lets Offline win, so without this check "--network up" would be ignored
        // silently. "--offline --network down" agree and pass.
        if (o.Offline && o.Network == NetworkMode.Up) return Fail("--offline and --network up contradict each other");
        return new Result(o, null);
    }

    /// <summary>Longest window side accepted.</summary>
    public const int MaxSide = 8192;

    /// <summary>Most multisampled pixels (width x height x samples) the scene's target may hold: about 1 GiB with its depth buffer.</summary>
    public const long MaxSamples = 128L << 20;

    /// <summary>Null when a back buffer of this size can be multisampled this much, else why not.</summary>
    public static string MsaaProblem(int width, int height, int msaa) =>
        (long)width * height * Math.Max(1, msaa) <= MaxSamples ? null
            : $"--msaa {msaa} at {width}x{height} needs over 1 GiB of video memory; use a lower --msaa or a smaller --size";

    static Result Fail(string message) => new(null, message);

    /// <summary>
    /// Reads "WIDTHxHEIGHT" with either case of x. The out values mean something only when it
    /// returns true, as a failure can leave the width filled in.
    /// </summary>
    static bool TryParseSize(string s, out int w, out int h)
    {
        // Both need a value before the early return, and h also because a failed width skips the
        // second parse.
        w = h = 0;
        int x = s.IndexOfAny(new[] { 'x', 'X' });
        // Covers a missing separator (-1) and a missing width (0), as in "x960".
        if (x <= 0) return false;
        // Splitting at the first x leaves everything after it to the height, so "540x960x2" fails
        // on "960x2" and "540x" fails on empty text. Both limits are inclusive: 64 passes, 63 does
        // not.
        return int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 64 and <= MaxSide && h is >= 64 and <= MaxSide;
    }
}
