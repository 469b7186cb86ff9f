/*
 * Keeps a row of dots in step with a ScrollRectHelper. Hook subscribes to its count and index
 * events; ApplyCount then grows and shows the dots, and Select marks the current one. In the other
 * direction, a clicked dot sends its ID back as the item to glide to. Surplus dots are hidden and
 * kept for reuse.
 */
using Slingway.Engine;

namespace Slingway.Game.UI.Scroll;

/// <summary>Dots for a free list: one per item, made from a template as the list grows, the current item's selected.</summary>
public sealed class ScrollDotHelper : Component
{
    public Transform? dotsParent;
    public ScrollDotScript? dotOrigin;
    public ScrollRectHelper? scrollHelper;
    public readonly List<ScrollDotScript> dots = new();

    /// <summary>
    /// Kept so that OnDestroy removes the same delegates that were added; a non-null countChanged
    /// also marks the hook as done.
    /// </summary>
    private Action<int>? countChanged, indexRefreshed;
    private int shown;

    public int ShownDots => shown;

    protected override void Awake() => Hook();

    // Fields a builder sets after creation are taken at start.
    private void Hook()
    {
        dotOrigin?.GameObject.SetActive(false);
        if (countChanged is not null) return;
        scrollHelper ??= GetComponentInChildren<ScrollRectHelper>(includeInactive: true);
        if (scrollHelper is null) return;
        countChanged = ApplyCount;
        indexRefreshed = Select;
        scrollHelper.ItemsCountChanged.AddListener(countChanged);
        scrollHelper.ItemIndexRefreshed.AddListener(indexRefreshed);
    }

    protected override void Start()
    {
        Hook();
        if (scrollHelper is null) return;
        // This raises the count event only when the count changed, which may have happened before
        // the hook, so count and index are also applied directly below.
        scrollHelper.RefreshPositions();
        ApplyCount(scrollHelper.ItemsCount);
        Select(scrollHelper.GetCurrentTargetIndex);
    }

    protected override void OnDestroy()
    {
        if (scrollHelper is null || countChanged is null) return;
        scrollHelper.ItemsCountChanged.RemoveListener(countChanged!);
        scrollHelper.ItemIndexRefreshed.RemoveListener(indexRefreshed!);
    }

    private void ApplyCount(int count)
    {
        if (dotOrigin is null) return;
        var parent = dotsParent ?? dotOrigin.Transform.Parent;
        while (dots.Count < count)
        {
            var copy = Engine.Instantiate(dotOrigin.GameObject, parent).GetComponent<ScrollDotScript>()!;
            // The ID equals the dot's place in the list and so the item's index: growing from 3 to
            // 5 dots adds IDs 3 and 4.
            copy.ID = dots.Count;
            copy.DotClicked.AddListener(OnDotClicked);
            dots.Add(copy);
        }
        for (int i = 0; i < dots.Count; i++) dots[i].GameObject.SetActive(i < count);
        shown = count;
    }

    private void OnDotClicked(int id) => scrollHelper?.SetPositionWithEndEvent(id, false, false);

    private void Select(int index)
    {
        for (int i = 0; i < dots.Count; i++) dots[i].SetSelected(i == index);
    }
}
