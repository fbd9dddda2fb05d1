/*
 * Builds the statistics modal in code and fills it from the saved record. Build creates the
 * labels, bars and toy slots once and hands them to the component; OnEnable then brings the record
 * up to date and calls Refresh, which only changes texts, sizes, positions and visibility. The
 * arrays run in parallel: bars and duel lines by duel strength, slots and counts by catalogue
 * index. The single labels must be assigned before Refresh runs with settings present, as it does
 * not check them for null.
 */
using System.Globalization;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The record of play, read from the settings each time the panel opens: bubbles popped, levels, the best
/// day, trades, a bar of wins and losses per duel strength, and the toys owned as icons with their counts.
/// </summary>
public sealed class StatsPanel : Behaviour
{
    public Text BubblesValue, LevelsValue, BestDayValue, TradesLine;
    /// <summary>
    /// Refresh loops over WonBars and uses the same index in DuelLines, so the two must have the
    /// same length.
    /// </summary>
    public RectTransform[] WonBars = System.Array.Empty<RectTransform>();
    public Text[] DuelLines = System.Array.Empty<Text>();
    public GameObject[] ToySlots = System.Array.Empty<GameObject>();
    public Text[] ToyCounts = System.Array.Empty<Text>();
    public Text NoToys;

    /// <summary>
    /// Both the track's width and the length of a fill when every duel was won.
    /// </summary>
    public const float BarWidth = 300f;

    /// <summary>
    /// Groups thousands the same way in every locale: 12345 reads 12,345.
    /// </summary>
    static string N(int v) => v.ToString("N0", CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        // Runs before Refresh so that whatever it writes to the record is already in the numbers
        // shown.
        PlayRecord.SavePops(World);
        Refresh();
    }

    public void Refresh()
    {
        var s = Settings;
        if (s is null) return;
        BubblesValue.Value = N(s.GetInt(PlayRecord.Bubbles, 0));
        LevelsValue.Value = N(s.GetInt(PlayRecord.Levels, 0));
        BestDayValue.Value = N(s.GetInt(PlayRecord.BestDay, 0));
        TradesLine.Value = N(s.GetInt(PlayRecord.Trades, 0)) + " trades done  ·  " + N(s.GetInt(PlayRecord.TradesRefused, 0)) + " refused";
        for (int i = 0; i < WonBars.Length; i++)
        {
            // Row i shows the duel level whose value is i, so Strengths must keep the order of
            // those values.
            var level = (DuelLevel)i;
            int won = s.GetInt(PlayRecord.WonKey(level), 0), lost = s.GetInt(PlayRecord.LostKey(level), 0);
            // Added as long, since two large int counts could overflow their sum.
            long played = (long)won + lost;
            // With no duels played the share is 0, which avoids dividing zero by zero. Three won
            // and one lost give 0.75, a bar 225 wide.
            float share = played == 0 ? 0f : (float)(won / (double)played);
            WonBars[i].SizeDelta = new Vector2(BarWidth * share, WonBars[i].SizeDelta.Y);
            WonBars[i].GameObject.SetActive(won > 0);
            DuelLines[i].Value = N(won) + " won · " + N(lost) + " lost";
        }
        int shown = 0;
        for (int i = 0; i < ToySlots.Length && i < ToyCatalogue.Toys.Count; i++)
        {
            // The toy's name is itself the settings key of its owned count.
            int owned = s.GetInt(ToyCatalogue.Toys[i].Name, 0);
            ToySlots[i].SetActive(owned > 0);
            // Skipped toys do not advance shown, so they leave no empty cell between owned ones.
            if (owned <= 0) continue;
            ToyCounts[i].Value = "x" + N(owned);
            // Owned toys fill the grid from its first cell, in catalogue order.
            var rt = (RectTransform)ToySlots[i].Transform;
            rt.AnchoredPosition = Cell(shown++);
        }
        NoToys.GameObject.SetActive(shown == 0);
    }

    /// <summary>
    /// Six cells of 88 take 528 of the grid's 600 width. Two rows end 190 down in its 220 height,
    /// so a third would run past it.
    /// </summary>
    public const int PerRow = 6;
    const float CellSize = 88f;

    /// <summary>
    /// Offset of cell k from the grid's top centre, filled row by row. Cell 0 is at (-220, 0), cell
    /// 5 at (220, 0) and cell 6 starts the next row at (-220, -102); the extra 14 between rows
    /// makes room for the counts, which are set below their icons.
    /// </summary>
    public static Vector2 Cell(int k) => new((k % PerRow - (PerRow - 1) / 2f) * CellSize, -(k / PerRow) * (CellSize + 14));

    /// <summary>
    /// Gives the row captions, the prefixes of the row objects' names and the number of duel rows.
    /// </summary>
    static readonly string[] Strengths = { "EASY", "NORMAL", "HARD" };

