/*
 * Tests how pointer input becomes enter, press, click and drag events on UI objects, and which
 * object receives them. Most tests place buttons or images in a scene, send taps, drags or raw
 * samples at offsets from the centre, and compare a shared log with the exact expected order.
 * Small recorder components append to that log, which a test must hand to them before the first
 * event arrives. Samples take effect when the host steps a frame. The last class feeds the same
 * routing through scripted input instead of direct samples.
 */
using System.Numerics;
using Slingway.Engine.UI;
using Slingway.Engine.Input;
using Slingway.Engine.UI.Events;

namespace Slingway.Engine.Tests.UI.Events;

public class EventSystemTests
{
    /// <summary>Records every pointer event it receives as "name:event".</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// Has to be set right after the component is added, since each handler writes to it
        /// without a null check. Several recorders may share one list, which then shows the order
        /// of events across objects.
        /// </summary>
        public List<string>? Log;
        private void Add(string e) => Log!.Add($"{GameObject.Name}:{e}");
        public void OnPointerDown(PointerEventData d) => Add("down");
        public void OnPointerUp(PointerEventData d) => Add("up");
        public void OnPointerClick(PointerEventData d) => Add("click");
        public void OnBeginDrag(PointerEventData d) => Add("begin");
        public void OnDrag(PointerEventData d) => Add("drag");
        public void OnEndDrag(PointerEventData d) => Add("end");
        public void OnPointerEnter(PointerEventData d) => Add("enter");
        public void OnPointerExit(PointerEventData d) => Add("exit");
    }

    /// <summary>Puts up a button from game code in its first Update, as a popup appears.</summary>
    private sealed class ButtonMaker : Component
    {
        public UiTestScene? Scene;
        public List<string>? Clicks;
        protected override void Update()
        {
            // Update runs again in later frames, so the search by name stops a second button from
            // being made while the first exists, and the click count stops it after a click.
            if (Clicks!.Count == 0 && Engine.Find("late") is null)
                Scene!.Button("late", new Vector2(200, 100), Vector2.Zero, Clicks);
        }
    }

    [Theory]
    [InlineData(false)]   // a tap: down in one frame, up in the next
    [InlineData(true)]    // down and up between two frames
    public void ButtonPutUpDuringAFrame_TakesAQuickClickInTheNextOne(bool withinOneFrame)
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        var maker = scene.Engine.CreateObject("maker").AddComponent<ButtonMaker>();
        maker.Scene = scene;
        maker.Clicks = clicks;
        var script = scene.Engine.Input.Script!;

        // The press must come after this step, because the button does not exist until the maker's
        // Update has run.
        scene.Host.Step();   // the button is made and drawn in this frame
        Assert.NotNull(scene.Engine.Find("late"));
        if (withinOneFrame) script.Click(scene.At(0, 0));
        else script.Tap(scene.At(0, 0));
        // A tap needs two frames, one for the press and one for the release; the third is slack.
        scene.Host.RunFrames(3);

        Assert.Equal(["late"], clicks);
    }

    [Fact]
    public void TopmostGraphicWins_LaterSiblingsAndHigherCanvasesAreOnTop()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        scene.Button("under", new Vector2(200, 200), Vector2.Zero, clicks);
        scene.Button("over", new Vector2(100, 100), Vector2.Zero, clicks);
        scene.Tap(scene.At(0, 0));
        // The upper button reaches 50 units from the centre and the lower one 100, so an offset of
        // 80 hits just the lower.
        scene.Tap(scene.At(80, 80));     // only the larger, lower button is there
        Assert.Equal(["over", "under"], clicks);

        // A canvas with a higher sort order draws and routes above, even though it was created later below in the list.
        var top = scene.NewCanvas("Top", sortOrder: 5);
        scene.Button("popup", new Vector2(50, 50), Vector2.Zero, clicks, parent: top.Transform);
        var low = scene.NewCanvas("Low", sortOrder: -1);
        scene.Button("behind", new Vector2(500, 500), Vector2.Zero, clicks, parent: low.Transform);
        clicks.Clear();
        scene.Tap(scene.At(0, 0));
        // An offset of 200 is outside the popup (25), "over" (50) and "under" (100) but inside
        // "behind", which reaches 250. The low canvas therefore gets the tap only where nothing
        // above it is hit.
        scene.Tap(scene.At(200, 0));
        Assert.Equal(["popup", "behind"], clicks);
    }

    [Fact]
    public void NestedCanvasWithItsOwnOrder_DrawsAndRoutesAboveLaterSiblings()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        var holder = scene.Rect("holder", new Vector2(720, 1280));
        // Gives the popup a fade to inherit, which is checked further down once the popup sorts on
        // its own.
        holder.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var popupObject = scene.Engine.CreateObject("Popup", holder.Transform);
        popupObject.AddComponent<RectTransform>().Stretch();
        var popup = popupObject.AddComponent<Canvas>();
        scene.Button("popupButton", new Vector2(100, 100), Vector2.Zero, clicks, parent: popupObject.Transform);
        scene.Image("cover", new Vector2(720, 1280));     // after the popup in the hierarchy: on top of it

        // Without its own sorting the nested canvas stays at its place in the hierarchy, so the
        // cover takes the tap and, having no handler, drops it.
        scene.Tap(scene.At(0, 0));
        Assert.Empty(clicks);

        // Both settings are made together: the override takes the popup out of its parent's order,
        // and 10 puts it above the canvas that holds the cover.
        popup.OverrideSorting = true;
        popup.SortOrder = 10;
        scene.Tap(scene.At(0, 0));
        Assert.Equal(["popupButton"], clicks);
        var renderer = new RecordingUiRenderer();
        scene.Ui.Draw(renderer);
        Assert.Equal(0.5f, renderer.Shapes[^1].Tint.A, 4);    // drawn last, still faded by the group above it

        // With the popup's canvas off its button can no longer be hit, so the count stays at the
        // one earlier click.
        popup.Enabled = false;
        scene.Tap(scene.At(0, 0));
        Assert.Single(clicks);
    }

    [Fact]
    public void BlockingGroupStopsTheTouch_NonBlockingGroupLetsItThrough()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        scene.Button("button", new Vector2(100, 100), Vector2.Zero, clicks);
        var blocker = scene.Image("blocker", new Vector2(720, 1280));   // no handler: it just swallows touches
        scene.Tap(scene.At(0, 0));
        Assert.Empty(clicks);
        // An image without handlers still counts as UI under the pointer.
        Assert.True(scene.Events.IsPointerOverUI());

        var group = blocker.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        scene.Tap(scene.At(0, 0));
        Assert.Equal(["button"], clicks);

        // Blocking is switched on again first, so that the inactive object is the sole reason the
        // third tap gets through.
        blocker.RaycastTarget = true;
        group.BlocksRaycasts = true;
        blocker.GameObject.SetActive(false);
        scene.Tap(scene.At(0, 0));
        Assert.Equal(["button", "button"], clicks);
    }

    [Fact]
    public void NonInteractableButton_TakesThePressButDoesNotClick()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        scene.Button("behind", new Vector2(100, 100), Vector2.Zero, clicks);
        var front = scene.Button("front", new Vector2(100, 100), Vector2.Zero, clicks);
        // A button that is not interactable still catches the raycast. The one behind it must not
        // click either, which is why the log stays empty and does not hold "behind".
        front.Interactable = false;
        scene.Tap(scene.At(0, 0));
        Assert.Empty(clicks);

        // The button's own flag is on again, so it is the group that now holds the click back;
        // IsInteractable takes both into account.
        front.Interactable = true;
        var group = front.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        scene.Tap(scene.At(0, 0));
        Assert.Empty(clicks);
        Assert.False(front.IsInteractable());

        group.Interactable = true;
        scene.Tap(scene.At(0, 0));
        Assert.Equal(["front"], clicks);
    }

    [Fact]
    public void ButtonLook_FollowsPressAndInteractable()
    {
        using var scene = new UiTestScene();
        var button = scene.Button("b", new Vector2(100, 100), Vector2.Zero, new List<string>());
        // A fade of zero length puts the tint at its target at once. With a longer one the
        // comparisons below could meet a colour halfway.
        button.Colors = ColorBlock.Default with { FadeDuration = 0f };
        var graphic = button.TargetGraphic!;
        scene.Host.Step();
        Assert.Equal(Color.White, graphic.TintColor);
        scene.Down(scene.At(0, 0));
        Assert.Equal(ColorBlock.Default.PressedColor, graphic.TintColor);
        scene.Up(scene.At(0, 0));
        button.Interactable = false;
        // The change of Interactable shows in the tint after a frame has run.
        scene.Host.Step();
        Assert.Equal(ColorBlock.Default.DisabledColor, graphic.TintColor);
    }

    [Fact]
    public void ReleaseAwayFromThePressedButton_DoesNotClick()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        scene.Button("a", new Vector2(100, 100), new Vector2(-100, 0), clicks);
        scene.Button("b", new Vector2(100, 100), new Vector2(100, 0), clicks);
        // The buttons cover -150 to -50 and 50 to 150, so press and release fall on different
        // ones. Neither clicks: "a" lost the release and "b" never had the press.
        scene.Down(scene.At(-100, 0));
        scene.Up(scene.At(100, 0));
        Assert.Empty(clicks);
    }

    /// <summary>
    /// The limit itself belongs to dragging: 9.9 pixels still click, while exactly 10 already
    /// scroll.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(9.9f, true)]
    [InlineData(10f, false)]
    [InlineData(40f, false)]
    public void ButtonInsideScrollView_ClicksUnderTheThreshold_ScrollsPastIt(float distance, bool clicks)
    {
        using var scene = new UiTestScene();
        var log = new List<string>();
        var view = scene.Rect("view", new Vector2(400, 400));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        var content = scene.Rect("content", new Vector2(400, 2000), anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f), parent: view.Transform);
        scroll.Content = content;
        scroll.Horizontal = false;
        // Without inertia the content stops with the pointer, so its movement can be compared with
        // the drag distance.
        scroll.Inertia = false;
        var item = scene.Button("item", new Vector2(300, 100), new Vector2(0, -100), log, parent: content.Transform).RectTransform();
        // The item hangs from the content's top edge, which starts at the top of the view, 200
        // above its centre. With its middle 100 below that edge, it sits around 100 above the
        // centre, where the press goes.
        item.AnchorMin = item.AnchorMax = new Vector2(0.5f, 1f);
        scene.Host.Step();
        var start = content.AnchoredPosition;
        var press = scene.At(0, 100);   // the item sits 50..150 above the view's centre
        // Makes sure the press lands on the button. Otherwise the cases that expect no click could
        // pass for the wrong reason.
        Assert.Equal("item", scene.Ui.Raycast(press)?.GameObject.Name);

        scene.Drag(press, press - new Vector2(0, distance), steps: 2);   // upwards in the window
        Assert.Equal(clicks ? ["item"] : [], log);
        // Past the threshold the content follows the whole distance, including the part before
        // scrolling began: a drag of 40 moves it 40, not 30.
        float moved = content.AnchoredPosition.Y - start.Y;
        if (clicks) Assert.Equal(0f, moved);
        else Assert.Equal(distance, moved, 2);
    }

    [Fact]
    public void DragEvents_GoToTheNearestParentHandler_InOrder()
    {
        using var scene = new UiTestScene();
        var log = new List<string>();
        var parent = scene.Image("parent", new Vector2(300, 300));
        parent.GameObject.AddComponent<Recorder>().Log = log;
        // The child has no handler of its own, so the press and the drag both climb from it to the
        // parent.
        scene.Image("child", new Vector2(100, 100), parent: parent.Transform);
        // Each of the three steps moves about 16.7 pixels. The first one already passes the
        // threshold, so begin comes before the first of three drag events.
        scene.Drag(scene.At(0, 0), scene.At(0, 0) + new Vector2(50, 0), steps: 3);
        // The object that took the press also took the drag, so the release still clicks it.
        Assert.Equal(["parent:enter", "parent:down", "parent:begin", "parent:drag", "parent:drag", "parent:drag", "parent:up", "parent:click", "parent:end"], log);
    }

    [Fact]
    public void DragOfAnotherObject_ReleasesThePressWithoutClick()
    {
        using var scene = new UiTestScene();
        var log = new List<string>();
        var parent = scene.Image("parent", new Vector2(300, 300));
        var dragOnly = parent.GameObject.AddComponent<DragOnly>();
        dragOnly.Log = log;
        var child = scene.Image("child", new Vector2(100, 100), parent: parent.Transform);
        child.GameObject.AddComponent<PressOnly>().Log = log;
        // Two steps of 15 pixels each pass the threshold at the first move. The drag then goes to
        // another object than the press, so the child gets its up right after the drag begins, and
        // no click follows when the pointer is lifted.
        scene.Drag(scene.At(0, 0), scene.At(0, 0) + new Vector2(0, 30), steps: 2);
        Assert.Equal(["child:enter", "child:down", "drag-begin", "child:up", "drag", "drag", "drag-end"], log);
    }

    /// <summary>
    /// Has no drag handlers, so a drag that starts on the child looks further up and finds the
    /// parent.
    /// </summary>
    private sealed class PressOnly : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler
    {
        public List<string>? Log;
        public void OnPointerDown(PointerEventData d) => Log!.Add("child:down");
        public void OnPointerUp(PointerEventData d) => Log!.Add("child:up");
        public void OnPointerClick(PointerEventData d) => Log!.Add("child:click");
        public void OnPointerEnter(PointerEventData d) => Log!.Add("child:enter");
    }

    /// <summary>
    /// Takes no press events, which keeps the pressed object and the dragged object apart in the
    /// test above.
    /// </summary>
    private sealed class DragOnly : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string>? Log;
        public void OnBeginDrag(PointerEventData d) => Log!.Add("drag-begin");
        public void OnDrag(PointerEventData d) => Log!.Add("drag");
        public void OnEndDrag(PointerEventData d) => Log!.Add("drag-end");
    }

    [Fact]
    public void EnterAndExit_FollowThePointerAcrossObjects()
    {
        using var scene = new UiTestScene();
        var log = new List<string>();
        var a = scene.Image("a", new Vector2(100, 100), new Vector2(-100, 0));
        a.GameObject.AddComponent<Recorder>().Log = log;
        var b = scene.Image("b", new Vector2(100, 100), new Vector2(100, 0));
        b.GameObject.AddComponent<Recorder>().Log = log;
        // The samples are not pressed, so they only hover. Stepping after each one lets the enter
        // and exit events of a move go out before the next position arrives.
        scene.Events.Submit(new PointerSample(0, scene.At(-100, 0), false)); scene.Host.Step();
        scene.Events.Submit(new PointerSample(0, scene.At(100, 0), false)); scene.Host.Step();
        // Nothing lies at this point, so "b" is left without another object being entered.
        scene.Events.Submit(new PointerSample(0, scene.At(0, 300), false)); scene.Host.Step();
        Assert.Equal(["a:enter", "a:exit", "b:enter", "b:exit"], log);
        Assert.False(scene.Events.IsPointerOverUI());
    }

    [Fact]
    public void TapWithinOneFrame_StillClicks_DisabledSystemSendsNothing()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        scene.Button("b", new Vector2(100, 100), Vector2.Zero, clicks);
        var p = scene.At(0, 0);
        // Both samples wait for the same step. They have to be handled one by one, because keeping
        // the latest state alone would lose the press and with it the click.
        scene.Events.Submit(new PointerSample(0, p, true));
        scene.Events.Submit(new PointerSample(0, p, false));
        scene.Host.Step();
        Assert.Equal(["b"], clicks);

        scene.Events.Enabled = false;
        scene.Tap(p);
        Assert.Single(clicks);
    }

    [Fact]
    public void ThrowingHandler_IsLoggedAndRoutingGoesOn()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        var button = scene.Button("b", new Vector2(100, 100), Vector2.Zero, clicks);
        // This listener runs between the button's own and the one added next. The exception must
        // neither stop the later listener nor escape from the tap into the test.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("after"));
        scene.Tap(scene.At(0, 0));
        Assert.Equal(["b", "after"], clicks);
    }
}

