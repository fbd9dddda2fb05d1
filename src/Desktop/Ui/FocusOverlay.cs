using BubbleBazaar.Engine;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRectangle = Microsoft.Xna.Framework.Rectangle;
using XTexture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Draws what keys and the pad point at, over everything else: the focus ring around the focused control
/// or toy part (a violet rounded ring lined in white, so it reads on light and dark screens) and the
/// pad's soft cursor (a white dot that shrinks while A is held). The ring breathes for a moment after it
/// moves and then holds still, so a screen left alone with the focus on it can stop being drawn.
/// </summary>
public sealed class FocusOverlay : IDisposable
{
    const int RingSize = 64, RingCorner = 24, DotSize = 64;
    readonly SpriteBatch batch;
    readonly XTexture2D ring, dot;

    public FocusOverlay(GraphicsDevice device)
    {
        batch = new SpriteBatch(device);
        ring = Paint(device, RingSize, RingPixel);
        dot = Paint(device, DotSize, DotPixel);
    }

    /// <summary>How long the ring breathes after it moves, in seconds.</summary>
    public const double BreatheSeconds = 1.2;

    Rect ringRect;
    bool ringWasOn;
    double ringMovedAt = double.NegativeInfinity;

    /// <summary>
    /// Everything the overlay would draw at <paramref name="seconds"/>: whether the ring and the cursor show,
    /// where, and the ring's breathing size to the pixel. The host folds it into its idle check, so a focus
    /// that moves while nothing else does is drawn in the frame it moved.
    /// </summary>
    public ulong Signature(World world, int width, int height, double seconds)
    {
        var focus = world?.Input.Focus;
        var h = new SignatureHash();
        if (focus is null || width <= 0 || height <= 0) return h.Value;
        bool ringOn = focus.RingVisible, dotOn = focus.Cursor.Visible;
        h.Add(ringOn ? 1 : 0);
        h.Add(dotOn ? 1 : 0);
        if (ringOn)
        {
            var r = Track(focus.Focused.Rect, seconds);
            h.Add(r.X); h.Add(r.Y); h.Add(r.Width); h.Add(r.Height);
            h.Add((int)MathF.Round(Pad(seconds, Scale(width, height)) * 4f));
        }
        else ringWasOn = false;
        if (dotOn)
        {
            var p = focus.Cursor.Position;
            h.Add((int)MathF.Round(p.X)); h.Add((int)MathF.Round(p.Y));
            h.Add(focus.Cursor.Pressed ? 1 : 0);
        }
        return h.Value;
    }

    // Notes when the ring moved (or appeared), which restarts its breathing.
    Rect Track(Rect r, double seconds)
    {
        if (!ringWasOn || !r.Equals(ringRect))
            ringMovedAt = seconds;
        ringWasOn = true;
        ringRect = r;
        return r;
    }

    // The interface's own scale (a 720 x 1280 canvas fitted to the window), so the marks match the buttons.
    static float Scale(int width, int height) => MathF.Max(0.35f, MathF.Min(width / 720f, height / 1280f));

    // The ring's distance from its control: a breath that fades out after a move, then its resting gap.
    float Pad(double seconds, float k)
    {
        double since = seconds - ringMovedAt;
        float fade = since >= 0 && since < BreatheSeconds ? (float)(1 - since / BreatheSeconds) : 0f;
        return (6f + 2f * fade * MathF.Sin((float)since * 10f)) * k + 4f;
    }

