namespace Slingway.Game.Core.States;

/// <summary>Which states are shown as popups over the screens of the state before them.</summary>
public static class GameStates
{
    private static readonly GameState[] showAsPopups = [GameState.STORE_COINS, GameState.DEBUG_PANEL];

    public static IReadOnlyList<GameState> ShowAsPopups => showAsPopups;

    public static bool ItIsPopupState(GameState state) => Array.IndexOf(showAsPopups, state) >= 0;

    /// <summary>Whether any state of the list is a popup state; a missing list holds none.</summary>
    public static bool ItIsPopupState(IReadOnlyList<GameState>? states)
    {
        if (states is null)
            return false;
        for (var i = 0; i < states.Count; i++)
            if (ItIsPopupState(states[i]))
                return true;
        return false;
    }
}
