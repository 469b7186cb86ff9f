/*
 * Tests how the canvas scale follows from the window size and the match mode. The theory checks
 * the computed number alone, and the second test checks that the scale reaches the rectangles
 * after a layout.
 */
using Slingway.Engine.UI;

namespace Slingway.Engine.Tests.UI;

public class CanvasScalerTests
{
    /// <summary>
    /// For a 1280×720 window the width ratio is 1280/720 = 1.78 and the height ratio 720/1280 =
    /// 0.5625. Expand takes the smaller and Shrink the larger, whatever the match value. A match of
    /// 0.5 gives 1, the geometric mean, where a plain average would give 1.17.
    /// </summary>
    [Theory]
    // A portrait layout (720×1280) matched on width in a landscape window is 1.78 times too big: its bottom half is
    // off the screen. Expand keeps all of it in view; Shrink fills the window.
    [InlineData(CanvasScreenMatchMode.MatchWidthOrHeight, 0f, 1280, 720, 1280f / 720f)]
    [InlineData(CanvasScreenMatchMode.MatchWidthOrHeight, 1f, 1280, 720, 720f / 1280f)]
    [InlineData(CanvasScreenMatchMode.MatchWidthOrHeight, 0.5f, 1280, 720, 1f)]
    [InlineData(CanvasScreenMatchMode.Expand, 0f, 1280, 720, 720f / 1280f)]
    [InlineData(CanvasScreenMatchMode.Expand, 0f, 360, 640, 0.5f)]
    [InlineData(CanvasScreenMatchMode.Expand, 0f, 720, 1600, 1f)]
    [InlineData(CanvasScreenMatchMode.Expand, 1f, 900, 1280, 1f)]
    [InlineData(CanvasScreenMatchMode.Shrink, 0f, 1280, 720, 1280f / 720f)]
    [InlineData(CanvasScreenMatchMode.Shrink, 0f, 720, 1600, 1.25f)]
    public void Scale_FollowsTheMatchMode(CanvasScreenMatchMode mode, float match, int width, int height, float expected)
    {
        using var host = new HeadlessHost();
        var scaler = host.Engine.CreateObject("canvas").AddComponent<CanvasScaler>();
        scaler.ScreenMatchMode = mode;
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScale(width, height), 4);
    }

    [Fact]
    public void ExpandedCanvas_KeepsAPortraitLayoutInsideALandscapeWindow()
    {
        using var scene = new UiTestScene(1280, 720);
        scene.Canvas.GetComponent<CanvasScaler>()!.ScreenMatchMode = CanvasScreenMatchMode.Expand;
        var bottom = scene.Rect("bottom band", new System.Numerics.Vector2(700, 100));
        // Anchor and pivot both sit at the bottom centre, so the band rests on the canvas's lower
        // edge, the first part to leave the window if the scale were too big.
        bottom.AnchorMin = bottom.AnchorMax = new System.Numerics.Vector2(0.5f, 0f);
        bottom.Pivot = new System.Numerics.Vector2(0.5f, 0f);
        scene.Ui.UpdateLayout();
        var r = bottom.GetWindowRect(720);
        Assert.InRange(r.YMax, 0f, 720.01f);
        Assert.Equal(700f * 720f / 1280f, r.Width, 2);
    }
}
