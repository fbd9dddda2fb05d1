/*
 * Keeps the object tree of a running game and takes components through their lifecycle. Creation,
 * SetActive, Reparent and enabling lead to ActivateComponent and EnableComponent, which run Awake
 * and OnEnable at once and queue a first Start in pendingStarts; RunStarts later calls it and
 * moves the component to updates for RunUpdates. While buildDepth is above zero, activation is
 * held back and objects collect in builtObjects. Lifecycle callbacks go through Guard, which
 * records an exception and lets the frame go on unless RethrowErrors is set.
 */
using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// The headless engine: every scene object, the clocks, input, sequences, delayed calls, tweens,
/// physics, UI and platform services of one running game. <see cref="Frame"/> advances it by one
/// frame; the phase order is documented on <see cref="Behaviour"/>. Everything runs on the thread
/// that calls <see cref="Frame"/> (the frame thread); other threads reach it only through
/// <see cref="MainThread"/>.
/// </summary>
public sealed partial class World : IDisposable
{
    /// <summary>
    /// Transforms without a parent. CreateWith, Reparent and Destroy keep this list in step with
    /// Transform.parent, and searches visit it in order.
    /// </summary>
    internal readonly List<Transform> roots = new();
    /// <summary>
    /// A component's updateSlot is its index here. Removal leaves a null in place, so the other
    /// indexes stay valid while RunUpdates is walking the list.
    /// </summary>
    readonly List<Component?> updates = new();
    readonly List<Component> pendingStarts = new();
    bool updatesNeedCompaction;
    /// <summary>
    /// Counts nested Build and Instantiate calls; only the outermost one to end activates anything.
    /// </summary>
    int buildDepth;
    /// <summary>
    /// May list an object several times, once for its creation and once for each component added
    /// during the build.
    /// </summary>
    readonly List<GameObject> builtObjects = new();
    Action? uiPointer; // cached: a method group made into a delegate allocates on every frame

    public Platform Platform { get; }
    public GameClock Time { get; } = new();
    public Input Input { get; }
    public GameRandom Random { get; }
    public ScreenInfo Screen { get; } = new();
    public ISettingsStore Settings => Platform.Settings;
    public IAudioOutput Audio => Platform.Audio;
    public IAppServices App => Platform.App;
    public IHaptics Haptics => Platform.Haptics;

    public SequenceScheduler Sequences { get; }
    public DelayedCalls Delayed { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; }
    public Physics2DWorld Physics2D { get; }
    public UiSystem UI { get; }
    public ParticleManager Particles { get; }
    public MainThreadExecutor MainThread { get; } = new();
    public SceneManager Scenes { get; }
    public RenderSettings RenderSettings { get; } = new();

    /// <summary>Every enabled camera, light, renderer and particle effect on an active object (for the host).</summary>
    public ActiveSet<Camera> Cameras { get; } = new();
    public ActiveSet<Light> Lights { get; } = new();
    public ActiveSet<Renderer> Renderers { get; } = new();

    /// <summary>Exceptions thrown by behaviours, sequences, delayed calls or tween steps (each also logged).</summary>
    public List<Exception> Errors { get; } = new();

    /// <summary>When set, a behaviour exception is rethrown out of <see cref="Frame"/> after being recorded.</summary>
    public bool RethrowErrors { get; set; }

