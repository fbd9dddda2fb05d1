namespace BubbleBazaar.Engine;

public enum WaitKind { Frames, Seconds, UnscaledSeconds }

/// <summary>
/// What a timed sequence waits for between two steps: <c>yield return Wait.Frame;</c>,
/// <c>Wait.Frames(n)</c>, <c>Wait.Seconds(s)</c> (scaled time) or <c>Wait.UnscaledSeconds(s)</c>.
/// A wait of seconds resumes in the first frame at or after the moment it names, never in the frame in
/// which it began, even for 0 s. A wait of n frames resumes n frames later.
/// </summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Amount;

    Wait(WaitKind kind, float amount) { Kind = kind; Amount = amount; }

    public static Wait Frame => new(WaitKind.Frames, 1);
    public static Wait Frames(int n) => new(WaitKind.Frames, Math.Max(1, n));
    public static Wait Seconds(float s) => new(WaitKind.Seconds, s);
    public static Wait UnscaledSeconds(float s) => new(WaitKind.UnscaledSeconds, s);

    public override string ToString() => $"Wait({Kind}, {Amount})";
}
