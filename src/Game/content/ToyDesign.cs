using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>What kind of toy a design is built as.</summary>
public enum ToyForm { TwoSided, Board, OneSided, Keypad, Nut, Pencil, Spinner, Cube }

/// <summary>
/// One toy's look, read by everything that shows it: the level that plays it, its store and menu icon and
/// its model on the trading table. A pop-it design holds its outline, its colouring and its bubble pattern
/// (worked out once from the outline and kept), so all three match bubble for bubble.
/// </summary>
public sealed class ToyDesign
{
    public string Name { get; init; }
    public ToyForm Form { get; init; } = ToyForm.TwoSided;
    /// <summary>The outline at a given width.</summary>
    public Func<float, PopitOutline> Shape { get; init; } = PopitOutline.Circle;
    /// <summary>Width of the toy in its level.</summary>
    public float Width { get; init; } = 2.5f;
    /// <summary>Distance between neighbouring bubbles in the level.</summary>
    public float Cell { get; init; } = 0.4f;
    public float Thickness { get; init; } = 0.34f;
    /// <summary>A board laid out in a grid of this many columns and rows (0: bubbles fill the outline).</summary>
    public int Columns { get; init; }
    public int Rows { get; init; }
    public ToyPaint Paint { get; init; } = ToyPaint.Solid(ToyMaterials.Pink);
    /// <summary>Recolouring changes the body only.</summary>
    public bool Dimple { get; init; }
    /// <summary>A stem and a leaf on top (fruit).</summary>
    public bool Stem { get; init; }
    /// <summary>Keypads: presses needed, and the keys' columns and rows.</summary>
    public int Presses { get; init; }

    /// <summary>Bubble dome radius as a share of the cell.</summary>
    public const float BubbleShare = 0.39f;
    public const float BoardThickness = 0.2f;

    readonly object gate = new();
    PopitOutline outline;
    List<Vector2> bubbles;
    Texture2D bodyTexture;

    public bool IsPopit => Form is ToyForm.TwoSided or ToyForm.Board or ToyForm.OneSided;
    public float BubbleRadius => Cell * (Form == ToyForm.Board ? 0.4f : BubbleShare);
    float Rim => (Form == ToyForm.Board ? BoardThickness : Thickness) / 2f;

    public PopitOutline Outline
    {
        get { lock (gate) return outline ??= Columns > 0 ? GridOutline() : Shape(Width); }
    }

    /// <summary>The bubble centres on the front face (x, y in the level's units), top row first.</summary>
    public IReadOnlyList<Vector2> Bubbles
    {
        get
        {
            var o = Outline;
            lock (gate) return bubbles ??= Columns > 0 ? Grid() : PopitLayout.Even(o, Cell, BubbleRadius * PopitBubbleMesh.LipScale + Rim * 0.9f);
        }
    }

    /// <summary>A point of the toy in the coordinates its colouring is written in.</summary>
    public Vector2 PaintPoint(Vector2 p) => Outline.ShapePoint(p);

    public Color BodyAt(Vector2 p) => Paint.Body(PaintPoint(p));
    public Color BubbleAt(Vector2 p) => Paint.Bubble(PaintPoint(p));

    /// <summary>The body's colouring as a texture over the outline's square (null for one plain colour).</summary>
    public Texture2D BodyTexture
    {
        get
        {
            if (Paint.Plain) return null;
            var o = Outline;
            lock (gate)
            {
                if (bodyTexture is not null) return bodyTexture;
                // Stars need the finer texture; smooth colourings look the same at half of it.
                int size = Paint.Dark ? 256 : 128;
                var t = PaintBody(o, size);
                // The host may drop the pixels once it holds its copy: they are painted again the same.
                t.PaintedBy(() => PaintBody(o, size).Pixels);
                t.MarkChanged();
                return bodyTexture = t;
            }
        }
    }

    Texture2D PaintBody(PopitOutline o, int size)
    {
        float span = MathF.Max(o.Width, o.Height);
        var t = new Texture2D(size, size, Name + " body");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(((x + 0.5f) / size - 0.5f) * span, (0.5f - (y + 0.5f) / size) * span);
                t.SetPixel(x, y, BodyAt(p));
            }
        return t;
    }

    /// <summary>
    /// Lets go of the painted body texture (its pixels and its GPU copy) once no toy of this design shows:
    /// a session that plays every level would otherwise keep every colouring it ever painted.
    /// The next <see cref="BodyTexture"/> paints it again, pixel for pixel the same.
    /// </summary>
    public void ReleaseBodyTexture()
    {
        lock (gate)
        {
            bodyTexture?.ReleaseHostCopy();
            bodyTexture = null;
        }
    }

    PopitOutline GridOutline() =>
        PopitOutline.RoundedRect(Columns * Cell + Cell * 0.6f, Rows * Cell + Cell * 0.6f, Cell * 0.6f);

    List<Vector2> Grid()
    {
        var l = new List<Vector2>();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
                l.Add(new Vector2((c - (Columns - 1) / 2f) * Cell, ((Rows - 1) / 2f - r) * Cell));
        return l;
    }
}
