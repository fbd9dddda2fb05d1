using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The table chooser: entry i selects table i (button on child 0) or, while locked, buys it (lock overlay
/// with the purchase control on child 1). Table 0 is free; the others are paid in coins.
/// </summary>
public sealed class TradingTable : Behaviour
{
    public GameObject[] tables = System.Array.Empty<GameObject>();
    public Text coins;

    public static int PriceOf(int index) => index switch { 1 => 1000, 2 => 1500, 3 => 2000, _ => -1 };

    public static string UnlockKey(int index) => "Table" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Start()
    {
        if (coins is not null) coins.Value = Settings.GetInt(CONSTANTS.COINS, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!Settings.HasKey("Table"))
        {
            // The free table is the one a new player is given.
            Settings.Atomically(() =>
            {
                Settings.SetInt(UnlockKey(0), 1);
                Settings.SetInt("Table", 0);
            });
        }
        for (int i = 0; i < tables.Length; i++)
            if (Settings.GetInt(UnlockKey(i), 0) != 0) ShowUnlocked(i);
    }

    public void SetTable(int index)
    {
        Settings.SetInt("Table", index);
        GameObject.SetActive(false);
    }

    /// <summary>Buys table <paramref name="index"/> with coins (no advert is shown).</summary>
    public void ShowRewardedVideo(int index)
    {
        int price = PriceOf(index);
        if (price < 0) return;
        // An unlocked table is never paid for twice.
        if (Settings.GetInt(UnlockKey(index), 0) != 0) { ShowUnlocked(index); return; }
        int balance = Settings.GetInt(CONSTANTS.COINS, 0);
        if (balance < price) return;
        Settings.Atomically(() =>
        {
            Settings.SetInt(CONSTANTS.COINS, balance - price);
            Settings.SetInt(UnlockKey(index), 1);
        });
        ShowUnlocked(index);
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
