using Slingway.Engine;
using Slingway.Game.Core.States;
using Slingway.Game.UI.Popups;

namespace Slingway.Game.UI;

/// <summary>
/// What the back key (escape) does on every screen: an open popup takes it first (the question answers no, the
/// rating prompt closes); otherwise the game state machine goes back, except out of or into a passing state (a
/// load, a flight, a celebration, a purchase) where going back would strand the player.
/// </summary>
public static class BackKeyNavigation
{
    /// <summary>States that are no place to stay: going back never leaves them and never lands in them.</summary>
    public static bool IsPassing(GameState state) => state is GameState.LAUNCH or GameState.LOADING or GameState.MAIN_MENU_BLOCK
        or GameState.SHOP_BUY_ITEM or GameState.REALITY_CHANGE or GameState.GAMEPLAY or GameState.GATE_OPENING
        or GameState.PAUSE or GameState.RESUME or GameState.POWER_METER or GameState.DREAM_MACHINE;

    /// <summary>Listens to the back key for the rest of the run (once however often it is called).</summary>
    public static void Install()
    {
        var holder = Registry.GetOrCreate(static () => new Installed());
        if (holder.Handler is not null) return;
        holder.Handler = static () => Back();
        GameControllerInputManager.OnBackClicked += holder.Handler;
    }

    /// <summary>The back key's action; answers what it did, for the log and the tests.</summary>
    public static string Back()
    {
        if (QuestionPopUp.Instance is { IsShowed: true } question)
        {
            question.NoClicked();
            return "question answered no";
        }
        if (RateMePopUp.Instance is { IsShowed: true } rate)
        {
            rate.BackButtonClicked();
            return "rating closed";
        }
        if (GameController.Instance is not { } controller) return "nothing";
        if (IsPassing(controller.CurrentGameState) || controller.LastGameState is not { } last || IsPassing(last)) return "nothing";
        controller.SetLastGameState();
        return "back to " + last;
    }

    private sealed class Installed
    {
        public Action? Handler;
    }
}
