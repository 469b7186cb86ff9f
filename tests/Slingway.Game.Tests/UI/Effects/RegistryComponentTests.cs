/*
 * Checks components that other code looks up globally: canvases, GUI cameras, the input blocker
 * and the event system switch. Adding or enabling a component makes it reachable through its
 * Instance, and the tests then look it up, remove it or destroy its object. Some also act on
 * others when they appear, such as CameraGUI, whose arrival moves the generic UI camera. Creation
 * order is therefore part of each setup.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;
using Slingway.Game.Tests.Core;
using Slingway.Game.UI.Effects;

namespace Slingway.Game.Tests.UI.Effects;

public class RegistryComponentTests : EngineTestBase
{
    [Fact]
    public void MainCanvas_IsTheRegisteredOne_FoundInTheSceneOtherwise_AndGoneWithItsObject()
    {
        var go = Engine.CreateObject("main");
        var canvas = go.AddComponent<Canvas>();
        var main = go.AddComponent<MainCanvas>();
        Assert.Same(main, MainCanvas.Instance);
        Assert.Same(canvas, MainCanvas.Instance!.Canvas);
        // Only the registration goes; the component still lives in the scene, so the next lookup
        // has to search for it.
        Registry.Remove<MainCanvas>();
        Assert.Same(main, MainCanvas.Instance);   // found again in the scene
        Engine.Destroy(go);
        // A frame is run so the destruction has taken effect before the lookup.
        Host.Step();
        Assert.Null(MainCanvas.Instance);
    }

    [Fact]
    public void RootCanvas_IsFoundFromBelow()
    {
        var root = Engine.CreateObject("root");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<RootCanvas>();
        // Two levels below the root, so looking only at the direct parent would not find the
        // canvas.
        var deep = Engine.CreateObject("deep", Engine.CreateObject("mid", root.Transform).Transform).AddComponent<RectTransform>();
        Assert.Same(canvas, RootCanvas.Of(deep));
        Assert.Null(RootCanvas.Of(Engine.CreateObject("loose").AddComponent<RectTransform>()));
    }

    [Fact]
    public void CameraGui_AnnouncesItself_GenericUiFollowsIt_AndAMissingOneIsReported()
    {
        // Asked before any camera exists: the lookup gives null and logs the miss.
        Assert.Null(CameraGUI.Instance);
        Assert.Single(Logged, m => m.Contains("CameraGUI not found!"));
        Assert.Null(CameraGui3D.Instance);
        Assert.Single(Logged, m => m.Contains("CameraGui3D not found!"));

        var holder = Engine.CreateObject("generic");
        var follower = Engine.CreateObject("generic camera", holder.Transform).AddComponent<Camera>();
        var generic = holder.AddComponent<GenericUI>();
        generic.camera = follower;
        var second = Engine.CreateObject("generic 2");
        // A second instance must give way: its whole object is destroyed and the first stays
        // registered.
        second.AddComponent<GenericUI>();
        Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(generic, GenericUI.Instance);

        int announced = 0;
        CameraGUI.CameraInitialized += () => announced++;
        var guiObject = Engine.CreateObject("gui");
        // The pose is set before CameraGUI is added, because the follower takes it over at the
        // announcement and no frame runs before the check.
        guiObject.Transform.Position = new Vector3(3, 4, 5);
        guiObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        // The camera sits on a child, so CameraGUI has to find it below its own object.
        var gui = Engine.CreateObject("lens", guiObject.Transform).AddComponent<Camera>();
        var cameraGui = guiObject.AddComponent<CameraGUI>();
        Assert.Equal(1, announced);
        Assert.Same(cameraGui, CameraGUI.Instance);
        Assert.Same(gui, cameraGui.cameraGUI);
        Assert.Equal(new Vector3(3, 4, 5), follower.Transform.Position);
        Assert.Equal(guiObject.Transform.Rotation, follower.Transform.Rotation);

        Engine.Destroy(guiObject);
        Host.Step();
        // Asks the registry directly, since Instance would also report the missing camera.
        Assert.Null(Registry.Get<CameraGUI>());
    }

    [Fact]
    public void CameraGui3D_BindsTheCanvasOnItsObjectToItsCamera()
    {
        var go = Engine.CreateObject("gui3d");
        // Inactive until the camera and canvas are both present, so CameraGui3D can bind them when
        // it wakes.
        go.SetActive(false);
        var cam = go.AddComponent<Camera>();
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CameraGui3D>();
        go.SetActive(true);
        Assert.Same(cam, CameraGui3D.Instance!.Camera);
        Assert.Equal(CanvasRenderMode.ScreenSpaceCamera, canvas.RenderMode);
        Assert.Same(cam, canvas.WorldCamera);
    }

    [Fact]
    public void InputBlocker_GoesOnTopOfItsSiblings_StartsOff_AndBlocksOnRequest()
    {
        var canvas = Engine.CreateObject("canvas");
        var blockerObject = Engine.CreateObject("blocker", canvas.Transform);
        // Created after the blocker, which therefore begins at index 0; ending at 1 proves it
        // moved to the top.
        Engine.CreateObject("menu", canvas.Transform);
        var shield = Engine.CreateObject("shield", blockerObject.Transform);
        var blocker = blockerObject.AddComponent<InputBlockerScript>();
        blocker.blockObject = shield;
        // The first frame does both the move and the hiding of the shield.
        Host.Step();
        Assert.Equal(1, blockerObject.Transform.GetSiblingIndex());
        Assert.False(shield.ActiveSelf);
        InputBlockerScript.Instance!.BlockInput(true);
        Assert.True(shield.ActiveSelf);
    }

    [Fact]
    public void EventSystemSwitch_TurnsPointerHandlingOffAndOn_AndSaysSo()
    {
        var controller = Engine.CreateObject("events").AddComponent<EventSystemController>();
        var heard = new List<bool>();
        controller.EventSystemStateChanged += heard.Add;
        EventSystemController.Instance!.SetEventSystem(false);
        Assert.False(Engine.EventSystem.Enabled);
        controller.SetEventSystem(true);
        Assert.True(Engine.EventSystem.Enabled);
        Assert.Equal([false, true], heard);

        // With no event system to switch, the call must neither throw nor announce a change, so
        // the count stays at 2.
        controller.eventSystem = null;
        controller.SetEventSystem(false);
        Assert.Equal(2, heard.Count);
    }
}
