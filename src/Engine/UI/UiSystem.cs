using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// The canvases of a world, their draw lists and the UI pointer events.
/// <para>
/// Every frame, right after input is sampled and before collider pointer events, <see cref="ProcessPointer"/>
/// sizes each root canvas to <see cref="World.Screen"/>, brings the draw lists up to date (<see cref="Refresh"/>),
/// and delivers the primary pointer to UI handlers: enter / exit as the pointer moves over objects, down
/// on press, drag (begin once the pointer has moved <see cref="DragThreshold"/> pixels from the press, or
/// at once when the drag target asks), up on release to the object that took the press, and click when
/// the release is over the same click handler and no drag of another object took the press.
/// </para>
/// <para>
/// Hit tests go top-down: canvases by descending sort order (later-created first on ties), then graphics
/// in reverse draw order (children over parents, later siblings over earlier ones). Only raycast-target
/// graphics that are enabled on active objects count; masks clip them and canvas groups that do not block
/// raycasts let the pointer through. Events go to the nearest object, from the hit one up through its
/// parents, with an enabled component handling that event.
/// </para>
/// </summary>
public sealed class UiSystem
{
    readonly World world;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    readonly List<GameObject> oldChain = new(), newChain = new();
    readonly PointerEventData pointer = new();
    bool orderDirty;
    int registrations;
    int refreshedFrame = -1;

    // The lists are rebuilt only when something they were built from changed: the engine marks every
    // structural change (objects made, destroyed, moved in the hierarchy or reordered, activation,
    // components added, enabled or destroyed) and the UI components mark their own changes (canvas-group
    // fades, control visuals, mask settings). What a list takes from transforms (mask clip rectangles,
    // the rectangle a press squashes about, nested canvases' scale) is checked against what it was built
    // with. Everything else a graphic shows (its rectangle, colour, text, sprite) is read when it is drawn.
    bool listsChanged = true;
    readonly List<(RectTransform Rect, Rect WorldRect)> rectsRead = new();
    readonly List<float> scalesUsed = new();

    GameObject? hover, pressTarget, clickTarget, dragTarget;
    bool pressActive;

    /// <summary>Screen pixels the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold = 10f;

    internal UiSystem(World world) { this.world = world; }

    /// <summary>Active canvases in draw order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases { get { EnsureOrder(); return sorted; } }

    /// <summary>The pointer state as last delivered to handlers.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>The object whose handler took the current press (null when none).</summary>
    public GameObject? PressedObject => pressActive ? pressTarget : null;

