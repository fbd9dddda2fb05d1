/*
 * Creates the menu layer under two canvases: the main menu, store and level timer on the scene's
 * own, the dialogs on an overlay sorted above it. Build hands one refs object through the private
 * builders, which store what they make on it; BuildAll then wires the finished pieces into the
 * UIManager and the Store and registers them for the back key. Button actions read the refs when
 * pressed, so a menu button can open a panel that is built after it. Direct assignments and
 * registrations copy the reference at once, so they have to follow the builder concerned. Starting
 * a game type hides the menu and passes control to the LevelManager.
 */
using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Builds the menu screens of the game scene on its canvas: main menu, store with its coins-short dialog,
/// settings, exit, rating, table chooser, no-connection and advert-wait panels. Panels that may open over
/// the completion panel live on an overlay canvas drawn above the scene's own.
/// </summary>
public static class GameScreens
{
    /// <summary>Coins the store's advert offer pays.</summary>
    public const int AdvertCoins = 100;

    /// <summary>Space the top bar takes at the top of full screens.</summary>
    public const float TopBarHeight = 120f;

    /// <summary>
    /// Offsets follow the anchor: with T a negative y goes down from the parent's top edge, with B
    /// a positive y goes up from its bottom edge, and with C both run from the middle.
    /// </summary>
    static readonly Vector2 C = UiKit.Center, T = UiKit.Top, B = UiKit.Bottom;

    /// <summary>
    /// The refs object exists before the callback runs and is filled inside it. GameScene reads its
    /// fields as soon as this returns, so the building has to be finished by then.
    /// </summary>
    public static GameScreensRefs Build(World world, Canvas canvas)
    {
        var r = new GameScreensRefs();
        world.Build(() => BuildAll(world, canvas, r));
        return r;
    }

    /// <summary>
    /// The order of calls matters. BuildStore sets r.Store, which the coins-short dialog and the
    /// no-advert panel need, and the wiring and registration at the end need the panels to exist.
    /// Siblings on one canvas draw in the order they are created, so moving a call also changes
    /// what covers what.
    /// </summary>
    static void BuildAll(World world, Canvas canvas, GameScreensRefs r)
    {
        var root = canvas.Transform;
        // The screens need the whole portrait height: fit it in any window (a wide window gets wider sides).
        canvas.ScaleMode = CanvasScaleMode.Fit;

        var uiGo = world.CreateUI("UIManager", root);
        UiKit.Rt(uiGo).Stretch();
        var ui = uiGo.AddComponent<UIManager>();
        // Published before the screens are built. Their buttons reach it through r when pressed
        // and not through a captured local.
        r.UIManager = ui;

        var overlayGo = world.CreateUI("OverlayCanvas");
        var overlay = overlayGo.AddComponent<Canvas>();
        // Worked out once from the scene canvas: an order of 0 there gives 10 here. If the scene
        // canvas is re-sorted later, this one does not follow.
        overlay.SortOrder = canvas.SortOrder + 10;
        overlay.ScaleMode = CanvasScaleMode.Fit;
        r.OverlayCanvas = overlay;
        var top = overlayGo.Transform;

        // The main menu and the store go on the scene canvas, where GameScene adds the top bar
        // after this build, so the bar stays visible over them. Panels built under the overlay's
        // transform cover the bar as well.
        BuildMainMenu(world, root, r);
        BuildStore(world, root, r);
        // The coins-short dialog belongs to the store but draws above the top bar like every modal.
        r.Store.rewardedDialoge = BuildCoinsShortDialog(top, r.Store);
        BuildTableStore(top, r);
        BuildSettings(top, r);
        DuelStage.BuildSetup(top, r);
        r.StatsPanel = StatsPanel.Build(top);
        BuildRating(top, r);
        BuildExit(top, r);
        BuildInternetChecker(top, r);
        // Two separate copies of the same countdown panel: GameScene gives AdTimer to the level
        // manager, while AdTimmer goes to the store below. Each has its own CountdownTimer, so the
        // two flows share no countdown state.
        r.AdTimer = BuildAdWait(top, "AdTimer");
        r.AdTimmer = BuildAdWait(top, "AdTimmer");
        r.Store.NoAdvert = BuildNoAdvert(top);
        r.TimerDisplay = BuildTimerDisplay(root);

        // Has to be set before RegisterScreens, which reads ui.Links.GameObject and would fail on
        // null.
        ui.Links = LinkPanel.Build(top);
        // Created after the panels above, so as a later sibling it lies over them and can take the
        // pointer first.
        r.AdvertShield = BuildAdvertShield(top);

        // The manager gets plain copies of the references. Replacing a panel on the refs
        // afterwards would leave the manager holding the old one.
        ui.Store = r.StoreScreen;
        ui.ExitScreen = r.ExitScreen;
        ui.Rating = r.Rating;
        ui.TableStore = r.TableStore;
        ui.MainMenu = r.MainMenu;
        ui.AdvertShield = r.AdvertShield;
        RegisterScreens(ui, r);

        // These links wait until here because the store is built before the connection panel and
        // the countdown it uses. SelectScene is the whole main menu; SelectToysType is only the
        // group of game type buttons inside it.
        var store = r.Store;
        store.InternetChecker = r.InternetChecker;
        store.AdTimmer = r.AdTimmer;
        store.SelectScene = r.MainMenu;
        store.SelectToysType = r.GameTypeChooser;
        store.storeObj = r.StoreScreen;
    }

