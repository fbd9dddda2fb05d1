/*
 * Works out where the content must stand for each page and moves it there a little each frame.
 * SetPagePositions fills _pagePositions and fault, and both the glide and the nearest-page search
 * add the two to get a content position. The buttons, GoToPage and the end of a drag go through
 * LerpToPage, which only records a target; Update does the moving. The owner calls OnBeginDrag,
 * OnDrag and OnEndDrag in that order, and lays the pages out again when the set of active children
 * changes.
 */
using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Turns a scroll view into a paged list: the content's active children sit in a row at fixed spacing,
/// one per page, and the content glides to a chosen page. The drag handlers are called by the owner of the
/// list, not by the pointer.
/// </summary>
public sealed class ScrollSnapElement : Behaviour
{
    // Layout constants: they assume list entries of the size the trading list gives them.
    const float ContentWidthPerItem = 150f, ContentOffset = 50f, Spacing = 283f, FirstX = 20f, ItemY = -70f;

    public int startingPage;
    public float fastSwipeThresholdTime = 0.3f;
    public int fastSwipeThresholdDistance = 100;
    public float decelerationRate = 10f;
    public GameObject prevButton;
    public GameObject nextButton;
    public Sprite unselectedPage;
    public Sprite selectedPage;
    public Transform pageSelectionIcons;

    /// <summary>
    /// The view's length along the drag axis; a drag this long or longer is not a quick swipe. It
    /// stays 0 without a view rectangle, and then no drag counts as quick.
    /// </summary>
    public int _fastSwipeThresholdMaxLimit;
    public CustomScrollRect _scrollRectComponent;
    public RectTransform _scrollRectRect;
    public RectTransform _container;
    public bool _horizontal;
    public int _pageCount;
    public int _currentPage;
    public bool _lerp;
    public Vector2 _lerpTo;
    /// <summary>
    /// One entry per active child, in child order, holding its x negated. Page numbers index this
    /// list, so they differ from child indices after an inactive child.
    /// </summary>
    public List<Vector2> _pagePositions = new();
    public bool _dragging;
    public double _timeStamp;
    public Vector2 _startPosition;
    public bool _showPageSelection;
    public int _previousPageSelectionIndex;
    public List<Image> _pageSelectionImages = new();
    /// <summary>
    /// The content's x just after layout; added to a page position it gives the content position
    /// that shows that page.
    /// </summary>
    public float fault;

    bool started;

    protected override void Start()
    {
        // A second run would add the button listeners again, and one press would then turn two
        // pages.
        if (started) return;
        started = true;
        _scrollRectComponent = GetComponent<CustomScrollRect>();
        _scrollRectRect = Transform as RectTransform;
        _container = _scrollRectComponent?.Content;
        _pageCount = _container?.ChildCount ?? 0;

        bool h = _scrollRectComponent?.Horizontal ?? false, v = _scrollRectComponent?.Vertical ?? false;
        // The direction only chooses the axis on which drags are measured; the pages are laid out
        // in a row either way.
        if (h && !v) _horizontal = true;
        else if (v && !h) _horizontal = false;
        else
        {
            Log("Confusing setting of horizontal/vertical direction. Default set to horizontal.");
            _horizontal = true;
        }

        _lerp = false;
        InitPager();

        nextButton?.GetComponent<Button>()?.OnClick.AddListener(() => LerpToPage(_currentPage + 1));
        prevButton?.GetComponent<Button>()?.OnClick.AddListener(() => LerpToPage(_currentPage - 1));
    }

    /// <summary>Full set-up: scroll view on, pages laid out, starting page chosen, indicator built.</summary>
    public void InitPager()
    {
        if (_scrollRectComponent is not null) _scrollRectComponent.Enabled = true;
        // This comes first because SetPage clamps to the page count found here and
        // InitPageSelection compares that count with the icons.
        SetPagePositions();
        SetPage(startingPage);
        InitPageSelection();
        if (_showPageSelection) SetPageSelection(_currentPage);
    }

