/*
 * Checks that canvases are listed by ascending sort order, that equal orders keep the order of
 * enabling, and that a scene which has settled steps without allocating.
 */
using System.Numerics;
using Slingway.Engine.UI;

namespace Slingway.Engine.Tests.UI;

public class CanvasOrderTests
{
    [Fact]
    public void CanvasesDrawBySortOrderThenEnableOrder_AndLayingThemOutAllocatesNothing()
    {
        using var scene = new UiTestScene();
        var top = scene.NewCanvas("Top", 10);
        var under = scene.NewCanvas("Under", -5);
        var same = scene.NewCanvas("SameAsFirst", 0);
        scene.Ui.UpdateLayout();
        Assert.Equal([under, scene.Canvas, same, top], scene.Ui.Canvases);

        top.SortOrder = -10;
        scene.Ui.UpdateLayout();
        Assert.Equal([top, under, scene.Canvas, same], scene.Ui.Canvases);

        // The image gives layout something to do, and five frames let one-time set-up finish
        // before allocations are counted.
        scene.Image("Box", new Vector2(10, 10));
        scene.Host.RunFrames(5);
        Assert.Equal(0, SteadyState.AllocatedBytes(10, () => scene.Host.Step()));
    }
}
