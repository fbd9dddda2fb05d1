namespace BubbleBazaar.Engine;

/// <summary>
/// A part attached to a <see cref="GameObject"/>. Engine components (renderers, colliders, cameras,
/// UI graphics) and game behaviours share this base and its lifecycle; see <see cref="Behaviour"/> for
/// the order in which the engine calls the lifecycle methods.
/// </summary>
public abstract class Component : EngineObject
{
    public GameObject GameObject { get; internal set; } = null!; // set by AddComponent, before anything can read it
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;

    bool enabled = true;

    // Engine bookkeeping; never copied by clones.
    internal bool awoken;
    internal bool started;
    internal bool enabledState;      // OnEnable has run and OnDisable has not
    internal bool pendingStart;
    internal int updateSlot = -1;

    /// <summary>
    /// A disabled component gets no Update and counts as off (a disabled collider is never hit, a disabled
    /// renderer is not drawn). Changing it on an active object calls OnEnable / OnDisable at once.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject?.World.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object is active in the hierarchy (OnEnable has run).</summary>
    public bool IsActiveAndEnabled => enabledState;

    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? c) where T : class => GameObject.TryGetComponent(out c);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);

    // Lifecycle hooks. See Behaviour for the order.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Called on a fresh copy made by <see cref="World.Instantiate"/> after its references into the
    /// copied hierarchy were remapped. Engine components use it to drop per-instance runtime state.
    /// </summary>
    protected internal virtual void OnCloned(Component original) { }

    internal void ResetBookkeeping()
    {
        awoken = started = enabledState = pendingStart = false;
        updateSlot = -1;
        IsAlive = true;
    }

    internal Component ShallowCopy() => (Component)MemberwiseClone();
}
