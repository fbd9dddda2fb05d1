using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The consent screen: on the first launch it asks for privacy consent and an age; later launches show the
/// logo for one second and go on to the game scene.
/// </summary>
public sealed class PrivacyPolicy : Behaviour
{
    public bool IsButton;
    public GameObject logo;
    public GameObject parentObj;
    public Slider _AgeSlider;
    public Text AgeText;
    public int AgeValueCheck;

    /// <summary>Opens the privacy page (and shows the address when nothing can open it).</summary>
    public LinkOpener Links;

    /// <summary>Host of the maker's privacy page (configuration).</summary>
    public string PrivacyHost = WebLinks.DefaultPrivacyHost;

    /// <summary>Build index of the game scene.</summary>
    public const int GameSceneIndex = 1;

    protected override void Start()
    {
        World.App.SetKeepAwake(true);
        Settings.SetInt(SavedKeys.TradeDone, 0);
        StartSequence(PaintIconsAhead());
        if (Settings.GetInt(SavedKeys.PrivacyAccepted, 0) <= 0)
        {
            parentObj?.SetActive(true);
        }
        else
        {
            parentObj?.SetActive(false);
            if (logo?.Transform is RectTransform rt) rt.AnchoredPosition = Vector2.Zero;
            StartSequence(PlayGameNow());
        }

        if (IsButton || _AgeSlider is null) return;
        AgeValueCheck = (int)_AgeSlider.Value;
        if (AgeText is not null) AgeText.Value = AgeValueCheck.ToString(CultureInfo.InvariantCulture);
        Log("AgeValueCheck  : " + AgeValueCheck.ToString(CultureInfo.InvariantCulture));
        _AgeSlider.OnValueChanged.AddListener(OnAgeChanged);
    }

    /// <summary>
    /// Once the first frame is out, the game scene's store and trading icons are painted on worker threads
    /// while this screen shows, so building the game scene does not stop to paint them.
    /// </summary>
    static IEnumerator<Wait> PaintIconsAhead()
    {
        yield return Wait.Frame;
        var names = new List<string>(ToyCatalogue.Toys.Count);
        foreach (var t in ToyCatalogue.Toys) names.Add(t.Name);
        ToyIcons.PaintAhead(names);
    }

    IEnumerator<Wait> PlayGameNow()
    {
        yield return Wait.Seconds(1f);
        World.Scenes.LoadScene(GameSceneIndex);
    }

    protected override void Update()
    {
        // The scene has no screen stack: the back key closes the address panel, the only panel it opens.
        if (Input.BackPressed && Links is not null && Links.GameObject.ActiveSelf) UiKit.CloseModal(Links.GameObject);
    }

    void OnAgeChanged(float v)
    {
        if (AgeText is not null) AgeText.Value = v.ToString(CultureInfo.InvariantCulture);
        AgeValueCheck = (int)v;
    }

    public void PrivacyAccepted()
    {
        Log("AgeValueCheck  : " + AgeValueCheck.ToString(CultureInfo.InvariantCulture));
        Settings.SetInt(SavedKeys.GDPR, AgeValueCheck > 16 ? 1 : 0);
        Settings.SetInt(SavedKeys.PrivacyAccepted, 1);
        World.Scenes.LoadScene(GameSceneIndex);
    }

    public void PrivacyRejected() => World.App.Quit();

    public void GoTOPrivacyLink()
    {
        Log("Visit Privacy Blog Spot");
        var url = WebLinks.PrivacyPage(PrivacyHost);
        if (Links is not null) Links.Open(url);
        else World.App.OpenUrl(url);
    }
}