    public World(Platform platform, int? seed = null)
    {
        Platform = platform ?? throw new ArgumentNullException(nameof(platform));
        Random = new GameRandom(seed);
        // The subsystems receive this world while it is still being constructed, so their
        // constructors can rely only on the members assigned above them and on those with
        // initializers.
        Input = new Input(this);
        Sequences = new SequenceScheduler(this);
        Delayed = new DelayedCalls(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Physics2D = new Physics2DWorld(this);
        UI = new UiSystem(this);
        Particles = new ParticleManager(this);
        Scenes = new SceneManager(this);
    }

    public void Log(string line) => Platform.Log.Write(line ?? "");

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < Cameras.Count; i++)
                if (Cameras[i].GameObject.CompareTag("MainCamera")) return Cameras[i];
            return null;
        }
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Advances the game by one frame of <paramref name="deltaSeconds"/> unscaled seconds.</summary>
    public void Frame(float deltaSeconds)
    {
        // Clock and input come first: the pointer phases read the sampled input, and Physics.Step
        // takes the new DeltaTime.
        Time.Advance(deltaSeconds);
        Input.Sample(Platform.Input);
        Guard(uiPointer ??= UI.ProcessPointer, "UI");
        DispatchPointerEvents();
        MainThread.RunPending(this);
        // Starts run before updates, so a component enabled earlier in the frame gets Start and
        // its first Update in the same frame.
        RunStarts();
        RunUpdates();
        Sequences.Resume();
        Delayed.Fire();
        Tweens.Advance();
        Particles.Advance();
        Physics.Step(Time.DeltaTime);
        Physics2D.Sync();
        Scenes.ProcessPendingLoad();
    }

    void RunStarts()
    {
        // Count is read again on each pass, so components that a Start creates or enables are
        // started in this same loop.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            c.pendingStart = false;
            // A component disabled before its Start is dropped here; the next EnableComponent
            // queues it again.
            if (!c.IsAlive || !c.enabledState || c.started) continue;
            // Set before the call, so a Start that disables and re-enables its own component does
            // not queue a second Start.
            c.started = true;
            Guard(c, static x => x.Start(), "Start");
            if (c.IsAlive && c.enabledState) AddToUpdates(c);
        }
        pendingStarts.Clear();
    }

    void RunUpdates()
    {
        for (int i = 0; i < updates.Count; i++)
        {
            var c = updates[i];
            if (c is null) continue;
            Guard(c, static x => x.Update(), "Update");
        }
        // Compaction waits until the walk is over, since moving entries during it would make the
        // loop skip components.
        if (updatesNeedCompaction) CompactUpdates();
    }

    /// <summary>
    /// Closes the gaps in order and renumbers the slots: [A, null, C] becomes [A, C], and C's
    /// updateSlot goes from 2 to 1.
    /// </summary>
    void CompactUpdates()
    {
        int w = 0;
        for (int r = 0; r < updates.Count; r++)
        {
            var c = updates[r];
            if (c is null) continue;
            c.updateSlot = w;
            updates[w++] = c;
        }
        updates.RemoveRange(w, updates.Count - w);
        updatesNeedCompaction = false;
    }

    void AddToUpdates(Component c)
    {
        // A slot of 0 or more means the component is already listed, so repeated calls add it
        // once.
        if (c.updateSlot >= 0 || !UpdateMethods.Has(c.GetType())) return;
        c.updateSlot = updates.Count;
        updates.Add(c);
    }

    void RemoveFromUpdates(Component c)
    {
        if (c.updateSlot < 0) return;
        updates[c.updateSlot] = null;
        c.updateSlot = -1;
        updatesNeedCompaction = true;
    }

    /// <summary>Number of components that receive Update (for benchmarks and tests).</summary>
    public int UpdatingComponentCount { get { int n = 0; foreach (var c in updates) if (c is not null) n++; return n; } }

    // ---------------------------------------------------------------- errors

    internal void ReportError(Exception e, string where)
    {
        Errors.Add(e);
        Log($"Exception in {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        // Thrown after recording and logging, so the entry in Errors exists even when the
        // exception leaves the frame.
        if (RethrowErrors) throw new EngineException($"Exception in {where}", e);
    }

    /// <summary>
    /// An EngineException passes through untouched. Guards nest, for example when a Start adds a
    /// component whose Awake fails, and the outer guard would otherwise record and wrap the same
    /// failure again.
    /// </summary>
    internal void Guard(Action a, string where)
    {
        try { a(); }
        catch (EngineException) { throw; }
        catch (Exception e) { ReportError(e, where); }
    }

    /// <summary>
    /// The target is passed as an argument so that callers can use static lambdas, which capture
    /// nothing and need no new delegate per call.
    /// </summary>
    internal void Guard<T>(T target, Action<T> a, string phase) where T : EngineObject
    {
        try { a(target); }
        catch (EngineException) { throw; }
        catch (Exception e) { ReportError(e, $"{target.GetType().Name}.{phase} on '{(target as Component)?.GameObject?.Name ?? target.Name}'"); }
    }

    // ---------------------------------------------------------------- creation

    /// <summary>Creates an active, empty object (under <paramref name="parent"/> when given).</summary>
    public GameObject Create(string name, Transform? parent = null) => CreateWith(name, parent, new Transform());

    /// <summary>Creates an object whose transform is a <see cref="RectTransform"/>, for use on a canvas.</summary>
    public GameObject CreateUI(string name, Transform? parent = null)
    {
        var go = CreateWith(name, parent, new RectTransform());
        // Only CreateUI takes over the parent's layer; Create leaves the layer as the new object
        // has it.
        if (parent is not null) go.Layer = parent.GameObject.Layer;
        return go;
    }

    GameObject CreateWith(string name, Transform? parent, Transform t)
    {
        UI.MarkChanged();
        var go = new GameObject(this, name);
        t.GameObject = go;
        t.Name = name;
        go.Transform = t;
        go.components.Add(t);
        if (parent is null)
        {
            roots.Add(t);
            go.activeInHierarchy = true;
        }
        else
        {
            if (parent.World != this) throw new InvalidOperationException("parent belongs to another world");
            parent.children.Add(t);
            t.SetParentRaw(parent);
            // An object made under an inactive parent starts inactive in the hierarchy, so its
            // components get no Awake until that parent is activated.
            go.activeInHierarchy = parent.GameObject.activeInHierarchy;
        }
        if (buildDepth > 0) builtObjects.Add(go);
        return go;
    }

    /// <summary>
    /// Builds objects without running their lifecycle; Awake / OnEnable run for everything active once
    /// the outermost build ends, so fields set after AddComponent are in place when Awake runs.
    /// </summary>
    public void Build(Action build)
    {
        buildDepth++;
        try { build(); }
        finally
        {
            // Runs in the finally block, so a build that throws still lowers the depth and
            // activates what it had made.
            if (--buildDepth == 0)
            {
                // Activation is idempotent, so an object listed after its parent is simply skipped.
                var built = builtObjects.ToArray();
                // Copied and cleared before activation because an Awake may start another build,
                // which fills this list again.
                builtObjects.Clear();
                foreach (var go in built)
                    if (go.IsAlive && go.activeInHierarchy) ActivateTree(go);
            }
        }
    }

    public bool IsBuilding => buildDepth > 0;

    internal Component AddComponent(GameObject go, Component c)
    {
        if (!go.IsAlive) throw new InvalidOperationException($"'{go.Name}' was destroyed");
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.GameObject = go;
        c.Name = go.Name;
        go.components.Add(c);
        UI.MarkChanged();
        // Queues the object even if it existed before the build, so the new component still gets
        // its Awake at the end. On an inactive object neither branch runs, and the component waits
        // for ActivateTree.
        if (buildDepth > 0) builtObjects.Add(go);
        else if (go.activeInHierarchy) ActivateComponent(c);
        return c;
    }

    // ---------------------------------------------------------------- activation

    internal void SetActive(GameObject go, bool value)
    {
        if (!go.IsAlive || go.activeSelf == value) return;
        go.activeSelf = value;
        UI.MarkChanged();
        bool parentActive = go.Transform.parent is null || go.Transform.parent.GameObject.activeInHierarchy;
        bool nowActive = value && parentActive;
        // Turning on a child of an inactive parent changes only activeSelf: nowActive is false, as
        // activeInHierarchy already was. MarkActive picks the child up when the parent is turned
        // on.
        if (nowActive == go.activeInHierarchy) return;
        if (nowActive) SetHierarchyActive(go, true);
        else SetHierarchyActive(go, false);
    }

    void SetHierarchyActive(GameObject go, bool active)
    {
        if (active)
        {
            // The whole subtree is marked before the first Awake, so callbacks see the final
            // active state of objects further down.
            MarkActive(go);
            if (buildDepth == 0) ActivateTree(go);
            else builtObjects.Add(go);
        }
        else
        {
            DeactivateTree(go);
        }
    }

    static void MarkActive(GameObject go)
    {
        go.activeInHierarchy = true;
        // A child that is switched off itself stops the walk, and everything below it stays
        // inactive.
        foreach (var c in go.Transform.children)
            if (c.GameObject.activeSelf) MarkActive(c.GameObject);
    }

    /// <summary>Runs Awake / OnEnable for the subtree (already marked active), pre-order.</summary>
    void ActivateTree(GameObject go)
    {
        if (!go.IsAlive || !go.activeInHierarchy) return;
        var comps = go.components;
        // An index loop, because Awake or OnEnable may add components to this list. One that was
        // already activated on being added is visited again without effect, thanks to its awoken
        // and enabledState flags.
        for (int i = 0; i < comps.Count; i++)
        {
            // An earlier component may have deactivated the object, and the remaining ones must
            // then not wake.
            if (!go.activeInHierarchy) return;
            ActivateComponent(comps[i]);
        }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.activeInHierarchy) ActivateTree(child);
        }
    }

    void ActivateComponent(Component c)
    {
        if (c is Transform || !c.IsAlive) return;
        // Awake runs once per component, and also for one that is not Enabled, as long as its
        // object is active.
        if (!c.awoken)
        {
            c.awoken = true;
            Guard(c, static x => x.Awake(), "Awake");
        }
        // Everything is tested again because Awake may have destroyed, disabled or already enabled
        // the component, or deactivated its object.
        if (c.IsAlive && c.Enabled && !c.enabledState && c.GameObject.activeInHierarchy) EnableComponent(c);
    }

    void EnableComponent(Component c)
    {
        // Set before OnEnable, so that if OnEnable disables the component, DisableComponent sees
        // it as enabled and runs OnDisable; the check after the call then stops here.
        c.enabledState = true;
        UI.MarkChanged();
        Guard(c, static x => x.OnEnable(), "OnEnable");
        if (!c.IsAlive || !c.enabledState) return;
        if (!c.started)
        {
            // The flag prevents a second entry when a component is disabled and enabled again
            // before its Start has run.
            if (!c.pendingStart) { c.pendingStart = true; pendingStarts.Add(c); }
        }
        else AddToUpdates(c);
    }

    /// <summary>
    /// The objectDeactivated argument is true for deactivation and destruction, which stop a
    /// behaviour's sequences. Clearing Enabled alone passes false and leaves them running.
    /// </summary>
    void DisableComponent(Component c, bool objectDeactivated)
    {
        // Keeps callbacks paired: OnDisable runs only for a component that went through
        // EnableComponent.
        if (!c.enabledState) return;
        c.enabledState = false;
        UI.MarkChanged();
        RemoveFromUpdates(c);
        if (objectDeactivated && c is Behaviour b && b.sequenceCount > 0) Sequences.StopAll(b);
        Guard(c, static x => x.OnDisable(), "OnDisable");
    }

    void DeactivateTree(GameObject go)
    {
        // Mark first so that OnDisable sees the object inactive.
        go.activeInHierarchy = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) DisableComponent(comps[i], true);
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.activeInHierarchy) DeactivateTree(child);
        }
    }

    internal void OnEnabledChanged(Component c)
    {
        UI.MarkChanged();
        // On an inactive object nothing runs now; ActivateComponent reads Enabled when the object
        // is activated.
        if (!c.IsAlive || !c.GameObject.activeInHierarchy || buildDepth > 0) return;
        if (c.Enabled)
        {
            // A component that was disabled from the start of its life may not have had Awake yet,
            // so it takes the path that runs Awake before OnEnable.
            if (!c.awoken) ActivateComponent(c);
            else if (!c.enabledState) EnableComponent(c);
        }
        else DisableComponent(c, false);
    }

    // ---------------------------------------------------------------- hierarchy

    internal int RootIndexOf(Transform t) => roots.IndexOf(t);

    public IReadOnlyList<Transform> RootTransforms => roots;

    internal void Reparent(Transform t, Transform newParent, bool worldPositionStays)
    {
        if (newParent == t.parent) return;
        // A cycle would cut the branch off from the roots and make the recursive walks endless.
        if (newParent is not null && newParent.IsChildOf(t)) throw new InvalidOperationException("cannot parent an object under its own child");
        UI.MarkChanged();
        // The world pose has to be read before the links change, because it depends on the old
        // parent.
        var pos = t.Position;
        var rot = t.Rotation;
        var scale = t.LossyScale;
        bool wasActive = t.GameObject.activeInHierarchy;

        if (t.parent is null) roots.Remove(t); else t.parent.children.Remove(t);
        if (newParent is null) roots.Add(t); else newParent.children.Add(t);
        t.SetParentRaw(newParent);

        if (worldPositionStays)
        {
            t.Position = pos;
            t.Rotation = rot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale per axis: a world scale of 2 under a parent
            // scaled 4 gives a local scale of 0.5.
            t.LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }

        // Worked out after relinking, so callbacks triggered by the move see the new parent and
        // pose. Moving between two active parents triggers none.
        bool nowActive = t.GameObject.activeSelf && (newParent is null || newParent.GameObject.activeInHierarchy);
        if (nowActive != wasActive) SetHierarchyActive(t.GameObject, nowActive);
    }

    /// <summary>
    /// A divisor near zero returns a unchanged, so Div(3, 0) is 3 and a flattened parent does not
    /// give an infinite local scale.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys an object and everything below it at once: OnDisable, then OnDestroy, children first.</summary>
    public void Destroy(GameObject go)
    {
        if (go is null || !go.IsAlive) return;
        UI.MarkChanged();
        // OnDisable runs for the active part of the subtree before the first OnDestroy anywhere in
        // it.
        if (go.activeInHierarchy) DeactivateTree(go);
        DestroyTree(go);
        var t = go.Transform;
        // Only the top object is unlinked; the destroyed objects below keep their links to each
        // other.
        if (t.parent is null) roots.Remove(t); else t.parent.children.Remove(t);
    }

    void DestroyTree(GameObject go)
    {
        var children = go.Transform.children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].GameObject);
        // Cleared before the components' OnDestroy runs, so AddComponent throws if a callback
        // tries to extend the dying object.
        go.IsAlive = false;
        var comps = go.components;
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponentCore(comps[i]);
    }

    /// <summary>Destroys one component (not a transform).</summary>
    public void Destroy(Component c)
    {
        if (c is null || !c.IsAlive) return;
        // An object cannot exist without its transform, so destroying the transform destroys the
        // object and its subtree.
        if (c is Transform) { Destroy(c.GameObject); return; }
        UI.MarkChanged();
        DisableComponent(c, true);
        DestroyComponentCore(c);
        c.GameObject.components.Remove(c);
    }

    void DestroyComponentCore(Component c)
    {
        if (!c.IsAlive) return;
        DisableComponent(c, true);
        // Set before OnDestroy, so a Destroy call on the same component from inside that callback
        // returns at once.
        c.IsAlive = false;
        RemoveFromUpdates(c);
        if (c is Behaviour b)
        {
            // DisableComponent returns early for a component that was already disabled, yet its
            // sequences may still be running, so they are stopped here too.
            if (b.sequenceCount > 0) Sequences.StopAll(b);
            Delayed.Cancel(b, null);
        }
        Tweens.OnDestroyed(c);
        // A component that never had Awake gets no OnDestroy either.
        if (c.awoken) Guard(c, static x => x.OnDestroy(), "OnDestroy");
    }

    /// <summary>Keeps a root object (and its subtree) alive when another scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        // The flag goes on the root, so passing a child keeps the whole tree it belongs to.
        var root = go.Transform.Root;
        root.GameObject.persistent = true;
    }

    // ---------------------------------------------------------------- queries

    /// <summary>First component of type T in the scene, roots in order, depth first.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GameObject.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Gathers matches root by root and returns an empty array, not null, when there are none.
    /// </summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        foreach (var r in roots) r.GameObject.GetComponentsInChildren(l, includeInactive);
        return l.ToArray();
    }

    /// <summary>First active object with this name (ordinal), depth first.</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in roots)
        {
            var g = FindIn(r, name);
            if (g is not null) return g;
        }
        return null;
    }

    static GameObject? FindIn(Transform t, string name)
    {
        // Nothing below an inactive object can be active, so the whole branch is skipped.
        if (!t.GameObject.activeInHierarchy) return null;
        if (string.Equals(t.GameObject.Name, name, StringComparison.Ordinal)) return t.GameObject;
        foreach (var c in t.children)
        {
            var g = FindIn(c, name);
            if (g is not null) return g;
        }
        return null;
    }

    /// <summary>Destroys every object (end of the game or of a test).</summary>
    public void Dispose()
    {
        // Destroy removes each transform from roots, so the loop needs a snapshot. Physics is
        // disposed afterwards, so OnDisable and OnDestroy still run while it exists.
        foreach (var r in roots.ToArray()) Destroy(r.GameObject);
        Physics.Dispose();
    }
}

/// <summary>Wraps an exception that must leave <see cref="World.Frame"/> (see <see cref="World.RethrowErrors"/>).</summary>
public sealed class EngineException : Exception
{
    public EngineException(string message, Exception inner) : base(message, inner) { }
}