internal static class ComponentTestExtensions
{
    /// <summary>
    /// Lets a test go from a component such as a button to the rectangle on the same object. The
    /// object must have one, as a missing rectangle would come back as null despite the return
    /// type.
    /// </summary>
    public static RectTransform RectTransform(this Component c) => c.GameObject.GetComponent<RectTransform>()!;
}

public class EventSystemInputTests
{
    [Fact]
    public void ScriptedInput_DrivesTheSameRouting()
    {
        using var scene = new UiTestScene();
        var clicks = new List<string>();
        scene.Button("play", new Vector2(200, 100), Vector2.Zero, clicks);
        var script = scene.Engine.Input.Script!;
        script.Tap(scene.At(0, 0));
        scene.Host.RunFrames(3);
        Assert.Equal(["play"], clicks);

        // The button reaches 100 units to each side, so a drag to 300 ends well outside it. Eight
        // frames cover the five of the drag and leave some over for the release.
        script.Drag(scene.At(0, 0), scene.At(300, 0), frames: 5);
        scene.Host.RunFrames(8);
        Assert.Single(clicks);     // released away from the button

        script.HoverAt(scene.At(0, 0));
        scene.Host.RunFrames(2);
        Assert.True(scene.Events.IsPointerOverUI());
        // This point is beyond the button's 100 by 50 half size, and no other graphic is there, so
        // the pointer counts as off the UI again.
        script.HoverAt(scene.At(300, 300));
        scene.Host.RunFrames(2);
        Assert.False(scene.Events.IsPointerOverUI());
    }
}
