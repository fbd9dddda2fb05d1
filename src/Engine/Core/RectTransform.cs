using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// A transform for the UI: a rectangle placed relative to its parent rectangle by anchors
/// (fractions of the parent's size), a pivot (fraction of its own size), an anchored position
/// (offset of the pivot from the anchor reference point) and a size delta (its size minus the
/// anchors' span). On a screen-space canvas world units are screen pixels, bottom-left origin.
/// <para>
/// Rectangle of this transform in its local space: size = parentSize * (anchorMax - anchorMin) + sizeDelta,
/// minimum corner = -pivot * size. Local position = parent rect minimum + lerp(anchorMin, anchorMax, pivot)
/// * parentSize + anchoredPosition.
/// </para>
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition, sizeDelta = new(100, 100);
    bool updating;

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Relayout(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Relayout(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Relayout(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Relayout(); } }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { anchoredPosition = value; ApplyLocalPosition(); }
    }

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor { set { anchorMin = anchorMax = value; Relayout(); } }

    /// <summary>The rectangle's size (sets the size delta that gives this size under the current anchors).</summary>
    public Vector2 Size
    {
        get => ParentSize * (anchorMax - anchorMin) + sizeDelta;
        set { sizeDelta = value - ParentSize * (anchorMax - anchorMin); Relayout(); }
    }

    /// <summary>The rectangle in this transform's local space.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Stretches to fill the parent, inset by the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        Relayout();
    }

    /// <summary>Anchors and pivots at one point of the parent (e.g. (0.5, 1) for top centre), with a size and an offset.</summary>
    public void Place(Vector2 anchorAndPivot, Vector2 size, Vector2 offset)
    {
        anchorMin = anchorMax = pivot = anchorAndPivot;
        sizeDelta = size;
        anchoredPosition = offset;
        Relayout();
    }

    /// <summary>World positions of the four corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>Axis-aligned bounds of the rectangle in world (screen) space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>True when the world point lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 p)
    {
        var local = InverseTransformPoint(new Vector3(p, 0));
        var r = Rect;
        return local.X >= r.X && local.X <= r.XMax && local.Y >= r.Y && local.Y <= r.YMax;
    }

    internal void CopyRectFrom(RectTransform o)
    {
        anchorMin = o.anchorMin; anchorMax = o.anchorMax; pivot = o.pivot;
        anchoredPosition = o.anchoredPosition; sizeDelta = o.sizeDelta;
    }

    Vector2 ParentSize => Parent is RectTransform pr ? pr.Size : Vector2.Zero;

    Vector2 ReferencePoint
    {
        get
        {
            if (Parent is not RectTransform pr) return Vector2.Zero;
            var ps = pr.Size;
            var pmin = -pr.pivot * ps;
            return pmin + Vector2.Lerp(anchorMin, anchorMax, pivot) * ps;
        }
    }

    void ApplyLocalPosition()
    {
        var r = ReferencePoint + anchoredPosition;
        updating = true;
        SetLocalPositionRaw(new Vector3(r, LocalPosition.Z));
        updating = false;
    }

    protected override void OnLocalPositionAssigned()
    {
        if (updating) return;
        var lp = LocalPosition;
        anchoredPosition = new Vector2(lp.X, lp.Y) - ReferencePoint;
    }

    protected override void OnParentChanged() => ApplyLocalPosition();

    /// <summary>Re-applies this rectangle's placement and that of every child rectangle (after a size or anchor change).</summary>
    public void Relayout()
    {
        ApplyLocalPosition();
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform rt) rt.Relayout();
    }
}
