/*
 * Keeps a list of pending calls, each with a due time in scaled ticks, and runs the due ones by
 * reflection when Fire is called. The list stays in scheduling order, not due order, so calls due
 * in the same pass run in the order they were scheduled. Cancel and IsScheduled match on the
 * target and the exact method name.
 */
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;

namespace BubbleBazaar.Engine;

/// <summary>Named parameterless methods of behaviours run once after a delay in scaled seconds.</summary>
public sealed class DelayedCalls
{
    struct Call
    {
        public Behaviour Target;
        public string Method;
        public long Due;
        public int ScheduledFrame;
    }

    readonly World world;
    readonly List<Call> calls = new();
    /// <summary>
    /// Shared by all worlds. A failed search is cached as null too, so a missing name is searched
    /// for only once per type.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    internal DelayedCalls(World world) { this.world = world; }

    public int PendingCount => calls.Count;

    /// <summary>Calls still to fire, leaving out those of <see cref="Behaviour.Upkeep"/> behaviours.</summary>
    public int PendingForeground
    {
        get
        {
            int n = 0;
            foreach (var c in calls) if (!c.Target.Upkeep) n++;
            return n;
        }
    }

    internal void Schedule(Behaviour target, string method, float delay)
    {
        if (!target.IsAlive) return;
        // A negative delay counts as 0. Even then the call waits for a later frame: scheduled in
        // frame 10, it can run from frame 11.
        calls.Add(new Call { Target = target, Method = method, Due = world.Time.Ticks + GameClock.ToTicks(Math.Max(0, delay)), ScheduledFrame = world.Time.FrameCount });
    }

    internal void Cancel(Behaviour target, string? method)
    {
        // Walks backwards so that a removal shifts only entries already visited.
        for (int i = calls.Count - 1; i >= 0; i--)
            if (calls[i].Target == target && (method is null || string.Equals(calls[i].Method, method, StringComparison.Ordinal)))
                calls.RemoveAt(i);
    }

    internal bool IsScheduled(Behaviour target, string method)
    {
        foreach (var c in calls)
            if (c.Target == target && string.Equals(c.Method, method, StringComparison.Ordinal)) return true;
        return false;
    }

    internal void Fire()
    {
        if (calls.Count == 0) return;
        long now = world.Time.Ticks;
        int frame = world.Time.FrameCount;
        // Count is read afresh on each turn because a called method may schedule more; those carry
        // the current frame and are passed over.
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.ScheduledFrame >= frame || now < c.Due) continue;
            // Removed before it runs, so a method that throws is not run again and one may
            // reschedule itself. Stepping i back visits the entry that slid into this slot.
            calls.RemoveAt(i--);
            if (!c.Target.IsAlive) continue;
            var m = Lookup(c.Target.GetType(), c.Method);
            if (m is null)
            {
                world.Log($"Trying to Invoke method: {c.Target.GetType().Name}.{c.Method} couldn't be called.");
                continue;
            }
            // Reflection wraps what the method throws. Ordinary errors are reported and the loop
            // goes on; an EngineException leaves Fire unwrapped, with the remaining calls still
            // listed.
            try { m.Invoke(c.Target, null); }
            catch (TargetInvocationException e) when (e.InnerException is not EngineException)
            {
                world.ReportError(e.InnerException ?? e, $"{c.Target.GetType().Name}.{c.Method} (delayed call)");
            }
            catch (TargetInvocationException e) { throw e.InnerException!; }
        }
    }

    static MethodInfo? Lookup(Type t, string name) => methods.GetOrAdd((t, name), static key =>
    {
        for (var x = key.Item1; x is not null; x = x.BaseType)
        {
            // Searching one class at a time also finds private methods of base classes, which a
            // lookup on the derived type leaves out.
            var m = x.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    });
}
