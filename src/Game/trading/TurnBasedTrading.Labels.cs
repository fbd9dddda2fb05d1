using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

public sealed partial class TurnBasedTrading
{
    // The count label of a list entry is the first text found on its child 1 or below it.
    static Text CountLabel(GameObject entry)
    {
        if (entry is null || entry.Transform.ChildCount < 2) return null;
        return entry.Transform.GetChild(1).GameObject.GetComponentInChildren<Text>(true);
    }

    static string GetCountLabel(GameObject entry) => CountLabel(entry)?.Value ?? "";

    static void SetCountLabel(GameObject entry, int n)
    {
        var label = CountLabel(entry);
        if (label is not null) label.Value = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
