/*
 * Watches the warm-up that runs between a scene load and the lifting of the loading page. The
 * constructor starts the game without a first scene and registers a lit "Level" and a camera-less
 * "Dark"; Load then changes scene and asks for the page to hide, which the burner holds back.
 * While it works, the burner keeps a quad under the main camera and changes its material from
 * frame to frame. Host.Step runs a frame and draws it, whereas Engine.Tick only runs it, and the
 * tests use that difference to show that only drawn frames count.
 */
using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Engine.Rendering;
using Slingway.Game.Core.SceneFlow;
using Slingway.Game.Startup;

namespace Slingway.Game.Tests.Core.SceneFlow;

/// <summary>Every material of a loaded scene is drawn once, one per drawn frame, before the loading page lifts.</summary>
public sealed class MaterialBurnerTests : EngineTestBase
{
    private readonly Material road = new("Road");
    private readonly Material grass = new("Grass");
    private readonly Material hidden = new("Hidden");

    public MaterialBurnerTests()
    {
        GameBootstrap.Start(Engine, PlatformServices.InMemory(Store), new GameStartOptions
        {
            IsBatchMode = true, StartFramework = false, DevelopmentFlow = false, LoadFirstScene = false, Screens = false,
        });
        // Four renderers share three materials. Road appears twice to show that a repeat is not
        // warmed up again.
        Engine.Scenes.Register("Level", scene =>
        {
            var camera = scene.CreateObject("Camera");
            camera.AddComponent<Camera>();
            var root = scene.CreateObject("Road");
            Renderer(root, road);
            Renderer(Engine.CreateObject("Verge", root.Transform), grass);
            Renderer(Engine.CreateObject("Verge again", root.Transform), road);
            var off = Engine.CreateObject("Off", root.Transform);
            Renderer(off, hidden);
            off.SetActive(false); // activates later in play: warmed up too
        });
        // Has a material to warm up but no camera to show it to.
        Engine.Scenes.Register("Dark", scene => Renderer(scene.CreateObject("Prop"), grass));
    }

    /// <summary>
    /// Inactive objects are included because the burner switches itself off when it has finished.
    /// </summary>
    private MaterialBurner Burner => Engine.FindObjectOfType<MaterialBurner>(includeInactive: true)!;

    private static void Renderer(GameObject go, Material material)
    {
        go.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Cube();
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>
    /// Hides the page as soon as the scene has loaded, as a caller normally would. This is the
    /// request the burner has to hold back.
    /// </summary>
    private void Load(string scene) =>
        Slingway.Game.Core.SceneFlow.SceneFlow.ChangeScene(scene, _ => ILoadingPage.Current.Hide());

    [Fact]
    public void EachMaterialIsShownForOneDrawnFrame_AndThePageLiftsAfterTheLast()
    {
        Load("Level"); // outside a frame the scene loads at once; the loader's hide is taken back at once
        Assert.True(ILoadingPage.Current.IsShowing);
        var quad = Burner.renderQuad!;
        // The quad hangs from the camera at a fixed offset, so it stays in view wherever the scene
        // puts the camera.
        Assert.Same(Engine.Rendering.MainCamera!.Transform, quad.Transform.Parent);
        Assert.Equal(MaterialBurner.QuadOffset, quad.Transform.LocalPosition);

        var shown = new List<Material?>();
        for (int i = 0; i < 3; i++)
        {
            Host.Step();
            shown.Add(Burner.renderer!.SharedMaterial);
            // The page must still be up after the third step, since the last material has only
            // just been drawn in that frame.
            Assert.True(ILoadingPage.Current.IsShowing, $"page lifted after {i + 1} materials");
        }
        Assert.Equal([road, grass, hidden], shown);

        // This step finds no material left. The page lifts, the burner goes inactive, and the quad
        // returns to it, so it no longer depends on the scene's camera.
        Host.Step();
        Assert.False(ILoadingPage.Current.IsShowing);
        Assert.False(Burner.GameObject.ActiveSelf);
        Assert.Same(Burner.Transform, quad.Transform.Parent);
    }

    [Fact]
    public void AFrameThatWasNotDrawn_DoesNotCount()
    {
        Load("Level");
        Host.Step();
        Assert.Same(road, Burner.renderer!.SharedMaterial);

        // The host drew that frame; the next one shows the next material, but nobody draws it, so it stays up.
        Engine.Tick();
        Assert.Same(grass, Burner.renderer.SharedMaterial);
        for (int i = 0; i < 5; i++) Engine.Tick();
        Assert.Same(grass, Burner.renderer.SharedMaterial);
        Assert.True(ILoadingPage.Current.IsShowing);

        // The step runs its frame before it draws, so at that point grass still counts as undrawn
        // and stays. Only the following step can move on to the last material.
        Host.Step(); // drawn at last
        Assert.Same(grass, Burner.renderer.SharedMaterial);
        Host.Step();
        Assert.Same(hidden, Burner.renderer.SharedMaterial);
    }

    [Fact]
    public void WithoutACamera_TheWarmUpEndsOnTheNextFrame()
    {
        Load("Dark");
        // With no camera there is nothing to attach the quad to, so the material is skipped rather
        // than holding the page up forever.
        Host.Step();
        Assert.False(ILoadingPage.Current.IsShowing);
        Assert.False(Burner.GameObject.ActiveSelf);
        Assert.Null(Burner.renderer!.SharedMaterial);
    }

    [Fact]
    public void ASceneReplacedMidWay_TakesTheQuadAlong_AndTheNextLoadMakesANewOne()
    {
        Load("Level");
        Host.Step();
        var first = Burner.renderQuad!;
        // The quad is still under the first scene's camera and is destroyed with it. The burner
        // itself survives the change and must not go on using the dead quad.
        Load("Level");
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, Burner.renderQuad);
        Host.RunUntil(() => !ILoadingPage.Current.IsShowing, 1, "the page to lift");
        Assert.False(Burner.renderQuad!.IsDestroyed);
        // The second warm-up ran to its end, so its quad is back under the burner and would
        // outlast the next scene change.
        Assert.Same(Burner.Transform, Burner.renderQuad.Transform.Parent);
    }
}