    /// <summary>The panel as a modal on <paramref name="top"/>.</summary>
    public static GameObject Build(Transform top)
    {
        var db = UiKit.Modal(top, "Stats", new Vector2(640, 1000), "STATS", out var card);
        // The component sits on the modal's root, the same object CloseModal gets, so enabling the
        // modal refreshes the figures.
        var p = db.AddComponent<StatsPanel>();
        var ct = card.Transform;

        // Three big numbers.
        var tiles = UiKit.Node(ct, "StatTotals", UiKit.Top, new Vector2(600, 150), new Vector2(0, -100));
        // Builds one tile and returns its number label, the only part Refresh changes. Tiles 184
        // wide at a spacing of 200 leave gaps of 16 and span 584 of the 600 available.
        Text Tile(string name, string caption, string icon, float x)
        {
            var back = UiKit.Rounded(tiles.Transform, name, Theme.CardTint, UiKit.Center, new Vector2(184, 150), new Vector2(x, 0), radius: 30);
            UiKit.Icon(back.Transform, "Icon", icon, 44, new Vector2(0, -12), Theme.Primary, UiKit.Top);
            var v = UiKit.Label(back.Transform, "Value", "0", 40, Theme.TextDark, UiKit.Center, new Vector2(176, 50), new Vector2(0, -4));
            UiKit.Label(back.Transform, "Caption", caption, 20, Theme.TextMuted, UiKit.Bottom, new Vector2(176, 30), new Vector2(0, 12));
            return v;
        }
        p.BubblesValue = Tile("StatBubblesTile", "bubbles popped", UiIcons.Bubbles, -200);
        p.LevelsValue = Tile("StatLevelsTile", "levels done", UiIcons.Star, 0);
        p.BestDayValue = Tile("StatBestDayTile", "most in a day", UiIcons.Heart, 200);
        p.TradesLine = UiKit.Label(ct, "StatTrades", "", Theme.SmallSize, Theme.TextDark, UiKit.Top, new Vector2(600, 36), new Vector2(0, -270));

        // A bar per duel strength: the share of duels won, in green on the track.
        UiKit.Label(ct, "DuelsHeading", "LAST BUBBLE DUELS", Theme.SmallSize, Theme.TextMuted, UiKit.Top, new Vector2(600, 34), new Vector2(0, -324));
        p.WonBars = new RectTransform[Strengths.Length];
        p.DuelLines = new Text[Strengths.Length];
        for (int i = 0; i < Strengths.Length; i++)
        {
            // Rows start at -374, -436 and -498, so the last, 40 high, ends above the toys heading
            // at -574.
            float y = -374 - i * 62;
            UiKit.Label(ct, Strengths[i] + "Label", Strengths[i], Theme.SmallSize, Theme.TextDark, UiKit.TopLeft, new Vector2(120, 40), new Vector2(30, y), TextAnchor.MiddleLeft);
            // The 7 centres the 26-high track on the 40-high caption. The track ends at 150 + 300
            // = 450, just before the result line at 462.
            var track = UiKit.Rounded(ct, Strengths[i] + "Track", Theme.Track, UiKit.TopLeft, new Vector2(BarWidth, 26), new Vector2(150, y - 7), radius: 13);
            // Starts with no width and is held at the track's left end, so Refresh lengthens it to
            // the right by changing its width alone.
            var fill = UiKit.Rounded(track.Transform, "Won", Theme.Success, UiKit.Left, new Vector2(0, 26), Vector2.Zero, radius: 13);
            p.WonBars[i] = UiKit.Rt(fill);
            p.DuelLines[i] = UiKit.Label(ct, Strengths[i] + "Line", "", 20, Theme.TextMuted, UiKit.TopLeft, new Vector2(150, 40), new Vector2(462, y), TextAnchor.MiddleLeft);
        }

        // The toys owned.
        UiKit.Label(ct, "ToysHeading", "MY TOYS", Theme.SmallSize, Theme.TextMuted, UiKit.Top, new Vector2(600, 34), new Vector2(0, -574));
        var grid = UiKit.Node(ct, "StatToys", UiKit.Top, new Vector2(600, 220), new Vector2(0, -624));
        int n = ToyCatalogue.Toys.Count;
        p.ToySlots = new GameObject[n];
        p.ToyCounts = new Text[n];
        for (int i = 0; i < n; i++)
        {
            // The cell given here is provisional: Refresh moves each owned toy's slot and hides
            // the others.
            var slot = UiKit.Node(grid.Transform, "Owned " + ToyCatalogue.Toys[i].Name, UiKit.Top, new Vector2(CellSize, CellSize), Cell(i));
            var icon = UiKit.Image(slot.Transform, "Icon", ToyIcons.Get(ToyCatalogue.Toys[i].Name), Color.White, UiKit.Center, new Vector2(78), Vector2.Zero);
            icon.PreserveAspect = true;
            p.ToyCounts[i] = UiKit.Label(slot.Transform, "Count", "", 20, Theme.TextDark, UiKit.Bottom, new Vector2(CellSize, 26), new Vector2(0, -18));
            p.ToySlots[i] = slot;
        }
        // Lies over the first row of cells, so Refresh shows it only when no toy is owned.
        p.NoToys = UiKit.Label(grid.Transform, "None", "No toys yet: the store has plenty!", Theme.SmallSize, Theme.TextMuted, UiKit.Top, new Vector2(560, 40), new Vector2(0, -20));
        UiKit.Button(ct, "StatsDone", "DONE", ButtonStyle.Primary, UiKit.Bottom, new Vector2(420, 100), new Vector2(0, 36), () => UiKit.CloseModal(db), null, GameScene.PairLabelSize);
        return db;
    }
}
