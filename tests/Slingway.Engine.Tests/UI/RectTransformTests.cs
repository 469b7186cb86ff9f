/*
 * Checks how the canvas scale, anchors, pivots, offsets and transforms combine into window
 * rectangles, and that an unchanged layout costs nothing. Tests build rectangles in canvas units,
 * where y grows upward, run UpdateLayout, and read GetWindowRect, which takes the window height
 * and answers in pixels with y growing downward. The reference canvas is 720 by 1280, so at that
 * window size units and pixels coincide.
 */
using System.Numerics;
using Slingway.Engine.UI;

namespace Slingway.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The ratios are width / 720 and height / 1280, and match weighs their logarithms, which
    /// amounts to a weighted geometric mean. For 1440 by 1280 at 0.5 the ratios are 2 and 1, giving
    /// the square root of 2, not the 1.5 of a plain average.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0f, 1f)]
    [InlineData(1440, 2560, 0f, 2f)]
    [InlineData(1080, 1280, 0f, 1.5f)]
    [InlineData(1080, 1280, 1f, 1f)]
    [InlineData(1440, 1280, 0.5f, 1.41421354f)]
    public void Scaler_BlendsWidthAndHeightRatiosInLogSpace(int width, int height, float match, float expected)
    {
        using var scene = new UiTestScene(width, height, match);
        scene.Ui.UpdateLayout();
        Assert.Equal(expected, scene.Canvas.ScaleFactor, 5);
        // The canvas measures the window in units, so its width is the pixel width divided by the
        // scale: 1080 at a scale of 1.5 is again 720.
        Assert.Equal(new Vector2(width / expected, height / expected).X, scene.Canvas.Size.X, 3);
    }

    /// <summary>Window rectangles (top-left origin) of a few typical layouts, at the reference size and at twice it.</summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1440, 2560)]
    public void Layout_FollowsAnchorsPivotsAndTheCanvasScale(int width, int height)
    {
        using var scene = new UiTestScene(width, height);
        float k = width / 720f;

        var centred = scene.Rect("centred", new Vector2(100, 100));
        var corner = scene.Rect("corner", new Vector2(50, 30), anchor: new Vector2(1, 1), pivot: new Vector2(1, 1), position: new Vector2(-10, -20));
        var band = scene.Rect("band", Vector2.Zero);
        // With separated anchors the offsets are insets from the anchored area. The lowest quarter
        // is 720 by 320, insets of 10 leave 700 by 300, and its top edge is 310 above the bottom,
        // which is 1280 - 310 = 970 in window coordinates.
        band.AnchorMin = new Vector2(0, 0);
        band.AnchorMax = new Vector2(1, 0.25f);
        band.OffsetMin = new Vector2(10, 10);
        band.OffsetMax = new Vector2(-10, -10);
        // A zero pivot puts the lower left corner on the canvas centre (360, 640), so the window
        // top is 640 - 200 = 440. The child hangs from the parent's upper right corner, which puts
        // its left edge at 560 - 20 = 540.
        var parent = scene.Rect("parent", new Vector2(200, 200), pivot: Vector2.Zero);
        var child = scene.Rect("child", new Vector2(20, 20), anchor: Vector2.One, pivot: Vector2.One, parent: parent.Transform);

        scene.Ui.UpdateLayout();
        Assert.Equal(Scaled(new UiRect(310, 590, 100, 100), k), centred.GetWindowRect(height));
        Assert.Equal(Scaled(new UiRect(660, 20, 50, 30), k), corner.GetWindowRect(height));
        Assert.Equal(Scaled(new UiRect(10, 970, 700, 300), k), band.GetWindowRect(height));
        Assert.Equal(Scaled(new UiRect(360, 440, 200, 200), k), parent.GetWindowRect(height));
        Assert.Equal(Scaled(new UiRect(540, 440, 20, 20), k), child.GetWindowRect(height));
        // Rect is measured from the pivot in local units, so it is not multiplied by k. A pivot in
        // the upper right corner makes both origin coordinates negative.
        Assert.Equal(new UiRect(-20, -20, 20, 20), child.Rect);
    }

    private static UiRect Scaled(UiRect r, float k) => new(r.X * k, r.Y * k, r.Width * k, r.Height * k);

    [Fact]
    public void ResizingTheWindow_RelaysOutStretchedChildren()
    {
        using var scene = new UiTestScene(720, 1280, match: 1f);
        var full = scene.Rect("full", Vector2.Zero);
        full.Stretch();
        scene.Ui.UpdateLayout();
        Assert.Equal(new UiRect(0, 0, 720, 1280), full.GetWindowRect(1280));

        scene.Engine.Screen.SetSize(1280, 720);     // landscape, matched on height: scale 0.5625
        scene.Ui.UpdateLayout();
        // Matched on height, the canvas stays 1280 units high and only its width changes, to 1280
        // / 0.5625, about 2275.6 units. In pixels the child still covers the whole window.
        Assert.Equal(new Vector2(1280 / 0.5625f, 1280f), full.Rect.Size);
        Assert.Equal(new UiRect(0, 0, 1280, 720), full.GetWindowRect(720));
    }

    [Fact]
    public void TransformScaleAndRotation_ApplyToTheRectangle()
    {
        using var scene = new UiTestScene();
        var parent = scene.Rect("parent", new Vector2(100, 100));
        var child = scene.Rect("child", new Vector2(50, 10), parent: parent.Transform);
        // The parent's scale doubles the child from 50 by 10 to 100 by 20, and the quarter turn
        // swaps the sides to 20 by 100.
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        scene.Ui.UpdateLayout();
        var r = child.GetWindowRect(1280);
        Assert.Equal(20f, r.Width, 3);
        Assert.Equal(100f, r.Height, 3);
        // The turned child reaches 50 pixels above and below the centre but only 10 to either
        // side, so 45 up is a hit and 45 right is a miss. A hit test that ignored the rotation
        // would answer the other way round.
        Assert.True(child.ContainsWindowPoint(new Vector2(360, 640 - 45), 1280));
        Assert.False(child.ContainsWindowPoint(new Vector2(360 + 45, 640), 1280));
    }

    [Fact]
    public void MovingTheTransform_MovesTheAnchoredPosition()
    {
        using var scene = new UiTestScene();
        var rt = scene.Rect("r", new Vector2(10, 10), anchor: Vector2.Zero, position: new Vector2(5, 5));
        scene.Ui.UpdateLayout();
        var local = rt.Transform.LocalPosition;
        // A direct write to LocalPosition has to be carried back into AnchoredPosition, (5, 5) +
        // (30, -4) = (35, 1). Otherwise the next layout pass would put the rectangle back where
        // the anchors say, which the last assertion guards against.
        rt.Transform.LocalPosition = local + new Vector3(30, -4, 0);
        Assert.Equal(new Vector2(35, 1), rt.AnchoredPosition);
        scene.Ui.UpdateLayout();
        Assert.Equal(local + new Vector3(30, -4, 0), rt.Transform.LocalPosition);
    }

    [Fact]
    public void SteadyFrames_WriteNoTransformAndAllocateNothing()
    {
        using var scene = new UiTestScene();
        var panel = scene.Rect("panel", new Vector2(300, 300));
        for (int i = 0; i < 20; i++)
        {
            // The panel mixes image types, rich text, a button, a mask and a scroll view so that
            // the allocation check covers their different update paths.
            var img = scene.Image($"img{i}", new Vector2(20, 20), new Vector2(i * 5, 0), parent: panel.Transform);
            img.Type = i % 2 == 0 ? ImageType.Sliced : ImageType.Filled;
        }
        var text = scene.Rect("label", new Vector2(200, 50), parent: panel.Transform).GameObject.AddComponent<Text>();
        text.Value = "<b>Score</b> 120";
        var clicks = new List<string>();
        scene.Button("button", new Vector2(100, 40), new Vector2(0, -100), clicks, parent: panel.Transform);
        var view = scene.Rect("view", new Vector2(200, 200), parent: panel.Transform);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = scene.Rect("content", new Vector2(200, 1000), parent: view.Transform);
        var renderer = new RecordingUiRenderer();
        // Warm-up: first frames and the first draw may build meshes and grow lists, and that must
        // happen before the byte counter is read.
        scene.Host.RunFrames(3);
        scene.Ui.Draw(renderer);
        int version = panel.Transform.Version;

        // The counter covers the current thread only, so other threads cannot disturb the zero.
        // Nothing between the two readings may allocate, test code included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            scene.Ui.UpdateLayout();
            scene.Events.Process();
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.Equal(version, panel.Transform.Version);

        // Whole frames too, with a gliding scroll view and a hovering pointer.
        scene.Events.Submit(new Slingway.Engine.UI.Events.PointerSample(0, scene.At(0, -100), false));
        // Entering the button is a change of state, so these frames let it settle before
        // measuring. The single step after setting the velocity does the same for the start of the
        // glide.
        scene.Host.RunFrames(3);
        scroll.Velocity = new Vector2(0, 300);
        scene.Host.Step();
        before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunFrames(10);
        after = GC.GetAllocatedBytesForCurrentThread();
        // Proves that the view was still gliding at the end of the measured frames; a view at rest
        // would make the zero meaningless.
        Assert.True(scroll.Velocity.Y > 0f);
        Assert.Equal(0, after - before);
    }
}
