using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Shows the chosen table model: child k + 1 of the trading ground is the model of table k.</summary>
public sealed class FidgetTable : Behaviour
{
    public void SetTable()
    {
        int k = Settings.GetInt("Table", 0);
        var t = Transform;
        for (int i = 1; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
        // A stored index with no model (a hand-edited file) falls back to the free table.
        int child = k + 1 >= 1 && k + 1 < t.ChildCount ? k + 1 : 1;
        if (child < t.ChildCount) t.GetChild(child).GameObject.SetActive(true);
    }
}
