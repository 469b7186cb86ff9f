/*
 * Checks that PopupCanvasController keeps its canvas enabled for as long as an element under it is
 * visible. The constructor builds a canvas with two elements, lets the controller collect them,
 * and confirms that canvas and raycaster start disabled. The tests then show and hide elements,
 * directly or through the game state, and run 1.1 seconds wherever an animation has to finish.
 */
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.UI;
using static Slingway.Game.Core.States.GameState;

namespace Slingway.Game.Tests.UI;

public sealed class PopupCanvasControllerTests : UiTestBase
{
    private readonly Canvas popups;
    private readonly UiAnimation shop, debug;
    private readonly PopupCanvasController controller;

    public PopupCanvasControllerTests()
    {
        var go = Engine.CreateObject("Popups");
        go.AddComponent<RectTransform>();
        popups = go.AddComponent<Canvas>();
        var raycaster = go.AddComponent<GraphicRaycaster>();
        shop = Element("shop", STORE_COINS);
        shop.Transform.SetParent(go.Transform, false);
        debug = Element("debug", DEBUG_PANEL);
        // This element ignores the game state, so only direct Show and Hide calls affect it.
        debug.UseGameStateToShowHide = false;
        debug.Transform.SetParent(go.Transform, false);
        controller = go.AddComponent<PopupCanvasController>();
        controller.searchAllUiAnims = true;
        // Both elements are already parented to the canvas object, so the search can find them.
        controller.Collect();
        Controller.SetGameState(TAP_TO_PLAY);
        Host.Step();
        Assert.False(popups.Enabled);
        Assert.False(raycaster.Enabled);
    }

    [Fact]
    public void TheCanvasIsOnWhileAnyElementIsVisible()
    {
        shop.Show();
        debug.Show();
        Assert.True(popups.Enabled);
        Host.RunSeconds(1.1);
        shop.Hide();
        Host.RunSeconds(1.1);
        Assert.True(popups.Enabled);
        debug.Hide();
        Host.RunSeconds(1.1);
        Assert.False(popups.Enabled);
        Assert.Equal(0, controller.ActiveCount);
    }

    [Fact]
    public void AHideThatAShowInterrupted_DoesNotLeaveAnInvisibleCanvasOn()
    {
        Controller.SetGameState(STORE_COINS);
        Host.RunSeconds(1.1);
        Controller.SetLastGameState();
        // Shorter than the 1.1 seconds allowed for a full hide, so the next show cuts it off.
        // Counting the shop twice at that point would keep the canvas on after the final hide.
        Host.RunSeconds(0.3);
        Controller.SetGameState(STORE_COINS); // back before the hide ended
        Host.RunSeconds(1.1);
        Assert.True(popups.Enabled);

        Controller.SetLastGameState();
        Host.RunSeconds(1.1);
        Assert.False(shop.IsShowed);
        Assert.False(popups.Enabled);
    }
}
