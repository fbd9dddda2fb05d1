using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>The menu screens of the game scene, as the scene wires them into the level manager and top bar.</summary>
public sealed class GameScreensRefs
{
    /// <summary>The menu layer (store, exit, rating and table panels, back key, web links).</summary>
    public UIManager UIManager;

    /// <summary>The main menu screen (the selection screen the store returns to).</summary>
    public GameObject MainMenu;

    /// <summary>The game-type chooser inside the main menu (POP IT and TRADE).</summary>
    public GameObject GameTypeChooser;

    public Store Store;
    public GameObject StoreScreen;

    public Setting Setting;
    public GameObject SettingsPanel;

    public GameObject ExitScreen;
    public GameObject Rating;

    /// <summary>The trading-table chooser's panel; its "Content" child is where the chooser goes.</summary>
    public GameObject TableStore;
    public Transform TableStoreContent;

    /// <summary>The no-connection panel with its retry button (for <c>LevelManager.InternetChecker</c> and the store).</summary>
    public GameObject InternetChecker;

    /// <summary>The advert countdown panel of the five-times reward (<c>LevelManager.AdTimer</c>).</summary>
    public GameObject AdTimer;

    /// <summary>The advert countdown panel of the store's free coins (<c>Store.AdTimmer</c>).</summary>
    public GameObject AdTimmer;

    /// <summary>The clear cover that takes the pointer during an advert break.</summary>
    public GameObject AdvertShield;

    /// <summary>A radial timer display, hidden (for <c>LevelManager.Timer</c>).</summary>
    public GameObject TimerDisplay;

    /// <summary>The canvas drawn above everything else (modals that may open over the completion panel).</summary>
    public Canvas OverlayCanvas;

    /// <summary>The card DUEL opens and its choices (easy, normal, hard, two players).</summary>
    public GameObject DuelSetup;
    public Button[] DuelChoices;

    /// <summary>The record of play, opened from the settings card.</summary>
    public GameObject StatsPanel;
    public Button StatsButton;

    public Button PopitButton, TradeButton, DuelButton, StoreButton, TablesButton, SettingsButton, ExitButton;
}
