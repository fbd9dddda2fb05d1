using System.Collections.Generic;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The menu layer of the game scene: switches the store, exit, rating and table panels, answers the back
/// key, and opens the store listing and the privacy page. It keeps the one stack of open screens: every
/// registered screen (<see cref="Register"/>) is on it while its object is shown, newest last, and the top
/// bar, the menu, the store and the back key all read it.
/// </summary>
public sealed class UIManager : Behaviour
{
    public GameObject Store;
    public GameObject ExitScreen;
    public GameObject Rating;
    public GameObject TableStore;

    /// <summary>The menu of game types the player returns to.</summary>
    public GameObject MainMenu;

    /// <summary>A clear full-screen cover above every panel, shown during an advert break so nothing beneath takes input.</summary>
    public GameObject AdvertShield;

    /// <summary>Opens the web links (and shows the address when nothing can open it).</summary>
    public LinkOpener Links;

    /// <summary>Host of the app store listing (configuration).</summary>
    public string StoreHost = WebLinks.DefaultStoreHost;

    /// <summary>Host of the maker's privacy page (configuration).</summary>
    public string PrivacyHost = WebLinks.DefaultPrivacyHost;

    readonly List<ScreenEntry> open = new();
    int advertBreaks;
    bool storeReturnsToMenu;

    /// <summary>Told when the store opens for want of toys (the store shows why) and when that reason ends.</summary>
    public System.Action<string> StoreNotice;

    /// <summary>The line over the store when TRADE sends a player with too few toys there.</summary>
    public const string TooFewToysNotice = "You need 4 toys to trade: get some here";

    // ------------------------------------------------------------------ the stack

    /// <summary>Puts <paramref name="go"/> on the stack whenever it is shown. One call per new screen.</summary>
    public ScreenEntry Register(GameObject go, System.Action back = null, bool modal = false, bool advert = false)
    {
        if (go is null) return null;
        var e = go.GetComponent<ScreenEntry>() ?? go.AddComponent<ScreenEntry>();
        e.ui = this;
        e.back = back;
        e.modal = modal;
        e.advert = advert;
        if (go.ActiveInHierarchy && !open.Contains(e)) open.Add(e);
        return e;
    }

    internal void Opened(ScreenEntry e)
    {
        open.Remove(e);
        open.Add(e);
    }

    internal void Closed(ScreenEntry e)
    {
        open.Remove(e);
        SetCover(e, 1f);
    }

    /// <summary>
    /// One panel shows at a time: a panel with a panel over it fades out as the newer one's backdrop fades
    /// in (one header, one close button, one dimming) and comes back as that one closes.
    /// </summary>
    void CoverLowerPanels()
    {
        float above = 0f;
        for (int i = open.Count - 1; i >= 0; i--)
        {
            var e = open[i];
            if (!e.modal) continue;
            SetCover(e, 1f - MathX.Clamp01(above / Theme.BackdropAlpha));
            if (e.GameObject.GetComponent<Image>() is { } backdrop) above = System.MathF.Max(above, backdrop.Color.A);
        }
    }

    static void SetCover(ScreenEntry e, float alpha)
    {
        var group = e.GameObject.GetComponent<CanvasGroup>();
        if (group is null)
        {
            if (alpha >= 1f) return;
            group = e.GameObject.AddComponent<CanvasGroup>();
        }
        group.Alpha = alpha;
    }

    /// <summary>The open screens, oldest first.</summary>
    public IReadOnlyList<ScreenEntry> OpenScreens => open;

    /// <summary>The screen on top (menu, store or panel), or null while a level is played with nothing over it.</summary>
    public GameObject Top
    {
        get
        {
            for (int i = open.Count - 1; i >= 0; i--) if (!open[i].Closing) return open[i].GameObject;
            return null;
        }
    }

    /// <summary>The topmost open panel with a backdrop (what takes input first), or null.</summary>
    public GameObject TopPanel
    {
        get
        {
            for (int i = open.Count - 1; i >= 0; i--) if (open[i].modal && !open[i].Closing) return open[i].GameObject;
            return null;
        }
    }

    public bool IsOpen(GameObject go)
    {
        foreach (var e in open) if (e.GameObject == go && !e.Closing) return true;
        return false;
    }

    // ------------------------------------------------------------------ advert breaks

    /// <summary>From the press of an advert offer until its advert has closed: nothing beneath takes input, the back key does nothing.</summary>
    public void BeginAdvertBreak()
    {
        advertBreaks++;
        if (AdvertShield is null) return;
        AdvertShield.Transform.SetAsLastSibling();
        AdvertShield.SetActive(true);
    }

    public void EndAdvertBreak()
    {
        if (advertBreaks > 0) advertBreaks--;
        if (advertBreaks == 0) AdvertShield?.SetActive(false);
    }

