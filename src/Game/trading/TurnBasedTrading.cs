using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The trading level: the player drags owned toys from a paged list onto the table, a computer opponent
/// answers with toys of its own, requests, proposals and refusals, until a trade is confirmed or refused.
/// Owned counts live only in the stored settings under each toy's name.
/// </summary>
public sealed partial class TurnBasedTrading : StaqchaniBehaviour
{
    public Transform Tutorial;
    public bool opponent;
    public Transform hand;
    public Transform playerHand;
    public string[] items = System.Array.Empty<string>();
    public GameObject[] Buttons = System.Array.Empty<GameObject>();
    public Rigidbody current;
    public Vector3 itemSPosition;
    public Vector3 currentDrag;
    public bool dragging;
    public Vector3 lastMouse;
    public Transform itemParent;
    public Transform ground;
    public float orignalScale;
    public bool more;
    public bool opponetDragging;
    public bool accept;
    public Transform opponentCross, opponentAccept, opponentDeny;
    public float sensitivity = 0.1f;
    public GameObject Empty;
    public Slider slider;
    public int x;
    public int maxItem = 6;
    public int itemCount;
    public float ratio;
    public bool showingTutorial = true;
    public float p1;
    public float p2;
    public float sliderval = 0.5f;  // a new table starts balanced
    public List<string> PlayerSaledItems = new();
    public List<string> PlayerPurchasedItems = new();
    public ScrollSnapElement Itemscroller;
    public bool DropObj;
    public static bool isClicked;
    public bool isBusy;
    public Transform playerAccept, playerDeny, PlayerMore;
    public int currentItemIndex;

    /// <summary>Says why the opponent refuses or asks for more; optional.</summary>
    public OpponentBubble bubble;

    /// <summary>Where toys put down come to rest; without it they fall where they are let go.</summary>
    public TableSpots tableSpots;

    /// <summary>Set once a trade has been settled; trading input is ignored until the next reset.</summary>
    public bool tradeEnded;

    bool setUp;
    Vector3 handRest;
    bool handRestKnown;

    protected override void Awake()
    {
        GameStatics.Enter(World);
        RecoverUnsettledTrade();
    }

    protected override void Start() => SetUp();

    void SetUp()
    {
        if (setUp) return;
        TradingWarmUp.TableOpening();
        setUp = true;
        if (hand is not null) { handRest = hand.Position; handRestKnown = true; }
        ratio = 1280f / Screen.Height;
        Tutorial?.GameObject.SetActive(true);
        StartSequence(ReOrder());
    }

    protected override void Update()
    {
        // 1. Any press dismisses the hint.
        if (Input.PointerDown && showingTutorial)
        {
            if (Tutorial is not null)
            {
                Tutorial.DOKill(false);
                Tutorial.GameObject.SetActive(false);
            }
            showingTutorial = false;
        }

        // 2. Drag step.
        if (dragging) DragStep();
        else isClicked = false;

        // 3. Release check.
        if (Input.PointerUp && current is not null && current.IsAlive && dragging) Traded();

        // 4. Turn step.
        TurnStep();

        // 5. The slider trails its target by at most one unit per second.
        if (slider is not null)
            slider.Value = MoveTowards(slider.Value, sliderval, Time.DeltaTime);
    }

    static float MoveTowards(float from, float to, float maxDelta) =>
        MathF.Abs(to - from) <= maxDelta ? to : from + MathF.Sign(to - from) * maxDelta;

    /// <summary>Starts a fresh trade; a trade left unsettled gives the player's toys back first.</summary>
    public override void Reset()
    {
        SettleAbandonedTrade();
        x = 0;
        itemCount = 0;
        p1 = 0;
        p2 = 0;
        opponent = false;
        opponetDragging = false;
        accept = false;
        isBusy = false;
        tradeEnded = false;
        tableSpots?.Clear();
        bubble?.Hide();
        hand?.DOKill(false);
        // A trade left mid-move would start the next one with the hand wherever it stopped.
        if (hand is not null && handRestKnown) hand.Position = handRest;
        if (IsActiveAndEnabled) StartSequence(ReOrder());
        PoolsManager.Instance?.DespawnAll();
    }

    /// <summary>True when the next rebuild will send the player to the store (three toys or fewer owned in all).</summary>
    public bool TooFewToys
    {
        get
        {
            int total = 0;
            for (int i = 0; i < Buttons.Length && i < items.Length; i++)
                if (Buttons[i] is not null) total = MathX.AddCount(total, System.Math.Max(0, Settings.GetInt(items[i], 0)));
            return total <= 3;
        }
    }

    /// <summary>Rebuilds the list from the owned counts; with three toys or fewer the store opens instead.</summary>
    public IEnumerator<Wait> ReOrder()
    {
        yield return Wait.Frame;
        int total = 0;
        for (int i = 0; i < Buttons.Length; i++)
        {
            var entry = Buttons[i];
            if (entry is null || i >= items.Length) continue;
            int n = Settings.GetInt(items[i], 0);
            if (n <= 0)
            {
                entry.SetActive(false);
                continue;
            }
            Log(ListLines[(i, items[i], n)]);
            entry.SetActive(true);
            SetCountLabel(entry, System.Math.Max(n, 0));
            total = MathX.AddCount(total, n);
        }
        if (total > 3)
        {
            // Laid out afresh, the list opens on its first toy (a reset alone would advance it a page each time).
            Itemscroller?.ResetPager();
            Itemscroller?.GoToPage(0);
            yield return Wait.Frame;
            ShowTutorial();
        }
        else
        {
            LevelManager.Instance?.ShowStore();
        }
    }

    /// <summary>One loop of the hint: a press at the bottom of the screen and an upward drag.</summary>
    public void ShowTutorial()
    {
        if (Tutorial is null) return;
        showingTutorial = true;
        Tutorial.GameObject.SetActive(true);
        Tutorial.Position = new Vector3(0.5f * Screen.Width, 0.05f * Screen.Height, 0f);
        // The loop's steps are made once: the hint repeats for as long as the table waits for a first press.
        tutorialSlide ??= () => Tutorial.DOMoveY(0.3f * Screen.Height, 2f).SetAmbient().OnComplete(tutorialRelease);
        tutorialRelease ??= () => Tutorial.DOScale(Vector3.One, 0.1f).SetAmbient().OnComplete(tutorialAgain);
        tutorialAgain ??= ShowTutorial;
        Tutorial.DOScale(Tutorial.LocalScale * 0.7f, 0.2f).SetAmbient().OnComplete(tutorialSlide);
    }

    System.Action tutorialSlide, tutorialRelease, tutorialAgain;

    public void ResetScroller() => StartSequence(ReOrder());

    public void DespawnAll() => PoolsManager.Instance?.DespawnAll();

    public void InitPager()
    {
        if (Itemscroller is null) return;
        Itemscroller.SetPage(0);
        Itemscroller.NextScreen();
    }

    public void SetPager()
    {
        if (Itemscroller is not null)
        {
            Itemscroller.OnBeginDrag(null);
            Itemscroller.OnDrag(null);
            Itemscroller.OnEndDrag(null);
        }
        Invoke(nameof(InitPager), 0f);
        ShowTutorial();
    }

    protected override void OnDisable() => bubble?.Hide();

    protected override void OnDestroy() => SettleAbandonedTrade();
}
