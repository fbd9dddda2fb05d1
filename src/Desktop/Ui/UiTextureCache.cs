using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using XTexture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace BubbleBazaar.Desktop;

/// <summary>
/// GPU copies of engine textures for the UI, uploaded once (premultiplied alpha) and again when the
/// texture's version moves. The copy lives in <see cref="Engine.Texture2D.HostHandle"/>; when another part
/// of the host already keeps its own object there, a side table holds the UI's copy instead, so the two
/// never evict each other.
/// </summary>
sealed class UiTextureCache
{
    sealed class Entry
    {
        public XTexture2D Texture;
        public int Version = int.MinValue;
        public bool Opaque;
        // One bit a texel, set where alpha is 255; and region answers already worked out.
        public ulong[] OpaqueBits = Array.Empty<ulong>();
        public readonly Dictionary<long, bool> Regions = new();
    }

    readonly GraphicsDevice device;
    readonly ConditionalWeakTable<Engine.Texture2D, Entry> side = new();
    byte[] scratch = Array.Empty<byte>();

    public UiTextureCache(GraphicsDevice device) { this.device = device; }

    public XTexture2D Get(Engine.Texture2D tex) => Fetch(tex).Texture;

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
        if (e.Texture is null || e.Texture.IsDisposed || e.Texture.GraphicsDevice != device ||
            e.Texture.Width != tex.Width || e.Texture.Height != tex.Height)
        {
            e.Texture?.Dispose();
            e.Texture = new XTexture2D(device, tex.Width, tex.Height, false, SurfaceFormat.Color);
            e.Version = int.MinValue;
        }
        if (e.Version != tex.Version)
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
            e.Texture.SetData(scratch);
            e.Version = tex.Version;
            e.Opaque = opaque;
            // The opaque bits above answer the occlusion questions; a painted texture need not keep its pixels.
            tex.DropPixels();
        }
        return e;
    }
}
