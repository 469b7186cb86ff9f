/*
 * Plays a generated clip, red above blue, into a render texture that a RawImage shows on a canvas
 * in a real window. It then sorts the screen pixels by colour and half, which proves both the
 * colours and the orientation. The player advances only while the host runs frames, so the test
 * pumps the host itself until enough video frames have been presented.
 */
using System.Numerics;
using Slingway.Engine.Tests.Video;
using Slingway.Engine.UI;
using Slingway.Engine.Video;
using EngineColor = Slingway.Engine.Color;

namespace Slingway.Engine.Raylib.Tests.Video;

[Collection(WindowCollection.Name)]
public sealed class RaylibVideoOutputTests : IDisposable
{
    private const int Width = 480, Height = 640;
    private readonly string folder = Directory.CreateTempSubdirectory("slingway-video-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void AClipPlayedIntoARenderTexture_ShowsItsColoursTheRightWayUp()
    {
        using var window = new WindowedScene(Width, Height);
        var engine = window.Engine;
        window.AddCamera(new Vector3(0, 0, -5), Vector3.Zero, EngineColor.Black);
        var target = new Slingway.Engine.Rendering.RenderTexture(64, 64, depthBits: 0);

        var canvasObject = engine.CreateObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<Canvas>();
        var screen = engine.CreateObject("Screen", canvasObject.Transform);
        screen.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 300);
        screen.AddComponent<RawImage>().Texture = target;
        var player = screen.AddComponent<VideoPlayer>();
        player.Url = TestClips.TopAndBottom(folder, 64, 30, 1, "red", "blue");
        player.TargetTexture = target;
        player.IsLooping = true;
        player.Play();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Each pass runs one host frame, and the short sleep gives decoding some real time. The
        // ten-second limit turns a stalled player into a failed assertion below instead of an
        // endless loop.
        while (player.FramesPresented < 3 && waited.ElapsedMilliseconds < 10000) { Thread.Sleep(2); window.Host.Run(1); }
        Assert.True(player.FramesPresented >= 3, "no frames were shown");

        var shot = window.Render(1);
        var box = screen.GetComponent<RectTransform>()!.GetWindowRect(Height);
        int upperRed = 0, lowerBlue = 0, other = 0;
        // The 4 px inset keeps the picture's blended border out of the count.
        for (int y = (int)box.YMin + 4; y < (int)box.YMax - 4; y++)
        for (int x = (int)box.XMin + 4; x < (int)box.XMax - 4; x++)
        {
            if (Math.Abs(y - box.Center.Y) < 6) continue;   // the edge between the halves is blended
            var c = shot[x, y];
            bool red = c.R > 0.8f && c.G < 0.2f && c.B < 0.2f, blue = c.B > 0.8f && c.R < 0.2f && c.G < 0.2f;
            // Screenshot rows grow downwards, so a smaller y is the upper half. A clip shown
            // upside down would put its pixels in other, as would a wrong colour.
            if (red && y < box.Center.Y) upperRed++;
            else if (blue && y > box.Center.Y) lowerBlue++;
            else other++;
        }
        // The 300-unit square covers about 200 px, so each half holds roughly 190 × 90, or 17,000,
        // counted pixels, well above the 10,000 asked for.
        Assert.Equal(0, other);
        Assert.True(upperRed > 10000 && lowerBlue > 10000, $"red above {upperRed}, blue below {lowerBlue}");
    }
}
