using StbImageSharp;

namespace BubbleBazaar.Window.Tests;

/// <summary>An RGB picture of the window (a screenshot file) with the pixel checks the window tests share.</summary>
public sealed class Picture
{
    readonly ImageResult img;
    Picture(ImageResult img) { this.img = img; }

    public static Picture Load(string path) => new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue));

    public int Width => img.Width;
    public int Height => img.Height;

    public (int r, int g, int b) At(int x, int y)
    {
        int i = 3 * (y * img.Width + x);
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    public (int r, int g, int b) At((int x, int y) p) => At(p.x, p.y);

    /// <summary>True when the pixel is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public bool Near((int x, int y) p, BubbleBazaar.Engine.Color c, int tolerance = 24)
    {
        var (r, g, b) = At(p);
        return Math.Abs(r - c.R * 255) < tolerance && Math.Abs(g - c.G * 255) < tolerance && Math.Abs(b - c.B * 255) < tolerance;
    }

    public void AssertNear((int x, int y) p, BubbleBazaar.Engine.Color c, string what, int tolerance = 24) =>
        Assert.True(Near(p, c, tolerance), $"{what}: pixel at {p} is {At(p)}, expected about ({c.R * 255:0},{c.G * 255:0},{c.B * 255:0})");
}
