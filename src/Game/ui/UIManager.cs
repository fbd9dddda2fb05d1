using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The menu layer of the game scene: switches the store, exit, rating and table panels, toggles the exit
/// panel on the back key, and opens the store listing and the privacy page.
/// </summary>
public sealed class UIManager : Behaviour
{
    public GameObject Store;
    public GameObject ExitScreen;
    public GameObject Rating;
    public GameObject TableStore;

    /// <summary>Host of the app store listing (configuration).</summary>
    public string StoreHost = WebLinks.DefaultStoreHost;

    /// <summary>Host of the maker's privacy page (configuration).</summary>
    public string PrivacyHost = WebLinks.DefaultPrivacyHost;

    protected override void Start()
    {
        if (Time.TimeScale < 1f) Time.TimeScale = 1f;
    }

    protected override void Update()
    {
        if (Input.BackPressed && ExitScreen is not null)
            ExitScreen.SetActive(!ExitScreen.ActiveInHierarchy);
        // The pad's Start is the menu's EXIT button.
        else if (Input.MenuPressed && ExitScreen is not null && !ExitScreen.ActiveInHierarchy) ShowExitDialog();
    }

    public void ToggleStore()
    {
        if (Store is null) return;
        if (!Store.ActiveInHierarchy) Store.SetActive(true);
        else
        {
            Store.SetActive(false);
            LevelManager.Instance?.ResetTradingUI();
        }
    }

    public void ShowRating()
    {
        if (Settings.HasKey(SavedKeys.Rate)) return;
        Rating?.SetActive(true);
    }

    public void Rate()
    {
        World.App.OpenUrl(WebLinks.StoreListing(StoreHost, World.App.ApplicationIdentifier));
        Rating?.SetActive(false);
        Settings.SetInt(SavedKeys.Rate, 1);
    }

    public void Privacy() => World.App.OpenUrl(WebLinks.PrivacyPage(PrivacyHost));

    public void ShowExitDialog() => ExitScreen?.SetActive(true);

    public void ShowTabel() => TableStore?.SetActive(true);

    public void Exit() => World.App.Quit();
}
