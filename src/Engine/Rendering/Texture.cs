namespace BubbleBazaar.Engine;

/// <summary>RGBA8 pixels, row 0 at the top. Generated in code; the host uploads it on first use and after <see cref="MarkChanged"/>.</summary>
public sealed class Texture2D : EngineAsset
{
    public int Width { get; }
    public int Height { get; }

    byte[]? pixels;
    Func<byte[]>? repaint;

    /// <summary>
    /// Width * Height * 4 bytes, R G B A, straight (not premultiplied) alpha, for reading and writing. Whoever
    /// takes the array may write into it, so the texture forgets its painter (see <see cref="PaintedBy"/>)
    /// and keeps these pixels from now on.
    /// </summary>
    public byte[] Pixels
    {
        get
        {
            var px = Held();
            repaint = null;
            return px;
        }
    }

    /// <summary>The pixels for reading only (an upload): paints them again if they were dropped.</summary>
    public ReadOnlySpan<byte> ReadPixels() => Held();

    byte[] Held()
    {
        if (pixels is null)
        {
            var px = repaint!();
            if (px.Length != Width * Height * 4) throw new InvalidOperationException($"texture '{Name}' was painted again at a different size");
            pixels = px;
        }
        return pixels;
    }

    /// <summary>True while the pixels are not held (dropped after upload; painted again when read).</summary>
    public bool PixelsDropped => pixels is null;

    /// <summary>
    /// Names a pure function that paints this texture's current pixels again, so <see cref="DropPixels"/>
    /// may free them once the host holds its copy. Any write access (<see cref="Pixels"/>, <see cref="SetPixel"/>)
    /// forgets it.
    /// </summary>
    public void PaintedBy(Func<byte[]> paint) => repaint = paint ?? throw new ArgumentNullException(nameof(paint));

    /// <summary>Frees the pixels when a painter can make them again; otherwise keeps them.</summary>
    public void DropPixels()
    {
        if (repaint is not null) pixels = null;
    }

    public bool Smooth = true;
    public bool Repeat;
    public bool Mipmaps;
    public int Version { get; private set; }
    public object? HostHandle { get; set; }

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Name = name;
        pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        var px = Pixels;
        px[i] = ToByte(c.R); px[i + 1] = ToByte(c.G); px[i + 2] = ToByte(c.B); px[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        var px = Held();
        return new Color(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, px[i + 3] / 255f);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void MarkChanged() => Version++;

    /// <summary>Frees the host's copy now (a disposable <see cref="HostHandle"/>); a later draw uploads it again.</summary>
    public void ReleaseHostCopy()
    {
        if (HostHandle is IDisposable d) d.Dispose();
        HostHandle = null;
    }
}

/// <summary>
/// A region of a texture used by UI images. <see cref="Border"/> (left, bottom, right, top, in texture pixels)
/// marks the nine-slice margins kept unscaled when the image is drawn sliced.
/// </summary>
public sealed class Sprite : EngineAsset
{
    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public System.Numerics.Vector4 Border { get; }

    /// <summary>Texture pixels per canvas unit (2 for art drawn at twice the canvas size).</summary>
    public float PixelsPerUnit { get; }

    public Sprite(Texture2D texture, Rect? rect = null, System.Numerics.Vector4 border = default, float pixelsPerUnit = 1f, string name = "")
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
        Name = string.IsNullOrEmpty(name) ? texture.Name : name;
    }

    /// <summary>Size in canvas units (what an image's native size is).</summary>
    public System.Numerics.Vector2 NativeSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
}
