namespace BubbleBazaar.Engine;

/// <summary>
/// A handle to one running tween, with the fluent settings. Tween objects are pooled by the manager;
/// the handle remembers which use of the pooled object it belongs to, so a handle kept after its
/// tween ended (and the object was reused) is inert: its settings and <see cref="Kill"/> do nothing.
/// The default value is an inert handle too.
/// </summary>
public readonly struct Tween
{
    readonly TweenCore core;
    readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    bool Live => core is not null && core.version == version && core.alive;

    /// <summary>Not yet finished or killed.</summary>
    public bool IsActive => Live;

    /// <summary>Active and not paused (a tween waiting out its delay counts as playing).</summary>
    public bool IsPlaying => Live && !core.paused;

    /// <summary>The object <see cref="TweenManager.Kill"/> matches for this tween (null if none).</summary>
    public object? Target => Live ? core.target : null;

    public float Duration => Live ? core.duration : 0f;

    /// <summary>Seconds run in the current loop (0 while delayed).</summary>
    public float Elapsed => Live ? core.elapsed : 0f;

    public Tween SetEase(Ease ease)
    {
        if (Live) { core.ease = ease; core.overshoot = EaseCurves.DefaultOvershoot; }
        return this;
    }

    /// <summary>Sets the curve with an overshoot for the Back curves (1.70158 when not given).</summary>
    public Tween SetEase(Ease ease, float overshoot)
    {
        if (Live) { core.ease = ease; core.overshoot = overshoot; }
        return this;
    }

    /// <summary>Waits this many seconds (on the tween's clock) before starting; ignored once it has started.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live && !core.started) core.delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>The step run once, right after the tween set its final value (replaces any earlier one).</summary>
    public Tween OnComplete(Action action)
    {
        if (Live) core.onComplete = action;
        return this;
    }

    /// <summary>True: advance on the unscaled clock, so the tween ignores the time scale.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (Live) core.unscaled = unscaled;
        return this;
    }

    /// <summary>
    /// Marks a step of an attract animation that repeats until the player acts (a hint): it is drawn like any
    /// tween, but <see cref="World.Settled"/> does not wait for it.
    /// </summary>
    public Tween SetAmbient()
    {
        if (Live) core.ambient = true;
        return this;
    }

    /// <summary>Repeats <paramref name="loops"/> times in all (-1: forever; the completion step then never runs).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live && !core.started)
        {
            core.loops = loops < 0 ? -1 : Math.Max(1, loops);
            core.loopType = type;
        }
        return this;
    }

    public Tween Pause()
    {
        if (Live) core.paused = true;
        return this;
    }

    public Tween Play()
    {
        if (Live) core.paused = false;
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs its
    /// completion step. Does nothing on a tween that already ended.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Live) core.manager.Kill(core, complete);
    }
}
