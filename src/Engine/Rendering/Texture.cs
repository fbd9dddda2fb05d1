namespace BubbleBazaar.Engine;

/// <summary>RGBA8 pixels, row 0 at the top. Generated in code; the host uploads it on first use and after <see cref="MarkChanged"/>.</summary>
public sealed class Texture2D : EngineAsset
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>Width * Height * 4 bytes, R G B A, straight (not premultiplied) alpha.</summary>
    public byte[] Pixels { get; }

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
        Pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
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
