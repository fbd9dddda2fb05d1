/*
 * Turns label markup into a flat list of styled runs in one left-to-right pass. Parse gathers
 * plain characters in a buffer, and at a '<' asks TryTag whether the text up to the next '>' is a
 * usable tag. If it is, Flush emits the buffered text first and ApplyTag changes the stack of open
 * tags afterwards. That order matters, because a run takes its style from the stack as it stands
 * at the flush.
 */
using System.Collections.Generic;
using System.Globalization;

namespace BubbleBazaar.Engine;

/// <summary>A stretch of text with one style. Null colour or size means the label's own.</summary>
public readonly record struct TextRun(string Text, bool Bold, Color? Color, int? Size);

/// <summary>
/// Parses the label markup: &lt;b&gt;…&lt;/b&gt;, &lt;i&gt;…&lt;/i&gt; (shown upright), &lt;color=#RRGGBB[AA]&gt; or
/// &lt;color=name&gt;…&lt;/color&gt;, &lt;size=n&gt;…&lt;/size&gt;. Tags nest; anything that is not a well-formed tag
/// (an unknown name, a bad value, a closing tag with nothing open) stays in the text as typed.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Lookup ignores case; a name missing here makes TryTag reject the tag.
    /// </summary>
    static readonly Dictionary<string, Color> named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = new Color(1, 0, 0), ["green"] = new Color(0, 0.5f, 0),
        ["blue"] = new Color(0, 0, 1), ["yellow"] = new Color(1, 0.92f, 0.016f), ["orange"] = new Color(1, 0.65f, 0),
        ["grey"] = new Color(0.5f, 0.5f, 0.5f), ["gray"] = new Color(0.5f, 0.5f, 0.5f),
    };

    enum Kind { Bold, Italic, Color, Size }

    /// <summary>Parses <paramref name="text"/> into runs (appended to <paramref name="runs"/>), merging equal neighbours.</summary>
    public static void Parse(string text, bool bold, List<TextRun> runs)
    {
        if (string.IsNullOrEmpty(text)) return;
        var stack = new List<(Kind kind, Color color, int size)>();
        var sb = new System.Text.StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // A rejected tag costs just its '<', which is kept as text while the scan resumes
                // right after it. In "<<b>x" the first try sees the name "<b" and fails, the
                // second sees "b" and succeeds.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), stack, out var push))
                {
                    Flush(runs, sb, bold, stack);
                    ApplyTag(stack, push);
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush(runs, sb, bold, stack);
    }

    public static List<TextRun> Parse(string text, bool bold = false)
    {
        var l = new List<TextRun>();
        Parse(text, bold, l);
        return l;
    }

    /// <summary>The text without markup.</summary>
    public static string Strip(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.Text);
        return sb.ToString();
    }

    readonly record struct TagOp(bool Closing, Kind Kind, Color Color, int Size);


    /// <summary>
    /// Leaves the stack unchanged, reading it just to check that a closing tag has something to
    /// close.
    /// </summary>
    static bool TryTag(ReadOnlySpan<char> tag, List<(Kind kind, Color color, int size)> stack, out TagOp op)
    {
        op = default;
        if (tag.Length == 0) return false;
        bool closing = tag[0] == '/';
        if (closing) tag = tag[1..];
        int eq = tag.IndexOf('=');
        var name = eq >= 0 ? tag[..eq] : tag;
        var value = eq >= 0 ? tag[(eq + 1)..].Trim('"') : ReadOnlySpan<char>.Empty;
        Kind kind;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = Kind.Bold;
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) kind = Kind.Italic;
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) kind = Kind.Color;
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = Kind.Size;
        else return false;
        if (closing)
        {
            if (eq >= 0) return false;
            for (int k = stack.Count - 1; k >= 0; k--)
                if (stack[k].kind == kind) { op = new TagOp(true, kind, default, 0); return true; }
            return false;
        }
        switch (kind)
        {
            case Kind.Bold or Kind.Italic:
                if (eq >= 0) return false;
                op = new TagOp(false, kind, default, 0);
                return true;
            case Kind.Color:
            {
                if (value.Length == 0) return false;
                Color c;
                if (value[0] == '#')
                {
                    // The length includes the '#': 7 for RRGGBB, 9 with AA. Length and digits are
                    // checked before FromHex sees the value.
                    if (value.Length != 7 && value.Length != 9) return false;
                    foreach (var h in value[1..]) if (!char.IsAsciiHexDigit(h)) return false;
                    c = Color.FromHex(value.ToString());
                }
                else if (!named.TryGetValue(value.ToString(), out c)) return false;
                op = new TagOp(false, kind, c, 0);
                return true;
            }
            default:
            {
                // NumberStyles.None accepts digits alone, so "+12" and " 12" fail, as do 0 and
                // 1001.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0 || n > 1000) return false;
                op = new TagOp(false, kind, default, n);
                return true;
            }
        }
    }

    /// <summary>
    /// Closes the innermost open tag of the kind, even if other tags were opened after it: in
    /// "&lt;b&gt;&lt;color=red&gt;x&lt;/b&gt;y" the y stays red but is no longer bold.
    /// </summary>
    static void ApplyTag(List<(Kind kind, Color color, int size)> stack, TagOp op)
    {
        if (!op.Closing) { stack.Add((op.Kind, op.Color, op.Size)); return; }
        for (int k = stack.Count - 1; k >= 0; k--)
            if (stack[k].kind == op.Kind) { stack.RemoveAt(k); return; }
    }

    /// <summary>
    /// Walks the stack from the outermost tag inwards, so the innermost colour or size wins. Bold
    /// holds if the caller or an open tag asks for it, and italic sets nothing.
    /// </summary>
    static void Flush(List<TextRun> runs, System.Text.StringBuilder sb, bool bold, List<(Kind kind, Color color, int size)> stack)
    {
        if (sb.Length == 0) return;
        bool b = bold;
        Color? color = null;
        int? size = null;
        foreach (var (kind, c, s) in stack)
        {
            if (kind == Kind.Bold) b = true;
            else if (kind == Kind.Color) color = c;
            else if (kind == Kind.Size) size = s;
        }
        var text = sb.ToString();
        sb.Clear();
        if (runs.Count > 0)
        {
            var last = runs[^1];
            // Tags that leave the style as it was do not split the text: "a<i>b</i>c" gives one
            // run, "abc". The last run may also be one the caller's list already held.
            if (last.Bold == b && last.Color == color && last.Size == size)
            {
                runs[^1] = last with { Text = last.Text + text };
                return;
            }
        }
        runs.Add(new TextRun(text, b, color, size));
    }
}
