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
    }

    readonly GraphicsDevice device;
    readonly ConditionalWeakTable<Engine.Texture2D, Entry> side = new();
    byte[] scratch = Array.Empty<byte>();

    public UiTextureCache(GraphicsDevice device) { this.device = device; }

    public XTexture2D Get(Engine.Texture2D tex) => Fetch(tex).Texture;

    /// <summary>True when every pixel of the texture is fully opaque.</summary>
    public bool IsOpaque(Engine.Texture2D tex) => Fetch(tex).Opaque;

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
            var src = tex.Pixels;
            if (scratch.Length != src.Length) scratch = new byte[src.Length];
            bool opaque = true;
            for (int i = 0; i + 3 < src.Length; i += 4)
            {
                int a = src[i + 3];
                opaque &= a == 255;
                scratch[i] = (byte)((src[i] * a + 127) / 255);
                scratch[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
                scratch[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
                scratch[i + 3] = (byte)a;
            }
            e.Texture.SetData(scratch);
            e.Version = tex.Version;
            e.Opaque = opaque;
        }
        return e;
    }
}
