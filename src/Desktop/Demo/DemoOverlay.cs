/*
 * Paints the demo's title, click label and button in one sprite batch over what is already in the
 * target. Draw takes the button's state from DemoController, converts its rectangle to top-left
 * pixels and has EnsurePill supply a white shape of that size. The shape is drawn three times with
 * different tints, as shadow, edge and face, and the text follows. The batch, fonts and shape
 * belong to this class and go in Dispose; the graphics device is the caller's.
 */
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRectangle = Microsoft.Xna.Framework.Rectangle;
using XTexture2D = Microsoft.Xna.Framework.Graphics.Texture2D;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace BubbleBazaar.Desktop;

/// <summary>Draws the demo's button and label over the scene (the demo's stand-in for a UI canvas).</summary>
public sealed class DemoOverlay : IDisposable
{
    readonly GraphicsDevice gd;
    readonly SpriteBatch batch;
    readonly FontSystem fonts;
    /// <summary>
    /// Null until the first Draw, then kept between frames together with the size it was made for.
    /// </summary>
    XTexture2D pill;
    int pillW, pillH;

    public DemoOverlay(GraphicsDevice gd, string fontsDir)
    {
        this.gd = gd;
        batch = new SpriteBatch(gd);
        fonts = new FontSystem();
        var bold = Path.Combine(fontsDir, "Quicksand-Bold.ttf");
        // A missing font file is not an error: fonts becomes null and Draw leaves out the text but
        // still paints the button.
        if (File.Exists(bold)) fonts.AddFont(File.ReadAllBytes(bold));
        else fonts = null;
    }

    public void Draw(DemoController demo, int width, int height)
    {
        // At 540x960 the rectangle's top edge is at 232.8 from the bottom, so the sprite starts at
        // y 727 and is 324 by 82 pixels.
        var r = demo.ButtonRect;
        // Engine rectangles have a bottom-left origin; sprite batches draw from the top left.
        var dest = new XRectangle((int)MathF.Round(r.X), (int)MathF.Round(height - r.YMax), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height));
        EnsurePill(dest.Width, dest.Height);

        // Secondary button colours; hover brightens, press darkens and sinks onto the bottom edge.
        var face = XColor.FromNonPremultiplied(0x6E, 0xC6, 0xFF, 255);
        // Held is tested first because a held button is also hovered.
        if (demo.ButtonHeld) face = XColor.FromNonPremultiplied(0x4F, 0xAF, 0xEF, 255);
        else if (demo.ButtonHover) face = XColor.FromNonPremultiplied(0x8A, 0xD2, 0xFF, 255);
        var edge = XColor.FromNonPremultiplied(0x3F, 0x96, 0xD6, 255);
        int depth = Math.Max(2, dest.Height / 13);

        // Deferred mode keeps the order of the calls, which the layering needs. AlphaBlend expects
        // premultiplied colours, as both the tints and the pill's pixels are.
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        var shadow = dest; shadow.Offset(0, depth + Math.Max(2, dest.Height / 10));
        batch.Draw(pill, shadow, XColor.FromNonPremultiplied(0x3A, 0x2E, 0x5C, 46));
        var bottom = dest; bottom.Offset(0, depth);
        batch.Draw(pill, bottom, edge);
        // Only the face moves. For a button 82 pixels high the depth is 6, so a press sinks it by
        // 4 and leaves 2 pixels of edge showing.
        var pressed = dest; if (demo.ButtonHeld) pressed.Offset(0, depth * 2 / 3);
        batch.Draw(pill, pressed, face);
        if (fonts is not null)
        {
            var buttonFont = fonts.GetFont(MathF.Max(14, dest.Height * 0.42f));
            const string text = "Press me";
            var size = buttonFont.MeasureString(text);
            // Centred on the moved face, not on dest, so the caption sinks with it.
            buttonFont.DrawText(batch, text, new XVector2(pressed.Center.X - size.X / 2, pressed.Center.Y - size.Y / 2), XColor.White);

            var labelFont = fonts.GetFont(MathF.Max(14, height * 0.032f));
            var label = demo.Label;
            var ls = labelFont.MeasureString(label);
            // Subtracting the text's own height puts its bottom 3% of the window height above the
            // button.
            labelFont.DrawText(batch, label, new XVector2(width / 2f - ls.X / 2, dest.Y - ls.Y - height * 0.03f), XColor.FromNonPremultiplied(0x3A, 0x2E, 0x5C, 255));

            var titleFont = fonts.GetFont(MathF.Max(16, height * 0.05f));
            const string title = "Bubble Bazaar";
            var ts = titleFont.MeasureString(title);
            titleFont.DrawText(batch, title, new XVector2(width / 2f - ts.X / 2, height * 0.07f), XColor.FromNonPremultiplied(0xFF, 0x6F, 0xA5, 255));
        }
        batch.End();
    }

    /// <summary>A white rounded rectangle at exactly the button's pixel size, rebuilt when that changes.</summary>
    void EnsurePill(int w, int h)
    {
        // The minimum keeps the texture from having a zero side. It comes before the comparison,
        // so the cached size is the clamped one.
        w = Math.Max(2, w); h = Math.Max(2, h);
        if (pill is not null && pillW == w && pillH == h) return;
        pill?.Dispose();
        pillW = w; pillH = h;
        float rad = h / 2f;
        var px = new XColor[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Finds the point on the pill's centre line nearest to this pixel's centre. The
                // distance from there decides whether the pixel is inside.
                float cx = Math.Clamp(x + 0.5f, rad, w - rad), cy = Math.Clamp(y + 0.5f, rad, h - rad);
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                // Smooths the rim over one pixel: a centre exactly rad away gets 0.5, half a pixel
                // further in gets 1 and half a pixel further out gets 0.
                float a = Math.Clamp(rad - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                // Coverage goes into all four channels, making premultiplied white that takes on
                // whatever tint it is drawn with.
                px[y * w + x] = new XColor(a, a, a, a);
            }
        pill = new XTexture2D(gd, w, h);
        pill.SetData(px);
    }

    public void Dispose()
    {
        batch.Dispose();
        // Null when nothing was ever drawn; fonts is null when the font file was not found.
        pill?.Dispose();
        fonts?.Dispose();
    }
}
