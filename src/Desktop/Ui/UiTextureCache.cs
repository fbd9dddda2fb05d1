using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using XTexture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace BubbleBazaar.Desktop;

/// <summary>
/// GPU copies of engine textures for the UI, uploaded once (premultiplied alpha) and again when the
/// texture's version moves. The copy lives in <see cref="Engine.Texture2D.HostHandle"/>; when another part
/// of the host already keeps its own object there, a side table holds the UI's copy instead, so the two
/// never evict each other. Textures no larger than <see cref="AtlasSide"/> texels a side live on shared
/// atlas pages (<see cref="UiAtlasPacker"/>) and are drawn with their texture coordinates mapped onto the
/// page (<see cref="Mapped"/>); the rest, or a draw that samples outside 0 to 1, get a texture of their own.
/// </summary>
sealed class UiTextureCache : IDisposable
{
    /// <summary>The largest side kept on an atlas page: the toy icons and every small panel or badge.</summary>
    public const int AtlasSide = 160;
    const int PageSize = 512;

    sealed class Entry
    {
        public XTexture2D Texture;
        // The cache whose page the slot is on: another renderer's cache starts the texture afresh.
        public UiTextureCache Cache;
        public UiAtlasPacker.Slot? Slot;
        public int SlotWidth, SlotHeight;
        public int Version = int.MinValue;
        public bool Opaque;
        // One bit a texel, set where alpha is 255; and region answers already worked out.
        public ulong[] OpaqueBits = Array.Empty<ulong>();
        public readonly Dictionary<long, bool> Regions = new();
    }

    readonly GraphicsDevice device;
    readonly ConditionalWeakTable<Engine.Texture2D, Entry> side = new();
    byte[] scratch = Array.Empty<byte>(), bordered = Array.Empty<byte>();
    readonly UiAtlasPacker packer = new(PageSize, AtlasSide);
    readonly List<XTexture2D> pages = new();
    // Who holds which slot: a slot whose texture is gone is freed before a new page is made.
    readonly List<(WeakReference<Engine.Texture2D> Owner, Entry Entry)> placed = new();

    public UiTextureCache(GraphicsDevice device) { this.device = device; }

    /// <summary>A texture to draw with and how texture coordinates (0 to 1) map onto it.</summary>
    public readonly record struct Mapped(XTexture2D Texture, float ScaleU, float OffsetU, float ScaleV, float OffsetV)
    {
        public float U(float u) => OffsetU + u * ScaleU;
        public float V(float v) => OffsetV + v * ScaleV;
    }

    /// <summary>
    /// What to draw <paramref name="tex"/> with: its atlas page when it has a slot and
    /// <paramref name="inUnitSquare"/> (every coordinate the draw uses lies within 0 to 1, where the slot's
    /// border stands in for clamping), else a texture of its own.
    /// </summary>
    public Mapped Get(Engine.Texture2D tex, bool inUnitSquare = true)
    {
        var e = Fetch(tex);
        if (e.Slot is { } s && inUnitSquare)
        {
            float k = 1f / PageSize;
            return new Mapped(pages[s.Page], tex.Width * k, s.X * k, tex.Height * k, s.Y * k);
        }
        if (e.Texture is null) UploadOwn(tex, e);
        return new Mapped(e.Texture, 1, 0, 1, 0);
    }

    /// <summary>True when every pixel of the texture is fully opaque.</summary>
    public bool IsOpaque(Engine.Texture2D tex) => Fetch(tex).Opaque;

    /// <summary>
    /// True when linear sampling anywhere between the texture coordinates (u0, v0) and (u1, v1) (0 to 1,
    /// v down) reads only fully opaque texels: the texels under the region and the half texel around it.
    /// </summary>
    public bool RegionOpaque(Engine.Texture2D tex, float u0, float v0, float u1, float v1)
    {
        var e = Fetch(tex);
        if (e.Opaque) return true;
        int w = tex.Width, h = tex.Height;
        if (!(u1 >= u0 && v1 >= v0) || w <= 0 || h <= 0) return false;
        int x0 = Math.Clamp((int)MathF.Floor(u0 * w - 0.5f), 0, w - 1), x1 = Math.Clamp((int)MathF.Floor(u1 * w - 0.5f) + 1, 0, w - 1);
        int y0 = Math.Clamp((int)MathF.Floor(v0 * h - 0.5f), 0, h - 1), y1 = Math.Clamp((int)MathF.Floor(v1 * h - 0.5f) + 1, 0, h - 1);
        long key = ((long)x0 << 48) | ((long)x1 << 32) | ((long)y0 << 16) | (long)y1;
        if (e.Regions.TryGetValue(key, out bool known)) return known;
        bool all = true;
        for (int y = y0; y <= y1 && all; y++)
            for (int x = x0; x <= x1; x++)
            {
                int i = y * w + x;
                if ((e.OpaqueBits[i >> 6] & (1UL << (i & 63))) == 0) { all = false; break; }
            }
        e.Regions[key] = all;
        return all;
    }

