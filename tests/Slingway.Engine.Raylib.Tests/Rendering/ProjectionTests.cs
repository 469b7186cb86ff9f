/*
 * Checks that what the cameras draw lands where their own maths says, in a 480 by 640 window. The
 * tests place coloured cubes, render, and read pixels either at WorldToScreenPoint positions or at
 * fixed coordinates counted from the top left. They cover plain projection, cameras stacked by
 * depth in partial rects, an overlay that clears only depth, and a camera drawing into a texture.
 * That last test uses ShowTexture, a render pass that copies the texture onto the screen, since
 * the camera itself no longer draws there.
 */
using System.Numerics;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Raylib.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class ProjectionTests
{
    [WindowFact]
    public void MarkersAppear_WhereTheCameraSaysTheyAre()
    {
        using var w = new WindowedScene();
        var camera = w.AddCamera(new Vector3(3, 4, -7), new Vector3(0, 0.5f, 1), Color.Black);
        var markers = new (Vector3 At, Color Color)[]
        {
            (new Vector3(0, 0, 0), Color.Green),
            (new Vector3(2.5f, 1, 3), Color.Red),          // +X: right of the picture from this side
            (new Vector3(-2, -1, 1), Color.Blue),
            (new Vector3(1, 2.5f, -1), new Color(1, 1, 0)),
            (new Vector3(-3, 2, 6), new Color(1, 0, 1)),
        };
        foreach (var (at, color) in markers) w.AddCube(at, color, 0.25f);

        var shot = w.Render();
        Assert.Equal((480, 640), (shot.Width, shot.Height));
        foreach (var (at, color) in markers)
        {
            var p = camera.WorldToScreenPoint(at);
            // The pixel at a cube's projected centre shows its nearest surface on that line of
            // sight, so a marker hidden behind another would also fail here.
            Assert.True(Screenshot.Near(shot.At(p), color, 0.05f), $"marker {at} expected {color} at {p}, found {shot.At(p)}");
        }
        // Screen-right agrees with the transform's Right.
        Assert.True(camera.WorldToScreenPoint(camera.Transform.Position + camera.Transform.Forward * 5 + camera.Transform.Right).X > 240f);
    }

    [WindowFact]
    public void CamerasDrawInDepthOrder_IntoTheirRects()
    {
        using var w = new WindowedScene();
        w.AddCamera(new Vector3(0, 0, -5), Vector3.Zero, new Color(0, 0, 1));
        // The higher depth draws later, so this camera paints its yellow over the lower half of
        // the first camera's full-window blue.
        var lower = w.AddCamera(new Vector3(0, 10, -5), new Vector3(0, 10, 0), new Color(1, 1, 0), depth: 1);
        lower.Rect = new ViewportRect(0f, 0.5f, 1f, 0.5f);
        w.AddCube(new Vector3(0, 10, 0), Color.Red, 0.5f);   // only the lower camera looks at it

        var shot = w.Render();
        Assert.True(Screenshot.Near(shot[240, 100], new Color(0, 0, 1)), $"top half {shot[240, 100]}");
        Assert.True(Screenshot.Near(shot[20, 600], new Color(1, 1, 0)), $"bottom half {shot[20, 600]}");
        var cube = lower.WorldToScreenPoint(new Vector3(0, 10, 0));
        // The rect starts halfway down and is half the height: (0.5 + 0.25) * 640 = 480.
        Assert.Equal(480f, cube.Y, 1);   // the centre of the lower half
        Assert.True(Screenshot.Near(shot.At(cube), Color.Red), $"cube {shot.At(cube)}");
    }

    [WindowFact]
    public void DepthOnlyCamera_DrawsOverThePictureBelow_WhateverItsDepth()
    {
        using var w = new WindowedScene();
        var world = w.AddCamera(new Vector3(0, 0, -5), Vector3.Zero, new Color(0, 0, 1));
        // The masks split the scene by layer: this camera sees only layer 0 and the overlay only
        // layer 3, so each cube is drawn by one camera.
        world.CullingMask = 1 << 0;
        var overlay = w.AddCamera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black, depth: 1);
        overlay.CullingMask = 1 << 3;
        // The wall's front is 4 units from the cameras and the green cube's is 10.5. Unless depth
        // is cleared in between, the wall would hide the cube; if colour were cleared too, the
        // black background would wipe out the wall and the blue.
        overlay.ClearMode = CameraClearMode.DepthOnly;
        w.AddCube(new Vector3(0, 0, 0), Color.Red, 2f, layer: 0);                  // near wall, main camera
        w.AddCube(new Vector3(0.6f, 0, 6), Color.Green, 1f, layer: 3);             // far behind it, overlay camera

        var shot = w.Render();
        Assert.True(Screenshot.Near(shot.At(overlay.WorldToScreenPoint(new Vector3(0.6f, 0, 5.5f))), Color.Green), "the overlay is not hidden by the wall");
        // At x = -0.7 the point is on the wall but left of the green cube, so it shows what the
        // overlay left untouched.
        Assert.True(Screenshot.Near(shot.At(world.WorldToScreenPoint(new Vector3(-0.7f, 0, -1))), Color.Red), "the wall stays around it");
        Assert.True(Screenshot.Near(shot[5, 5], new Color(0, 0, 1)), "the first camera's background is kept");
    }

    [WindowFact]
    public void CameraIntoRenderTexture_CanBeShownOnScreen()
    {
        using var w = new WindowedScene();
        w.AddCamera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        var target = new RenderTexture(64, 64);
        // This camera and its cube stand 50 units to the side, out of the main camera's view, so
        // red or green on screen can only have come through the texture. Depth -1 has it draw
        // before the main camera.
        var offscreen = w.AddCamera(new Vector3(50, 0, -5), new Vector3(50, 0, 0), Color.Green, depth: -1);
        offscreen.TargetTexture = target;
        w.AddCube(new Vector3(50, 0, 0), Color.Red, 1f);
        w.Engine.Rendering.AddPass(new ShowTexture(w.Host, target));

        var shot = w.Render();
        Assert.True(Screenshot.Near(shot[2, 2], Color.Green), $"texture corner {shot[2, 2]}");
        Assert.True(Screenshot.Near(shot[32, 32], Color.Red), $"texture centre {shot[32, 32]}");
        Assert.True(Screenshot.Near(shot[300, 300], Color.Black), $"main view {shot[300, 300]}");
        // The pass and the offscreen camera still hold the target after its release, so the next
        // render exercises both with a released texture.
        target.Release();
        w.Render(1);   // a released target no longer draws, and nothing breaks
    }

    private sealed class ShowTexture(RaylibHost host, RenderTexture texture) : IRenderPass
    {
        public int Order => 50;

        public void Render()
        {
            // Checked before the lookup, so a released texture is never asked of the host.
            if (texture.IsReleased) return;
            var t = host.Textures.Get(texture);
            // The negative source height flips the picture, because OpenGL render textures are
            // stored bottom row first. The 64 by 64 copy sits in the top left corner, which is why
            // the test reads its centre at (32, 32).
            Raylib_cs.Raylib.DrawTexturePro(t, new Raylib_cs.Rectangle(0, 0, t.Width, -t.Height), new Raylib_cs.Rectangle(0, 0, 64, 64), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
    }
}
