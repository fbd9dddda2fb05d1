using System.Collections.Generic;

namespace BubbleBazaar.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text label. <see cref="Value"/> may carry markup (see <see cref="RichText"/>) when
/// <see cref="RichText"/> is on. Lines wrap at word boundaries to the rectangle's width unless
/// <see cref="Wrap"/> is off; <see cref="ShrinkToFit"/> scales the text down until it fits the rectangle.
/// Labels are not raycast targets unless asked, so a caption never blocks the scene under it.
/// </summary>
public class Text : Graphic
{
    string value = "";
    bool richText = true, bold;
    List<TextRun>? runs;

    public Text()
    {
        Color = Color.FromHex("#3A2E5C");
        RaycastTarget = false;
    }

    /// <summary>The label's string (markup included).</summary>
    public string Value
    {
        get => value;
        set { value = value ?? ""; if (this.value == value) return; this.value = value; runs = null; }
    }

    public int FontSize = 32;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public bool Wrap = true;
    public bool ShrinkToFit;
    /// <summary>Line height as a multiple of the font's own.</summary>
    public float LineSpacing = 1f;

    /// <summary>Whether the whole label uses the bold face.</summary>
    public bool Bold { get => bold; set { if (bold == value) return; bold = value; runs = null; } }

    public bool RichText { get => richText; set { if (richText == value) return; richText = value; runs = null; } }

    /// <summary>The styled runs of the current string (cached until the string or style changes).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (runs is null)
            {
                runs = new List<TextRun>();
                if (richText) Engine.RichText.Parse(value, bold, runs);
                else if (value.Length > 0) runs.Add(new TextRun(value, bold, null, null));
            }
            return runs;
        }
    }

    /// <summary>The string without markup.</summary>
    public string PlainText
    {
        get
        {
            var r = Runs;
            if (r.Count == 1) return r[0].Text;
            var sb = new System.Text.StringBuilder();
            foreach (var x in r) sb.Append(x.Text);
            return sb.ToString();
        }
    }

    protected internal override void OnCloned(Component original) { base.OnCloned(original); runs = null; }
}
