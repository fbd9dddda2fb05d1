using System.Collections.Generic;
using System.Numerics;
using System.Reflection;
using System.Collections.Concurrent;

namespace BubbleBazaar.Engine;

/// <summary>
/// Finds what a press without a mouse may reach: interface controls that would take a click at their
/// centre (so whatever covers them, a modal's backdrop included, hides them) and pressable colliders whose
/// projected centre a pointer ray would hit, not under the interface. Orders them for reading: rows from
/// the top, left to right within a row.
/// </summary>
public sealed class FocusTargets
{
    readonly World world;
    readonly HashSet<Component> seen = new();
    readonly List<Collider2D> overlap = new(4);
    static readonly ConcurrentDictionary<Type, bool> handlesPointer = new();

    internal FocusTargets(World world) { this.world = world; }

    /// <summary>Collider tags that mark a pressable part (the toys' own rules decide what a press does).</summary>
    public readonly HashSet<string> PressableTags = new(StringComparer.Ordinal);

    /// <summary>A further rule for pressable colliders (a 3D <see cref="Collider"/> or a <see cref="Collider2D"/>).</summary>
    public Func<Component, bool>? IsPressable;

    /// <summary>When it returns an object, only controls at or below it count and the scene's parts do not.</summary>
    public Func<Transform>? Scope;

    /// <summary>Every target on screen now, in reading order.</summary>
    public void Gather(List<FocusTarget> into)
    {
        into.Clear();
        var scope = Scope?.Invoke();
        GatherControls(into, scope);
        if (scope is null) GatherParts(into);
        Sort(into);
    }

    /// <summary>Where the target is now, or false when it could no longer be pressed.</summary>
    public bool Refresh(in FocusTarget t, out FocusTarget now)
    {
        now = default;
        if (t.Control is null || !t.Control.IsAlive) return false;
        if (t.IsWorld) return PartTarget(t.Control, out now);
        var scope = Scope?.Invoke();
        if (scope is not null && !t.Control.Transform.IsChildOf(scope)) return false;
        return ControlTarget(t.Control, out now);
    }

    // ------------------------------------------------------------- interface controls

