using System.Numerics;
using BubbleBazaar.Engine;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRectangle = Microsoft.Xna.Framework.Rectangle;
using XTexture2D = Microsoft.Xna.Framework.Graphics.Texture2D;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Draws every canvas of a world over whatever is in the back buffer: images (simple, sliced, filled) from
/// the meshes the engine builds, labels through FontStashSharp (bold runs in Quicksand Bold, the rest in
/// Quicksand Medium), masks as scissor rectangles, drop shadows, and the controls' hover and press
/// visuals. Canvases draw by sort order, graphics in hierarchy order. The engine's screen is y-up; the
/// projection turns it into the window's y-down here and nowhere else.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    readonly GraphicsDevice device;
    readonly UiBatch batch;
    readonly UiTextureCache textures;
    readonly UiFonts fonts;
    readonly XTexture2D white;
    readonly UiMesh mesh = new();

    // Set while a label is drawn: where its glyph quads go.
    Matrix4x4 textMatrix;
    Engine.Rect textRect;
    float textScale;
    UiDrawItem textItem;

    public UiRenderer(GraphicsDevice device, string fontsDir)
    {
        this.device = device ?? throw new ArgumentNullException(nameof(device));
        batch = new UiBatch(device);
        textures = new UiTextureCache(device);
        fonts = new UiFonts(fontsDir);
        white = new XTexture2D(device, 1, 1);
        white.SetData(new[] { XColor.White });
    }

    /// <summary>Receives the font library's glyph quads and hands them to the renderer's batch.</summary>
    sealed class GlyphSink : IFontStashRenderer2
    {
        readonly UiRenderer owner;
        public GlyphSink(UiRenderer owner) { this.owner = owner; }
        public GraphicsDevice GraphicsDevice => owner.device;

        public void DrawQuad(XTexture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight) =>
            owner.Glyph(texture, topLeft, topRight, bottomLeft, bottomRight);
    }

    GlyphSink sink;

    /// <summary>Draws every canvas over the back buffer (<see cref="Prepare"/>, then <see cref="Submit"/>).</summary>
    public void Draw(World world, int backBufferWidth, int backBufferHeight)
    {
        Prepare(world, backBufferWidth, backBufferHeight);
        Submit();
    }

    /// <summary>What <see cref="Prepare"/> recorded.</summary>
    public readonly record struct Frame(ulong Signature, bool CoversScreen);

    int preparedWidth, preparedHeight;

    /// <summary>
    /// Lays out this frame's UI into the batch without drawing it. Graphics under the topmost opaque
    /// image that covers the whole screen are left out (they could not be seen), and
    /// <see cref="Frame.CoversScreen"/> says so: then nothing beneath the UI needs drawing either.
    /// Without <paramref name="hash"/> the frame's <see cref="Frame.Signature"/> is left 0 (a frame drawn anyway).
    /// </summary>
    public Frame Prepare(World world, int backBufferWidth, int backBufferHeight, bool hash = true)
    {
        preparedWidth = backBufferWidth;
        preparedHeight = backBufferHeight;
        var full = new XRectangle(0, 0, backBufferWidth, backBufferHeight);
        batch.Begin(1, 1, full);
        ahead.Clear();
        if (world is null || backBufferWidth <= 0 || backBufferHeight <= 0) return new Frame(batch.End(hash), false);
        world.UI.Refresh();
        float sw = world.Screen.Width > 0 ? world.Screen.Width : backBufferWidth;
        float sh = world.Screen.Height > 0 ? world.Screen.Height : backBufferHeight;
        batch.Begin(sw, sh, full);
        var canvases = world.UI.Canvases;
        var (firstCanvas, firstItem) = TopmostCover(canvases, sw, sh);
        // Where the UI covers the window its pixels are the frame's fill; over the 3D scene it is a few
        // panels, and finding what they hide costs the frame thread more than the rasterisers save.
        if (firstCanvas >= 0) FindOccluders(canvases, firstCanvas, firstItem, sw, sh, backBufferWidth, backBufferHeight);
        else occluders.Clear();
        int seq = 0;
        for (int ci = Math.Max(0, firstCanvas); ci < canvases.Count; ci++)
        {
            var list = canvases[ci].DrawList;
            for (int i = ci == firstCanvas ? firstItem : 0; i < list.Count; i++)
            {
                var item = list[i];
                var g = item.Graphic;
                if (!Drawn(item, full, sw, sh, out var scissor)) continue;
                seq += 2;
                batch.SetScissor(scissor);
                var shadow = g.GameObject.GetComponent<Shadow>();
                if (firstCanvas < 0) LookAhead(list, i, full, sw, sh);
                if (shadow is not null && shadow.Enabled)
                {
                    var s = item;
                    s.VisualOffset += shadow.EffectDistance * (canvases[ci].ScaleFactor * s.VisualScale);
                    DrawGraphic(g, s, shadow.EffectColor, seq);
                }
                DrawGraphic(g, item, null, seq + 1);
            }
        }
        return new Frame(batch.End(hash), firstCanvas >= 0);
    }

    /// <summary>Draws what <see cref="Prepare"/> laid out.</summary>
    public void Submit()
    {
        if (preparedWidth <= 0 || preparedHeight <= 0) return;
        var full = new XRectangle(0, 0, preparedWidth, preparedHeight);
        var oldViewport = device.Viewport;
        device.Viewport = new Viewport(full);
        batch.Submit();
        device.ScissorRectangle = full;
        device.RasterizerState = RasterizerState.CullCounterClockwise;
        device.Viewport = oldViewport;
    }

    readonly OpaqueBands rows = new(), columns = new();
    readonly UiOccluders occluders = new();
    readonly List<UiOccluders.Box> opaqueQuads = new();

    /// <summary>Whether an item is drawn at all, and under which scissor rectangle.</summary>
    bool Drawn(in UiDrawItem item, XRectangle full, float sw, float sh, out XRectangle scissor)
    {
        scissor = full;
        var g = item.Graphic;
        if (!g.IsAlive || !g.IsActiveAndEnabled || item.Alpha <= 0) return false;
        if (!item.Clipped) return true;
        scissor = ToScissor(item.Clip, sw, sh, full.Width, full.Height);
        return scissor.Width > 0 && scissor.Height > 0;
    }

    // Smaller opaque quads (a sliced image's corners, small icons) hide too little to pay for the look-ups.
    const float MinOccluderArea = 400;

    /// <summary>
    /// Records the quads every drawn image paints fully opaquely (full alpha, opaque texels under them),
    /// numbered as <see cref="Prepare"/> draws them, so what lies beneath them is left out.
    /// </summary>
    void FindOccluders(IReadOnlyList<Canvas> canvases, int firstCanvas, int firstItem, float sw, float sh, int bw, int bh)
    {
        occluders.Clear();
        var full = new XRectangle(0, 0, bw, bh);
        int seq = 0;
        for (int ci = Math.Max(0, firstCanvas); ci < canvases.Count; ci++)
        {
            var list = canvases[ci].DrawList;
            for (int i = ci == firstCanvas ? firstItem : 0; i < list.Count; i++)
            {
                var item = list[i];
                if (!Drawn(item, full, sw, sh, out _)) continue;
                seq += 2;
                AddOpaqueQuads(occluders, item, seq + 1, MinOccluderArea);
            }
        }
    }

    // Over the 3D scene only a panel drawn straight over its see-through drop shadow (a card's shadow image,
    // then its face) is looked for: the shadow's hidden interior is most of what such a screen blends in vain, and
    // looking one item ahead costs the frame thread next to nothing, where the full search does not pay.
    const float MinAheadArea = 4000;
    readonly UiOccluders ahead = new();

    /// <summary>
    /// Readies <see cref="ahead"/> for item <paramref name="i"/> of <paramref name="list"/>: when it is a
    /// see-through image (a shadow) and the next item an image at full alpha over a large part of it, what
    /// that image paints opaquely, so that part of this one is left out. The cheap tests come first: most
    /// items fail them, and a rectangle's world position costs a walk up its parents.
    /// </summary>
    void LookAhead(IReadOnlyList<UiDrawItem> list, int i, XRectangle full, float sw, float sh)
    {
        ahead.Clear();
        if (i + 1 >= list.Count) return;
        var cur = list[i];
        if (cur.Graphic is not Image cimg || cur.Shade(cimg.Color).A >= 0.999f) return;
        var next = list[i + 1];
        if (next.Graphic is not Image nimg || next.Shade(nimg.Color).A < 0.999f) return;
        if (cimg.RectTransform is not { } crt || nimg.RectTransform is not { } nrt) return;
        var a = crt.WorldRect;
        if (cur.Clipped) a = Overlap(a, cur.Clip);
        var both = Overlap(a, nrt.WorldRect);
        if (both.Width * both.Height < MinAheadArea || !Drawn(next, full, sw, sh, out _)) return;
        AddOpaqueQuads(ahead, next, 1, MinAheadArea);
    }

    static Engine.Rect Overlap(Engine.Rect a, Engine.Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y), x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return x1 > x0 && y1 > y0 ? new Engine.Rect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>Adds to <paramref name="into"/> the upright quads an item's image paints fully opaquely, numbered <paramref name="seq"/>.</summary>
    void AddOpaqueQuads(UiOccluders into, in UiDrawItem item, int seq, float minArea)
    {
        if (item.Graphic is not Image img || item.Shade(img.Color).A < 0.999f) return;
        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360) return;
        if (img.RectTransform is not { } rt || rt.WorldRect is var wr && wr.Width * wr.Height < minArea) return;
        mesh.Clear();
        img.PopulateMesh(mesh, item);
        var v = mesh.Vertices;
        if (v.Count == 0 || v.Count % 4 != 0 || mesh.Indices.Count != v.Count / 4 * 6) return;
        opaqueQuads.Clear();
        for (int k = 0; k < v.Count; k += 4)
        {
            UiVertex bl = v[k], tl = v[k + 1], tr = v[k + 2], br = v[k + 3];
            // Upright rectangles only, drawn at full alpha.
            if (bl.Position.X != tl.Position.X || tr.Position.X != br.Position.X || bl.Position.Y != br.Position.Y || tl.Position.Y != tr.Position.Y) continue;
            if (!(tr.Position.X > bl.Position.X && tr.Position.Y > bl.Position.Y)) continue;
            if ((tr.Position.X - bl.Position.X) * (tr.Position.Y - bl.Position.Y) < minArea) continue;
            if (MathF.Min(MathF.Min(bl.Color.A, tl.Color.A), MathF.Min(tr.Color.A, br.Color.A)) < 0.999f) continue;
            if (img.Sprite is { } sprite)
            {
                float u0 = MathF.Min(bl.UV.X, tr.UV.X), u1 = MathF.Max(bl.UV.X, tr.UV.X);
                float v0 = MathF.Min(bl.UV.Y, tr.UV.Y), v1 = MathF.Max(bl.UV.Y, tr.UV.Y);
                if (!textures.RegionOpaque(sprite.Texture, u0, v0, u1, v1)) continue;
            }
            opaqueQuads.Add(new UiOccluders.Box(bl.Position.X, bl.Position.Y, tr.Position.X, tr.Position.Y, seq));
        }
        into.AddQuads(opaqueQuads, item.Clipped ? item.Clip : null);
    }

    /// <summary>
    /// The topmost draw item from which up the screen is painted opaquely all over: one untransformed
    /// plain or opaque-textured image at full alpha holding the whole screen, or several that each reach
    /// across it and together leave no gap (a background under a banner). (-1, 0) when none.
    /// </summary>
    (int canvas, int item) TopmostCover(IReadOnlyList<Canvas> canvases, float sw, float sh)
    {
        rows.Clear();
        columns.Clear();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var list = canvases[ci].DrawList;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (!OpaqueRect(list[i], sw, sh, out var lo, out var hi)) continue;
                bool wide = lo.X <= 0 && hi.X >= sw, tall = lo.Y <= 0 && hi.Y >= sh;
                if ((wide && rows.Add(lo.Y, hi.Y, sh)) | (tall && columns.Add(lo.X, hi.X, sw))) return (ci, i);
            }
        }
        return (-1, 0);
    }

    /// <summary>The screen rectangle an item paints opaquely, when it is an axis-aligned rectangle.</summary>
    bool OpaqueRect(in UiDrawItem item, float sw, float sh, out Vector2 lo, out Vector2 hi)
    {
        lo = hi = default;
        if (item.Graphic is not Image img || !img.IsAlive || !img.IsActiveAndEnabled) return false;
        if (img.Type == ImageType.Filled && img.FillAmount < 1f) return false;
        if (img.PreserveAspect && img.Sprite is not null) return false;
        if (item.Shade(img.Color).A < 0.999f) return false;
        if (img.Sprite is not null && !textures.IsOpaque(img.Sprite.Texture)) return false;
        var rt = img.RectTransform;
        if (rt is null) return false;
        var m = rt.LocalToWorld;
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f || m.M11 <= 0 || m.M22 <= 0) return false;
        var r = rt.Rect;
        lo = item.ApplyVisual(Vector2.Transform(new Vector2(r.X, r.Y), m));
        hi = item.ApplyVisual(Vector2.Transform(new Vector2(r.XMax, r.YMax), m));
        if (item.Clipped)
        {
            lo = Vector2.Max(lo, new Vector2(item.Clip.X, item.Clip.Y));
            hi = Vector2.Min(hi, new Vector2(item.Clip.XMax, item.Clip.YMax));
        }
        return hi.X > lo.X && hi.Y > lo.Y;
    }

    static XRectangle ToScissor(Engine.Rect clip, float sw, float sh, int bw, int bh)
    {
        float kx = bw / sw, ky = bh / sh;
        int x0 = (int)MathF.Floor(clip.X * kx), x1 = (int)MathF.Ceiling(clip.XMax * kx);
        int yTop = (int)MathF.Floor(bh - clip.YMax * ky), yBottom = (int)MathF.Ceiling(bh - clip.Y * ky);
        x0 = Math.Clamp(x0, 0, bw); x1 = Math.Clamp(x1, 0, bw);
        yTop = Math.Clamp(yTop, 0, bh); yBottom = Math.Clamp(yBottom, 0, bh);
        return new XRectangle(x0, yTop, x1 - x0, yBottom - yTop);
    }

    /// <summary>Draws one graphic; <paramref name="flat"/> replaces its colours (a shadow pass), keeping the alpha shape.</summary>
    void DrawGraphic(Graphic g, in UiDrawItem item, Engine.Color? flat, int seq)
    {
        batch.Split();
        switch (g)
        {
            case Image img: DrawImage(img, item, flat, seq); break;
            case Text t: DrawText(t, item, flat); break;
        }
    }

    void DrawImage(Image img, in UiDrawItem item, Engine.Color? flat, int seq)
    {
        mesh.Clear();
        img.PopulateMesh(mesh, item);
        occluders.Hide(mesh, seq);
        if (ahead.Count > 0) ahead.Hide(mesh, 0);
        if (mesh.Indices.Count == 0) return;
        var map = new UiTextureCache.Mapped(white, 1, 0, 1, 0);
        if (img.Sprite is not null)
        {
            map = textures.Get(img.Sprite.Texture, InUnitSquare(mesh));
            batch.Note(img.Sprite.Texture.Version);
        }
        int baseIndex = batch.Reserve(map.Texture, mesh.Vertices.Count, mesh.Indices.Count);
        foreach (var v in mesh.Vertices)
        {
            var c = v.Color;
            if (flat is { } f) c = new Engine.Color(f.R, f.G, f.B, f.A * c.A);
            batch.Vertex(new VertexPositionColorTexture(new XVector3(v.Position.X, v.Position.Y, 0), Premultiplied(c), new XVector2(map.U(v.UV.X), map.V(v.UV.Y))));
        }
        foreach (var i in mesh.Indices) batch.Index(baseIndex + i);
    }

    /// <summary>Whether every texture coordinate of the mesh lies within 0 to 1 (where an atlas slot samples as the texture alone would).</summary>
    static bool InUnitSquare(UiMesh m)
    {
        foreach (var v in m.Vertices)
            if (!(v.UV.X >= 0f && v.UV.X <= 1f && v.UV.Y >= 0f && v.UV.Y <= 1f)) return false;
        return true;
    }

    void DrawText(Text t, in UiDrawItem item, Engine.Color? flat)
    {
        var rt = t.RectTransform;
        if (rt is null || t.Runs.Count == 0) return;
        var r = rt.Rect;
        // Glyphs are rasterised at the canvas scale; any further scale (a tween) stretches the quads
        // instead, so an animated label does not fill the atlas with a size per frame.
        float s = MathF.Max(1e-4f, t.Canvas?.ScaleFactor ?? 1f);
        float w = r.Width * s, h = r.Height * s;
        var layout = UiTextLayout.For(t, w, h, s, fonts);

        textMatrix = rt.LocalToWorld;
        textRect = r;
        textScale = s;
        textItem = item;
        foreach (var p in layout.Pieces)
        {
            var c = p.Color is { } rc ? new Engine.Color(rc.R, rc.G, rc.B, rc.A * t.Color.A) : t.Color;
            var shaded = item.Shade(c);
            if (flat is { } f) shaded = new Engine.Color(f.R, f.G, f.B, f.A * shaded.A);
            p.Font.DrawText(sink ??= new GlyphSink(this), p.Text, p.Position, Premultiplied(shaded));
        }
    }

    void Glyph(XTexture2D texture, in VertexPositionColorTexture topLeft, in VertexPositionColorTexture topRight,
        in VertexPositionColorTexture bottomLeft, in VertexPositionColorTexture bottomRight)
    {
        int b = batch.Reserve(texture, 4, 6);
        batch.Vertex(Place(topLeft));
        batch.Vertex(Place(topRight));
        batch.Vertex(Place(bottomLeft));
        batch.Vertex(Place(bottomRight));
        batch.Index(b); batch.Index(b + 1); batch.Index(b + 2);
        batch.Index(b + 1); batch.Index(b + 3); batch.Index(b + 2);
    }

    /// <summary>A glyph corner from the label's pixel space (top-left origin, y down) to the screen.</summary>
    VertexPositionColorTexture Place(in VertexPositionColorTexture v)
    {
        var local = new Vector2(textRect.X + v.Position.X / textScale, textRect.YMax - v.Position.Y / textScale);
        var world = Vector2.Transform(local, textMatrix);
        var p = textItem.ApplyVisual(world);
        return new VertexPositionColorTexture(new XVector3(p.X, p.Y, 0), v.Color, v.TextureCoordinate);
    }

    static XColor Premultiplied(Engine.Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        batch.Dispose();
        textures.Dispose();
        white.Dispose();
    }
}
