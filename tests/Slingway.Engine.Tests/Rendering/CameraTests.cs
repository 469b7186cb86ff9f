/*
 * Checks the Camera component inside a running scene: how its pixel space is chosen, how viewport
 * points convert, and which camera counts as the main one. RenderTestScene supplies the engine and
 * one camera, and Collect gathers the views to be drawn, so a test can see the effect of a setting
 * on the frame as well as on the camera.
 */
using System.Numerics;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void ScreenPoints_FollowTheWindowSize_AndTheCameraRect()
    {
        using var s = new RenderTestScene();
        s.Engine.Screen.SetSize(800, 600);
        s.Camera.Rect = new ViewportRect(0.5f, 0.5f, 0.5f, 0.5f);   // bottom-right quarter
        // The rectangle covers x 400 to 800 and y 300 to 600 of the window, so its centre is (600,
        // 450). The aspect follows from its own size, 400 / 300.
        var centre = s.Camera.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(600f, centre.X, 2);
        Assert.Equal(450f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        Assert.Equal(400, s.Camera.PixelWidth);
        Assert.Equal(4f / 3f, s.Camera.Aspect, 4);
    }

    [Fact]
    public void ViewportPoints_RoundTrip_AndTheirRaysGoThroughTheSamePoint()
    {
        using var s = new RenderTestScene();
        s.Camera.Transform.Position = new Vector3(2, 5, -8);
        s.Camera.Transform.LookAt(new Vector3(0, 0, 10));
        var world = s.Camera.ViewportToWorldPoint(new Vector3(0.25f, 0.8f, 12f));
        var back = s.Camera.WorldToViewportPoint(world);
        Assert.Equal(0.25f, back.X, 4);
        Assert.Equal(0.8f, back.Y, 4);
        Assert.Equal(12f, back.Z, 3);
        var ray = s.Camera.ViewportPointToRay(new Vector2(0.25f, 0.8f));
        // Measures from the ray's own origin, so the check holds wherever along the line the ray
        // starts.
        Assert.True(Vector3.Dot(ray.Direction, Vector3.Normalize(world - ray.Origin)) > 0.99999f);
    }

    [Fact]
    public void TargetTexture_DefinesThePixelSpace()
    {
        using var s = new RenderTestScene();
        s.Camera.TargetTexture = new RenderTexture(256, 128);
        // The texture's size replaces the window's as the pixel area.
        Assert.Equal(new PixelRect(0, 0, 256, 128), s.Camera.PixelRect);
        var frame = s.Collect();
        Assert.Same(s.Camera.TargetTexture, frame[0].Target);
        s.Camera.TargetTexture.Release();
        Assert.Equal(0, s.Collect().ViewCount);   // a released target is never drawn into
    }

    [Fact]
    public void MainCamera_IsTheTaggedOne_ElseTheLowestDepth()
    {
        using var s = new RenderTestScene();
        s.Camera.Depth = 5;
        var low = s.Engine.CreateObject("Low").AddComponent<Camera>();
        low.Depth = -1;
        // No camera is tagged yet, so depth -1 wins over 5.
        Assert.Same(low, s.Engine.Rendering.MainCamera);
        s.Camera.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(s.Camera, s.Engine.Rendering.MainCamera);
        // A disabled camera is passed over even when it has the tag, and the choice falls back to
        // depth.
        s.Camera.Enabled = false;
        Assert.Same(low, s.Engine.Rendering.MainCamera);
    }
}
