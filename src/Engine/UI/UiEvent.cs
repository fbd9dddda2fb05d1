using System.Collections.Generic;

namespace BubbleBazaar.Engine;

/// <summary>
/// A list of listeners fired by a UI control (a button's click). Listeners run in the order they were
/// added; one that throws is logged by the frame and does not stop the others. A clone of the control
/// starts with a copy of the listeners the original had.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();

    public void AddListener(Action a) { if (a is not null) listeners.Add(a); }
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        // Copy so a listener may add or remove listeners while the event runs.
        var snapshot = listeners.ToArray();
        List<Exception>? errors = null;
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception e) { (errors ??= new()).Add(e); }
        }
        if (errors is not null) throw errors.Count == 1 ? errors[0] : new AggregateException(errors);
    }

    internal UiEvent Copy()
    {
        var c = new UiEvent();
        c.listeners.AddRange(listeners);
        return c;
    }
}

/// <summary>A list of listeners taking one value (a slider's value, a toggle's state).</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> a) { if (a is not null) listeners.Add(a); }
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        var snapshot = listeners.ToArray();
        List<Exception>? errors = null;
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception e) { (errors ??= new()).Add(e); }
        }
        if (errors is not null) throw errors.Count == 1 ? errors[0] : new AggregateException(errors);
    }

    internal UiEvent<T> Copy()
    {
        var c = new UiEvent<T>();
        c.listeners.AddRange(listeners);
        return c;
    }
}