    void GatherControls(List<FocusTarget> into, Transform? scope)
    {
        seen.Clear();
        var canvases = world.UI.Canvases;
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            var list = canvases[ci].DrawList;
            for (int i = 0; i < list.Count; i++)
            {
                var c = ControlOf(list[i].Graphic?.GameObject);
                if (c is null || !seen.Add(c)) continue;
                if (scope is not null && !c.Transform.IsChildOf(scope)) continue;
                if (ControlTarget(c, out var t)) into.Add(t);
            }
        }
        seen.Clear();
    }

    /// <summary>The nearest control from an object up through its parents.</summary>
    internal static Component? ControlOf(GameObject? go)
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (IsControl(comps[i])) return comps[i];
        }
        return null;
    }

    static bool IsControl(Component c) =>
        c.IsAlive && c.IsActiveAndEnabled && c switch
        {
            Scrollbar => false,   // only ever dragged
            Selectable => true,
            IPointerClickHandler or IPointerDownHandler => true,
            IFocusFirst => true,   // drag-only controls that ask for the focus (the trading list's toys)
            _ => false,
        };

    bool ControlTarget(Component c, out FocusTarget t)
    {
        t = default;
        if (!c.IsAlive || !c.IsActiveAndEnabled || c.Transform is not RectTransform rt) return false;
        if (c is Selectable s && !s.IsInteractable()) return false;
        var r = rt.WorldRect;
        var centre = r.Center;
        if (r.Width <= 0 || r.Height <= 0 || !OnScreen(centre)) return false;
        var hit = world.UI.RaycastGraphic(centre, refresh: false);
        if (ControlOf(hit?.GameObject) != c) return false;
        t = new FocusTarget(c, centre, r);
        return true;
    }

    bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < world.Screen.Width && p.Y < world.Screen.Height;

    // ------------------------------------------------------------- parts of toys

    void GatherParts(List<FocusTarget> into)
    {
        if (world.MainCamera is null) return;
        foreach (var c in world.FindObjectsOfType<Collider>())
            if (Pressable(c) && PartTarget(c, out var t)) into.Add(t);
        foreach (var c in world.FindObjectsOfType<Collider2D>())
            if (Pressable(c) && PartTarget(c, out var t)) into.Add(t);
    }

    bool Pressable(Component c) =>
        c.IsActiveAndEnabled && (PressableTags.Contains(c.GameObject.Tag ?? "") || HandlesPointer(c.GameObject) || (IsPressable?.Invoke(c) ?? false));

    static bool HandlesPointer(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.IsActiveAndEnabled && handlesPointer.GetOrAdd(b.GetType(), Overrides)) return true;
        return false;
    }

    static bool Overrides(Type type)
    {
        foreach (var name in new[] { "OnPointerDown", "OnPointerHeld", "OnPointerUp" })
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            if (m is not null && m.DeclaringType != typeof(Behaviour)) return true;
        }
        return false;
    }

    /// <summary>A toy's part that is still there but has a panel or other interface over it.</summary>
    internal bool UnderInterface(in FocusTarget t) =>
        t.IsWorld && t.Control.IsAlive && t.Control.IsActiveAndEnabled && world.UI.RaycastGraphic(t.Point, refresh: false) is not null;

    bool PartTarget(Component c, out FocusTarget t)
    {
        t = default;
        var cam = world.MainCamera;
        if (cam is null || !c.IsAlive || !c.IsActiveAndEnabled) return false;
        if ((Layers.DefaultRaycastMask & (1 << c.GameObject.Layer)) == 0) return false;
        Bounds b;
        if (c is Collider col) b = col.Bounds;
        else if (c is Collider2D c2) b = Bounds2D(c2);
        else return false;
        var p3 = cam.WorldToScreenPoint(b.Center);
        var p = new Vector2(p3.X, p3.Y);
        if (p3.Z <= 0 || !OnScreen(p) || world.UI.RaycastGraphic(p, refresh: false) is not null) return false;
        if (!Reaches(cam, c, p, b.Center.Z)) return false;
        t = new FocusTarget(c, p, ScreenRect(cam, b, p));
        return true;
    }

    // A press at the point would land on this collider (nothing of the scene is in front of it).
    bool Reaches(Camera cam, Component c, Vector2 p, float planeZ)
    {
        var ray = cam.ScreenPointToRay(p);
        if (c is Collider col)
            return world.Physics.Raycast(ray, out var hit, float.PositiveInfinity, Layers.DefaultRaycastMask) && hit.Collider == col;
        if (MathF.Abs(ray.Direction.Z) < 1e-6f) return false;
        float enter = (planeZ - ray.Origin.Z) / ray.Direction.Z;
        var q = ray.Origin + ray.Direction * enter;
        world.Physics2D.OverlapPointAll(new Vector2(q.X, q.Y), overlap, Layers.DefaultRaycastMask);
        bool first = overlap.Count > 0 && overlap[0] == c;
        overlap.Clear();
        return first;
    }

    static Bounds Bounds2D(Collider2D c)
    {
        var tr = c.Transform;
        var s = tr.LossyScale;
        Vector2 half = c switch
        {
            BoxCollider2D box => box.Size * 0.5f,
            CircleCollider2D circle => new Vector2(circle.Radius),
            _ => new Vector2(0.25f),
        };
        var centre = tr.TransformPoint(new Vector3(c.Offset, 0));
        return new Bounds(centre, new Vector3(half.X * 2 * MathF.Abs(s.X), half.Y * 2 * MathF.Abs(s.Y), 0));
    }

    static Rect ScreenRect(Camera cam, Bounds b, Vector2 centre)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = b.Center + new Vector3((i & 1) == 0 ? -b.Extents.X : b.Extents.X,
                (i & 2) == 0 ? -b.Extents.Y : b.Extents.Y, (i & 4) == 0 ? -b.Extents.Z : b.Extents.Z);
            var s = cam.WorldToScreenPoint(corner);
            if (s.Z <= 0) continue;
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        if (min.X > max.X) return new Rect(centre.X - 20, centre.Y - 20, 40, 40);
        return Rect.FromMinMax(min, max);
    }

    // ------------------------------------------------------------- order

    /// <summary>Rows from the top (centres within half the smaller height share a row), left to right in a row.</summary>
    public static void Sort(List<FocusTarget> list)
    {
        list.Sort(static (a, b) => b.Point.Y.CompareTo(a.Point.Y));
        // Give each target its row's top y, then order by (row, x).
        var rowY = new float[list.Count];
        int start = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var head = list[start];
            float tol = 0.5f * MathF.Min(head.Rect.Height, list[i].Rect.Height);
            if (head.Point.Y - list[i].Point.Y > tol) start = i;
            rowY[i] = list[start].Point.Y;
        }
        var keyed = new List<(float row, float x, FocusTarget t)>(list.Count);
        for (int i = 0; i < list.Count; i++) keyed.Add((rowY[i], list[i].Point.X, list[i]));
        keyed.Sort(static (a, b) => a.row != b.row ? b.row.CompareTo(a.row) : a.x.CompareTo(b.x));
        for (int i = 0; i < list.Count; i++) list[i] = keyed[i].t;
    }

    /// <summary>
    /// The next target from <paramref name="from"/> in a direction (x right, y up), or -1. Targets that
    /// overlap the focused one across the direction (in its beam: the same column for Up and Down, the
    /// same row for Left and Right) come first, the nearest of them; otherwise the nearest within a cone,
    /// sideways distance counting double.
    /// </summary>
    public static int InDirection(List<FocusTarget> list, in FocusTarget from, Vector2 direction)
    {
        int best = -1;
        bool bestInBeam = false;
        float bestScore = float.MaxValue;
        bool vertical = direction.X == 0;
        float lo = vertical ? from.Rect.X : from.Rect.Y, hi = vertical ? from.Rect.XMax : from.Rect.YMax;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.Control == from.Control) continue;
            var v = t.Point - from.Point;
            float along = Vector2.Dot(v, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            float tlo = vertical ? t.Rect.X : t.Rect.Y, thi = vertical ? t.Rect.XMax : t.Rect.YMax;
            bool inBeam = tlo < hi && thi > lo;
            if (!inBeam && across > 2.75f * along) continue;
            if (bestInBeam && !inBeam) continue;
            float score = inBeam ? along + 0.1f * across : along + 2f * across;
            if ((inBeam && !bestInBeam) || score < bestScore)
            {
                bestScore = score;
                best = i;
                bestInBeam = inBeam;
            }
        }
        return best;
    }
}
