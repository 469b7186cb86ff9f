/*
 * Builds a small renderable world for the rendering tests: the constructor starts a headless host
 * and adds a camera, Cube adds renderers to it, and Collect returns the frame whose views the
 * tests inspect.
 */
using System.Numerics;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Tests.Rendering;

/// <summary>A headless engine with one camera at the origin looking down +Z.</summary>
internal sealed class RenderTestScene : IDisposable
{
    public RenderTestScene()
    {
        Host = new HeadlessHost();
        // Engine reads through Host, so Host has to be assigned before this line.
        Camera = Engine.CreateObject("Camera").AddComponent<Camera>();
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public Camera Camera { get; }

    public MeshRenderer Cube(Vector3 position, Material? material = null, int layer = 0, string name = "Cube")
    {
        var go = Engine.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().Primitive = "Cube";
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    public RenderFrame Collect() => Engine.Rendering.Collect();

    public void Dispose() => Host.Dispose();
}