    /// <summary>True while an advert break runs or a full-screen advert is up.</summary>
    public bool AdvertRunning
    {
        get
        {
            if (advertBreaks > 0 || AdvertOverlayShowing(World)) return true;
            foreach (var e in open) if (e.advert && !e.Closing) return true;
            return false;
        }
    }

    /// <summary>A full-screen advert is on screen.</summary>
    public static bool AdvertOverlayShowing(World world) => world is not null && MobileAds.For(world).Overlay.IsShowing;

    // ------------------------------------------------------------------ frame

    protected override void Start()
    {
        if (Time.TimeScale < 1f) Time.TimeScale = 1f;
    }

    protected override void Update()
    {
        // The banner sits under whatever backdrop is up, and takes no input while it does.
        MobileAds.For(World).BannerShade = TopPanel is not null || AdvertRunning ? Theme.BackdropAlpha : 0f;
        CoverLowerPanels();
        if (Input.BackPressed) Back();
        // The pad's Start is the menu's EXIT button.
        else if (Input.MenuPressed && !AdvertRunning && ExitScreen is not null && !ExitScreen.ActiveInHierarchy) ShowExitDialog();
    }

    /// <summary>The back key: the topmost panel closes first; with none open it toggles the exit panel.</summary>
    public void Back()
    {
        if (AdvertRunning) return;
        for (int i = open.Count - 1; i >= 0; i--)
        {
            var e = open[i];
            if (e.Closing) continue;
            if (e.back is not null) { CloseEntry(e); return; }
            break;
        }
        if (ExitScreen is not null && !ExitScreen.ActiveInHierarchy) UiKit.OpenModal(ExitScreen);
    }

    void CloseEntry(ScreenEntry e)
    {
        e.Closing = true;
        e.back();
        // A close that hides at once has already taken it off the stack.
        if (!e.GameObject.ActiveInHierarchy) e.Closing = false;
    }

    // ------------------------------------------------------------------ screens

    public void ToggleStore()
    {
        if (Store is null) return;
        if (!IsOpen(Store)) OpenStore();
        else CloseStore();
    }

    void OpenStore() => Store.SetActive(true);

    /// <summary>Closes the store: back to the level it covered, or to the menu when it was opened for want of toys.</summary>
    public void CloseStore()
    {
        if (Store is null) return;
        Store.SetActive(false);
        if (storeReturnsToMenu)
        {
            storeReturnsToMenu = false;
            StoreNotice?.Invoke(null);
            ToMenu();
        }
        // Over the menu the last level stays put away: showing it again would start it (a trade without toys
        // would send the player straight back to the store).
        else if (MainMenu is null || !MainMenu.ActiveInHierarchy) LevelManager.Instance?.ResetTradingUI();
    }

    /// <summary>A house advert followed to the store: the store opens (or stays open) at that toy.</summary>
    public void OpenStoreAt(string toy)
    {
        if (Store is null) return;
        if (!IsOpen(Store)) OpenStore();
        Store.GetComponent<Store>()?.ShowToy(toy);
    }

    /// <summary>TRADE without enough toys: the store opens instead, says why, and its close leads to the menu.</summary>
    public void OpenStoreForTrade()
    {
        storeReturnsToMenu = true;
        StoreNotice?.Invoke(TooFewToysNotice);
        if (!IsOpen(Store)) OpenStore();
    }

    /// <summary>Leaves a level, its completion panel or the store for the menu of game types.</summary>
    public void ToMenu()
    {
        PlayRecord.SavePops(World);
        foreach (var e in open.ToArray())
            if (e.GameObject != MainMenu && !e.advert) e.GameObject.SetActive(false);
        storeReturnsToMenu = false;
        StoreNotice?.Invoke(null);
        var lm = LevelManager.Instance;
        if (lm is not null)
        {
            if (Alive(lm.LevelCompleteUI)) lm.LevelCompleteUI.SetActive(false);
            lm.HideCurrentLevel();
            foreach (var go in new[] { lm.slider, lm.itemContainer, lm.Ground })
                if (Alive(go)) go.SetActive(false);
        }
        MainMenu?.SetActive(true);
    }

    public void ShowRating()
    {
        if (Settings.HasKey(SavedKeys.Rate)) return;
        Rating?.SetActive(true);
    }

    public void Rate()
    {
        OpenLink(WebLinks.StoreListing(StoreHost, World.App.ApplicationIdentifier));
        Rating?.SetActive(false);
        Settings.SetInt(SavedKeys.Rate, 1);
    }

    public void Privacy() => OpenLink(WebLinks.PrivacyPage(PrivacyHost));

    void OpenLink(string url)
    {
        if (Links is not null) Links.Open(url);
        else World.App.OpenUrl(url);
    }

    public void ShowExitDialog() => ExitScreen?.SetActive(true);

    public void ShowTabel() => TableStore?.SetActive(true);

    public void Exit()
    {
        PlayRecord.SavePops(World);
        World.App.Quit();
    }
}
