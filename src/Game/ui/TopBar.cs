using System.Globalization;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The top bar of the game scene: shows the stored balance and level when the scene starts, and its home
/// button only while a level is being played with no screen of the menu layer's stack over it. The
/// first-level hint shows while the very first pop-it level is played, until a completion hides it.
/// </summary>
public sealed class TopBar : Behaviour
{
    public GameObject home;
    public GameObject hint;
    internal GameScene.Refs refs;
    bool hintDue, hintShown;
    int shownLevel = int.MinValue;

    protected override void Start()
    {
        var lm = LevelManager.Instance;
        if (lm is null) return;
        lm.UpdateCoins();
        hintDue = lm.level <= 1;
        Update();
    }

    protected override void Update()
    {
        var lm = LevelManager.Instance;
        // A level is up (a pop-it level shown, or the trading view's table ground) with no screen over it.
        bool playing = lm is not null && (Shown(lm.CurrentLevelGO) || Shown(lm.Ground))
            && refs?.Screens?.UIManager is { } ui && ui.Top is null;
        if (Alive(home) && home.ActiveSelf != playing) home.SetActive(playing);

        // The level manager shows the level when a trading level starts; the pop-it game needs it too.
        if (lm is not null && lm.level != shownLevel && Alive(lm.levelText))
        {
            shownLevel = lm.level;
            lm.levelText.Value = shownLevel.ToString(CultureInfo.InvariantCulture);
        }

        if (!Alive(hint)) return;
        // Someone else hid the hint (a completion): it is done for this scene.
        if (hintShown && !hint.ActiveSelf) { hintDue = false; hintShown = false; }
        bool show = hintDue && playing && gametype.popitGame;
        if (show != hint.ActiveSelf) { hint.SetActive(show); hintShown = show; }
    }

    static bool Shown(GameObject go) => Alive(go) && go.ActiveInHierarchy;
}
