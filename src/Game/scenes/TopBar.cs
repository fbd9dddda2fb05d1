using System.Globalization;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The top bar of the game scene: shows the stored balance and level when the scene starts, and its home
/// button only while a level is being played (not over the menu, the store or the completion panel).
/// </summary>
public sealed class TopBar : Behaviour
{
    public GameObject home;
    internal GameScene.Refs refs;

    protected override void Start()
    {
        var lm = LevelManager.Instance;
        if (lm is null) return;
        lm.UpdateCoins();
        if (Alive(lm.levelText)) lm.levelText.Value = lm.level.ToString(CultureInfo.InvariantCulture);
        Update();
    }

    protected override void Update()
    {
        if (!Alive(home)) return;
        var lm = LevelManager.Instance;
        bool playing = lm is not null && Alive(lm.CurrentLevelGO) && lm.CurrentLevelGO.ActiveInHierarchy
            && !Shown(lm.LevelCompleteUI) && !Shown(refs?.Menu) && !Shown(refs?.Screens?.StoreScreen);
        if (home.ActiveSelf != playing) home.SetActive(playing);
    }

    static bool Shown(GameObject go) => Alive(go) && go.ActiveInHierarchy;
}
