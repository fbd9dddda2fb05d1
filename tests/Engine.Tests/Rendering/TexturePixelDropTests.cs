using System;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

/// <summary>
/// A texture whose painter is known may drop its pixels once the host uploaded them; whatever reads or
/// writes them afterwards must see the right picture.
/// </summary>
public sealed class TexturePixelDropTests
{
    static byte[] Paint(byte shade)
    {
        var px = new byte[3 * 2 * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(shade + i);
        return px;
    }

    static Texture2D Painted(byte shade)
    {
        var t = new Texture2D(3, 2, "t");
        Paint(shade).CopyTo(t.Pixels, 0);
        t.PaintedBy(() => Paint(shade));
        return t;
    }

    // An upload as the host does it: read, then offer the pixels back.
    static byte[] Upload(Texture2D t)
    {
        var copy = t.ReadPixels().ToArray();
        t.DropPixels();
        return copy;
    }

    [Theory]
    // what touches the texture after its first upload -> dropped after the next upload, and what it shows
    [InlineData("nothing", true, 10)]
    [InlineData("read back", true, 10)]
    [InlineData("write through Pixels", false, 99)]
    [InlineData("SetPixel", false, 10)]
    public void A_dropped_texture_shows_its_picture_and_a_written_one_keeps_the_writes(string touch, bool droppedAgain, byte firstByte)
    {
        var t = Painted(10);
        Assert.Equal(Paint(10), Upload(t));
        Assert.True(t.PixelsDropped);

        switch (touch)
        {
            case "read back":
                Assert.Equal(Paint(10), t.ReadPixels().ToArray());
                Assert.Equal(Paint(10)[5] / 255f, t.GetPixel(1, 0).G, 4);
                break;
            case "write through Pixels":
                Paint(99).CopyTo(t.Pixels, 0);
                t.MarkChanged();
                break;
            case "SetPixel":
                t.SetPixel(2, 1, new Color(0, 0, 0, 0));
                t.MarkChanged();
                break;
        }

        var uploaded = Upload(t);
        Assert.Equal(droppedAgain, t.PixelsDropped);
        Assert.Equal(firstByte, uploaded[0]);
        // Whatever the host uploads later (a new device, a released copy) is what it uploaded last.
        Assert.Equal(uploaded, Upload(t));
        if (touch == "SetPixel") Assert.Equal(new byte[4], uploaded.AsSpan(20, 4).ToArray());
        else Assert.Equal(touch == "write through Pixels" ? Paint(99) : Paint(10), uploaded);
    }

    [Fact]
    public void A_texture_without_a_painter_keeps_its_pixels()
    {
        var t = new Texture2D(2, 2);
        t.SetPixel(1, 1, Color.White);
        t.DropPixels();
        Assert.False(t.PixelsDropped);
        Assert.Equal(255, t.ReadPixels()[15]);
    }

    [Fact]
    public void A_painter_giving_another_size_is_refused_when_read()
    {
        var t = new Texture2D(3, 2, "odd");
        t.PaintedBy(() => new byte[4]);
        t.DropPixels();
        Assert.Throws<InvalidOperationException>(() => t.ReadPixels().ToArray());
    }

    public static TheoryData<string> Shapes() => new() { "rounded rect", "circle", "ring", "shadow", "gradient" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_dropped_shared_shape_is_painted_again_pixel_for_pixel(string shape)
    {
        Sprite Get() => shape switch
        {
            "rounded rect" => SpriteFactory.RoundedRect(9),
            "circle" => SpriteFactory.Circle(21),
            "shadow" => SpriteFactory.SoftShadow(7, 5),
            "ring" => SpriteFactory.Ring(30, 4),
            _ => SpriteFactory.VerticalGradient(Color.White, new Color(0.2f, 0.4f, 0.6f, 0.5f), 33),
        };
        var tex = Get().Texture;
        var before = Upload(tex);
        Assert.True(tex.PixelsDropped);
        Assert.Contains(before, b => b != 0);
        Assert.Equal(before, tex.ReadPixels().ToArray());
        Assert.Same(tex, Get().Texture);
    }
}