    /// <summary>
    /// Every screen and panel on the menu layer's stack: what the back key does to each, and which dim what
    /// is beneath. A new screen needs one line here.
    /// </summary>
    static void RegisterScreens(UIManager ui, GameScreensRefs r)
    {
        // Registered without a back action of its own, unlike the store and the closable dialogs
        // below.
        ui.Register(r.MainMenu);
        ui.Register(r.StoreScreen, back: ui.CloseStore);
        // Closes through the store's own method, the same one the dialog's close button uses, so
        // both ways out behave alike.
        ui.Register(r.Store.rewardedDialoge, back: () => r.Store.CloseDialogeAnim(r.Store.rewardedDialoge), modal: true);
        // These panels share one way of closing. The array is filled with the references as they
        // are now, so a panel whose builder has not run yet would go in as null.
        foreach (var panel in new[] { r.TableStore, r.SettingsPanel, r.DuelSetup, r.StatsPanel, r.Rating, r.ExitScreen, r.InternetChecker, ui.Links.GameObject })
        {
            // Each back action keeps hold of its own panel: back on the rating panel closes that
            // one and not the last in the list.
            var db = panel;
            ui.Register(db, back: () => UiKit.CloseModal(db), modal: true);
        }
        // The advert panels are given no back action and are built with closable off, so neither
        // route offers the player a way to cut the wait short.
        ui.Register(r.AdTimer, modal: true, advert: true);
        ui.Register(r.AdTimmer, modal: true, advert: true);
        ui.Register(r.Store.NoAdvert, modal: true, advert: true);
        // Passed as a delegate because the manager's Store field holds the screen object and not
        // the Store component that shows the notice.
        ui.StoreNotice = r.Store.SetNotice;
    }

    /// <summary>A clear cover over every panel: shown for an advert break so nothing beneath takes the pointer.</summary>
    static GameObject BuildAdvertShield(Transform top)
    {
        var shield = UiKit.Fill(top, "AdvertShield");
        var img = shield.AddComponent<Image>();
        // The colour only makes the cover invisible. It is the raycast target flag that lets it
        // catch the pointer, so both settings are needed.
        img.Color = Color.Clear;
        img.RaycastTarget = true;
        // Starts hidden; left active it would swallow the presses meant for the panels beneath.
        shield.SetActive(false);
        return shield;
    }

    // ------------------------------------------------------------------ main menu

