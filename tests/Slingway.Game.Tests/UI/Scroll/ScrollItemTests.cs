/*
 * Checks the components that act on single items of a scrolling list, along with a
 * render-to-texture preview and a marker that follows a 3D object. Each test builds a small
 * hierarchy, sets the component's public fields, steps the engine and reads the result from the
 * transform, canvas group or texture. Fields are set before the first step, because the components
 * do their work as frames run. Pointer tests queue input on Script, which plays only while the
 * host runs frames.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;
using Slingway.Game.Gameplay.Cameras;
using Slingway.Game.UI;
using Slingway.Game.UI.Scroll;

namespace Slingway.Game.Tests.UI.Scroll;

public sealed class ScrollItemTests : UiTestBase
{
    /// <summary>
    /// The filter judges the farthest travel, not the distance at release. In both cases the
    /// pointer is let go 5 px from the press, but in the second it has been 60 px away, past the
    /// limit of 50.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]  // moved a little: still a click
    [InlineData(60f, false)] // moved past 50 px: a drag, even back over the button
    public void TheClickFilter_DropsAPressThatTravelled(float travel, bool clicks)
    {
        var button = AddButton("card", Vector2.Zero);
        // At 300 units wide the button reaches 150 from its centre, so the pointer never leaves it
        // and only the filter can reject the click.
        button.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300f, 300f);
        var filter = button.GameObject.AddComponent<ScrollClickHelper>();
        int clicked = 0;
        filter.clickEvent.AddListener(() => clicked++);
        var at = Window(Vector2.Zero);
        Script.PressAt(at).MoveTo(at + new Vector2(travel, 0f)).MoveTo(at + new Vector2(5f, 0f)).Release();
        Host.RunFrames(8);
        Assert.Equal(clicks ? 1 : 0, clicked);

        // The next press is armed again.
        Script.Click(at);
        Host.RunFrames(3);
        // One click more than before in either case, so a rejected press does not block the one
        // after it.
        Assert.Equal(clicks ? 2 : 1, clicked);
    }

    [Fact]
    public void ADragThatStartsOnAButtonInAList_ScrollsAndDoesNotClick()
    {
        var view = Rect("view", new Vector2(600f, 300f));
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        // Content of 1800 in a view of 600 leaves 1200 units to scroll, so the drag is not stopped
        // by the end of the list.
        scroll.Content = Rect("content", new Vector2(1800f, 300f), parent: view.Transform);
        var button = AddButton("card", Vector2.Zero, scroll.Content.Transform);
        var ui = button.GameObject.AddComponent<UIButton>();
        int clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        Host.Step();
        var at = Window(Vector2.Zero);
        Script.Drag(at, at - new Vector2(120f, 0f), frames: 8);
        Host.RunFrames(15);
        Assert.Equal(0, clicked);
        // Asks for only half of the 120 px dragged, as the point is that the list moved and not by
        // exactly how much.
        Assert.True(scroll.Content.AnchoredPosition.X < -60f);
        // The card sits at the content's centre and has moved with it, so the click is aimed at
        // the content's present position.
        Script.Click(Window(scroll.Content.AnchoredPosition));
        Host.RunFrames(3);
        Assert.Equal(1, clicked);
    }

    /// <summary>
    /// The value blends by distance from the view's centre. The near item is at 0 and gets the end
    /// value 1; the far one is at 250, beyond the 200 over which the blend runs, and stays at the
    /// start value 0.2 instead of going below it.
    /// </summary>
    [Fact]
    public void Fade_IsFullAtTheViewsCentre_AndTheStartValueFarAway()
    {
        var view = Rect("view", new Vector2(600f, 300f));
        view.GameObject.AddComponent<ScrollRect>();
        var near = Rect("near", new Vector2(50f, 50f), parent: view.Transform).GameObject.AddComponent<ScrollFadeItemHelper>();
        var far = Rect("far", new Vector2(50f, 50f), new Vector2(250f, 0f), view.Transform).GameObject.AddComponent<ScrollFadeItemHelper>();
        foreach (var f in new[] { near, far })
        {
            f.startValue = 0.2f;
            f.endValue = 1f;
            f.distanceToEndValue = 200f;
        }
        // Has no ScrollRect above it and therefore no centre to measure from; the helper removes
        // itself.
        var orphan = Rect("orphan", new Vector2(50f, 50f)).GameObject.AddComponent<ScrollScaleItemHelper>();
        Host.RunFrames(2);
        Assert.Equal(1f, near.GetComponent<CanvasGroup>()!.Alpha, 0.001f);
        Assert.Equal(0.2f, far.GetComponent<CanvasGroup>()!.Alpha, 0.001f);
        Assert.True(orphan.IsDestroyed);
    }

    /// <summary>
    /// The item is 100 from the centre with a range of 200, so it is halfway: 100 to 200 gives a
    /// width of 150, and 100 to 300 gives a height of 200. With useRectValue set, the result goes
    /// to SizeDelta.
    /// </summary>
    [Fact]
    public void Scale_CanSizeTheRectangleInstead()
    {
        var view = Rect("view", new Vector2(600f, 300f));
        view.GameObject.AddComponent<ScrollRect>();
        var item = Rect("item", new Vector2(50f, 50f), new Vector2(100f, 0f), view.Transform).GameObject.AddComponent<ScrollScaleItemHelper>();
        item.startValue = new Vector3(100f, 100f, 1f);
        item.endValue = new Vector3(200f, 300f, 1f);
        item.distanceToEndValue = 200f;
        item.useRectValue = true;
        Host.RunFrames(2);
        Assert.Equal(new Vector2(150f, 200f), item.GetComponent<RectTransform>()!.SizeDelta);
    }

    /// <summary>
    /// The angle is 90 × x / 200, so x = 100 gives 45 and x = 300 gives 135. Unlike the fade, the
    /// blend goes on past its end marker.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]   // markers 200 apart, item at the start
    [InlineData(100f, 45f)]
    [InlineData(300f, 135f)] // beyond the end: unclamped
    public void Rotation_FollowsTheItemBetweenTheMarkers(float x, float expected)
    {
        var start = Engine.CreateObject("start").Transform;
        var end = Engine.CreateObject("end").Transform;
        end.Position = new Vector3(200f, 0f, 0f);
        var item = Engine.CreateObject("item").AddComponent<ScrollRotationItemHelper>();
        item.starPosition = start;
        item.endPosition = end;
        item.endValue = new Vector3(0f, 0f, 90f);
        item.Transform.Position = new Vector3(x, 0f, 0f);
        Host.Step();
        Assert.Equal(expected, Normal(item.Transform.LocalEulerAngles.Z), 0.05f);
    }

    /// <summary>
    /// The distance between the markers is zero here, so dividing by it would put NaN or infinity
    /// into the rotation. The item stands 50 away from them to make sure its own offset is not zero
    /// too.
    /// </summary>
    [Fact]
    public void Rotation_WithBothMarkersInOnePlace_KeepsTheStartValue()
    {
        var marker = Engine.CreateObject("marker").Transform;
        var item = Engine.CreateObject("item").AddComponent<ScrollRotationItemHelper>();
        item.starPosition = item.endPosition = marker;
        item.startValue = new Vector3(0f, 0f, 10f);
        item.endValue = new Vector3(0f, 0f, 90f);
        item.Transform.Position = new Vector3(50f, 0f, 0f);
        Host.Step();
        var euler = item.Transform.LocalEulerAngles;
        Assert.True(float.IsFinite(euler.Z), $"rotation {euler}");
        Assert.Equal(10f, euler.Z, 0.05f);
    }

    /// <summary>
    /// Brings an angle into the range from 0 up to 360. The remainder keeps the sign of its input,
    /// hence the added turn: -315 stays -315, becomes 45, and the last remainder leaves it at 45.
    /// </summary>
    private static float Normal(float degrees) => ((degrees % 360f) + 360f) % 360f;

    [Fact]
    public void ThePreview_RendersIntoItsTextureOnlyWhileAsked_AndFollowsTheObjectsEnabling()
    {
        var camera = Engine.CreateObject("preview camera").AddComponent<Camera>();
        // Deliberately not the mode the preview needs, so that the switch to SolidColor can be
        // seen; the image below starts disabled for the same reason.
        camera.ClearMode = CameraClearMode.DepthOnly;
        var image = Rect("preview", new Vector2(200f, 200f)).GameObject.AddComponent<RawImage>();
        image.Enabled = false;
        var preview = Engine.CreateObject("preview").AddComponent<RenderToTextureScript>();
        preview.previewCamera = camera;
        preview.previewTexture.Add(image);
        preview.startStopOnEnable = true;
        preview.renderResolution = new ResolutionStruct(256, 128, 2);
        Host.Step();
        Assert.True(preview.isRendering);
        Assert.True(camera.Enabled);
        Assert.Equal(CameraClearMode.SolidColor, camera.ClearMode);
        Assert.Same(preview.previewRender, camera.TargetTexture);
        Assert.Same(preview.previewRender, image.Texture);
        Assert.True(image.Enabled);
        Assert.Equal((256, 128), (preview.previewRender!.Width, preview.previewRender.Height));

        // The checks follow without a frame, so rendering must stop during the deactivation itself
        // and let go of the camera's target.
        preview.GameObject.SetActive(false);
        Assert.False(preview.isRendering);
        Assert.False(camera.Enabled);
        Assert.Null(camera.TargetTexture);

        // The texture outlives a stop and is used again while the resolution is unchanged. Another
        // resolution needs a new one, and the old one must then be released.
        var first = preview.previewRender;
        preview.GameObject.SetActive(true);
        Assert.Same(first, preview.previewRender);
        preview.StopRender();
        preview.StartRender(512, 512, 1);
        Assert.NotSame(first, preview.previewRender);
        Assert.True(first.IsReleased);
    }

    [Fact]
    public void TheTracker_KeepsTheElementOverItsObject()
    {
        var cameraObject = Engine.CreateObject("gameplay camera");
        var gameplay = cameraObject.AddComponent<GamePlayCamera>();
        var target = Engine.CreateObject("car").Transform;
        var marker = Rect("marker", new Vector2(40f, 40f)).GameObject.AddComponent<Position3DTracker>();
        marker.Target3D = target;

        target.Position = new Vector3(0f, 0f, 10f); // straight ahead
        Host.Step();
        var rect = marker.GetComponent<RectTransform>()!;
        Assert.Equal(0f, rect.AnchoredPosition.X, 0.5f);
        Assert.Equal(0f, rect.AnchoredPosition.Y, 0.5f);

        target.Position = new Vector3(2f, 3f, 10f); // up and to the right
        Host.Step();
        var expected = gameplay.Camera.WorldToScreenPoint(target.Position);
        // Anchored positions count from the canvas centre with Y up, while screen points count
        // from the top left with Y down. Hence 360 and 640, half of the 720 × 1280 canvas, and the
        // reversed subtraction for Y.
        Assert.Equal(expected.X - 360f, rect.AnchoredPosition.X, 0.5f);
        Assert.Equal(640f - expected.Y, rect.AnchoredPosition.Y, 0.5f);
        Assert.True(rect.AnchoredPosition.Y > 0f && rect.AnchoredPosition.X > 0f);
    }
}