    /// <summary>Lays the pages out again, stops any glide or drag, and glides to the next page.</summary>
    public void ResetPager()
    {
        // This also puts the content back at its starting position, so the glide sets off from
        // there and not from where the list stood.
        SetPagePositions();
        _lerp = false;
        _dragging = false;
        LerpToPage(_currentPage + 1);
    }

    public void SetPagePositions()
    {
        _pagePositions.Clear();
        if (_container is null) { _pageCount = 0; return; }
        int n = 0;
        for (int i = 0; i < _container.ChildCount; i++)
            if (_container.GetChild(i).GameObject.ActiveInHierarchy) n++;

        _container.SizeDelta = new Vector2(ContentWidthPerItem * n, _container.SizeDelta.Y);
        // With four active children the width is 600 and x is 150 * 4 / 2 - 50 = 250, which is
        // then kept as fault.
        _container.AnchoredPosition = new Vector2(ContentWidthPerItem * n / 2f - ContentOffset, 0f);

        int k = 0;
        for (int i = 0; i < _container.ChildCount; i++)
        {
            var child = _container.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy) continue;
            // k counts active children only, so hidden ones leave no gap: x runs 20, 303, 586. It
            // is stored negated because the content moves left to show a later page.
            float x = Spacing * k + FirstX;
            if (child is RectTransform rt) rt.AnchoredPosition = new Vector2(x, ItemY);
            _pagePositions.Add(new Vector2(-x, 0f));
            k++;
        }
        _pageCount = n;
        fault = _container.AnchoredPosition.X;
        if (_scrollRectRect is not null)
            _fastSwipeThresholdMaxLimit = (int)(_horizontal ? _scrollRectRect.Size.X : _scrollRectRect.Size.Y);
    }

    public void SetPage(int aPageIndex)
    {
        // Only the number changes; the content does not move. The inner Max keeps the upper bound
        // at 0 for an empty list, since Clamp throws when its maximum is below its minimum.
        _currentPage = System.Math.Clamp(aPageIndex, 0, System.Math.Max(_pageCount - 1, 0));
    }

    public void NextScreen() => LerpToPage(_currentPage + 1);

    /// <summary>Glides to page <paramref name="aPageIndex"/> (clamped).</summary>
    public void GoToPage(int aPageIndex) => LerpToPage(aPageIndex);

    void LerpToPage(int aPageIndex)
    {
        // With no page there is nothing to glide to.
        if (_pageCount == 0 || _pagePositions.Count == 0) return;
        aPageIndex = aPageIndex < 0 ? 0 : aPageIndex > _pageCount - 1 ? _pageCount - 1 : aPageIndex;
        var p = _pagePositions[aPageIndex];
        // With fault at 250, page 1 gives 250 - 303 = -53.
        _lerpTo = new Vector2(fault + p.X, p.Y);
        _lerp = true;
        // The page counts as current as soon as the glide starts, so two quick presses go two
        // pages on.
        _currentPage = aPageIndex;
    }

    protected override void Update()
    {
        if (!_lerp || _container is null) return;
        // Each frame covers a share of the distance left, about a sixth at rate 10 and 60 frames a
        // second, so the glide slows as it arrives. The cap at 1 keeps a long frame from
        // overshooting.
        float t = MathX.Clamp01(System.MathF.Min(decelerationRate * Time.DeltaTime, 1f));
        var pos = _container.AnchoredPosition;
        pos += (_lerpTo - pos) * t;
        _container.AnchoredPosition = pos;
        // The shrinking steps might never land exactly, so within half a unit (0.25 squared) the
        // content is set on the target and the glide ends.
        if (Vector2.DistanceSquared(pos, _lerpTo) < 0.25f)
        {
            _container.AnchoredPosition = _lerpTo;
            _lerp = false;
            if (_scrollRectComponent is not null) _scrollRectComponent.Velocity = Vector2.Zero;
        }
        if (_showPageSelection) SetPageSelection(GetNearestPage());
    }

    /// <summary>
    /// Compares the content's position with every page's target. On a tie the lower page wins,
    /// since a later one must be strictly closer; with no pages the current page is returned.
    /// </summary>
    public int GetNearestPage()
    {
        if (_container is null || _pagePositions.Count == 0) return _currentPage;
        var here = _container.AnchoredPosition;
        int best = _currentPage;
        float bestD = float.MaxValue;
        for (int i = 0; i < _pagePositions.Count; i++)
        {
            var target = new Vector2(_pagePositions[i].X + fault, _pagePositions[i].Y);
            float d = Vector2.DistanceSquared(here, target);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    public void OnBeginDrag(PointerEventData aEventData)
    {
        // A running glide would pull against the drag. Clearing _dragging makes the next OnDrag
        // record the start time and position.
        _lerp = false;
        _dragging = false;
    }

    public void OnDrag(PointerEventData aEventData)
    {
        if (!_dragging)
        {
            _dragging = true;
            _timeStamp = Time.UnscaledTimeAsDouble;
            _startPosition = _container?.AnchoredPosition ?? Vector2.Zero;
        }
        else if (_showPageSelection)
        {
            SetPageSelection(GetNearestPage());
        }
    }

    public void OnEndDrag(PointerEventData aEventData)
    {
        var now = _container?.AnchoredPosition ?? Vector2.Zero;
        // Positive when the content has moved left, or up in a vertical list, which means towards
        // the next page.
        float d = _horizontal ? _startPosition.X - now.X : now.Y - _startPosition.Y;
        float ad = System.MathF.Abs(d);
        bool fast = Time.UnscaledTimeAsDouble - _timeStamp < fastSwipeThresholdTime
                    && ad > fastSwipeThresholdDistance
                    && ad < _fastSwipeThresholdMaxLimit;
        // With four pages, a quick drag from page 0 at 230 to 100 gives d = 130 and goes to page
        // 1, though page 0 is still nearer (130 away against 153).
        if (fast) LerpToPage(d > 0 ? _currentPage + 1 : _currentPage - 1);
        else LerpToPage(GetNearestPage());
        _dragging = false;
    }

    void InitPageSelection()
    {
        _showPageSelection = unselectedPage is not null && selectedPage is not null;
        if (!_showPageSelection) return;
        // Icons are matched to pages by index, so there must be exactly one per active child.
        if (pageSelectionIcons is null || pageSelectionIcons.ChildCount != _pageCount)
        {
            Log("Different count of pages and selection icons - will not show page selection");
            _showPageSelection = false;
            return;
        }
        // No icon is marked yet, so the first SetPageSelection is not skipped as a repeat.
        _previousPageSelectionIndex = -1;
        _pageSelectionImages.Clear();
        for (int i = 0; i < pageSelectionIcons.ChildCount; i++)
        {
            var image = pageSelectionIcons.GetChild(i).GameObject.GetComponent<Image>();
            if (image is null) Log("Page selection icon at position " + i + " is missing Image component");
            // A missing image is added as null so that the icons after it keep their page's index.
            _pageSelectionImages.Add(image);
        }
    }

    void SetPageSelection(int aPageIndex)
    {
        if (_previousPageSelectionIndex == aPageIndex) return;
        if (_previousPageSelectionIndex >= 0 && _previousPageSelectionIndex < _pageSelectionImages.Count)
        {
            var old = _pageSelectionImages[_previousPageSelectionIndex];
            if (old is not null) { old.Sprite = unselectedPage; old.SetNativeSize(); }
        }
        if (aPageIndex >= 0 && aPageIndex < _pageSelectionImages.Count)
        {
            var img = _pageSelectionImages[aPageIndex];
            if (img is not null) { img.Sprite = selectedPage; img.SetNativeSize(); }
        }
        _previousPageSelectionIndex = aPageIndex;
    }
}
