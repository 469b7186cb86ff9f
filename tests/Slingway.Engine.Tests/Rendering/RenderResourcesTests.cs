/*
 * Checks that models, textures, materials and templates load from a resource folder into working
 * render components, and that temporary textures are pooled. Each test writes its files under a
 * fresh temporary root and then starts a HeadlessHost on it. Components are given resource paths
 * or names, and the tests read back what these resolved to. A failed load leaves the previous mesh
 * or material in place, so bad data does not blank an object.
 */
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Tests.Rendering;

public sealed class RenderResourcesTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so tests do not see each other's
    /// files.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("slingway-render-").FullName;

    /// <summary>
    /// Runs after the test body, when the hosts made there have already been disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Models_AndTextures_LoadByResourcePath()
    {
        Directory.CreateDirectory(Path.Combine(root, "Models"));
        File.WriteAllText(Path.Combine(root, "Models", "Ramp.obj"), "v 0 0 0\nv 1 0 0\nv 1 1 1\nf 1 2 3\n");
        Directory.CreateDirectory(Path.Combine(root, "Textures"));
        // A PNG header is enough to know the size without a window.
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 64, 0, 0, 0, 32, 8, 6, 0, 0, 0];
        File.WriteAllBytes(Path.Combine(root, "Textures", "Road.png"), png);

        using var host = new HeadlessHost(root);
        var go = host.Engine.CreateObject("ramp");
        var filter = go.AddComponent<MeshFilter>();
        // Resource paths are relative to the root and omit the extension; the type being loaded
        // decides which file is read. Setting the property loads the mesh at once.
        filter.Model = "Models/Ramp";
        Assert.Equal(1, filter.Mesh?.TriangleCount);
        var texture = host.Engine.Resources.Load<Texture>("Textures/Road");
        Assert.IsType<FileTexture>(texture);
        Assert.Equal((64, 32), (texture!.Width, texture.Height));
        // A direct load reports a missing resource as null and does not throw.
        Assert.Null(host.Engine.Resources.Load<Mesh>("Models/Missing"));
        filter.Model = "Models/Missing";   // logged; the mesh it had stays
        Assert.NotNull(filter.Mesh);
    }

    [Fact]
    public void Materials_LoadFromData_AndRenderersPickThemUpByPath()
    {
        Directory.CreateDirectory(Path.Combine(root, "Materials"));
        // The reader has to accept a // comment in the JSON. Colours may be hex strings or number
        // arrays, and names without a property of their own go under "floats" and "colors".
        File.WriteAllText(Path.Combine(root, "Materials", "Glow.json"), """
            // additive sparks
            { "color": "#ff8000", "blendMode": "Additive", "lit": false, "mainTextureScale": [2, 3],
              "floats": { "_Speed": 4 }, "colors": { "_TintColor": [1, 1, 1, 0.5] }, "mainTexture": "Textures/Missing" }
            """);
        // Cut off before the closing brace, so parsing fails as a whole.
        File.WriteAllText(Path.Combine(root, "Materials", "Broken.json"), "{ \"color\": 12 ");

        using var host = new HeadlessHost(root);
        var go = host.Engine.CreateObject("fx");
        go.AddComponent<MeshFilter>().Primitive = "Quad";
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.MaterialPath = "Materials/Glow";
        var m = renderer.SharedMaterial!;
        Assert.Equal(BlendMode.Additive, m.BlendMode);
        Assert.False(m.Lit);
        Assert.Equal(Color.FromHex("#ff8000"), m.Color);
        // The fourth number of the array is alpha.
        Assert.Equal(0.5f, m.TintColor.A);
        Assert.Equal(4f, m.GetFloat("_Speed"));
        Assert.Equal(new System.Numerics.Vector2(2, 3), m.MainTextureScale);
        Assert.Null(m.MainTexture);                       // missing texture: logged, drawn untextured
        // The same instance comes back, so changing a loaded material affects each renderer that
        // uses it.
        Assert.Same(m, host.Engine.Resources.Load<Material>("Materials/Glow"));   // loaded once, shared

        renderer.MaterialPath = "Materials/Broken";       // malformed: logged, the material stays
        Assert.Same(m, renderer.SharedMaterial);
    }

    [Fact]
    public void TemporaryTextures_AreReusedBySize_AndReleasedWithTheEngine()
    {
        // Not a using variable, because disposing the host is one of the steps under test.
        var host = new HeadlessHost(root);
        var rendering = host.Engine.Rendering;
        var a = rendering.GetTemporaryTexture(256, 256, 0);
        var b = rendering.GetTemporaryTexture(256, 256, 0);
        // The first texture is still lent out, so an equal request must get a new one.
        Assert.NotSame(a, b);
        rendering.ReleaseTemporaryTexture(a);
        // Once returned, the texture is handed out again for the same size.
        Assert.Same(a, rendering.GetTemporaryTexture(256, 256, 0));
        // A request of another size does not get it.
        Assert.NotSame(a, rendering.GetTemporaryTexture(128, 256, 0));
        rendering.ReleaseTemporaryTexture(new RenderTexture(4, 4));   // not from the pool: ignored
        host.Dispose();
        // Both are still lent out at this point, so disposal must also release textures that were
        // never returned.
        Assert.True(a.IsReleased && b.IsReleased);
    }

    [Fact]
    public void RenderingComponents_ComeFromTemplates()
    {
        Directory.CreateDirectory(Path.Combine(root, "Materials"));
        File.WriteAllText(Path.Combine(root, "Materials", "Red.json"), "{ \"color\": \"#ff0000\" }");
        Directory.CreateDirectory(Path.Combine(root, "Prefabs"));
        // Keys match component property names. Nested values such as Rect, Bursts and Positions,
        // and enum names such as "DepthOnly", must be converted to their types.
        File.WriteAllText(Path.Combine(root, "Prefabs", "Show.json"), """
            {
              "name": "Show",
              "components": [
                { "type": "Camera", "FieldOfView": 40, "Depth": 2, "Rect": { "X": 0, "Y": 0.5, "Width": 1, "Height": 0.5 },
                  "BackgroundColor": "#102030", "ClearMode": "DepthOnly", "CullingMask": 3 },
                { "type": "Light", "Intensity": 0.5 }
              ],
              "children": [
                { "name": "Ball", "position": [0, 1, 5],
                  "components": [ { "type": "MeshFilter", "Primitive": "Sphere" }, { "type": "MeshRenderer", "MaterialPath": "Materials/Red" } ] },
                { "name": "Sparks", "components": [ { "type": "ParticleSystem", "RateOverTime": 0, "PlayOnAwake": false,
                    "StartSpeed": { "Min": 1, "Max": 2 }, "Bursts": [ { "Time": 0.1, "Count": 7 } ], "Shape": "Sphere" } ] },
                { "name": "Hint", "components": [ { "type": "LineRenderer", "Positions": [[0, 0, 3], [1, 0, 4], [2, 0, 6]], "StartWidth": 0.2 } ] }
              ]
            }
            """);

        using var host = new HeadlessHost(root);
        var show = host.Engine.Instantiate("Prefabs/Show")!;
        var camera = show.GetComponent<Camera>()!;
        // CullingMask 3 sets bits 0 and 1, admitting the first two layers.
        Assert.Equal((40f, 2f, 3), (camera.FieldOfView, camera.Depth, camera.CullingMask));
        Assert.Equal(new ViewportRect(0, 0.5f, 1, 0.5f), camera.Rect);
        Assert.Equal(CameraClearMode.DepthOnly, camera.ClearMode);
        Assert.Equal(Color.FromHex("#102030"), camera.BackgroundColor);
        Assert.Equal(0.5f, show.GetComponent<Light>()!.Intensity);
        var ball = show.Transform.Find("Ball")!.GameObject;
        Assert.Equal(PrimitiveType.Sphere.ToString(), ball.GetComponent<MeshFilter>()!.Primitive);
        // The template names only a path; the renderer loads the material from it.
        Assert.Equal(Color.Red, ball.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        var sparks = show.GetComponentInChildren<ParticleSystem>()!;
        // An object with Min and Max becomes a range.
        Assert.Equal(new ParticleRange(1, 2), sparks.StartSpeed);
        Assert.Equal(ParticleShape.Sphere, sparks.Shape);
        // PlayOnAwake is false in the template, so the burst clock starts only here.
        sparks.Play();
        host.RunSeconds(0.2);
        // The rate is zero, so these seven come from the burst at 0.1 s alone.
        Assert.Equal(7, sparks.ParticleCount);
        Assert.Equal(3, show.GetComponentInChildren<LineRenderer>()!.PositionCount);
        var view = host.Engine.Rendering.Collect()[0];
        // Particles and lines are blended, which leaves the ball as the one opaque item.
        Assert.Single(view.Opaque);                              // the ball
        // A line has two vertices per point, so three points give six. That count tells it apart
        // from the particles, which use four each.
        Assert.Contains(view.Blended, i => i.Mesh.VertexCount == 6);   // the three-point line
    }

    /// <summary>
    /// A bad name must not throw or block later use: the same filter then takes a valid name,
    /// matched without regard to case.
    /// </summary>
    [Fact]
    public void UnknownPrimitiveNames_AreLoggedAndLeaveNoMesh()
    {
        using var host = new HeadlessHost(root);
        var filter = host.Engine.CreateObject("x").AddComponent<MeshFilter>();
        filter.Primitive = "Dodecahedron";
        Assert.Null(filter.Mesh);
        filter.Primitive = "capsule";
        Assert.NotNull(filter.Mesh);
    }
}
