/*
 * Feeds pointer samples to the headless game's event system, one sample per stepped frame, and
 * checks what the menu makes of them. Touch presses at one point, can hold there, moves in equal
 * parts and then releases. The tests open the menu, fill the wallet, let 30 frames pass, and then
 * read the upgrade level, the wallet and the current page.
 */
using System.Numerics;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Events;
using Slingway.Game.Core.States;
using Slingway.Game.Progression;
using Slingway.Game.UI.Menu;

namespace Slingway.Game.Tests.UI.Menu;

/// <summary>Touches on the menu at 720×1280: quick and held taps press buttons, a swipe over a button turns the page
/// and presses nothing.</summary>
public sealed class MenuTouchTests : MenuTestBase
{
    private const int Finger = 3;
    // The slingshot upgrade button, in window pixels (the canvas is at scale 1 in a 720×1280 window).
    private static readonly Vector2 SlingshotButton = new(140f, 1000f);

    private void Touch(Vector2 from, Vector2 to, int frames, int holdFrames = 0)
    {
        var events = Engine.EventSystem;
        events.Submit(new PointerSample(Finger, from, true));
        Host.Step();
        for (int i = 0; i < holdFrames; i++)
        {
            events.Submit(new PointerSample(Finger, from, true));
            Host.Step();
        }
        // With frames at 0 the loop is skipped and the touch is a tap. With 12 frames over 320
        // pixels each step moves about 26.7, and the last sample lands exactly on the end point.
        for (int i = 1; i <= frames; i++)
        {
            events.Submit(new PointerSample(Finger, Vector2.Lerp(from, to, (float)i / frames), true));
            Host.Step();
        }
        events.Submit(new PointerSample(Finger, to, false));
        Host.Step();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(45)]
    public void ATapOnAnUpgrade_BuysIt_QuickOrHeld(int holdFrames)
    {
        OpenMenu();
        int cost = UpgradablesConfig.Get(UpgradableType.SlingShot)!.UpgradeCost;
        Wallet.Amount = cost + 50;
        Frames(30);
        Touch(SlingshotButton, SlingshotButton, 0, holdFrames);
        Assert.Equal(1, UpgradablesConfig.Get(UpgradableType.SlingShot)!.Level);
        Assert.Equal(50, Wallet.Amount);
    }

    [Fact]
    public void ASwipeStartingOnAnUpgrade_TurnsToTheNextPage_AndBuysNothing()
    {
        var parts = OpenMenu();
        Wallet.Amount = 500;
        Frames(30);
        // The finger goes from x = 140 to x = -180, past the window's left edge.
        Touch(SlingshotButton, SlingshotButton - new Vector2(320f, 0f), 12);
        Assert.Equal(MainMenuView.SettingsPage, parts.Scroll!.CurrentPage);
        Assert.Equal(GameState.MAIN_MENU_SETTINGS, Controller.CurrentGameState);
        Assert.Equal(0, UpgradablesConfig.Get(UpgradableType.SlingShot)!.Level);
        Assert.Equal(500, Wallet.Amount);
    }
}
