/*
 * Tests where canvases placed in the world or in front of a camera are drawn and hit. Each test
 * builds a scene and a camera, runs UpdateLayout, then draws into a recording renderer or raycasts
 * at window pixels. The expected pixels come from the camera's own projection or from its share of
 * the 720×1280 window. After each change to a camera or a transform the tests run UpdateLayout
 * again before they draw or raycast.
 */
using System.Numerics;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;

namespace Slingway.Engine.Tests.UI;

public class CanvasRenderModeTests
{
    /// <summary>
    /// WorldCanvas sets no WorldCamera on its canvas, so the camera tagged here is the one its
    /// canvas is expected to show through.
    /// </summary>
    private static Camera NewCamera(GameEngine engine, Vector3 position, string name = "cam")
    {
        var cam = engine.CreateObject(name).AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.GameObject.Tag = Camera.MainCameraTag;
        return cam;
    }

    /// <summary>A 200×100 canvas a hundredth of a unit per canvas unit (2×1 units) at the world's origin, one image over it all.</summary>
    private static (Canvas Canvas, Image Image) WorldCanvas(GameEngine engine, Vector3 position)
    {
        var go = engine.CreateObject("sign");
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(200, 100);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(0.01f);
        var panel = engine.CreateObject("panel", go.Transform);
        var rt = panel.AddComponent<RectTransform>();
        // Stretching makes the panel fill the canvas, so the bounds of the image's shape are also
        // the bounds of the canvas.
        rt.Stretch();
        return (canvas, panel.AddComponent<Image>());
    }

    [Fact]
    public void WorldCanvas_IsDrawnWhereTheCameraSeesIt_AndHitThroughTheSameProjection()
    {
        using var scene = new UiTestScene();
        var cam = NewCamera(scene.Engine, new Vector3(0, 0, -10));
        var (_, image) = WorldCanvas(scene.Engine, new Vector3(0.5f, 1f, 0f));
        var renderer = new RecordingUiRenderer();
        scene.Ui.UpdateLayout();
        scene.Ui.Draw(renderer);

        // The canvas is 2×1 units around (0.5, 1), so it spans x from -0.5 to 1.5 and y from 0.5
        // to 1.5. World y points up and window y points down, so the larger world y gives the
        // smaller window y.
        var topLeft = cam.WorldToScreenPoint(new Vector3(-0.5f, 1.5f, 0f));
        var bottomRight = cam.WorldToScreenPoint(new Vector3(1.5f, 0.5f, 0f));
        var shape = Assert.Single(renderer.Shapes);
        Assert.Equal(topLeft.X, shape.Bounds.XMin, 1);
        Assert.Equal(topLeft.Y, shape.Bounds.YMin, 1);
        Assert.Equal(bottomRight.X, shape.Bounds.XMax, 1);
        Assert.Equal(bottomRight.Y, shape.Bounds.YMax, 1);
        // Not mirrored: the panel's top-left corner is where the world's top-left corner shows.
        Assert.Equal(new Vector2(topLeft.X, topLeft.Y), shape.FirstVertex, new Vector2Comparer(0.1f));

        var centre = cam.WorldToScreenPoint(new Vector3(0.5f, 1f, 0f));
        Assert.Same(image, scene.Ui.Raycast(new Vector2(centre.X, centre.Y)));
        Assert.Null(scene.Ui.Raycast(new Vector2(topLeft.X - 5, topLeft.Y - 5)));
        // The window's centre shows the world's origin, which lies below the canvas's lower edge
        // at y = 0.5, so nothing is hit there.
        Assert.Null(scene.Ui.Raycast(new Vector2(360, 640)));

        // Turned edge-on towards the camera's side: now narrower; behind the camera: not hit at all.
        image.Transform.Parent!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        scene.Ui.UpdateLayout();
        scene.Ui.Draw(renderer);
        // The cosine of 1.2 radians is about 0.36, so the turned canvas shows at roughly a third
        // of its width; the 0.6 bound leaves room for perspective. The renderer holds just the
        // latest draw, while shape still comes from the first one.
        Assert.True(renderer.Shapes[0].Bounds.Width < shape.Bounds.Width * 0.6f);
        image.Transform.Parent!.Rotation = Quaternion.Identity;
        // The camera still faces +z, so from z = 10 the canvas at z = 0 is behind it.
        cam.Transform.Position = new Vector3(0, 0, 10);
        cam.Transform.Rotation = Quaternion.Identity;   // looking away
        scene.Ui.UpdateLayout();
        Assert.Null(scene.Ui.Raycast(new Vector2(centre.X, centre.Y)));
    }

    [Fact]
    public void WorldCanvas_WithoutACameraDrawingIsLeftOut_AndDrawsUnderTheScreenCanvases()
    {
        using var scene = new UiTestScene();
        var overlayImage = scene.Image("hud", new Vector2(50, 50));
        var (_, image) = WorldCanvas(scene.Engine, Vector3.Zero);
        var renderer = new RecordingUiRenderer();
        scene.Ui.UpdateLayout();
        scene.Ui.Draw(renderer);
        Assert.Single(renderer.Shapes);   // no camera yet: the world canvas is not drawn

        NewCamera(scene.Engine, new Vector3(0, 0, -10));
        scene.Ui.UpdateLayout();
        scene.Ui.Draw(renderer);
        Assert.Equal(2, renderer.Shapes.Count);
        // A 50×50 image in the middle of a 720×1280 window starts at 360 - 25 = 335 and 640 - 25 =
        // 615.
        Assert.Equal(new UiRect(335, 615, 50, 50), renderer.Shapes[1].Bounds);   // the overlay on top
        Assert.Same(overlayImage, scene.Ui.Raycast(new Vector2(360, 640)));
        Assert.Same(image, scene.Ui.Raycast(new Vector2(300, 640)));
    }

    [Fact]
    public void CameraCanvas_CoversItsCamerasRect_AndHidesWhileTheCameraIsOff()
    {
        using var scene = new UiTestScene();
        var cam = NewCamera(scene.Engine, Vector3.Zero);
        cam.Rect = new ViewportRect(0f, 0.5f, 1f, 0.5f);   // the bottom half of the window
        var go = scene.Engine.CreateObject("gui3d");
        go.AddComponent<CanvasScaler>();
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        var fill = scene.Engine.CreateObject("fill", go.Transform).AddComponent<RectTransform>();
        fill.Stretch();
        fill.GameObject.AddComponent<Image>();
        var renderer = new RecordingUiRenderer();
        scene.Ui.UpdateLayout();
        scene.Ui.Draw(renderer);
        Assert.Equal(new UiRect(0, 640, 720, 640), Assert.Single(renderer.Shapes).Bounds);
        Assert.Equal(new Vector2(720, 640), canvas.Size);   // scaled to the camera's width, not the window's

        cam.Enabled = false;
        scene.Ui.UpdateLayout();
        scene.Ui.Draw(renderer);
        Assert.Empty(renderer.Shapes);
        // The point lies in the bottom half that the camera covered, so a miss here comes from the
        // camera being off and not from the position.
        Assert.Null(scene.Ui.Raycast(new Vector2(360, 900)));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors within the tolerance must share a hash code, and a constant is the simple
        /// way to ensure that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
