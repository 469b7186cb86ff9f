/*
 * Opens a raylib window for a test, offers helpers that place cameras and cubes, and turns
 * rendered frames into images whose pixels can be read. A test builds its scene first and then
 * calls Render, which runs the host and loads the last frame from a PNG in a private temporary
 * folder. Disposing closes the host and deletes that folder.
 */
using System.Numerics;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Raylib.Tests;

/// <summary>A small window with a fixed frame time, for drawing a scene and reading the picture back.</summary>
public sealed class WindowedScene : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("slingway-shot-").FullName;

    public WindowedScene(int width = 480, int height = 640, string? contentRoot = null)
    {
        // The fixed step makes a given number of frames cover the same engine time on a fast or a
        // slow machine.
        Host = RaylibHost.TryCreate(new RaylibHostOptions
        {
            Width = width, Height = height, Resizable = false, Msaa = false, FixedFrameTime = 1.0 / 60.0, ContentRoot = contentRoot,
        }, out var error)
            ?? throw new InvalidOperationException($"window not created: {error}");
    }

    public RaylibHost Host { get; }
    public GameEngine Engine => Host.Engine;

    public Camera AddCamera(Vector3 position, Vector3 lookAt, Color background, float depth = 0)
    {
        var go = Engine.CreateObject("Camera");
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = background;
        camera.Depth = depth;
        return camera;
    }

    public GameObject AddCube(Vector3 position, Color color, float size = 1f, int layer = 0, BlendMode blend = BlendMode.Opaque)
    {
        var go = Engine.CreateObject("Cube");
        go.Layer = layer;
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(size);
        go.AddComponent<MeshFilter>().Primitive = "Cube";
        // Unlit, so the cube's colour on screen does not depend on lights in the scene.
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = color, Lit = false, BlendMode = blend };
        return go;
    }

    /// <summary>Renders <paramref name="frames"/> frames and returns the last one as an image.</summary>
    public Screenshot Render(int frames = 2)
    {
        // With two frames, one runs plainly and the second is captured; with one, only the
        // captured frame runs.
        if (frames > 1) Host.Run(frames - 1);
        var path = Path.Combine(folder, $"frame{Host.FramesRendered}.png");
        // The request must come before the final Run, because that frame writes the file.
        Host.RequestScreenshot(path);
        Host.Run(1);
        Assert.True(Host.ScreenshotWritten);
        return Screenshot.Load(path);
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
