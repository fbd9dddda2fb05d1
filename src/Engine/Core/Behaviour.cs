using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// Base of game behaviours.
///
/// Lifecycle. A component is created with <see cref="GameObject.AddComponent{T}"/> (or by a clone).
/// <list type="number">
/// <item>Awake: once, when its object is first active in the hierarchy (at once if it already is;
/// inside a scene build, after the whole scene has been built).</item>
/// <item>OnEnable: each time it becomes enabled while its object is active in the hierarchy
/// (right after Awake the first time).</item>
/// <item>Start: once, before its first Update, in the Start phase of the next frame.</item>
/// <item>Update: every frame while enabled and active.</item>
/// <item>OnDisable: when it is disabled, its object (or an ancestor) is deactivated, or it is destroyed.</item>
/// <item>OnDestroy: when it or its object is destroyed (only if Awake ran). Destruction is immediate.</item>
/// </list>
///
/// One frame (<see cref="World.Frame"/>) runs these phases, always in this order:
/// <list type="number">
/// <item>advance the clocks;</item>
/// <item>sample input, then UI pointer events (UI takes the pointer first), then collider pointer events
/// (press begins / held / press ends) for a press that is not over the UI;</item>
/// <item>run actions queued on the main-thread executor;</item>
/// <item>run pending Start calls;</item>
/// <item>Update of every active, enabled component;</item>
/// <item>resume timed sequences whose wait is over (frame waits, scaled waits, unscaled waits);</item>
/// <item>fire delayed calls that are due;</item>
/// <item>advance tweens, running their completion steps; advance particle effects;</item>
/// <item>step physics (3D bodies, then 2D sync);</item>
/// <item>load a scene if one was asked for;</item>
/// </list>
/// after which the host draws what the scene holds.
///
/// Timed sequences (<see cref="StartSequence"/>) belong to this behaviour: their first step runs at
/// once, and they stop when the behaviour's object is deactivated or destroyed (disabling the
/// behaviour alone does not stop them). A sequence cannot be started on an inactive object.
/// Delayed calls (<see cref="Invoke"/>) run on scaled time and are not stopped by deactivation; they
/// are cancelled by destruction or <see cref="CancelInvoke()"/>. A delayed call never runs in the frame
/// in which it was scheduled, even with a delay of 0.
///
/// Pointer events: a press of the primary pointer that is not over the UI is cast into the 3D scene
/// from the main camera; the behaviours on the hit collider's object get <see cref="OnPointerDown"/>,
/// then <see cref="OnPointerHeld"/> on every following frame while the button is held, and
/// <see cref="OnPointerUp"/> on the frame it is released (wherever the pointer is then).
///
/// An exception thrown from any of these calls is logged and recorded in <see cref="World.Errors"/>;
/// the frame goes on (a throwing sequence ends).
/// </summary>
public abstract class Behaviour : Component
{
    internal int sequenceCount;

    protected internal virtual void OnPointerDown() { }
    protected internal virtual void OnPointerHeld() { }
    protected internal virtual void OnPointerUp() { }

    // Platform services, reached through the world this behaviour lives in.
    protected GameClock Time => World.Time;
    protected Input Input => World.Input;
    protected GameRandom Random => World.Random;
    protected ISettingsStore Settings => World.Settings;
    protected Camera? MainCamera => World.MainCamera;
    protected ScreenInfo Screen => World.Screen;

    protected void Log(string line) => World.Log(line);

    /// <summary>Starts a timed sequence owned by this behaviour; its first step runs now.</summary>
    public SequenceHandle StartSequence(IEnumerator<Wait> routine) => World.Sequences.Start(this, routine);

    public void StopSequence(SequenceHandle handle) => World.Sequences.Stop(handle);
    public void StopAllSequences() => World.Sequences.StopAll(this);

    /// <summary>
    /// Its delayed calls are upkeep that repeats on its own (reloading an advert after a failure), not the
    /// end of something a player started, so <see cref="World.Settled"/> does not wait for them.
    /// </summary>
    public bool Upkeep { get; set; }

    /// <summary>Runs the parameterless method <paramref name="methodName"/> of this behaviour once after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Delayed.Schedule(this, methodName, delay);
    public void CancelInvoke(string methodName) => World.Delayed.Cancel(this, methodName);
    public void CancelInvoke() => World.Delayed.Cancel(this, null);
    public bool IsInvoking(string methodName) => World.Delayed.IsScheduled(this, methodName);

    public static void Destroy(EngineObject o) { if (o is GameObject g) g.World.Destroy(g); else if (o is Component c) c.World.Destroy(c); }
    public GameObject Instantiate(GameObject original, Transform? parent = null) => World.Instantiate(original, parent);
}
