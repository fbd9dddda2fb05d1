using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Fills the tables panel: a coin pill and one row per table model. Each row's child 0 is the select
/// button, child 1 the lock overlay with the coin purchase, as the chooser expects.
/// </summary>
public static class TableChooser
{
    public static TradingTable Build(GameObject panel, Transform content, Transform modalLayer = null)
    {
        var chooser = panel.AddComponent<TradingTable>();
        chooser.coins = UiKit.CoinPill(content, "Coins", UiKit.Top, new Vector2(0, -66));
        int n = TradingTableModels.Names.Length;
        chooser.tables = new GameObject[n];
        chooser.inUse = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            int index = i;
            // Rows start clear of the balance pill above them.
            var row = UiKit.Node(content, "Table" + i, UiKit.Top, new Vector2(560, 124), new Vector2(0, -150 - i * 134));
            var select = UiKit.Button(row.Transform, "Select", TradingTableModels.Names[i].ToUpperInvariant(), ButtonStyle.White,
                UiKit.Center, new Vector2(560, 120), Vector2.Zero, () => chooser.SetTable(index));
            UiKit.Image(select.Transform, "Preview", Preview(i), Color.White, UiKit.Left, new Vector2(104, 96), new Vector2(64, 2));
            select.Interactable = false;
            // The name sits beside the preview, clear of the purchase button.
            var name = UiKit.LabelOf(select);
            name.Alignment = TextAnchor.MiddleLeft;
            ((RectTransform)name.Transform).AnchoredPosition += new Vector2(176, 0);
            // The table in use carries a tick where the price would be.
            var inUse = UiKit.Pill(select.Transform, "InUse", null, "IN USE", UiKit.Right, new Vector2(170, 60), new Vector2(-18, 2));
            inUse.Color = Theme.SuccessEdge;
            chooser.inUse[i] = inUse.Transform.Parent.Parent.GameObject;
            chooser.inUse[i].SetActive(false);

            var lockGo = UiKit.Node(row.Transform, "Lock", UiKit.Center, new Vector2(560, 120));
            UiKit.Rounded(lockGo.Transform, "Veil", Theme.Backdrop.WithAlpha(0.35f), UiKit.Center, new Vector2(560, 120), raycast: true);
            // The padlock sits centred on the preview it covers.
            UiKit.Icon(lockGo.Transform, "Padlock", UiIcons.Lock, 56, new Vector2(64 + (104 - 56) / 2f, 2), Color.White, UiKit.Left);
            int price = TradingTable.PriceOf(i);
            if (price > 0)
                // A smaller figure than the button's own size keeps it clear of its coin.
                UiKit.Button(lockGo.Transform, "Buy", price.ToString(System.Globalization.CultureInfo.InvariantCulture), ButtonStyle.Coin,
                    UiKit.Right, new Vector2(220, 92), new Vector2(-18, 0), () => chooser.ShowRewardedVideo(index), UiIcons.Coin, 36);
            chooser.tables[i] = row;
        }
        if (modalLayer is not null) BuildNeedCoins(modalLayer, chooser);
        return chooser;
    }

    // The store's coins-short look, for a table price the player cannot pay.
    static void BuildNeedCoins(Transform layer, TradingTable chooser)
    {
        var db = UiKit.Modal(layer, "TableNeedCoins", new Vector2(600, 520), "NEED COINS?", out var card);
        var ct = card.Transform;
        UiKit.Icon(ct, "Coin", UiIcons.Coin, 120, new Vector2(0, 70));
        chooser.needCoinsText = UiKit.Label(ct, "Body", "", Theme.BodySize, Theme.TextDark, UiKit.Center, new Vector2(540, 110), new Vector2(0, -50));
        UiKit.Button(ct, "Ok", "OK", ButtonStyle.Primary, UiKit.Bottom, new Vector2(300, 100), new Vector2(0, 40), () => UiKit.CloseModal(db));
        chooser.needCoins = db;
    }

    static readonly Sprite[] previews = new Sprite[4];

    // A top view of each table in its own colours.
    static Sprite Preview(int i)
    {
        if (previews[i] is not null) return previews[i];
        var p = new IconPainter(104, 96, "table " + i);
        var (body, inlay, _) = TradingTableModels.Colours(i);
        float corner = i == 1 ? 34 : i == 2 ? 10 : 18;
        var c = new Vector2(52, 48);
        p.Shadow(IconPainter.RoundRect(c, new Vector2(44, 38), corner), Theme.Shadow, 5, new Vector2(0, 4));
        p.Fill(IconPainter.RoundRect(c, new Vector2(44, 38), corner), body);
        p.Fill(IconPainter.RoundRect(c, new Vector2(36, 30), corner * 0.8f), inlay);
        previews[i] = new Sprite(p.Finish()) { Name = "table preview " + i };
        return previews[i];
    }
}