    Entry Fetch(Engine.Texture2D tex)
    {
        Entry e;
        if (tex.HostHandle is Entry own) e = own;
        else if (tex.HostHandle is null) { e = new Entry(); tex.HostHandle = e; }
        else e = side.GetValue(tex, static _ => new Entry());
        bool atlas = packer.Fits(tex.Width, tex.Height);
        if (e.Cache != this)
        {
            e.Cache = this;
            e.Slot = null;
            e.Version = int.MinValue;
        }
        if (e.Texture is not null && (e.Texture.IsDisposed || e.Texture.GraphicsDevice != device ||
            e.Texture.Width != tex.Width || e.Texture.Height != tex.Height))
        {
            e.Texture.Dispose();
            e.Texture = null;
            e.Version = int.MinValue;
        }
        if (e.Slot is { } old && (e.SlotWidth != tex.Width || e.SlotHeight != tex.Height))
        {
            packer.Free(old);
            e.Slot = null;
            e.Version = int.MinValue;
        }
        if (atlas && e.Slot is null)
        {
            e.Slot = Place(tex.Width, tex.Height);
            e.SlotWidth = tex.Width;
            e.SlotHeight = tex.Height;
            placed.Add((new WeakReference<Engine.Texture2D>(tex), e));
            e.Version = int.MinValue;
        }
        else if (!atlas && e.Texture is null)
        {
            e.Texture = new XTexture2D(device, tex.Width, tex.Height, false, SurfaceFormat.Color);
            e.Version = int.MinValue;
        }
        if (e.Version != tex.Version)
        {
            Premultiply(tex, e);
            if (e.Slot is { } slot) UploadBordered(slot, tex.Width, tex.Height);
            if (e.Texture is not null) e.Texture.SetData(scratch);
            e.Version = tex.Version;
            // The opaque bits above answer the occlusion questions; a painted texture need not keep its pixels.
            tex.DropPixels();
        }
        return e;
    }

    /// <summary>A slot on a page, freeing the slots of textures gone before a new page is made.</summary>
    UiAtlasPacker.Slot Place(int w, int h)
    {
        var slot = packer.Place(w, h, mayAddPage: packer.PageCount == 0);
        if (slot is null)
        {
            for (int i = placed.Count - 1; i >= 0; i--)
            {
                if (placed[i].Owner.TryGetTarget(out _)) continue;
                if (placed[i].Entry.Slot is { } gone) packer.Free(gone);
                placed[i].Entry.Slot = null;
                placed.RemoveAt(i);
            }
            slot = packer.Place(w, h);
        }
        while (pages.Count < packer.PageCount) pages.Add(new XTexture2D(device, PageSize, PageSize, false, SurfaceFormat.Color));
        return slot.Value;
    }

    /// <summary>A draw needs the texture apart from its page: uploaded again from its pixels (painted again if dropped).</summary>
    void UploadOwn(Engine.Texture2D tex, Entry e)
    {
        e.Texture = new XTexture2D(device, tex.Width, tex.Height, false, SurfaceFormat.Color);
        Premultiply(tex, e);
        e.Texture.SetData(scratch);
        tex.DropPixels();
    }

    /// <summary>The texture's pixels premultiplied into <c>scratch</c>, and its opacity bits.</summary>
    void Premultiply(Engine.Texture2D tex, Entry e)
    {
        var src = tex.ReadPixels();
        if (scratch.Length != src.Length) scratch = new byte[src.Length];
        bool opaque = true;
        int texels = tex.Width * tex.Height;
        if (e.OpaqueBits.Length != (texels + 63) / 64) e.OpaqueBits = new ulong[(texels + 63) / 64];
        else Array.Clear(e.OpaqueBits);
        e.Regions.Clear();
        for (int i = 0; i + 3 < src.Length; i += 4)
        {
            int a = src[i + 3];
            opaque &= a == 255;
            if (a == 255 && i / 4 < texels) e.OpaqueBits[i >> 8] |= 1UL << ((i >> 2) & 63);
            scratch[i] = (byte)((src[i] * a + 127) / 255);
            scratch[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            scratch[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            scratch[i + 3] = (byte)a;
        }
        e.Opaque = opaque;
    }

    /// <summary>Writes <c>scratch</c> (w x h texels) into its slot with the edge texels repeated round it.</summary>
    void UploadBordered(UiAtlasPacker.Slot slot, int w, int h)
    {
        int bw = w + 2, bh = h + 2;
        if (bordered.Length != bw * bh * 4) bordered = new byte[bw * bh * 4];
        for (int y = 0; y < bh; y++)
        {
            int sy = Math.Clamp(y - 1, 0, h - 1);
            for (int x = 0; x < bw; x++)
            {
                int sx = Math.Clamp(x - 1, 0, w - 1);
                Buffer.BlockCopy(scratch, (sy * w + sx) * 4, bordered, (y * bw + x) * 4, 4);
            }
        }
        pages[slot.Page].SetData(0, new Microsoft.Xna.Framework.Rectangle(slot.X - 1, slot.Y - 1, bw, bh), bordered, 0, bordered.Length);
    }

    public void Dispose()
    {
        foreach (var p in pages) p.Dispose();
        pages.Clear();
    }
}
