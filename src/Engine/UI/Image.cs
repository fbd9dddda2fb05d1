using System.Numerics;

namespace BubbleBazaar.Engine;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Draws a sprite (or a plain rectangle when there is none) tinted by <see cref="Graphic.Color"/>.
/// Sliced keeps the sprite's border unscaled; Filled shows <see cref="FillAmount"/> of it, growing
/// from <see cref="FillOrigin"/> (horizontal: 0 left, 1 right; vertical: 0 bottom, 1 top; radial:
/// 0 bottom, 1 right, 2 top, 3 left, sweeping clockwise unless <see cref="FillClockwise"/> is off).
/// </summary>
public class Image : Graphic
{
    float fillAmount = 1f;

    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public int FillOrigin;
    public bool FillClockwise = true;
    public bool PreserveAspect;
    /// <summary>Multiplies the sliced border (use below 1 to get a smaller corner radius from the same sprite).</summary>
    public float PixelsPerUnitMultiplier = 1f;

    public float FillAmount { get => fillAmount; set => fillAmount = MathX.Clamp01(value); }

    /// <summary>Sizes the rectangle to the sprite's size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null || RectTransform is not { } rt) return;
        rt.Size = Sprite.NativeSize;
    }

    /// <summary>Writes this image's triangles in screen pixels for a draw item (the renderer's input).</summary>
    public virtual void PopulateMesh(UiMesh mesh, in UiDrawItem item)
    {
        var rt = RectTransform;
        if (rt is null) return;
        var color = item.Shade(Color);
        var r = rt.Rect;
        var m = rt.LocalToWorld;
        var uv = UvRect();
        // A struct, not a lambda: a captured delegate would be allocated for every image drawn every frame.
        var W = new ToScreen(m, item);

        bool hasBorder = Sprite is not null && Sprite.Border != Vector4.Zero;
        if (Type == ImageType.Sliced && hasBorder)
        {
            Sliced(mesh, r, uv, color, W, r);
            return;
        }
        if (Type == ImageType.Filled && fillAmount <= 0) return;
        if (Type == ImageType.Filled && FillMethod != FillMethod.Radial360 && hasBorder)
        {
            // A bordered sprite fills as a sliced one cut off at the fill line, so rounded ends stay round.
            Sliced(mesh, r, uv, color, W, FillRect(r));
            return;
        }
        if (PreserveAspect && Sprite is not null) r = Fit(r, Sprite.NativeSize);
        if (Type == ImageType.Filled)
        {
            if (FillMethod == FillMethod.Radial360) { Radial(mesh, r, uv, color, W); return; }
            var fr = FillRect(r);
            var fuv = new Vector4(
                Lerp(uv.X, uv.Z, (fr.X - r.X) / r.Width), Lerp(uv.Y, uv.W, (fr.Y - r.Y) / r.Height),
                Lerp(uv.X, uv.Z, (fr.XMax - r.X) / r.Width), Lerp(uv.Y, uv.W, (fr.YMax - r.Y) / r.Height));
            Quad(mesh, fr, fuv, color, W);
            return;
        }
        Quad(mesh, r, uv, color, W);
    }

    /// <summary>Sprite UVs as (left u, bottom v, right u, top v); v grows downwards in the texture.</summary>
    Vector4 UvRect()
    {
        if (Sprite is null) return new Vector4(0, 1, 1, 0);
        var tex = Sprite.Texture;
        var s = Sprite.Rect;
        return new Vector4(s.X / tex.Width, (s.Y + s.Height) / tex.Height, (s.X + s.Width) / tex.Width, s.Y / tex.Height);
    }

    static Rect Fit(Rect r, Vector2 native)
    {
        if (native.X <= 0 || native.Y <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = native.X / native.Y;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>From the rectangle's local space to the screen, with the item's visual offset and scale.</summary>
    readonly struct ToScreen
    {
        readonly Matrix4x4 m;
        readonly UiDrawItem item;
        public ToScreen(in Matrix4x4 m, in UiDrawItem item) { this.m = m; this.item = item; }
        public Vector2 At(float x, float y) => item.ApplyVisual(Vector2.Transform(new Vector2(x, y), m));
    }

    static void Quad(UiMesh mesh, Rect r, Vector4 uv, Color c, in ToScreen w)
    {
        int bl = mesh.AddVertex(w.At(r.X, r.Y), new Vector2(uv.X, uv.Y), c);
        int tl = mesh.AddVertex(w.At(r.X, r.YMax), new Vector2(uv.X, uv.W), c);
        int tr = mesh.AddVertex(w.At(r.XMax, r.YMax), new Vector2(uv.Z, uv.W), c);
        int br = mesh.AddVertex(w.At(r.XMax, r.Y), new Vector2(uv.Z, uv.Y), c);
        mesh.AddQuad(bl, tl, tr, br);
    }

    /// <summary>The part of <paramref name="r"/> a horizontal or vertical fill shows.</summary>
    Rect FillRect(Rect r)
    {
        float a = fillAmount;
        if (FillMethod == FillMethod.Horizontal)
            return FillOrigin == 1 ? new Rect(r.XMax - r.Width * a, r.Y, r.Width * a, r.Height) : new Rect(r.X, r.Y, r.Width * a, r.Height);
        return FillOrigin == 1 ? new Rect(r.X, r.YMax - r.Height * a, r.Width, r.Height * a) : new Rect(r.X, r.Y, r.Width, r.Height * a);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * (float.IsFinite(t) ? t : 0);

    void Sliced(UiMesh mesh, Rect r, Vector4 uv, Color c, in ToScreen w, Rect clip)
    {
        if (Sprite is not { } sprite) return;
        var b = sprite.Border; // left, bottom, right, top in texture pixels
        var tex = sprite.Texture;
        float ppu = sprite.PixelsPerUnit * (PixelsPerUnitMultiplier <= 0 ? 1 : PixelsPerUnitMultiplier);
        float l = b.X / ppu, bo = b.Y / ppu, ri = b.Z / ppu, t = b.W / ppu;
        // Borders wider than the rectangle shrink in proportion, as the corners would otherwise overlap.
        if (l + ri > r.Width && l + ri > 0) { float k = r.Width / (l + ri); l *= k; ri *= k; }
        if (bo + t > r.Height && bo + t > 0) { float k = r.Height / (bo + t); bo *= k; t *= k; }
        Span<float> xs = stackalloc float[] { r.X, r.X + l, r.XMax - ri, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bo, r.YMax - t, r.YMax };
        Span<float> us = stackalloc float[] { uv.X, uv.X + b.X / tex.Width, uv.Z - b.Z / tex.Width, uv.Z };
        Span<float> vs = stackalloc float[] { uv.Y, uv.Y - b.Y / tex.Height, uv.W + b.W / tex.Height, uv.W };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float cw = xs[i + 1] - xs[i], ch = ys[j + 1] - ys[j];
                if (cw <= 0 || ch <= 0) continue;
                float x0 = MathF.Max(xs[i], clip.X), x1 = MathF.Min(xs[i + 1], clip.XMax);
                float y0 = MathF.Max(ys[j], clip.Y), y1 = MathF.Min(ys[j + 1], clip.YMax);
                if (x1 <= x0 || y1 <= y0) continue;
                var cellUv = new Vector4(
                    Lerp(us[i], us[i + 1], (x0 - xs[i]) / cw), Lerp(vs[j], vs[j + 1], (y0 - ys[j]) / ch),
                    Lerp(us[i], us[i + 1], (x1 - xs[i]) / cw), Lerp(vs[j], vs[j + 1], (y1 - ys[j]) / ch));
                Quad(mesh, new Rect(x0, y0, x1 - x0, y1 - y0), cellUv, c, w);
            }
    }

    void Radial(UiMesh mesh, Rect r, Vector4 uv, Color c, in ToScreen w)
    {
        // A fan from the centre: the sweep's start and end points on the edge plus every corner between them.
        float start = FillOrigin switch { 0 => 180f, 1 => 90f, 3 => 270f, _ => 0f };
        float sweep = fillAmount * 360f * (FillClockwise ? 1 : -1);
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        var centre = new Vector2(r.X + hw, r.Y + hh);
        Vector2 Uv(Vector2 p)
        {
            float fx = r.Width > 0 ? (p.X - r.X) / r.Width : 0, fy = r.Height > 0 ? (p.Y - r.Y) / r.Height : 0;
            return new Vector2(uv.X + (uv.Z - uv.X) * fx, uv.Y + (uv.W - uv.Y) * fy);
        }
        Vector2 Edge(float deg)
        {
            float rad = deg * MathF.PI / 180f;
            var d = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
            float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.PositiveInfinity;
            float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.PositiveInfinity;
            return centre + d * MathF.Min(tx, ty);
        }
        float corner = MathF.Atan2(hw, hh) * 180f / MathF.PI;
        Span<float> corners = stackalloc float[] { corner, 180 - corner, 180 + corner, 360 - corner };
        Span<Vector2> pts = stackalloc Vector2[8];
        int n = 0;
        pts[n++] = Edge(start);
        // Walk the corners in sweep order within one turn from the start.
        Span<float> offs = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            float o = FillClockwise ? corners[i] - start : start - corners[i];
            offs[i] = ((o % 360f) + 360f) % 360f;
        }
        float total = MathF.Abs(sweep);
        for (int k = 0; k < 4; k++)
        {
            int best = -1;
            for (int i = 0; i < 4; i++)
                if (offs[i] >= 0 && (best < 0 || offs[i] < offs[best])) best = i;
            if (best < 0 || offs[best] >= total) break;
            pts[n++] = Edge(corners[best]);
            offs[best] = -1;
        }
        pts[n++] = Edge(start + sweep);
        int ci = mesh.AddVertex(w.At(centre.X, centre.Y), Uv(centre), c);
        int prev = mesh.AddVertex(w.At(pts[0].X, pts[0].Y), Uv(pts[0]), c);
        for (int i = 1; i < n; i++)
        {
            int cur = mesh.AddVertex(w.At(pts[i].X, pts[i].Y), Uv(pts[i]), c);
            mesh.AddTriangle(ci, prev, cur);
            prev = cur;
        }
    }
}
