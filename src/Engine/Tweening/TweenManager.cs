using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// Runs every tween of the world. Create tweens with the extension methods in <see cref="TweenExtensions"/>
/// (<c>transform.DOMove(target, 1f).SetEase(Ease.OutBack).OnComplete(...)</c>) or with <see cref="To"/>.
///
/// Rules:
/// <list type="bullet">
/// <item>Tweens advance once per frame, after delayed calls (see <see cref="Behaviour"/> for the frame order),
/// in the order they were created.</item>
/// <item>A tween created during frame N first advances in frame N+1 (one created between frames, in the next
/// frame). Its start value is read from the target when it first advances after its delay, so a tween
/// created right after a change of position starts from there.</item>
/// <item>It advances by the scaled frame delta, or the unscaled one after <see cref="Tween.SetUpdate"/>(true).</item>
/// <item>At its end it sets the exact end value, then runs its completion step. A completion step that throws
/// is reported through the world's error path and does not stop the other tweens.</item>
/// <item>Tweens created inside a completion step start in the next frame.</item>
/// <item>A tween whose target (a transform, or any engine object) was destroyed is dropped silently: no
/// final value, no completion step.</item>
/// <item>Killing with complete = true jumps to the end value and runs the completion step; without, the
/// value stays where it is and the step never runs.</item>
/// <item>Tweens run to their end unless killed: deactivating the target's object does not stop them.</item>
/// </list>
/// Tween objects are pooled; handles carry a generation, so a handle to a finished tween never reaches
/// the tween that reused its object.
/// </summary>
public sealed class TweenManager
{
    readonly World world;
    readonly List<TweenCore> running = new(64);
    readonly Stack<TweenCore> pool = new(64);
    bool advancing;

    internal TweenManager(World world) { this.world = world; }

    /// <summary>Tweens not yet finished or killed.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++) if (running[i].alive) n++;
            return n;
        }
    }

    /// <summary>Tweens not yet finished or killed, leaving out attract animations (<see cref="Tween.SetAmbient"/>).</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++) if (running[i].alive && !running[i].ambient) n++;
            return n;
        }
    }

    /// <summary>True when a tween on <paramref name="target"/> is still running.</summary>
    public bool IsTweening(object target)
    {
        if (target is null) return false;
        for (int i = 0; i < running.Count; i++)
        {
            var c = running[i];
            if (c.alive && ReferenceEquals(c.target, target)) return true;
        }
        return false;
    }

    /// <summary>
    /// Kills every running tween on <paramref name="target"/> (with <paramref name="complete"/>: each jumps to
    /// its end value and runs its completion step). Tweens those steps start are not touched. Returns how many.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        if (target is null) return 0;
        int n = 0, count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = running[i];
            if (!c.alive || !ReferenceEquals(c.target, target)) continue;
            Kill(c, complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every running tween. Returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0, count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = running[i];
            if (!c.alive) continue;
            Kill(c, complete);
            n++;
        }
        return n;
    }

    /// <summary>Tweens a plain value from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="setter"/>.</summary>
    public Tween To(object target, float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var c = Rent(TweenKind.Float, target, duration);
        c.setter = setter;
        c.from = new Vector3(from, 0, 0);
        c.to = new Vector3(to, 0, 0);
        return new Tween(c);
    }

    /// <summary>Tweens the alpha of <paramref name="target"/>'s colour.</summary>
    public Tween Fade(IHasColor target, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Rent(TweenKind.Fade, target, duration);
        c.colored = target;
        c.endArg = new Vector3(alpha, 0, 0);
        return new Tween(c);
    }

    internal TweenCore Rent(TweenKind kind, object target, float duration)
    {
        var c = pool.Count > 0 ? pool.Pop() : new TweenCore(this);
        c.Reset();
        c.alive = true;
        c.kind = kind;
        c.target = target;
        c.transform = target as Transform;
        c.duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        c.createdFrame = world.Time.FrameCount;
        running.Add(c);
        return c;
    }

    internal void Kill(TweenCore c, bool complete)
    {
        if (!c.alive) return;
        if (!complete || c.TargetGone) { c.alive = false; return; }
        if (!c.started) c.Begin(world.Random);
        Finish(c);
    }

    /// <summary>Sets the final value, ends the tween and runs its completion step.</summary>
    void Finish(TweenCore c)
    {
        c.alive = false;
        bool backwards = c.loopType == LoopType.Yoyo && c.loops > 0 && c.loops % 2 == 0;
        c.Apply(backwards ? 0f : 1f);
        var step = c.onComplete;
        c.onComplete = null;
        if (step is not null) world.Guard(step, "tween completion");
    }

    internal void Advance()
    {
        if (advancing) return;
        advancing = true;
        try
        {
            int frame = world.Time.FrameCount;
            float scaled = world.Time.DeltaTime, unscaled = world.Time.UnscaledDeltaTime;
            // Tweens added by completion steps land past `count` and wait for the next frame anyway.
            int count = running.Count;
            for (int i = 0; i < count; i++)
            {
                var c = running[i];
                if (!c.alive || c.paused || c.createdFrame == frame) continue;
                if (c.TargetGone) { c.alive = false; continue; }
                Step(c, c.unscaled ? unscaled : scaled);
            }
        }
        finally
        {
            advancing = false;
            Compact();
        }
    }

    void Step(TweenCore c, float dt)
    {
        if (c.delay > 0f)
        {
            c.delay -= dt;
            if (c.delay > 0f) return;
            dt = -c.delay;
            c.delay = 0f;
        }
        if (!c.started) c.Begin(world.Random);
        c.elapsed += dt;

        if (c.duration <= 0f) { Finish(c); return; }
        while (c.elapsed >= c.duration)
        {
            if (c.loops > 0 && c.loopsDone + 1 >= c.loops) { Finish(c); return; }
            c.elapsed -= c.duration;
            c.loopsDone++;
            if (c.loopType == LoopType.Incremental) c.Increment();
        }
        float t = c.elapsed / c.duration;
        bool backwards = c.loopType == LoopType.Yoyo && (c.loopsDone & 1) == 1;
        float e = EaseCurves.Evaluate(c.ease, backwards ? 1f - t : t, c.overshoot);
        c.Apply(e);
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var c = running[r];
            if (c.alive) { running[w++] = c; continue; }
            c.version++;
            c.Reset();
            pool.Push(c);
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    /// <summary>Called when a component is destroyed: its tweens are dropped without completing.</summary>
    internal void OnDestroyed(Component c)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.alive && ReferenceEquals(t.target, c)) t.alive = false;
        }
    }
}
