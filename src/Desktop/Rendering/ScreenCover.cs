using System.Numerics;
using XRectangle = Microsoft.Xna.Framework.Rectangle;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Grows a box in the view's -1..1 coordinates round world-space boxes pushed through a view-projection
/// matrix; <see cref="Behind"/> once any corner reaches behind the near plane (or is not a number), where a
/// projected rectangle no longer bounds what is drawn.
/// </summary>
struct ScreenCover
{
    readonly Matrix4x4 viewProj;
    readonly float nearW;
    float minX, minY, maxX, maxY;

    public bool Behind { readonly get; private set; }
    public readonly bool Empty => !(maxX >= minX && maxY >= minY);

    public ScreenCover(in Matrix4x4 viewProj, float nearW)
    {
        this.viewProj = viewProj;
        this.nearW = nearW;
        minX = minY = float.PositiveInfinity;
        maxX = maxY = float.NegativeInfinity;
        Behind = false;
    }

    public void Add(Vector3 min, Vector3 max) => Add(min, max, Matrix4x4.Identity);

    /// <summary>A box given in the space <paramref name="toWorld"/> takes to the world (a mesh's own bounds turn with it).</summary>
    public void Add(Vector3 min, Vector3 max, in Matrix4x4 toWorld)
    {
        if (Behind) return;
        var m = toWorld * viewProj;
        for (int i = 0; i < 8 && !Behind; i++)
            Point(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), m);
    }

    void Point(Vector3 p, in Matrix4x4 m)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), m);
        if (!(c.W >= nearW)) { Behind = true; return; }
        float x = c.X / c.W, y = c.Y / c.W;
        // A broken transform bounds nothing: treat it as reaching everywhere.
        if (!float.IsFinite(x) || !float.IsFinite(y)) { Behind = true; return; }
        minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
        minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
    }

    /// <summary>
    /// A flat disc level with the ground (a blob shadow: its square's corners are clear), as the 16-sided
    /// polygon round it; tighter on screen than the square when seen at a slant.
    /// </summary>
    public void AddDisc(Vector3 centre, float radius)
    {
        const int Sides = 16;
        float r = radius / MathF.Cos(MathF.PI / Sides);
        for (int i = 0; i < Sides && !Behind; i++)
        {
            float a = i * (2 * MathF.PI / Sides);
            Point(centre + new Vector3(r * MathF.Cos(a), 0, r * MathF.Sin(a)), viewProj);
        }
    }

    /// <summary>
    /// The covered pixels of <paramref name="viewport"/> (top-left origin), widened by <paramref name="pad"/>
    /// pixels and kept inside it; empty when nothing lands in it.
    /// </summary>
    public readonly XRectangle Pixels(XRectangle viewport, int pad)
    {
        if (Empty) return XRectangle.Empty;
        float x0 = viewport.X + (minX + 1f) * 0.5f * viewport.Width, x1 = viewport.X + (maxX + 1f) * 0.5f * viewport.Width;
        float y0 = viewport.Y + (1f - maxY) * 0.5f * viewport.Height, y1 = viewport.Y + (1f - minY) * 0.5f * viewport.Height;
        int l = Math.Max(viewport.Left, (int)MathF.Floor(MathF.Max(x0, viewport.Left - pad)) - pad);
        int t = Math.Max(viewport.Top, (int)MathF.Floor(MathF.Max(y0, viewport.Top - pad)) - pad);
        int r = Math.Min(viewport.Right, (int)MathF.Ceiling(MathF.Min(x1, viewport.Right + pad)) + pad);
        int b = Math.Min(viewport.Bottom, (int)MathF.Ceiling(MathF.Min(y1, viewport.Bottom + pad)) + pad);
        return r > l && b > t ? new XRectangle(l, t, r - l, b - t) : XRectangle.Empty;
    }
}
