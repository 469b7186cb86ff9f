/*
 * Start measures the view, places the pages and settles on the starting one; drags are ignored
 * until it has finished. Buttons, indicator clicks and the end of a drag then meet in LerpToPage,
 * which sets a target and changes the page index through SetPageIndex, while Update carries the
 * content there over the following frames. The lists of positions, items and indicators share one
 * index, the page number, so a missing component is stored as null rather than left out. During
 * drags and glides the indicators follow the content's actual position, not the page index.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Events;

namespace Slingway.Game.UI.Scroll;

/// <summary>
/// A paged scroll over the engine's scroll view: one content child per page, laid out a view's width (or height)
/// apart; a release glides to the nearest page, and a short fast swipe to the next one. Optional page buttons and
/// indicator icons follow the page. The page index changes as a glide starts, not as it ends.
/// </summary>
/// <remarks>
/// Page positions are worked out in whole units, as the content's anchored position that shows each page. A view
/// with no pages has nowhere to go: every move is ignored.
/// </remarks>
public sealed class ScrollSnapRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string DirectionWarning = "Confusing setting of horizontal/vertical direction. Default set to horizontal.";
    public const string IndicatorWarning = "Different count of pages and selection icons - will not show page selection";

    public int startingPage;
    public float fastSwipeThresholdTime = 0.3f;
    public int fastSwipeThresholdDistance = 100;
    public float decelerationRate = 10f;
    public Button? prevButton;
    public Button? nextButton;
    public Sprite? unselectedPage;
    public Sprite? selectedPage;
    public Transform? pageSelectionIcons;

    public UiEvent<int> CurrentPageChanged { get; } = new();
    public UiEvent onDragStarted { get; } = new();
    public UiEvent onDragEnded { get; } = new();

    private ScrollRect? scroll;
    private RectTransform? container;
    private bool horizontal = true;
    private int pageCount;
    private int currentPage;
    private bool lerp;
    private Vector2 lerpTo;
    private readonly List<Vector2> pagePositions = new();
    private int fastSwipeThresholdMaxLimit;
    private bool dragging;
    private double timeStamp;
    private Vector2 startPosition;
    private bool showPageSelection;
    /// <summary>
    /// Indicator now drawn as selected, or -1 before the first one is set.
    /// </summary>
    private int previousPageSelectionIndex = -1;
    private readonly List<Image?> pageSelectionImages = new();
    private readonly List<ScrollSnapButton?> pageSelectionButtons = new();
    private readonly List<ScrollSnapRectItemBase?> snapItems = new();
    /// <summary>
    /// Stays false when Start finds no scroll view with content, which keeps the drag handlers off.
    /// </summary>
    private bool started;

    public ScrollSnapRectItemBase? currentSnapItem;

    public int CurrentPage => currentPage;
    public int PageCount => pageCount;
    public bool IsGliding => lerp;
    public bool IsHorizontal => horizontal;
    public IReadOnlyList<Vector2> PagePositions => pagePositions;

    /// <summary>Where the content stands now.</summary>
    public Vector2 PagePosition => container?.AnchoredPosition ?? Vector2.Zero;

    protected override void Start()
    {
        scroll = GetComponent<ScrollRect>();
        container = scroll?.Content;
        if (scroll is null || container is null)
        {
            EngineLog.Warning($"ScrollSnapRect on '{Name}' has no scroll view with content; paging is off");
            return;
        }
        // Counted once, here: children added to the content later get neither a position nor a
        // page number.
        pageCount = container.Transform.ChildCount;
        snapItems.Clear();
        for (int i = 0; i < pageCount; i++) snapItems.Add(container.Transform.GetChild(i).GameObject.GetComponent<ScrollSnapRectItemBase>());

        if (scroll.Horizontal && !scroll.Vertical) horizontal = true;
        else if (!scroll.Horizontal && scroll.Vertical) horizontal = false;
        else
        {
            EngineLog.Warning(DirectionWarning);
            horizontal = true;
        }

        lerp = false;
        // Order matters from here: SetPage reads the positions and focuses an item, so both lists
        // must be filled first, and SetPageSelection does nothing until InitPageSelection has set
        // its flag and lists.
        SetPagePositions();
        SetPage(startingPage);
        InitPageSelection();
        SetPageSelection(startingPage);
        NotifyItems();
        // currentPage is read at click time and already holds a running glide's target, so two
        // quick clicks on page 0 of three lead to page 2.
        nextButton?.OnClick.AddListener(() => LerpToPage(currentPage + 1));
        prevButton?.OnClick.AddListener(() => LerpToPage(currentPage - 1));
        started = true;
    }

    private void SetPagePositions()
    {
        var view = scroll!.Viewport ?? GetComponent<RectTransform>()!;
        int s = (int)(horizontal ? view.Rect.Width : view.Rect.Height);
        int offset = s / 2;
        int total = s * pageCount;
        // A swipe as long as the view or longer does not count as fast; its release goes to the
        // nearest page instead.
        fastSwipeThresholdMaxLimit = s;
        container!.SizeDelta = horizontal ? new Vector2(total, 0f) : new Vector2(0f, total);
        container.AnchoredPosition = horizontal ? new Vector2(total / 2, 0f) : new Vector2(0f, total / 2);
        pagePositions.Clear();
        for (int i = 0; i < pageCount; i++)
        {
            var child = container.Transform.GetChild(i).GameObject.GetComponent<RectTransform>();
            // With a view 720 wide and three pages, offset is 360 and total 2160, so the pages
            // stand at x = -720, 0 and 720, and the content shows them at 720, 0 and -720.
            // Vertically the first page is the top one and the signs turn round: the content's y
            // grows towards later pages.
            var at = horizontal ? new Vector2(offset - total / 2 + i * s, 0f) : new Vector2(0f, total / 2 - offset - i * s);
            if (child is not null) child.AnchoredPosition = at;
            pagePositions.Add(-at);
        }
    }

    /// <summary>
    /// Needs at least one page: with none the upper bound would be -1 and Math.Clamp would throw,
    /// so callers check pageCount first.
    /// </summary>
    private int Clamp(int page) => Math.Clamp(page, 0, pageCount - 1);

    /// <summary>Jumps to a page at once.</summary>
    public void SetPage(int page)
    {
        if (pageCount == 0 || container is null) return;
        page = Clamp(page);
        container.AnchoredPosition = pagePositions[page];
        SetPageIndex(page);
    }

    /// <summary>Glides to a page (clamped to the pages there are); the index changes now.</summary>
    public void LerpToPage(int page)
    {
        if (pageCount == 0 || container is null) return;
        page = Clamp(page);
        lerpTo = pagePositions[page];
        lerp = true;
        scroll?.StopMovement();
        SetPageIndex(page);
    }

    public void NextScreen() => LerpToPage(currentPage + 1);
    public void PreviousScreen() => LerpToPage(currentPage - 1);
    public bool CanGoNextScreen() => currentPage + 1 < pageCount;
    public bool CanGoPrevScreen() => currentPage - 1 >= 0 && pageCount > 0;

    /// <summary>
    /// Runs in full even when the page stays the same, as after a small drag that falls back: the
    /// item loses and regains focus and the event fires again.
    /// </summary>
    private void SetPageIndex(int page)
    {
        if (currentSnapItem is not null) currentSnapItem.Unfocus();
        currentPage = page;
        // Listeners already read the new CurrentPage here, but currentSnapItem is still the
        // previous page's item.
        CurrentPageChanged.Invoke(page);
        currentSnapItem = page < snapItems.Count ? snapItems[page] : null;
        currentSnapItem?.Focus();
    }

    protected override void Update()
    {
        if (!lerp || container is null) return;
        // Share of the remaining distance covered this frame: rate 10 at 0.016 s gives 0.16. The
        // cap at 1 keeps a long frame from overshooting, since Vector2.Lerp does not clamp.
        float t = MathF.Min(decelerationRate * (float)Engine.Time.UnscaledDeltaTime, 1f);
        var position = Vector2.Lerp(container.AnchoredPosition, lerpTo, t);
        // Easing by shares slows down without a clear end, so within half a unit (0.25 is its
        // square) the content is put exactly on target and the glide stops.
        if (Vector2.DistanceSquared(position, lerpTo) < 0.25f)
        {
            position = lerpTo;
            lerp = false;
            if (scroll is not null) scroll.Velocity = Vector2.Zero;
        }
        container.AnchoredPosition = position;
        // A glide across several pages lights the indicators in between as it passes them.
        if (showPageSelection) SetPageSelection(GetNearestPage());
        NotifyItems();
    }

    /// <summary>The page whose position is nearest the content (the first one on ties); 0 without pages.</summary>
    public int GetNearestPage()
    {
        if (container is null) return 0;
        var at = container.AnchoredPosition;
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < pagePositions.Count; i++)
        {
            float d = Vector2.DistanceSquared(at, pagePositions[i]);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        return nearest;
    }

    private void NotifyItems()
    {
        if (container is null) return;
        var at = container.AnchoredPosition;
        for (int i = 0; i < snapItems.Count && i < pagePositions.Count; i++)
            snapItems[i]?.DistanceToFocus(Vector2.Distance(at, pagePositions[i]));
    }

    private void InitPageSelection()
    {
        // Without both sprites the indicators are off silently; with them, a missing icon parent
        // or a wrong icon count is worth a warning.
        showPageSelection = unselectedPage is not null && selectedPage is not null;
        if (!showPageSelection) return;
        if (pageSelectionIcons is null || pageSelectionIcons.ChildCount != pageCount)
        {
            EngineLog.Warning(IndicatorWarning);
            showPageSelection = false;
            return;
        }
        previousPageSelectionIndex = -1;
        pageSelectionImages.Clear();
        pageSelectionButtons.Clear();
        for (int i = 0; i < pageSelectionIcons.ChildCount; i++)
        {
            var icon = pageSelectionIcons.GetChild(i).GameObject;
            pageSelectionImages.Add(icon.GetComponent<Image>());
            var button = icon.GetComponent<ScrollSnapButton>();
            button?.Init(this);
            pageSelectionButtons.Add(button);
        }
    }

    private void SetPageSelection(int page)
    {
        // Called every frame of a drag or glide, so an unchanged page must stop here; otherwise
        // the indicator's button would get Focus, and its click event, again and again.
        if (!showPageSelection || page == previousPageSelectionIndex || page < 0 || page >= pageSelectionImages.Count) return;
        if (previousPageSelectionIndex >= 0)
        {
            if (pageSelectionImages[previousPageSelectionIndex] is { } old) old.Sprite = unselectedPage;
            pageSelectionButtons[previousPageSelectionIndex]?.Unfocus();
        }
        if (pageSelectionImages[page] is { } now) now.Sprite = selectedPage;
        pageSelectionButtons[page]?.Focus();
        previousPageSelectionIndex = page;
    }

    /// <summary>The indicator of a page shows the selected sprite.</summary>
    public bool IsIndicatorSelected(int page) =>
        showPageSelection && page >= 0 && page < pageSelectionImages.Count && ReferenceEquals(pageSelectionImages[page]?.Sprite, selectedPage);

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!started) return;
        // The drag takes over from a running glide; otherwise Update would keep pulling the
        // content to the old target.
        lerp = false;
        dragging = false;
        onDragStarted.Invoke();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!started || container is null) return;
        // The first move only records the time and place from which the swipe is measured.
        if (!dragging)
        {
            dragging = true;
            timeStamp = Engine.Time.UnscaledTime;
            startPosition = container.AnchoredPosition;
            return;
        }
        if (showPageSelection) SetPageSelection(GetNearestPage());
        NotifyItems();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!started || container is null) return;
        if (pageCount > 0)
        {
            var now = container.AnchoredPosition;
            // Positive means towards later pages: content dragged left from x = 0 to -150 gives
            // 150, and so does content dragged up by 150.
            float d = horizontal ? startPosition.X - now.X : now.Y - startPosition.Y;
            bool fast = Engine.Time.UnscaledTime - timeStamp < fastSwipeThresholdTime
                && MathF.Abs(d) > fastSwipeThresholdDistance && MathF.Abs(d) < fastSwipeThresholdMaxLimit;
            // Without a move since the drag began, the recorded time and place belong to an
            // earlier drag, so they must not be used. With the defaults, 150 units in 0.2 s on a
            // 720 wide view turn the page, though the nearest is still the current one.
            if (dragging && fast)
            {
                if (d > 0f) NextScreen();
                else PreviousScreen();
            }
            else
            {
                LerpToPage(GetNearestPage());
            }
        }
        dragging = false;
        // Fires after the page index has changed and the glide has been set up, and also when
        // there are no pages.
        onDragEnded.Invoke();
    }
}