    public void Draw(World world, int width, int height, double seconds)
    {
        var focus = world?.Input.Focus;
        if (focus is null || width <= 0 || height <= 0) return;
        bool ringOn = focus.RingVisible, dotOn = focus.Cursor.Visible;
        if (!ringOn && !dotOn) return;
        float k = Scale(width, height);
        batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        if (ringOn)
        {
            var r = Track(focus.Focused.Rect, seconds);
            float pad = Pad(seconds, k);
            // Engine rectangles are y-up from the bottom; the batch is y-down from the top.
            int x0 = (int)MathF.Floor(r.X - pad), x1 = (int)MathF.Ceiling(r.XMax + pad);
            int y0 = (int)MathF.Floor(height - r.YMax - pad), y1 = (int)MathF.Ceiling(height - r.Y + pad);
            NineSlice(new XRectangle(x0, y0, x1 - x0, y1 - y0), (int)MathF.Max(10, RingCorner * k));
        }
        if (dotOn)
        {
            var p = focus.Cursor.Position;
            float size = (focus.Cursor.Pressed ? 44f : 56f) * k + 10f;
            var dst = new XRectangle((int)(p.X - size / 2), (int)(height - p.Y - size / 2), (int)size, (int)size);
            batch.Draw(dot, dst, focus.Cursor.Pressed ? new XColor(255, 230, 245) : XColor.White);
        }
        batch.End();
    }

    void NineSlice(XRectangle d, int c)
    {
        c = Math.Min(c, Math.Min(d.Width, d.Height) / 2);
        const int s = RingCorner, m = RingSize - 2 * RingCorner;
        int[] sx = { 0, s, s + m }, sw = { s, m, s };
        int[] dx = { d.X, d.X + c, d.Right - c }, dw = { c, d.Width - 2 * c, c };
        int[] dy = { d.Y, d.Y + c, d.Bottom - c }, dh = { c, d.Height - 2 * c, c };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1) continue;
                if (dw[i] <= 0 || dh[j] <= 0) continue;
                batch.Draw(ring, new XRectangle(dx[i], dy[j], dw[i], dh[j]), new XRectangle(sx[i], sx[j], sw[i], sw[j]), XColor.White);
            }
    }

    static XTexture2D Paint(GraphicsDevice device, int size, Func<float, float, XColor> pixel)
    {
        var px = new XColor[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[y * size + x] = pixel(x + 0.5f, y + 0.5f);
        var tex = new XTexture2D(device, size, size);
        tex.SetData(px);
        return tex;
    }

    // Distance outside a rounded square (negative inside).
    static float RoundedBox(float x, float y, float half, float radius)
    {
        float qx = MathF.Abs(x - half) - (half - radius), qy = MathF.Abs(y - half) - (half - radius);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    static readonly XColor Edge = new(123, 63, 228), Light = XColor.White;

    static XColor RingPixel(float x, float y)
    {
        float d = RoundedBox(x, y, RingSize / 2f, RingCorner - 2);
        // From the outside in: a white halo 2 px, a violet band 6 px, a white line 2 px, then clear.
        float outer = Math.Clamp(0.5f - d, 0, 1);
        float inner = Math.Clamp(d + 10f + 0.5f, 0, 1);
        float a = outer * inner;
        var c = d > -2f || d < -8f ? Light : Edge;
        return new XColor(c.R, c.G, c.B, (byte)(a * 255));
    }

    static XColor DotPixel(float x, float y)
    {
        float r = MathF.Sqrt((x - DotSize / 2f) * (x - DotSize / 2f) + (y - DotSize / 2f) * (y - DotSize / 2f));
        const float radius = DotSize / 2f - 6f;
        if (r > radius)
        {
            // A soft shadow halo outside the dot.
            float a = Math.Clamp(1f - (r - radius) / 6f, 0, 1) * 0.35f;
            return new XColor((byte)40, (byte)20, (byte)60, (byte)(a * 255));
        }
        float edge = Math.Clamp(radius - r, 0, 1);
        var c = r > radius - 4f ? Edge : Light;
        byte alpha = (byte)((r > radius - 4f ? 1f : 0.85f) * edge * 255);
        return new XColor(c.R, c.G, c.B, alpha);
    }

    public void Dispose()
    {
        batch.Dispose();
        ring.Dispose();
        dot.Dispose();
    }
}
