using System.Globalization;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Shows the stored balance and level on the top bar when the scene starts.</summary>
public sealed class TopBarStart : Behaviour
{
    protected override void Start()
    {
        var lm = LevelManager.Instance;
        if (lm is null) return;
        lm.UpdateCoins();
        if (Alive(lm.levelText)) lm.levelText.Value = lm.level.ToString(CultureInfo.InvariantCulture);
    }
}