    static void BuildMainMenu(World world, Transform root, GameScreensRefs r)
    {
        // Not switched off at the end of its builder, as the store is, so it is the screen left
        // showing when the build is done.
        var menu = UiKit.Fill(root, "MainMenu");
        r.MainMenu = menu;
        UiKit.Background(menu.Transform);

        // Title block: three toys peeking behind the bubbly name.
        var hero = UiKit.Node(menu.Transform, "Hero", T, new Vector2(720, 420), new Vector2(0, -TopBarHeight - 10));
        var heroToys = new (string toy, Vector2 pos, float size)[]
        {
            ("PopitHeart", new(-210, 50), 170), ("RainbowPopit", new(0, 85), 220), ("PopitStar", new(210, 50), 170),
        };
        foreach (var (toy, pos, size) in heroToys)
        {
            var img = UiKit.Image(hero.Transform, toy, ToyIcons.Get(toy), Color.White, C, new Vector2(size), pos);
            img.PreserveAspect = true;
            var f = img.GameObject.AddComponent<Floaty>();
            // Spreads the three toys over different phases: x of -210, 0 and 210 gives -1/3, 0 and
            // 1/3, so they do not float in step.
            f.phase = pos.X / 630f;
        }
        UiKit.Title(hero.Transform, "Title", "Bubble Bazaar", 92, C, new Vector2(700, 120), new Vector2(0, -100));
        UiKit.Label(hero.Transform, "Tagline", "pop  ·  collect  ·  trade", Theme.BodySize, Theme.TextMuted, C, new Vector2(600, 44), new Vector2(0, -175));

        // Game types.
        var chooser = UiKit.Node(menu.Transform, "SelectToysType", C, new Vector2(680, 430), new Vector2(0, -125));
        r.GameTypeChooser = chooser;
        // The tiles are 310 wide and centred at -165 and 165, so they span -320 to 320 with a gap
        // of 20. The duel button's width of 640 matches that span, and 300 plus 104 of height
        // leaves 26 between the rows of the 430-high group.
        r.PopitButton = UiKit.Tile(chooser.Transform, "PopItButton", "POP IT", UiIcons.Bubbles, ButtonStyle.Primary, UiKit.Top, new Vector2(310, 300), new Vector2(-165, 0),
            () => StartGameType(world, r, popit: true));
        r.PopitButton.FocusFirst = true;
        r.TradeButton = UiKit.Tile(chooser.Transform, "TradeButton", "TRADE", UiIcons.Trade, ButtonStyle.Secondary, UiKit.Top, new Vector2(310, 300), new Vector2(165, 0),
            () => StartGameType(world, r, popit: false));
        // The third way to play: a duel on a pop-it against the computer or a friend.
        r.DuelButton = UiKit.Button(chooser.Transform, "DuelButton", "DUEL", ButtonStyle.Success, UiKit.Bottom, new Vector2(640, 104), Vector2.Zero,
            () => r.DuelSetup.SetActive(true), UiIcons.Play);

        // Round buttons with captions.
        var row = UiKit.Node(menu.Transform, "MenuRow", B, new Vector2(680, 190), new Vector2(0, 70));
        // The order here is both the order on screen and the order in which the button refs are
        // picked by index below. Moving an entry means changing those indices too.
        var entries = new (string name, string icon, string caption, ButtonStyle style, Action click)[]
        {
            ("StoreButton", UiIcons.Cart, "STORE", ButtonStyle.Coin, () => r.UIManager.ToggleStore()),
            ("TablesButton", UiIcons.Table, "TABLES", ButtonStyle.Secondary, () => r.UIManager.ShowTabel()),
            ("SettingsButton", UiIcons.Gear, "SETTINGS", ButtonStyle.Primary, () => r.SettingsPanel.SetActive(true)),
            ("ExitButton", UiIcons.Exit, "EXIT", ButtonStyle.Fail, () => r.UIManager.ShowExitDialog()),
        };
        var buttons = new List<Button>();
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            // Spaces the four buttons evenly about the middle: -255, -85, 85 and 255. A fifth
            // entry would land at 425, outside the 680-wide row, so the start and step would need
            // changing.
            float x = -255 + i * 170;
            buttons.Add(UiKit.RoundButton(row.Transform, e.name, e.icon, e.style, C, 118, new Vector2(x, 28), e.click));
            UiKit.Label(row.Transform, e.name + "Caption", e.caption, Theme.SmallSize, Theme.TextDark, C, new Vector2(160, 34), new Vector2(x, -62));
        }
        // The indices must match the entries array; a mismatch compiles but leaves the refs
        // pointing at the wrong buttons.
        r.StoreButton = buttons[0];
        r.TablesButton = buttons[1];
        r.SettingsButton = buttons[2];
        r.ExitButton = buttons[3];
    }

    /// <summary>
    /// Starts pop-it or trading from the menu. The game type is set before the level manager is
    /// asked to play, so the level starts under the right type.
    /// </summary>
    static void StartGameType(World world, GameScreensRefs r, bool popit)
    {
        var gt = world.FindObjectOfType<gametype>();
        // Goes through the scene's gametype component when there is one; without it the static
        // flag is written directly, so the choice is recorded either way.
        if (gt is not null) gt.SetGameTypeBool(popit);
        else gametype.popitGame = popit;
        var lm = LevelManager.Instance;
        // With no level manager there is nothing to start, so this leaves before hiding the menu
        // and the player is not left with an empty screen.
        if (lm is null) return;
        r.MainMenu.SetActive(false);
        if (popit) lm.PlayPopits();
        else lm.Play();
    }

    // ------------------------------------------------------------------ store

    static void BuildStore(World world, Transform root, GameScreensRefs r)
    {
        var screen = UiKit.Fill(root, "Store");
        r.StoreScreen = screen;
        UiKit.Background(screen.Transform);
        var store = screen.AddComponent<Store>();
        // Set early, because BuildAll uses r.Store for the dialogs as soon as this method returns.
        // The toy cards get the component as an argument instead.
        r.Store = store;
        // No banner while shopping; the next pop-it level asks for a new one.
        screen.AddComponent<bannerHandle>().hide = true;

        var header = UiKit.Node(screen.Transform, "Header", T, new Vector2(720, 230), new Vector2(0, -TopBarHeight));
        // Kept as a whole object so that the title can be hidden while the notice stands in its
        // place.
        store.storeTitle = UiKit.Title(header.Transform, "Title", "Toy Store", 76, T, new Vector2(560, 100), new Vector2(0, -10)).GameObject;
        // Why the store opened, when a trade sent the player here: it takes the title's place.
        var notice = UiKit.Rounded(header.Transform, "Notice", Theme.Secondary, T, new Vector2(520, 96), new Vector2(0, -12), radius: 30);
        // The store holds the text line, while its rounded back is the object hidden just below.
        // Showing a notice therefore takes both a text and the parent made active.
        store.notice = UiKit.Label(notice.Transform, "Line", "", 30, Theme.TextLight, C, new Vector2(480, 84));
        notice.GameObject.SetActive(false);
        UiKit.CloseButton(header.Transform, () => r.UIManager.ToggleStore(), "Back");
        store.remainingCoinsText = UiKit.CoinPill(header.Transform, "Balance", T, new Vector2(-40, -140), "0", 250);
        UiKit.Button(header.Transform, "FreeCoins", "FREE", ButtonStyle.Success, T, new Vector2(170, 74), new Vector2(150, -140),
            store.OpenFreeCoins, UiIcons.Advert, 30);

        // Category tabs.
        var tabs = UiKit.Node(screen.Transform, "Tabs", T, new Vector2(680, 84), new Vector2(0, -TopBarHeight - 250));
        var tabButtons = new List<Button>();
        int categories = ToyCatalogue.CategoryNames.Count;
        // Each tab gets an equal share of the 680-wide row, less 12 for the gap. With four
        // categories, for example, a share is 170 and a tab 158 wide, and the centres fall at
        // -255, -85, 85 and 255.
        float tabW = 680f / categories - 12;
        var scrollers = new GameObject[categories];
        for (int c = 0; c < categories; c++)
        {
            // A for loop has one variable for all its passes, so the listener needs this copy.
            // Without it each tab would select the value left after the loop, which is one past
            // the last category.
            int cat = c;
            var b = UiKit.Button(tabs.Transform, "Tab" + c, ToyCatalogue.CategoryNames[c], ButtonStyle.White, C, new Vector2(tabW, 78),
                new Vector2(-340 + tabW / 2 + 6 + c * (tabW + 12), 0), null, fontSize: 30);
            b.OnClick.AddListener(() => store.SelectCategory(cat));
            tabButtons.Add(b);
        }

        // One grid of toy cards per category.
        float listTop = TopBarHeight + 350;
        for (int c = 0; c < categories; c++)
        {
            // The page starts 470 from the top: the header runs from 120 to 350, the tabs from 370
            // to 454, and 16 is left clear before the list.
            var view = UiKit.Fill(screen.Transform, "Toys" + c, 20, 24, 20, listTop);
            // Gives the mask on the same object a shape to clip the scrolling cards by. The clear
            // colour and the hidden mask graphic keep that shape from being seen.
            var viewImg = view.AddComponent<Image>();
            viewImg.Color = Color.Clear;
            view.AddComponent<Mask>().ShowMaskGraphic = false;
            var content = world.CreateUI("Content", view.Transform);
            var idx = ToyCatalogue.InCategory(c);
            const float cardW = 324, cardH = 356, gap = 22;
            // Two cards to a row, rounded up so that an odd last card gets a row of its own. Five
            // toys make 3 rows and a height of 3 * 356 + 4 * 22 = 1156, with a gap above, between
            // and below the rows.
            int rows = (idx.Count + 1) / 2;
            float height = rows * cardH + (rows + 1) * gap;
            var crt = UiKit.Rt(content);
            // Stretched across the view and hung from its top edge: a width delta of 0 means as
            // wide as the view, and with the pivot at the top the height grows downwards, so the
            // list opens at its first row.
            crt.AnchorMin = new Vector2(0, 1);
            crt.AnchorMax = new Vector2(1, 1);
            crt.Pivot = new Vector2(0.5f, 1);
            crt.SizeDelta = new Vector2(0, height);
            crt.AnchoredPosition = Vector2.Zero;
            for (int k = 0; k < idx.Count; k++)
            {
                // Even places go left and odd ones right. For k = 3 that is column 1, row 1: x =
                // 162 + 11 = 173 and y = -(22 + 378) = -400, measured to the card's top centre.
                int col = k % 2, rowi = k / 2;
                var pos = new Vector2((col == 0 ? -1 : 1) * (cardW / 2 + gap / 2), -(gap + rowi * (cardH + gap)));
                BuildToyCard(content.Transform, store, idx[k], pos, new Vector2(cardW, cardH));
            }
            var scroll = view.AddComponent<ScrollRect>();
            scroll.Content = crt;
            scroll.Horizontal = false;
            scroll.MovementType = MovementType.Elastic;
            scrollers[c] = view;
            // Only the first category's page starts visible; the pages lie on top of each other,
            // so two active at once would overlap.
            view.SetActive(c == 0);
        }
        // Entries in catalogue order, so an entry's index is the toy's catalogue index.
        store.items.Sort((a, b) => ToyCatalogue.IndexOf(a.name).CompareTo(ToyCatalogue.IndexOf(b.name)));
        store.toysScrollers = scrollers;
        // Tabs and pages are matched by index, so both lists must stay in category order.
        var bar = tabs.AddComponent<TabBar>();
        bar.tabs = tabButtons;
        bar.pages = scrollers;

        screen.SetActive(false);
    }

    /// <summary>
    /// Builds one toy's card and adds its entry to the store's list. Entries arrive category by
    /// category here; the sort in BuildStore puts them in catalogue order afterwards.
    /// </summary>
    static void BuildToyCard(Transform parent, Store store, int toyIndex, Vector2 pos, Vector2 size)
    {
        var toy = ToyCatalogue.Toys[toyIndex];
        var card = UiKit.Card(parent, toy.Name, T, size, pos);
        // Moves the pivot to the top edge and then writes the position again, so that pos means
        // the card's top centre, as the grid calculation assumes.
        UiKit.Rt(card).Pivot = new Vector2(0.5f, 1);
        UiKit.Rt(card).AnchoredPosition = pos;
        var ct = card.Transform;
        UiKit.Rounded(ct, "IconBack", Theme.CardTint, T, new Vector2(size.X - 36, 166), new Vector2(0, -18), radius: 28);
        var icon = UiKit.Image(ct, "Icon", ToyIcons.Get(toy.Name), Color.White, T, new Vector2(156), new Vector2(0, -24));
        icon.PreserveAspect = true;
        UiKit.Label(ct, "Name", toy.DisplayName, 32, Theme.TextDark, T, new Vector2(size.X - 30, 44), new Vector2(0, -190));
        var counter = UiKit.Badge(ct, "Owned", "0", UiKit.TopRight, new Vector2(-16, -14));
        int index = toyIndex;
        // Buys by catalogue index, which is why the store's entries have to end up in that same
        // order. The label has two lines, the action and the price, so its line spacing is
        // tightened below.
        var buy = UiKit.Button(ct, "Buy", "<b>Get 1</b>\n" + toy.Price, ButtonStyle.Primary, B, new Vector2(size.X - 48, 100), new Vector2(0, 20),
            () => store.Purchase(index), UiIcons.Coin, 30);
        var label = UiKit.LabelOf(buy);
        label.LineSpacing = 0.9f;
        // The entry's item is the buy button, not the whole card, and its name is the catalogue
        // name that the later sort looks up, not the display name.
        store.items.Add(new StoreItem { item = buy.GameObject, price = toy.Price, counterText = counter, name = toy.Name });
    }

    static GameObject BuildCoinsShortDialog(Transform parent, Store store)
    {
        // The store's reference to this dialog is assigned by the caller after this method
        // returns, so the close action reads it from the store when it runs.
        var db = UiKit.Modal(parent, "RewardedDialog", new Vector2(600, 640), Store.ShortTitle, out var card, dropInOnShow: false,
            onClose: () => store.CloseDialogeAnim(store.rewardedDialoge));
        var ct = card.Transform;
        // Finds the title by its path inside the modal that UiKit builds. If one of those nodes is
        // renamed, the lookup gives null and dialogTitle stays null without an error here.
        store.dialogTitle = ct.Find("TitleRibbon/Face/Title")?.GameObject.GetComponent<Text>();
        store.dialogBody = UiKit.Label(ct, "Body", Store.ShortBody, Theme.BodySize, Theme.TextDark, T, new Vector2(520, 110), new Vector2(0, -110));
        var reward = UiKit.Node(ct, "Reward", C, new Vector2(400, 140), new Vector2(0, 20));
        UiKit.Icon(reward.Transform, "Coin", UiIcons.Coin, 120, new Vector2(-80, 0));
        UiKit.ShadowLabel(reward.Transform, "Amount", "+" + AdvertCoins, 80, Theme.CoinOutline, C, new Vector2(220, 110), new Vector2(70, 0));
        // The amount paid and the amount shown above both come from AdvertCoins, so the offer and
        // the payout change together.
        UiKit.Button(ct, "WatchAd", "WATCH AD", ButtonStyle.Success, B, new Vector2(420, 100), new Vector2(0, 148), () => store.WatchAdButton(AdvertCoins), UiIcons.Advert, GameScene.PairLabelSize);
        UiKit.Button(ct, "Menu", "MAIN MENU", ButtonStyle.Secondary, B, new Vector2(420, 100), new Vector2(0, 36), store.InsufficentCoins, UiIcons.House, GameScene.PairLabelSize);
        return db;
    }

    // ------------------------------------------------------------------ panels

    static void BuildTableStore(Transform top, GameScreensRefs r)
    {
        var db = UiKit.Modal(top, "TableStore", new Vector2(640, 820), "TABLES", out var card);
        var content = UiKit.Fill(card.Transform, "Content", 30, 40, 30, 100);
        UiKit.Label(content.Transform, "Hint", "Pick the table you trade on.", Theme.BodySize, Theme.TextMuted, T, new Vector2(560, 50), new Vector2(0, -10));
        r.TableStore = db;
        // Only the frame and the hint are made here. GameScene hands this transform to
        // TableChooser, which fills in the tables.
        r.TableStoreContent = content.Transform;
    }

    /// <summary>The bindings without a mouse, on the settings card.</summary>
    public const string ControlsLine = "Arrows or Tab move, Enter or Space press, Esc is back\nPad: stick moves the cursor, A presses, B is back";

    static void BuildSettings(Transform top, GameScreensRefs r)
    {
        var db = UiKit.Modal(top, "Settings", new Vector2(600, 820), "SETTINGS", out var card);
        var setting = db.AddComponent<Setting>();
        var ct = card.Transform;
        Image soundIcon = null;
        // Makes one settings row and returns its switch. It also has a side effect: the row with
        // the speaker icon stores its glyph in soundIcon, since the caller gets only the switch
        // back.
        Toggle Row(string icon, string caption, float y, ButtonStyle style)
        {
            var row = UiKit.Rounded(ct, caption + "Row", Theme.CardTint, T, new Vector2(520, 120), new Vector2(0, y), radius: 30);
            var (face, _, _) = UiKit.Colors(style);
            var disc = UiKit.Image(row.Transform, "IconBack", UiIcons.Disc(), face, UiKit.Left, new Vector2(84), new Vector2(20, 0));
            var glyph = UiKit.Icon(disc.Transform, "Icon", icon, 52);
            if (icon == UiIcons.SpeakerOn) soundIcon = glyph;
            UiKit.Label(row.Transform, "Caption", caption, 36, Theme.TextDark, UiKit.Left, new Vector2(230, 60), new Vector2(122, 0), TextAnchor.MiddleLeft);
            return UiKit.Switch(row.Transform, "Switch", UiKit.Right, new Vector2(-24, 0));
        }
        setting.SoundToggle = Row(UiIcons.SpeakerOn, "SOUND", -110, ButtonStyle.Primary);
        setting.VibrationToggle = Row(UiIcons.Vibration, "VIBRATION", -250, ButtonStyle.Secondary);
        // Must come after the sound row is made; before that the captured variable is still null.
        setting.SoundIcon = soundIcon;
        setting.SoundToggle.OnValueChanged.AddListener(setting.OnToggleSound);
        setting.VibrationToggle.OnValueChanged.AddListener(setting.OnToggleVibration);
        UiKit.Label(ct, "Controls", ControlsLine, Theme.SmallSize, Theme.TextMuted, T, new Vector2(540, 110), new Vector2(0, -350));
        // Opens the statistics over the settings without closing them. That panel is created later
        // on the same overlay, so it draws in front.
        r.StatsButton = UiKit.Button(ct, "StatsButton", "STATS", ButtonStyle.Coin, B, new Vector2(440, 100), new Vector2(0, 264), () => r.StatsPanel.SetActive(true), UiIcons.Star, GameScene.PairLabelSize);
        UiKit.Button(ct, "Privacy", "PRIVACY POLICY", ButtonStyle.Secondary, B, new Vector2(440, 100), new Vector2(0, 150), () => r.UIManager.Privacy(), UiIcons.Shield, GameScene.PairLabelSize);
        UiKit.Button(ct, "Done", "DONE", ButtonStyle.Primary, B, new Vector2(440, 100), new Vector2(0, 36), () => UiKit.CloseModal(db), null, GameScene.PairLabelSize);
        r.Setting = setting;
        r.SettingsPanel = db;
    }

    static void BuildRating(Transform top, GameScreensRefs r)
    {
        var db = UiKit.Modal(top, "Rating", new Vector2(600, 640), "RATE US", out var card);
        var ct = card.Transform;
        // Five stars at x from -200 to 200 in steps of 100; the middle one, i = 2, is larger and
        // sits 15 higher.
        for (int i = 0; i < 5; i++)
            UiKit.Icon(ct, "Star" + i, UiIcons.Star, i == 2 ? 110 : 90, new Vector2(-200 + i * 100, i == 2 ? 150 : 135), anchor: C);
        UiKit.Label(ct, "Body", "Having fun with your toys?\nA rating helps us a lot!", Theme.BodySize, Theme.TextDark, C, new Vector2(520, 110), new Vector2(0, 20));
        UiKit.Button(ct, "RateNow", "RATE NOW", ButtonStyle.Coin, B, new Vector2(420, 110), new Vector2(0, 150), () => r.UIManager.Rate(), UiIcons.Star);
        UiKit.Button(ct, "Later", "LATER", ButtonStyle.Secondary, B, new Vector2(420, 96), new Vector2(0, 36), () => UiKit.CloseModal(db));
        r.Rating = db;
    }

    static void BuildExit(Transform top, GameScreensRefs r)
    {
        var db = UiKit.Modal(top, "ExitScreen", new Vector2(600, 520), "LEAVING?", out var card);
        var ct = card.Transform;
        UiKit.Icon(ct, "Heart", UiIcons.Heart, 110, new Vector2(0, 70), Theme.Primary);
        UiKit.Label(ct, "Body", "Your toys will miss you!\nDo you really want to quit?", Theme.BodySize, Theme.TextDark, C, new Vector2(520, 110), new Vector2(0, -50));
        // Quitting goes through the manager, while staying only closes this dialog. At 240 wide
        // and 130 either side of the middle, the buttons have a gap of 20.
        UiKit.Button(ct, "Yes", "QUIT", ButtonStyle.Fail, B, new Vector2(240, 100), new Vector2(-130, 40), () => r.UIManager.Exit());
        UiKit.Button(ct, "No", "STAY", ButtonStyle.Success, B, new Vector2(240, 100), new Vector2(130, 40), () => UiKit.CloseModal(db));
        r.ExitScreen = db;
    }

    static void BuildInternetChecker(Transform top, GameScreensRefs r)
    {
        var db = UiKit.Modal(top, "InternetChecker", new Vector2(600, 560), "NO CONNECTION", out var card);
        var ct = card.Transform;
        var disc = UiKit.Image(ct, "IconBack", UiIcons.Disc(), Theme.Secondary, C, new Vector2(150), new Vector2(0, 90));
        UiKit.Icon(disc.Transform, "Icon", UiIcons.NoWifi, 92);
        UiKit.Label(ct, "Body", "Adverts need the internet.\nCheck your connection and retry.", Theme.BodySize, Theme.TextDark, C, new Vector2(520, 110), new Vector2(0, -50));
        // The component sits on the dialog it manages and gets it as myPanel, so the retry button
        // needs only the method and no captured panel.
        var recheck = db.AddComponent<Recheck>();
        recheck.myPanel = db;
        UiKit.Button(ct, "Retry", "RETRY", ButtonStyle.Primary, B, new Vector2(420, 110), new Vector2(0, 40), recheck.CheckNet, UiIcons.Retry);
        r.InternetChecker = db;
    }

    /// <summary>
    /// Builds a fresh panel on each call, told apart by name, with its own text and countdown.
    /// </summary>
    static GameObject BuildAdWait(Transform top, string name)
    {
        var db = UiKit.Modal(top, name, new Vector2(520, 520), "GET READY", out var card, closable: false);
        var ct = card.Transform;
        UiKit.Label(ct, "Body", "Your advert starts in", Theme.BodySize, Theme.TextMuted, T, new Vector2(460, 50), new Vector2(0, -100));
        var ring = UiKit.Image(ct, "Ring", UiIcons.Disc(), Theme.Coin, C, new Vector2(210), new Vector2(0, -20));
        // A white disc of 170 over the coloured one of 210 leaves a ring 20 wide. The count is
        // added after it and so draws on top.
        UiKit.Image(ring.Transform, "Inner", UiIcons.Disc(), Color.White, C, new Vector2(170));
        var count = UiKit.ShadowLabel(ring.Transform, "Count", "3", 110, Theme.Primary, C, new Vector2(160, 150));
        var cd = db.AddComponent<CountdownTimer>();
        cd.txt = count;
        cd.panel = db;
        return db;
    }

    // Said instead of a countdown when there is no advert to show: the coins come all the same.
    static GameObject BuildNoAdvert(Transform top)
    {
        // Has no button and is built with closable off, so the code that shows it must also take
        // it away.
        var db = UiKit.Modal(top, "NoAdvert", new Vector2(560, 460), "NO ADVERT", out var card, closable: false);
        var ct = card.Transform;
        UiKit.Icon(ct, "Coin", UiIcons.Coin, 110, new Vector2(0, 60));
        UiKit.Label(ct, "Body", "No advert is ready right now.\nYour coins are on the house!", Theme.BodySize, Theme.TextDark, C, new Vector2(500, 110), new Vector2(0, -70));
        return db;
    }

    /// <summary>
    /// Stacks discs from back to front in the order they are created. The fill of 104 under the
    /// inner disc of 76 shows as a ring 14 wide, with the seconds in the middle.
    /// </summary>
    static GameObject BuildTimerDisplay(Transform root)
    {
        var go = UiKit.Node(root, "Timer", T, new Vector2(120, 120), new Vector2(0, -TopBarHeight - 20));
        UiKit.Image(go.Transform, "Shadow", UiIcons.Disc(), Theme.Shadow, C, new Vector2(124), new Vector2(0, -4));
        UiKit.Image(go.Transform, "Back", UiIcons.Disc(), Color.White, C, new Vector2(120));
        var fill = UiKit.Image(go.Transform, "Fill", UiIcons.Disc(), Theme.Primary.WithAlpha(0.85f), C, new Vector2(104));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        // Starts as an empty ring; the Timer component holds the image and the text it has to
        // update.
        fill.FillAmount = 0;
        UiKit.Image(go.Transform, "Inner", UiIcons.Disc(), Color.White, C, new Vector2(76));
        var text = UiKit.Label(go.Transform, "Seconds", "10", 36, Theme.TextDark, C, new Vector2(70, 50));
        var t = go.AddComponent<Timer>();
        t.timer = fill;
        t.text = text;
        // Hidden at first. GameScene passes this object to the level manager as its timer.
        go.SetActive(false);
        return go;
    }
}