    /// <summary>Creates a root canvas object (720x1280 reference, scaled to the screen).</summary>
    public Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        Canvas? c = null;
        world.Build(() =>
        {
            var go = world.CreateUI(name);
            c = go.AddComponent<Canvas>();
            c.SortOrder = sortOrder;
        });
        Refresh();
        return c ?? throw new InvalidOperationException("the canvas was not built");
    }

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationIndex = registrations++;
        canvases.Add(c);
        orderDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        if (canvases.Remove(c)) orderDirty = true;
        c.drawList.Clear();
    }

    internal void MarkOrderDirty() => orderDirty = true;

    /// <summary>Something the draw lists are built from changed: the next refresh rebuilds them.</summary>
    internal void MarkChanged() => listsChanged = true;

    /// <summary>Number of times the draw lists were rebuilt (for tests and benchmarks).</summary>
    public int Rebuilds { get; private set; }

    void EnsureOrder()
    {
        if (!orderDirty) return;
        sorted.Clear();
        sorted.AddRange(canvases);
        sorted.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.registrationIndex.CompareTo(b.registrationIndex));
        orderDirty = false;
    }

    // ---------------------------------------------------------------- draw lists

    struct WalkState
    {
        public bool Clipped;
        public Rect Clip;
        public float Alpha;
        public bool Blocks;
        public Vector2 Scale, Offset;
        public Color Tint;
        public float Brighten;
        /// <summary>A control whose press visual waits for its press target further down.</summary>
        public Selectable? PendingPress;
    }

    /// <summary>
    /// Lays the canvases out for the current screen size and brings their draw lists up to date. Runs at
    /// the start of every frame; the host calls it again before drawing so changes made during the frame
    /// show. A list is rebuilt only when something it depends on changed, and the lists are reused, so a
    /// refresh allocates nothing once they have grown.
    /// </summary>
    public void Refresh()
    {
        refreshedFrame = world.Time.FrameCount;
        bool reorder = orderDirty;
        EnsureOrder();
        var whole = new Rect(0, 0, world.Screen.Width, world.Screen.Height);
        var usable = world.Screen.UsableRect;
        bool rebuild = listsChanged || reorder || scalesUsed.Count != sorted.Count;
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            if (!c.IsAlive || !c.IsActiveAndEnabled) continue;
            c.Layout(c.KeepClearOfInsets ? usable : whole);
            if (!rebuild && scalesUsed[i] != c.ScaleFactor) rebuild = true;
        }
        if (!rebuild)
        {
            for (int i = 0; i < rectsRead.Count; i++)
                if (!rectsRead[i].Rect.WorldRect.Equals(rectsRead[i].WorldRect)) { rebuild = true; break; }
            if (!rebuild) return;
        }
        listsChanged = false;
        Rebuilds++;
        rectsRead.Clear();
        scalesUsed.Clear();
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            c.drawList.Clear();
            scalesUsed.Add(c.ScaleFactor);
            if (!c.IsAlive || !c.IsActiveAndEnabled) continue;
            var st = new WalkState { Alpha = 1, Blocks = true, Scale = Vector2.One, Tint = Color.White };
            Walk(c.Transform, c, st, true);
        }
    }

    /// <summary>A transform's world rectangle, remembered so a later refresh sees when it moves.</summary>
    internal Rect ReadRect(RectTransform rt)
    {
        var r = rt.WorldRect;
        rectsRead.Add((rt, r));
        return r;
    }

    void Walk(Transform t, Canvas canvas, WalkState st, bool isCanvasRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (st.PendingPress is { } pending && pending.PressTarget == t)
        {
            pending.ApplyPress(this, (RectTransform)t, ref st.Scale, ref st.Offset, ref st.Tint, canvas.ScaleFactor);
            st.PendingPress = null;
        }
        var comps = go.Components;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsAlive || !comp.Enabled) continue;
            switch (comp)
            {
                case Canvas nested when !isCanvasRoot:
                    return; // a nested canvas draws itself, by its own sort order
                case CanvasGroup g:
                    if (g.IgnoreParentGroups) { st.Alpha = g.Alpha; st.Blocks = g.BlocksRaycasts; }
                    else { st.Alpha *= g.Alpha; st.Blocks &= g.BlocksRaycasts; }
                    break;
                case Selectable s when s.IsActiveAndEnabled:
                    s.ApplyTint(ref st.Tint, ref st.Brighten);
                    if (s.PressTarget is null || s.PressTarget == t)
                        s.ApplyPress(this, t as RectTransform, ref st.Scale, ref st.Offset, ref st.Tint, canvas.ScaleFactor);
                    else if (s.PressTarget.IsChildOf(t)) st.PendingPress = s;
                    break;
                case Mask m:
                    mask = m;
                    break;
            }
        }
        if (st.Alpha > 0 || st.Blocks)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.IsAlive || !g.Enabled) continue;
                if (mask is not null && !mask.ShowMaskGraphic && !g.RaycastTarget) continue;
                g.Canvas = canvas;
                canvas.drawList.Add(new UiDrawItem
                {
                    Graphic = g, Clipped = st.Clipped, Clip = st.Clip, Alpha = mask is not null && !mask.ShowMaskGraphic ? 0 : st.Alpha,
                    VisualScale = st.Scale, VisualOffset = st.Offset, Tint = st.Tint, Brighten = st.Brighten, BlocksRaycasts = st.Blocks,
                });
            }
        }
        if (mask is not null && t is RectTransform rt)
        {
            var r = ReadRect(rt);
            st.Clip = st.Clipped ? st.Clip.Intersect(r) : r;
            st.Clipped = true;
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), canvas, st, false);
    }

    // ---------------------------------------------------------------- hit tests

    /// <summary>The topmost raycast-target graphic under a screen point, or null.</summary>
    public Graphic? RaycastGraphic(Vector2 screenPoint) => RaycastGraphic(screenPoint, refresh: true);

    /// <summary>
    /// As <see cref="RaycastGraphic(Vector2)"/>; without <paramref name="refresh"/> it tests the lists as last
    /// built (what the player saw), for input read before this frame's refresh.
    /// </summary>
    internal Graphic? RaycastGraphic(Vector2 screenPoint, bool refresh)
    {
        // Before the first frame (or between frames) the lists may not have been built yet.
        if (refresh && refreshedFrame != world.Time.FrameCount) Refresh();
        EnsureOrder();
        for (int ci = sorted.Count - 1; ci >= 0; ci--)
        {
            var list = sorted[ci].drawList;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var item = list[i];
                var g = item.Graphic;
                if (!item.BlocksRaycasts || !g.RaycastTarget || !g.IsAlive || !g.IsActiveAndEnabled) continue;
                if (item.Clipped && !item.Clip.Contains(screenPoint)) continue;
                if (g.Raycast(screenPoint)) return g;
            }
        }
        return null;
    }

    /// <summary>The object of the topmost raycast-target graphic under a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint) => RaycastGraphic(screenPoint)?.GameObject;

    /// <summary>True when a raycast-target graphic is under the screen point.</summary>
    public bool IsOverUI(Vector2 screenPosition) => RaycastGraphic(screenPosition) is not null;

    // ---------------------------------------------------------------- events

    internal void ProcessPointer()
    {
        Refresh();
        var input = world.Input;
        var pos = input.PointerPosition;
        pointer.Position = pos;
        pointer.Delta = input.PointerDelta;
        var hit = Raycast(pos);
        pointer.PointerEnter = hit;
        UpdateHover(hit);

        if (input.PointerDown)
        {
            pressActive = true;
            pointer.PressPosition = pos;
            pointer.PressTime = world.Time.UnscaledTimeAsDouble;
            pointer.EligibleForClick = true;
            pointer.Dragging = false;
            pointer.UseDragThreshold = true;
            var down = FindHandler<IPointerDownHandler>(hit);
            clickTarget = FindHandler<IPointerClickHandler>(hit);
            pressTarget = down ?? clickTarget;
            pointer.PointerPress = pressTarget;
            if (down is not null) Execute<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e), "OnPointerDown");
            dragTarget = FindHandler<IDragHandler>(hit);
            pointer.PointerDrag = dragTarget;
            if (dragTarget is not null)
                Execute<IInitializePotentialDragHandler>(dragTarget, static (h, e) => h.OnInitializePotentialDrag(e), "OnInitializePotentialDrag");
        }
        else if (input.PointerHeld && pressActive && Alive(dragTarget))
        {
            if (!pointer.Dragging && (!pointer.UseDragThreshold || Vector2.Distance(pos, pointer.PressPosition) >= DragThreshold))
            {
                pointer.Dragging = true;
                Execute<IBeginDragHandler>(dragTarget, static (h, e) => h.OnBeginDrag(e), "OnBeginDrag");
                if (pressTarget is not null && pressTarget != dragTarget)
                {
                    // Another object took the gesture: the press ends without a click.
                    var p = pressTarget;
                    pressTarget = null;
                    pointer.PointerPress = null;
                    pointer.EligibleForClick = false;
                    if (Alive(p)) Execute<IPointerUpHandler>(p, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
                }
                if (Alive(dragTarget)) Execute<IDragHandler>(dragTarget, static (h, e) => h.OnDrag(e), "OnDrag");
            }
            else if (pointer.Dragging && pointer.Delta != Vector2.Zero)
                Execute<IDragHandler>(dragTarget, static (h, e) => h.OnDrag(e), "OnDrag");
        }

        if (input.PointerUp && pressActive)
        {
            pressActive = false;
            if (Alive(pressTarget)) Execute<IPointerUpHandler>(pressTarget, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
            var clickHere = FindHandler<IPointerClickHandler>(hit);
            if (pointer.EligibleForClick && clickTarget is not null && clickHere == clickTarget)
                Execute<IPointerClickHandler>(clickTarget, static (h, e) => h.OnPointerClick(e), "OnPointerClick");
            if (pointer.Dragging && Alive(dragTarget))
                Execute<IEndDragHandler>(dragTarget, static (h, e) => h.OnEndDrag(e), "OnEndDrag");
            pointer.Dragging = false;
            pointer.PointerPress = pointer.PointerDrag = null;
            pressTarget = clickTarget = dragTarget = null;
        }
    }

    static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] GameObject? go) => go is not null && go.IsAlive && go.ActiveInHierarchy;

    void UpdateHover(GameObject? hit)
    {
        if (hit == hover && (hover is null || Alive(hover))) return;
        oldChain.Clear();
        newChain.Clear();
        for (var t = hover?.IsAlive == true ? hover.Transform : null; t is not null; t = t.Parent) oldChain.Add(t.GameObject);
        for (var t = hit?.Transform; t is not null; t = t.Parent) newChain.Add(t.GameObject);
        hover = hit;
        foreach (var o in oldChain)
            if (!newChain.Contains(o) && Alive(o)) Send<IPointerExitHandler>(o, static (h, e) => h.OnPointerExit(e), "OnPointerExit");
        for (int i = newChain.Count - 1; i >= 0; i--)
        {
            var o = newChain[i];
            if (!oldChain.Contains(o)) Send<IPointerEnterHandler>(o, static (h, e) => h.OnPointerEnter(e), "OnPointerEnter");
        }
    }

    /// <summary>The nearest object from <paramref name="go"/> up through its parents with an enabled handler of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var o = t.GameObject;
            if (!o.IsAlive || !o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsAlive && comps[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    void Execute<T>(GameObject go, Action<T, PointerEventData> call, string what) where T : class => Send(go, call, what);

    void Send<T>(GameObject go, Action<T, PointerEventData> call, string what) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.IsAlive || !c.IsActiveAndEnabled) continue;
            try { call(h, pointer); }
            catch (EngineException) { throw; }
            catch (Exception e) { world.ReportError(e, $"{c.GetType().Name}.{what} on '{go.Name}'"); }
        }
    }
}
