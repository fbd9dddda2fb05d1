using System.Collections.Generic;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

// The duel's way through the level flow: its view, its end and the same completion panel, without the
// five-times offer and without moving the level number.
public sealed partial class LevelManager
{
    public DuelGame duel;

    // The completion panel's own titles, put back when a level completes after a duel.
    string passTitle, failTitle;

    /// <summary>
    /// Shows the duel view and starts a duel against <paramref name="level"/> on the next board, or, with
    /// <paramref name="turnOver"/>, on the other face of the board just finished.
    /// </summary>
    public void PlayDuel(DuelLevel level, bool turnOver = false)
    {
        if (!Alive(duel)) return;
        Ads?.DestroyBannerAd();
        foreach (var l in Levels ?? System.Array.Empty<GameObject>()) SetActive(l, false);
        SetActive(LevelCompleteUI, false);
        SetActive(slider, false);
        SetActive(Ground, false);
        SetActive(itemContainer, false);
        SetActive(Timer, false);
        MoveCameraTo(defaultCamera);
        coins = Wallet.Balance(Settings);
        ShowCoins();
        duel.GameObject.SetActive(true);
        CurrentLevelGO = duel.GameObject;
        if (turnOver && duel.Level == level) duel.Next();
        else duel.Begin(level);
    }

    /// <summary>The completion panel's NEXT: another duel on the finished board turned over, or the next pop-it level.</summary>
    public void PlayNext()
    {
        SetActive(LevelCompleteUI, false);
        if (gametype.duelGame && Alive(duel)) PlayDuel(duel.Level, turnOver: true);
        else PlayPopits();
    }

    /// <summary>
    /// The end of a duel: pays <paramref name="reward"/> (0 for a loss or two players) with
    /// <paramref name="record"/>'s counts in the same transaction, and opens the completion panel.
    /// </summary>
    public void DuelComplete(int reward, bool cheer, string title, System.Action<ISettingsStore> record)
    {
        // The duel's pops land with its result.
        var count = record;
        record = st => { count?.Invoke(st); PlayRecord.SavePops(World); };
        coins = Wallet.Balance(Settings);
        SetActive(star, false);
        if (cheer)
        {
            if (Alive(confettiSuccess)) confettiSuccess.Play();
            if (reward > 0) PayAndCountUp(reward, record);
            else Settings.Atomically(() => record(Settings));
            PlaySound("win");
        }
        else
        {
            Settings.Atomically(() => record(Settings));
            PlaySound("failed");
            if (Alive(confettiFailed)) confettiFailed.Play();
        }
        StartSequence(DuelPanel(reward, cheer, title));
    }

    IEnumerator<Wait> DuelPanel(int reward, bool cheer, string title)
    {
        yield return Wait.Seconds(PanelDelay);
        SetTitles(cheer ? title : null, cheer ? null : title);
        SetActive(fail, !cheer);
        SetActive(pass, cheer);
        if (Alive(LevelUPText)) LevelUPText.SetActive(false);
        x5Temp = 0;
        x5Paid = true;
        ShowReward(reward);
        SetActive(LevelCompleteUI, true);
        SetActive(NextButton?.GameObject, false);
        SetActive(tradingHome, false);
        SetActive(x5coins, false);
        SetActive(goToGameType, true);
    }

    /// <summary>Sets the pass and fail titles (null: the panel's own) for the panel about to open.</summary>
    void SetTitles(string passText, string failText)
    {
        var p = TitleOf(pass);
        var f = TitleOf(fail);
        passTitle ??= p?.Value;
        failTitle ??= f?.Value;
        if (p is not null) p.Value = passText is null ? passTitle : UiKit.RainbowText(passText);
        if (f is not null) f.Value = failText ?? failTitle;
        if (Alive(LevelUPText) && passText is null) LevelUPText.SetActive(true);
    }

    static Text TitleOf(GameObject art) => Alive(art) ? art.Transform.Find("Title")?.GameObject.GetComponent<Text>() : null;
}
