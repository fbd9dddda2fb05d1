namespace BubbleBazaar.Engine;

/// <summary>
/// The frame clocks. <see cref="Time"/> and <see cref="DeltaTime"/> are scaled by <see cref="TimeScale"/>;
/// the unscaled pair is not. <see cref="FrameCount"/> is 1 during the first frame.
///
/// The clocks count whole ticks of 100 ns: a float clock stops once a frame's time falls below its step
/// (after a day or so of a window left open) and drifts well before that, and even a double clock rounds
/// differently at different hours. Due times belong on <see cref="Ticks"/> (or <see cref="TimeAsDouble"/>),
/// so a wait takes the same frames at any hour of a session; the float views are for display and for short
/// differences near the start of a run.
/// </summary>
public sealed class GameClock
{
    float timeScale = 1f;
    long ticks, unscaledTicks;
    // The parts of a tick that frames have added but that do not make a whole tick yet.
    double carry, unscaledCarry;

    public const long TicksPerSecond = 10_000_000;

    /// <summary>Seconds as whole ticks, rounded to the nearest tick (due times are kept this way).</summary>
    public static long ToTicks(double seconds) =>
        double.IsNaN(seconds) ? 0 : (long)Math.Round(Math.Clamp(seconds, -1e11, 1e11) * TicksPerSecond);

    public long Ticks => ticks;
    public long UnscaledTicks => unscaledTicks;
    public float Time => (float)TimeAsDouble;
    public double TimeAsDouble => (ticks + carry) / TicksPerSecond;
    public float DeltaTime { get; private set; }
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public double UnscaledTimeAsDouble => (unscaledTicks + unscaledCarry) / TicksPerSecond;
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>Longest unscaled frame the clocks accept; longer frames (a stall, a debugger) are clamped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            timeScale = value;
        }
    }

    /// <summary>Starts both clocks at <paramref name="seconds"/> instead of 0 (a long session, replayed). Only before the first frame.</summary>
    public void StartAt(double seconds)
    {
        if (FrameCount != 0) throw new InvalidOperationException("the clocks can only be moved before the first frame");
        if (!(seconds >= 0) || double.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        ticks = unscaledTicks = ToTicks(seconds);
    }

    static void Add(ref long whole, ref double part, float seconds)
    {
        double exact = seconds * (double)TicksPerSecond + part;
        double floor = Math.Floor(exact);
        whole += (long)floor;
        part = exact - floor;
    }

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        if (unscaledDelta > MaximumDeltaTime) unscaledDelta = MaximumDeltaTime;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        Add(ref unscaledTicks, ref unscaledCarry, unscaledDelta);
        DeltaTime = unscaledDelta * timeScale;
        Add(ref ticks, ref carry, DeltaTime);
    }
}
