using System.Collections.Generic;
using BubbleBazaar.Engine;
using FontStashSharp;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace BubbleBazaar.Desktop;

/// <summary>
/// A label broken into positioned pieces: words wrapped to the rectangle's width, lines aligned, in screen
/// pixels measured from the rectangle's top-left corner, y down (how the font library draws). Kept in
/// <see cref="Graphic.HostCache"/> with the one before it, and rebuilt only when the label, its style or its size changes.
/// </summary>
sealed class UiTextLayout
{
    public struct Piece
    {
        public string Text;
        public DynamicSpriteFont Font;
        public XVector2 Position;
        public Engine.Color? Color;
    }

    public readonly List<Piece> Pieces = new();

    // The layout this label had before its last change: a label that flips between two texts (whose turn
    // it is, a rule line that flashes a warning) swaps back to it instead of laying the text out again.
    UiTextLayout previous;

    /// <summary>The layout of <paramref name="t"/> in a w x h pixel box, kept in its host cache.</summary>
    public static UiTextLayout For(Text t, float w, float h, float s, UiFonts fonts)
    {
        if (t.HostCache is not UiTextLayout layout)
        {
            layout = new UiTextLayout();
            t.HostCache = layout;
            layout.Build(t, w, h, s, fonts);
            return layout;
        }
        if (layout.Matches(t, w, h, s)) return layout;
        var other = layout.previous ?? new UiTextLayout();
        layout.previous = null;
        other.previous = layout;
        t.HostCache = other;
        if (!other.Matches(t, w, h, s)) other.Build(t, w, h, s, fonts);
        return other;
    }

    // What the layout was built for.
    string value;
    int fontSize;
    bool bold, rich, wrap, shrink;
    float width, height, scale, lineSpacing;
    TextAnchor alignment;

    public bool Matches(Text t, float w, float h, float s) =>
        ReferenceEquals(value, t.Value) && fontSize == t.FontSize && bold == t.Bold && rich == t.RichText && wrap == t.Wrap &&
        shrink == t.ShrinkToFit && width == w && height == h && scale == s && lineSpacing == t.LineSpacing && alignment == t.Alignment;

    struct Token
    {
        public string Text;
        public DynamicSpriteFont Font;
        public Engine.Color? Color;
        public float Width;
        public bool Space, Newline;
    }

    readonly List<Token> tokens = new();
    readonly List<(int start, int end, float width, float height)> lines = new();

    /// <summary>Lays out <paramref name="t"/> in a w x h pixel box; fonts are asked for at pixel sizes for crisp glyphs.</summary>
    public void Build(Text t, float w, float h, float s, UiFonts fonts)
    {
        value = t.Value; fontSize = t.FontSize; bold = t.Bold; rich = t.RichText; wrap = t.Wrap; shrink = t.ShrinkToFit;
        width = w; height = h; scale = s; lineSpacing = t.LineSpacing; alignment = t.Alignment;

        float factor = 1f;
        for (int attempt = 0; attempt < 12; attempt++)
        {
            Tokenise(t, s * factor, fonts);
            float total = Wrap(w, t.LineSpacing);
            bool fits = total <= h + 0.5f;
            if (fits && !t.Wrap) foreach (var l in lines) if (l.width > w + 0.5f) { fits = false; break; }
            if (!t.ShrinkToFit || fits || factor < 0.35f) { Place(w, h, total); return; }
            factor *= 0.9f;
        }
        Place(w, h, Wrap(w, t.LineSpacing));
    }

    void Tokenise(Text t, float s, UiFonts fonts)
    {
        tokens.Clear();
        foreach (var run in t.Runs)
        {
            var font = fonts.Get(run.Bold, (run.Size ?? t.FontSize) * s);
            var text = run.Text;
            int i = 0;
            while (i < text.Length)
            {
                char c = text[i];
                if (c == '\n') { tokens.Add(new Token { Newline = true, Font = font }); i++; continue; }
                if (c == '\r') { i++; continue; }
                int j = i;
                bool space = c == ' ';
                while (j < text.Length && text[j] != '\n' && text[j] != '\r' && (text[j] == ' ') == space) j++;
                var piece = text.Substring(i, j - i);
                float width = space ? fonts.SpaceWidth(font) * piece.Length : font.MeasureString(piece).X;
                tokens.Add(new Token { Text = piece, Font = font, Color = run.Color, Width = width, Space = space });
                i = j;
            }
        }
    }

