/*
 * Checks the paged scroll view: how it lays out its pages, tells a swipe from a slow drag, glides
 * to a page, and keeps page indicators in step. Pages builds a view with a given number of pages
 * and records each reported page index in changes, while Drag plays a touch frame by frame. The
 * current index changes when a glide starts and the content arrives later, so tests check the
 * index at once and the position after 1.5 s. The last tests cover the indicator button's blend
 * and the fallback for an ambiguous scroll direction.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Events;
using Slingway.Game.UI.Scroll;

namespace Slingway.Game.Tests.UI.Scroll;

public sealed class ScrollSnapRectTests : UiTestBase
{
    private sealed class Page : ScrollSnapRectItemBase
    {
        public int Focuses;
        /// <summary>
        /// Starts as NaN, which equals no number, so a check for distance 0 cannot pass unless the
        /// page was really told.
        /// </summary>
        public float LastDistance = float.NaN;
        public override void Focus() { Focuses++; base.Focus(); }
        public override void DistanceToFocus(float distance) => LastDistance = distance;
    }

    /// <summary>A touch of its own: pointer 0 is the hovering mouse, which reads as released.</summary>
    private const int Finger = 5;

    private readonly List<int> changes = new();

    private (ScrollSnapRect Snap, RectTransform Content) Pages(int count, float width = 1080f)
    {
        var view = Rect("view", new Vector2(width, 600f));
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        // The width of 100 is only a placeholder; the snap component resizes the content to fit
        // its pages.
        var content = Rect("content", new Vector2(100f, 600f), parent: view.Transform);
        scroll.Content = content;
        for (int i = 0; i < count; i++)
        {
            var page = Rect("page" + i, new Vector2(width, 600f), parent: content.Transform);
            page.GameObject.AddComponent<Page>();
        }
        var snap = view.GameObject.AddComponent<ScrollSnapRect>();
        // Attached before the first step, so the starting page is recorded too and changes begins
        // with 0 whenever there are pages.
        snap.CurrentPageChanged.AddListener(changes.Add);
        Host.Step();
        return (snap, content);
    }

    /// <summary>
    /// Presses at the view's centre, moves by dx in equal steps and releases at the end point. The
    /// touch lasts about one frame per step, so the number of frames decides how fast the swipe is:
    /// -150 over 12 frames is 12.5 to the left per frame.
    /// </summary>
    private void Drag(float dx, int frames)
    {
        var events = Engine.EventSystem;
        var from = Window(Vector2.Zero);
        events.Submit(new PointerSample(Finger, from, true));
        Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            events.Submit(new PointerSample(Finger, from + new Vector2(dx * i / frames, 0f), true));
            Host.Step();
        }
        events.Submit(new PointerSample(Finger, from + new Vector2(dx, 0f), false));
        Host.Step();
    }

    /// <summary>
    /// Three pages of 1080 make 3240, with centres at -1080, 0 and 1080. To bring a page into view
    /// the content moves the opposite way, so each page position is the negated centre of its page.
    /// </summary>
    [Fact]
    public void PagesSitAViewWidthApart_AndTheContentShowsEachByItsPosition()
    {
        var (snap, content) = Pages(3);
        Assert.Equal(3240f, content.SizeDelta.X);
        Assert.Equal([-1080f, 0f, 1080f], Enumerable.Range(0, 3).Select(i => content.Transform.GetChild(i).GameObject.GetComponent<RectTransform>()!.AnchoredPosition.X));
        Assert.Equal([new Vector2(1080f, 0f), Vector2.Zero, new Vector2(-1080f, 0f)], snap.PagePositions);
        Assert.Equal(new Vector2(1080f, 0f), content.AnchoredPosition);
        Assert.Equal([0], changes);
        Assert.True(content.Transform.GetChild(0).GameObject.GetComponent<ScrollSnapRectItemBase>()!.IsFocused);
    }

    /// <summary>
    /// 150 is well short of 540, half a page, so by distance alone both drags would return to page
    /// 0. Only the duration of the touch separates them.
    /// </summary>
    [Theory]
    [InlineData(12, 1)] // 0.2 s: a fast swipe, to the next page
    [InlineData(24, 0)] // 0.4 s: too slow, back to the nearest
    public void AShortDragOf150Units_IsAFastSwipeOnlyWhenQuick(int frames, int page)
    {
        var (snap, content) = Pages(3);
        Drag(-150f, frames);
        Assert.Equal(page, snap.CurrentPage);
        Host.RunSeconds(1.5);
        Assert.False(snap.IsGliding);
        Assert.Equal(snap.PagePositions[page], content.AnchoredPosition);
    }

    [Fact]
    public void GlidesClampToThePages_AndTheIndexChangesAsTheGlideStarts()
    {
        var (snap, content) = Pages(3);
        snap.LerpToPage(7);
        // Checked before any frame runs: 7 is clamped to the last page, and the index already
        // names the goal while the content still has to travel.
        Assert.Equal(2, snap.CurrentPage);
        Assert.True(snap.IsGliding);
        Assert.False(snap.CanGoNextScreen());
        Host.RunSeconds(1.5);
        Assert.Equal(new Vector2(-1080f, 0f), content.AnchoredPosition);
        var last = (Page)content.Transform.GetChild(2).GameObject.GetComponent<ScrollSnapRectItemBase>()!;
        // The page that the content rests on is told a distance of exactly 0.
        Assert.Equal(0f, last.LastDistance);
        snap.PreviousScreen();
        Assert.Equal(1, snap.CurrentPage);
        // One entry for the start and one per glide; the arrival adds none.
        Assert.Equal([0, 2, 1], changes);
    }

    /// <summary>
    /// With no pages there is no index to clamp to and no position to glide to, so requests and a
    /// real drag must all be ignored. Not even the starting page is reported.
    /// </summary>
    [Fact]
    public void AViewWithoutPages_IgnoresEveryMove()
    {
        var (snap, content) = Pages(0);
        snap.LerpToPage(1);
        snap.NextScreen();
        snap.PreviousScreen();
        snap.SetPage(3);
        Drag(-150f, 10);
        Host.RunFrames(10);
        Assert.Equal(0, snap.CurrentPage);
        Assert.False(snap.CanGoNextScreen());
        Assert.False(snap.CanGoPrevScreen());
        Assert.Empty(changes);
    }

    [Fact]
    public void Indicators_FollowThePage_AndAMismatchTurnsThemOff()
    {
        var selected = new Sprite("on", null, new UiRect(0, 0, 8, 8));
        var unselected = new Sprite("off", null, new UiRect(0, 0, 8, 8));
        var icons = Rect("icons", new Vector2(300f, 40f));
        for (int i = 0; i < 3; i++)
        {
            // The icons stand at x = -60, 0 and 60, so the tap at 60 below hits the third.
            var icon = Rect("icon" + i, new Vector2(30f, 30f), new Vector2(-60f + 60f * i, -400f), icons.Transform);
            icon.GameObject.AddComponent<Image>();
            icon.GameObject.AddComponent<Button>();
            icon.GameObject.AddComponent<ScrollSnapButton>();
        }
        var view = Rect("view", new Vector2(720f, 600f));
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.Content = Rect("content", new Vector2(100f, 600f), parent: view.Transform);
        for (int i = 0; i < 3; i++) Rect("page" + i, new Vector2(720f, 600f), parent: scroll.Content.Transform);
        var snap = view.GameObject.AddComponent<ScrollSnapRect>();
        snap.selectedPage = selected;
        snap.unselectedPage = unselected;
        snap.pageSelectionIcons = icons.Transform;
        // Starts on the middle page, so the indicator check does not pass merely because the first
        // icon is the default.
        snap.startingPage = 1;
        Host.Step();
        Assert.True(snap.IsIndicatorSelected(1));

        // Tapping the last indicator glides there, and its icon lights once the content is nearest to it.
        Script.Click(Window(new Vector2(60f, -400f)));
        Host.RunSeconds(1.5);
        Assert.Equal(2, snap.CurrentPage);
        Assert.True(snap.IsIndicatorSelected(2));
        Assert.False(snap.IsIndicatorSelected(1));

        // Leaves two icons for three pages. A second view is then set up on the same icons to meet
        // the mismatch from its start.
        icons.Transform.GetChild(2).GameObject.Destroy();
        var other = Rect("view2", new Vector2(720f, 600f));
        var scroll2 = other.GameObject.AddComponent<ScrollRect>();
        scroll2.Vertical = false;
        scroll2.Horizontal = true;
        scroll2.Content = Rect("content2", new Vector2(100f, 600f), parent: other.Transform);
        for (int i = 0; i < 3; i++) Rect("p" + i, new Vector2(720f, 600f), parent: scroll2.Content.Transform);
        var snap2 = other.GameObject.AddComponent<ScrollSnapRect>();
        snap2.selectedPage = selected;
        snap2.unselectedPage = unselected;
        snap2.pageSelectionIcons = icons.Transform;
        Host.RunFrames(2);
        Assert.Contains(ScrollSnapRect.IndicatorWarning, Logged);
        // Page 0 is the starting page here, so its icon would be selected if the indicators were
        // still on.
        Assert.False(snap2.IsIndicatorSelected(0));
    }

    /// <summary>
    /// The blend moves by blendSpeed per second: 2 × 0.25 s = 0.5. The remaining half takes another
    /// 0.25 s, so after a whole second the exact 1, and later the exact 0, show that it stops at
    /// its limits.
    /// </summary>
    [Fact]
    public void AnIndicatorButton_BlendsTowardsItsFocus_AtItsSpeed()
    {
        var icon = Rect("icon", new Vector2(30f, 30f));
        icon.GameObject.AddComponent<Image>();
        icon.GameObject.AddComponent<Button>();
        var button = icon.GameObject.AddComponent<ScrollSnapButton>();
        button.blendSpeed = 2f;
        button.Focus();
        Host.RunSeconds(0.25);
        Assert.Equal(0.5f, button.blendValue, 0.05f);
        Host.RunSeconds(1);
        Assert.Equal(1f, button.blendValue);
        button.Unfocus();
        Host.RunSeconds(1);
        Assert.Equal(0f, button.blendValue);
    }

    [Fact]
    public void BothDirectionsOn_FallsBackToHorizontal_WithAWarning()
    {
        var view = Rect("view", new Vector2(720f, 600f));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // Neither direction has been turned off on this ScrollRect, unlike in the other tests, so
        // the component has to choose one itself.
        scroll.Content = Rect("content", new Vector2(100f, 600f), parent: view.Transform);
        Rect("page", new Vector2(720f, 600f), parent: scroll.Content.Transform);
        var snap = view.GameObject.AddComponent<ScrollSnapRect>();
        Host.Step();
        Assert.True(snap.IsHorizontal);
        Assert.Contains(ScrollSnapRect.DirectionWarning, Logged);
    }
}
