/*
 * Names where a banner can sit and how large it is, with two ready-made sizes.
 */
namespace BubbleBazaar.Engine;

public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>A banner's size in canvas units; a smart banner spans the full width.</summary>
public sealed class AdSize
{
    public int Width { get; }
    public int Height { get; }
    public bool IsFullWidth { get; }

    AdSize(int width, int height, bool fullWidth) { Width = width; Height = height; IsFullWidth = fullWidth; }

    public AdSize(int width, int height) : this(width, height, false) { }

    public static readonly AdSize Banner = new(320, 50, false);
    /// <summary>
    /// The width is 0 because the strip is anchored to both sides of the window; AdViews lays it
    /// out from the height of 100.
    /// </summary>
    public static readonly AdSize SmartBanner = new(0, 100, true);

    public override string ToString() => IsFullWidth ? "SmartBanner" : $"{Width}x{Height}";
}
