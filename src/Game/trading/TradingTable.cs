using System.Globalization;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The table chooser: entry i selects table i (button on child 0) or, while locked, buys it (lock overlay
/// with the purchase control on child 1). Table 0 is free; the others are paid in coins. The chooser's coin
/// label is a coin display, so it shows the stored balance after every change.
/// </summary>
public sealed class TradingTable : Behaviour, ICoinDisplay
{
    public GameObject[] tables = System.Array.Empty<GameObject>();
    public Text coins;

    /// <summary>Per entry, the mark shown on the table in use (optional).</summary>
    public GameObject[] inUse = System.Array.Empty<GameObject>();

    /// <summary>The coins-short dialog a price the player cannot pay opens (optional), and its line.</summary>
    public GameObject needCoins;
    public Text needCoinsText;

    public static int PriceOf(int index) => index switch { 1 => 1000, 2 => 1500, 3 => 2000, _ => -1 };

    public static string UnlockKey(int index) => "Table" + index.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        ShowBalance(Wallet.Balance(Settings));
        if (!Settings.HasKey(SavedKeys.Table))
        {
            // The free table is the one a new player is given.
            Settings.Atomically(() =>
            {
                Settings.SetInt(UnlockKey(0), 1);
                Settings.SetInt(SavedKeys.Table, 0);
            });
        }
        for (int i = 0; i < tables.Length; i++)
            if (Settings.GetInt(UnlockKey(i), 0) != 0) ShowUnlocked(i);
        MarkInUse();
    }

    protected override void OnEnable()
    {
        // Opened again later: the balance and the table in use as they are now.
        ShowBalance(Wallet.Balance(Settings));
        MarkInUse();
    }

    public void SetTable(int index)
    {
        Settings.SetInt(SavedKeys.Table, index);
        MarkInUse();
        GameObject.SetActive(false);
    }

    /// <summary>Buys table <paramref name="index"/> with coins (no advert is shown).</summary>
    public void ShowRewardedVideo(int index)
    {
        int price = PriceOf(index);
        if (price < 0) return;
        // An unlocked table is never paid for twice.
        if (Settings.GetInt(UnlockKey(index), 0) != 0) { ShowUnlocked(index); return; }
        if (Wallet.TrySpend(World, price, s => s.SetInt(UnlockKey(index), 1))) ShowUnlocked(index);
        else ShowShort(price);
    }

    void ShowShort(int price)
    {
        if (needCoins is null) return;
        if (needCoinsText is not null)
            needCoinsText.Value = string.Format(CultureInfo.InvariantCulture,
                "This table costs {0} coins.\nYou have {1}: play levels to earn more!", price, Wallet.Balance(Settings));
        UiKit.OpenModal(needCoins);
    }

    public void ShowBalance(int balance)
    {
        if (coins is not null) coins.Value = balance.ToString(CultureInfo.InvariantCulture);
    }

    void MarkInUse()
    {
        int chosen = Settings.GetInt(SavedKeys.Table, 0);
        for (int i = 0; i < inUse.Length; i++)
            if (inUse[i] is { } mark && mark.ActiveSelf != (i == chosen)) mark.SetActive(i == chosen);
    }

    void ShowUnlocked(int i)
    {
        if (i < 0 || i >= tables.Length || tables[i] is null) return;
        var t = tables[i].Transform;
        if (t.ChildCount > 0)
        {
            var b = t.GetChild(0).GameObject.GetComponent<Button>();
            if (b is not null) b.Interactable = true;
        }
        if (t.ChildCount > 1) t.GetChild(1).GameObject.SetActive(false);
    }
}
