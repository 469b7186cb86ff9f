using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.States;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.UI.Popups;

/// <summary>
/// Wipes everything stored and quits, after the player confirms. Nothing of the old player may come back: the
/// store is emptied and saved, the values the game holds in memory are forgotten, every later write of this run is
/// dropped, and the store is emptied once more as the application quits, after the quit-time saves.
/// </summary>
public sealed class ClearDataAndExit : ButtonClickComponent
{
    public const string Question = "Delete all progress and quit?";

    public override void OnClick() => Clicked();

    /// <summary>Asks first; without the question popup it wipes at once.</summary>
    public void Clicked()
    {
        if (QuestionPopUp.Instance is { } popup)
            popup.Show(Slingway.Game.UI.Menu.MenuText.Get("reset_question", Question), WipeAndQuit, () => { });
        else WipeAndQuit();
    }

    public static void WipeAndQuit()
    {
        var engine = EngineAccess.Current;
        EngineLog.Info("Clear data: every stored value is deleted and the game quits");
        UserDataManager.Instance.WipeAll();
        if (engine is null) return;
        // Whatever the quit itself writes (the game's tear-down, the services' last saves) is wiped again after it.
        var store = UserDataManager.Instance.Store;
        engine.Quitting += () =>
        {
            store.DeleteAll();
            store.Save();
        };
        engine.Quit();
    }
}