    float Wrap(float maxWidth, float spacing)
    {
        lines.Clear();
        int start = 0;
        float x = 0, lineH = 0, total = 0;
        for (int i = 0; i < tokens.Count; i++)
        {
            var tk = tokens[i];
            lineH = MathF.Max(lineH, tk.Font.LineHeight * spacing);
            if (tk.Newline)
            {
                AddLine(start, i, x, lineH, ref total);
                start = i + 1; x = 0; lineH = 0;
                continue;
            }
            if (wrap && !tk.Space && x > 0 && x + tk.Width > maxWidth + 0.5f)
            {
                AddLine(start, i, x, lineH, ref total);
                start = i; x = 0; lineH = tk.Font.LineHeight * spacing;
            }
            if (tk.Space && x == 0 && i > start) continue; // no leading space on a wrapped line
            x += tk.Width;
        }
        if (start < tokens.Count || lines.Count == 0) AddLine(start, tokens.Count, x, lineH, ref total);
        return total;
    }

    void AddLine(int start, int end, float x, float h, ref float total)
    {
        // Trailing spaces do not count towards alignment.
        int e = end;
        while (e > start && tokens[e - 1].Space) { x -= tokens[e - 1].Width; e--; }
        if (h <= 0 && start < tokens.Count) h = tokens[Math.Min(start, tokens.Count - 1)].Font.LineHeight * lineSpacing;
        lines.Add((start, e, MathF.Max(0, x), h));
        total += h;
    }

    void Place(float w, float h, float total)
    {
        Pieces.Clear();
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float y = row switch { 0 => 0, 1 => (h - total) * 0.5f, _ => h - total };
        foreach (var (start, end, lw, lh) in lines)
        {
            float x = col switch { 0 => 0, 1 => (w - lw) * 0.5f, _ => w - lw };
            bool lineStart = true;
            for (int i = start; i < end; i++)
            {
                var tk = tokens[i];
                if (tk.Newline) continue;
                if (tk.Space && lineStart) continue;
                lineStart = false;
                if (!tk.Space)
                {
                    // Sit each piece on the line's baseline area: shorter fonts are pushed down to the bottom of the line.
                    float dy = lh - tk.Font.LineHeight * lineSpacing;
                    Pieces.Add(new Piece { Text = tk.Text, Font = tk.Font, Color = tk.Color, Position = new XVector2(MathF.Round(x), MathF.Round(y + dy * 0.8f)) });
                }
                x += tk.Width;
            }
            y += lh;
        }
    }
}

/// <summary>The two font faces at any pixel size.</summary>
sealed class UiFonts
{
    readonly FontSystem regular, bold;
    readonly Dictionary<DynamicSpriteFont, float> spaces = new();

    public UiFonts(string fontsDir)
    {
        var settings = new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 0, KernelHeight = 0, TextureWidth = 512, TextureHeight = 512 };
        regular = new FontSystem(settings);
        regular.AddFont(File.ReadAllBytes(Path.Combine(fontsDir, "Quicksand-Medium.ttf")));
        bold = new FontSystem(settings);
        bold.AddFont(File.ReadAllBytes(Path.Combine(fontsDir, "Quicksand-Bold.ttf")));
    }

    public DynamicSpriteFont Get(bool isBold, float pixelSize) =>
        (isBold ? bold : regular).GetFont(Math.Clamp(MathF.Round(pixelSize), 4, 400));

    public float SpaceWidth(DynamicSpriteFont f)
    {
        if (!spaces.TryGetValue(f, out var w))
        {
            w = f.MeasureString("a a").X - f.MeasureString("aa").X;
            if (w <= 0) w = f.FontSize * 0.25f;
            spaces[f] = w;
        }
        return w;
    }
}
