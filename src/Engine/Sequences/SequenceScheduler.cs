using System.Collections.Generic;

namespace BubbleBazaar.Engine;

/// <summary>A reference to a running timed sequence; stale once the sequence ended.</summary>
public readonly struct SequenceHandle
{
    internal readonly SequenceScheduler.Entry Entry;
    internal readonly int Generation;

    internal SequenceHandle(SequenceScheduler.Entry e) { Entry = e; Generation = e.Generation; }

    public bool IsRunning => Entry is not null && Entry.Generation == Generation && Entry.Routine is not null;
}

/// <summary>Runs timed sequences (iterators yielding <see cref="Wait"/>) for their owning behaviours.</summary>
public sealed class SequenceScheduler
{
    internal sealed class Entry
    {
        public int Generation;
        public Behaviour? Owner;
        public IEnumerator<Wait>? Routine;
        public WaitKind Kind;
        public long ResumeAt;
        public int ResumeFrame;
        public int YieldFrame;
    }

    readonly World world;
    readonly List<Entry> running = new();
    readonly Stack<Entry> free = new();

    internal SequenceScheduler(World world) { this.world = world; }

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var e in running) if (e.Routine is not null) n++;
            return n;
        }
    }

    internal SequenceHandle Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        if (routine is null) return default;
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            world.Log($"Sequence not started: '{owner.GameObject.Name}' is inactive");
            return default;
        }
        var e = free.Count > 0 ? free.Pop() : new Entry();
        e.Owner = owner;
        e.Routine = routine;
        owner.sequenceCount++;
        var handle = new SequenceHandle(e);
        // In the running list before its first step, so a first step that stops it (or deactivates its
        // object) finds it there. Resume skips it this frame: its wait starts now.
        running.Add(e);
        e.Kind = WaitKind.Frames;
        e.ResumeFrame = int.MaxValue;
        Step(e);
        return handle;
    }

    /// <summary>Runs one step; false when the sequence has ended.</summary>
    bool Step(Entry e)
    {
        if (e.Routine is not { } routine) return false;
        bool more;
        try { more = routine.MoveNext(); }
        catch (EngineException) { End(e); throw; }
        catch (Exception ex)
        {
            var owner = e.Owner;
            world.ReportError(ex, owner is null ? "sequence" : $"sequence of {owner.GetType().Name} on '{owner.GameObject.Name}'");
            more = false;
        }
        if (e.Routine is null) return false; // stopped from inside its own step
        if (!more) { End(e); return false; }
        var w = e.Routine.Current;
        e.Kind = w.Kind;
        e.YieldFrame = world.Time.FrameCount;
        switch (w.Kind)
        {
            case WaitKind.Frames: e.ResumeFrame = world.Time.FrameCount + (int)w.Amount; break;
            case WaitKind.Seconds: e.ResumeAt = world.Time.Ticks + GameClock.ToTicks(w.Amount); break;
            default: e.ResumeAt = world.Time.UnscaledTicks + GameClock.ToTicks(w.Amount); break;
        }
        return true;
    }

    void End(Entry e)
    {
        if (e.Routine is null) return;
        if (e.Owner is not null) e.Owner.sequenceCount--;
        e.Routine = null;
        e.Owner = null;
        e.Generation++;
        // Recycled only once it is out of the running list (see Resume / Start).
    }

    internal void Resume()
    {
        int frame = world.Time.FrameCount;
        long t = world.Time.Ticks, ut = world.Time.UnscaledTicks;
        // Sequences started during this pass are appended and not due before the next frame.
        for (int i = 0; i < running.Count; i++)
        {
            var e = running[i];
            if (e.Routine is null) continue;
            bool due = e.Kind switch
            {
                WaitKind.Frames => frame >= e.ResumeFrame,
                WaitKind.Seconds => frame > e.YieldFrame && t >= e.ResumeAt,
                _ => frame > e.YieldFrame && ut >= e.ResumeAt,
            };
            if (due) Step(e);
        }
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var e = running[r];
            if (e.Routine is null) free.Push(e);
            else running[w++] = e;
        }
        running.RemoveRange(w, running.Count - w);
    }

    internal void Stop(SequenceHandle h)
    {
        if (h.IsRunning) End(h.Entry);
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) End(running[i]);
    }
}
