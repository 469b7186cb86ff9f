/*
 * Checks the helper that makes a ScrollRect come to rest on whole items, and the row of dots that
 * mirrors and controls it. Nearly everything is measured in normalized scroll positions, where n
 * equal items that each fill the view lie 1 / (n - 1) apart. List builds such a view and steps
 * once, so the snap positions exist before a test moves anything. A release or a position request
 * sets the target index, and the glide towards it needs further frames.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Layout;
using Slingway.Game.UI.Scroll;

namespace Slingway.Game.Tests.UI.Scroll;

public sealed class ScrollRectHelperTests : UiTestBase
{
    /// <summary>A touch of its own: pointer 0 is the hovering mouse, which reads as released.</summary>
    private const int Finger = 5;

    /// <summary>A list of 300-unit items in a 300-unit view, in a row or a column.</summary>
    private ScrollRectHelper List(int items, bool horizontal)
    {
        var view = Rect("view", new Vector2(300f, 300f));
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;
        // The content is exactly as long as its items, which makes the scrollable length 300 ×
        // (items - 1).
        var content = Rect("content", horizontal ? new Vector2(300f * items, 300f) : new Vector2(300f, 300f * items), parent: view.Transform);
        scroll.Content = content;
        for (int i = 0; i < items; i++) Rect("item" + i, new Vector2(300f, 300f), parent: content.Transform);
        var helper = view.GameObject.AddComponent<ScrollRectHelper>();
        // Zero lets a release snap straight away; the flick test raises it to get the free glide
        // first.
        helper.minVelocityToSnap = 0f;
        Host.Step();
        return helper;
    }

    /// <summary>
    /// Five items are 1500 long in a view of 300, leaving 1200 to scroll, so each item is 300 /
    /// 1200 = 0.25. A column counts down because normalized position 1 is its top, where the first
    /// item is.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(false, new[] { 1f, 0.75f, 0.5f, 0.25f, 0f })]
    public void FiveItems_SnapAtEvenSteps(bool horizontal, float[] expected)
    {
        var helper = List(5, horizontal);
        Assert.Equal(expected, helper.SnapPositions);
    }

    /// <summary>
    /// A single item fills the view, so there is nothing to scroll and the step between items would
    /// be a division by zero. The NaN checks guard against that, both after a direct move and after
    /// a release. Index 3 is clamped to the only item.
    /// </summary>
    [Fact]
    public void OneItem_SitsAtTheStart_AndSnapsThere()
    {
        var helper = List(1, horizontal: false);
        Assert.Equal([1f], helper.SnapPositions);
        helper.SetPosition(3, now: true, disableAtEnd: false);
        Assert.Equal(0, helper.GetCurrentTargetIndex);
        Assert.False(float.IsNaN(helper.normalizedPosition));
        helper.OnEndDragEvent(helper.normalizedPosition);
        Host.RunFrames(30);
        Assert.False(float.IsNaN(helper.normalizedPosition));
    }

    [Fact]
    public void AReleaseGlidesToTheNearestItem_AndTellsItsIndex()
    {
        var helper = List(5, horizontal: true);
        var ends = new List<int>();
        helper.EndDragIndexEvent.AddListener(ends.Add);
        helper.normalizedPosition = 0.3f;
        helper.OnEndDragEvent(0.3f);
        Host.RunSeconds(2);
        // 0.3 is 0.05 from item 1 and 0.2 from item 2. Comparing the whole list also shows that
        // the event came only once.
        Assert.Equal([1], ends);
        Assert.Equal(0.25f, helper.normalizedPosition, 0.002f);

        // The new index is returned at once, before the glide: 1 + 2 = 3. Below, 3 + 5 is clamped
        // to 4 and 4 - 9 to 0.
        Assert.Equal(3, helper.SetNextPosition(2));
        Host.RunSeconds(2);
        Assert.Equal(0.75f, helper.normalizedPosition, 0.002f);
        Assert.Equal(4, helper.SetNextPosition(5));
        Assert.Equal(0, helper.SetPreviousPosition(9));
    }

    [Fact]
    public void AFlick_GlidesOnFreely_AndSnapsOnceItHasSlowedDown()
    {
        var helper = List(5, horizontal: true);
        helper.minVelocityToSnap = 100f;
        var ends = new List<int>();
        helper.EndDragIndexEvent.AddListener(ends.Add);
        var events = Engine.EventSystem;
        var from = Window(Vector2.Zero);
        // Moves 40 px per frame for 200 px in all. That is about 0.17 of the 1200 units to scroll,
        // nearest to item 1, so ending on item 3 or 4 can only come from the speed kept after the
        // release.
        for (int i = 0; i <= 5; i++)
        {
            events.Submit(new Slingway.Engine.UI.Events.PointerSample(Finger, from - new Vector2(40f * i, 0f), true));
            Host.Step();
        }
        events.Submit(new Slingway.Engine.UI.Events.PointerSample(Finger, from - new Vector2(200f, 0f), false));
        Host.Step();
        // Set while the helper waits for the list to slow down; no index may be reported before
        // that.
        Assert.True(helper.checkVelocity);
        Assert.True(ends.Count == 0, "snapped while still flying");

        Host.RunSeconds(4);
        int index = Assert.Single(ends);
        Assert.InRange(index, 3, 4);
        Assert.Equal(helper.SnapPositions[index], helper.normalizedPosition, 0.002f);
        // Speed left over in the ScrollRect would carry the list off the item again.
        Assert.Equal(Vector2.Zero, helper.Scroll!.Velocity);
    }

    [Fact]
    public void ListThatLostItsItems_DisablesSnapping_AndGainingItemsIsNoticed()
    {
        var helper = List(3, horizontal: true);
        var counts = new List<int>();
        helper.ItemsCountChanged.AddListener(counts.Add);
        var content = helper.Scroll!.Content!.Transform;
        // The items are only deactivated, so the helper has to count active children, not all of
        // them.
        for (int i = 0; i < 3; i++) content.GetChild(i).GameObject.SetActive(false);
        Host.Step();
        helper.SetPosition(1);
        Assert.False(helper.Enabled);
        content.GetChild(0).GameObject.SetActive(true);
        content.GetChild(1).GameObject.SetActive(true);
        // No frame has passed since the items came back, so this call itself must recount them and
        // enable the helper again. With two items the positions are 0 and 1, and index 1 is the
        // far end.
        helper.SetPosition(1, now: true, disableAtEnd: false);
        Assert.True(helper.Enabled);
        Assert.Equal([0, 2], counts);
        Assert.Equal(1f, helper.normalizedPosition, 0.002f);
    }

    [Fact]
    public void Dots_OnePerItem_TheCurrentSelected_AndAClickMovesTheList()
    {
        var helper = List(4, horizontal: true);
        var row = Rect("dots", new Vector2(300f, 40f), new Vector2(0f, -300f));
        var origin = Rect("dot", new Vector2(40f, 40f), parent: row.Transform);
        origin.GameObject.AddComponent<Image>();
        origin.GameObject.AddComponent<Button>();
        var script = origin.GameObject.AddComponent<ScrollDotScript>();
        row.GameObject.AddComponent<HorizontalLayoutGroup>();
        var dotHelper = Engine.CreateObject("dotHelper").AddComponent<ScrollDotHelper>();
        dotHelper.dotOrigin = script;
        dotHelper.scrollHelper = helper;
        dotHelper.dotsParent = row.Transform;
        Host.Step();
        Assert.Equal(4, dotHelper.dots.Count);
        // The origin serves only as a template. Left active, it would take a place in the row as a
        // fifth dot.
        Assert.False(origin.GameObject.ActiveSelf);
        Assert.Equal([0, 1, 2, 3], dotHelper.dots.Select(d => d.ID));

        helper.SetPosition(2);
        Assert.True(dotHelper.dots[2].IsSelected);
        // The selected dot cannot be pressed, since the list is already at its item.
        Assert.False(dotHelper.dots[2].btn!.Interactable);
        Assert.False(dotHelper.dots[0].IsSelected);

        var ends = new List<int>();
        helper.EndDragIndexEvent.AddListener(ends.Add);
        dotHelper.dots[1].btn!.OnClick.Invoke();
        Host.RunSeconds(2);
        Assert.Equal([1], ends);
        Assert.True(dotHelper.dots[1].IsSelected);
        // Four items leave three steps, so item 1 lies at a third.
        Assert.Equal(1f / 3f, helper.normalizedPosition, 0.002f);
    }
}
