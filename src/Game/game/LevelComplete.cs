using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>The completion panel's own bookkeeping of "TradeDone", each time the panel opens.</summary>
public sealed class LevelComplete : Behaviour
{
    protected override void OnEnable()
    {
        if (!gametype.popitGame) Settings.SetInt(SavedKeys.TradeDone, 0);
        else if (Settings.GetInt(SavedKeys.TradeDone, 0) <= 0) Settings.SetInt(SavedKeys.TradeDone, 1);
    }
}
