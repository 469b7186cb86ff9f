/*
 * Exercises the components that link scene objects and engine signals to the GameController:
 * state-driven enabling and triggers, buttons, the back key, pause and focus, and quitting. Tests
 * change state through the controller or act on a component, then look at the other side. Timing
 * matters throughout: Awake runs inside AddComponent when the object is active, while Start and
 * per-frame work need a Host step.
 */
using Slingway.Engine;
using Slingway.Engine.Input;
using Slingway.Engine.UI;
using Slingway.Engine.Prefs;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.States;
using static Slingway.Game.Core.States.GameState;

namespace Slingway.Game.Tests.Core.States;

public class StateComponentTests : EngineTestBase
{
    private readonly GameController controller;

    public StateComponentTests()
    {
        // Creates the controller before any component under test wakes up and looks at the current
        // state.
        controller = GameController.Instance!;
    }

    /// <summary>
    /// The enabler has to keep listening while its own object is inactive: GAMEPLAY switches the
    /// object off, and going back to STORE_COINS must switch it on again.
    /// </summary>
    [Fact]
    public void Enabler_IsActiveExactlyInItsStates()
    {
        controller.SetGameState(MAIN_MENU_PLAY);
        var go = Engine.CreateObject("menu");
        go.AddComponent<GameStateEnabler>().activeOnStates = [MAIN_MENU_PLAY, STORE_COINS];
        // Awake ran with the empty list; the next change applies the authored one.
        controller.SetGameState(STORE_COINS);
        Assert.True(go.ActiveSelf);
        controller.SetGameState(GAMEPLAY);
        Assert.False(go.ActiveSelf);
        controller.SetLastGameState();
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void Enabler_AppliesTheCurrentStateWhenCreated()
    {
        controller.SetGameState(GAMEPLAY);
        var go = Engine.CreateObject("hud");
        // Deactivated before the component is added, which delays Awake until the list has been
        // filled in.
        go.SetActive(false);
        go.AddComponent<GameStateEnabler>().activeOnStates = [GAMEPLAY];
        go.SetActive(true); // first activation: Awake
        Assert.True(go.ActiveSelf);

        var other = Engine.CreateObject("menu");
        // This object is active, so Awake runs at once with an empty list; no state matches and
        // the object switches itself off.
        other.AddComponent<GameStateEnabler>();
        Assert.False(other.ActiveSelf);
    }

    /// <summary>
    /// There are four evaluations, for GAMEPLAY at Start and then GAME_OVER, GAMEPLAY and
    /// TAP_TO_PLAY. A list with GAMEPLAY alone gives on, off, on, off; ANY matches each of them; a
    /// null list raises neither event.
    /// </summary>
    [Theory]
    [InlineData(new[] { GAMEPLAY }, "on,off,on,off")]
    [InlineData(new[] { TAP_TO_PLAY, ANY }, "on,on,on,on")]
    [InlineData(null, "")]
    public void Trigger_EvaluatesAtStartAndOnEveryChange(GameState[]? states, string expected)
    {
        controller.SetGameState(GAMEPLAY);
        var trigger = Engine.CreateObject("t").AddComponent<GameStateTrigger>();
        trigger.TriggerGameStates = states;
        var heard = new List<string>();
        trigger.OnTriggered.AddListener(() => heard.Add("on"));
        trigger.OnInvalidState.AddListener(() => heard.Add("off"));

        Host.Step(); // Start evaluates GAMEPLAY
        controller.SetGameState(GAME_OVER);
        controller.SetGameState(GAMEPLAY);
        controller.SetGameState(TAP_TO_PLAY);

        Assert.Equal(expected, string.Join(",", heard));
    }

    /// <summary>
    /// By default a click while already in the target state does nothing. With canSetLastState set,
    /// the same click goes back to the state before it, here MAIN_MENU_PLAY.
    /// </summary>
    [Fact]
    public void ChangeStateButton_RequestsItsState_OrTogglesBack()
    {
        controller.SetGameState(MAIN_MENU_PLAY);
        var button = Engine.CreateObject("b").AddComponent<ChangeStateButton>();
        button.stateToChange = MAIN_MENU_SETTINGS;

        button.OnClick();
        Assert.Equal(MAIN_MENU_SETTINGS, controller.CurrentGameState);
        button.OnClick();
        Assert.Equal(MAIN_MENU_SETTINGS, controller.CurrentGameState);

        button.canSetLastState = true;
        button.OnClick();
        Assert.Equal(MAIN_MENU_PLAY, controller.CurrentGameState);
    }

    /// <summary>
    /// Covers both orders of adding the components. The first object gets its Button after the
    /// state button, so the hook needs a Host step to run Start; the second already has its Button
    /// when SetLastStateButton arrives, and the click works without a step.
    /// </summary>
    [Fact]
    public void Buttons_ReactToTheirUiButtonsClicks()
    {
        controller.SetGameState(SLING_SHOT);
        var go = Engine.CreateObject("shop");
        var change = go.AddComponent<ChangeStateButton>();
        change.stateToChange = STORE_COINS;
        var uiButton = go.AddComponent<Button>(); // added after: hooked at Start
        Host.Step();
        uiButton.OnClick.Invoke();
        Assert.Equal(STORE_COINS, controller.CurrentGameState);

        var back = Engine.CreateObject("back");
        var backButton = back.AddComponent<Button>();
        back.AddComponent<SetLastStateButton>();
        backButton.OnClick.Invoke();
        Assert.Equal(SLING_SHOT, controller.CurrentGameState);
    }

    /// <summary>
    /// One scripted press gives one event over four frames. The input manager needs no setup here
    /// because it was created together with the controller.
    /// </summary>
    [Fact]
    public void BackKey_RaisesOnBackClicked_WithoutChangingState()
    {
        controller.SetGameState(MAIN_MENU_PLAY);
        var clicks = 0;
        GameControllerInputManager.OnBackClicked += () => clicks++;
        var input = new ScriptedInputSource();
        Engine.Input.Source = input;
        input.PressKey(Key.Escape);

        Host.RunFrames(4);

        Assert.Equal(1, clicks);
        Assert.Equal(MAIN_MENU_PLAY, controller.CurrentGameState);
    }

    /// <summary>
    /// The history is SLING_SHOT, STORE_COINS, TAP_TO_PLAY. One click passes over STORE_COINS,
    /// which the button ignores without any setup, and lands on SLING_SHOT with both later entries
    /// removed.
    /// </summary>
    [Fact]
    public void SetLastStateButton_PassesOverIgnoredStates()
    {
        controller.SetGameState(SLING_SHOT);
        controller.SetGameState(STORE_COINS);
        controller.SetGameState(TAP_TO_PLAY);
        var button = Engine.CreateObject("back").AddComponent<SetLastStateButton>();

        button.OnClick();

        Assert.Equal(SLING_SHOT, controller.CurrentGameState);
        Assert.Equal([SLING_SHOT], controller.StatesHistory);
        button.OnClick(); // nothing left: no endless loop
        Assert.Equal(SLING_SHOT, controller.CurrentGameState);
    }

    /// <summary>
    /// Four engine signals collapse into one pause and one resume, because a repeated pause or
    /// resume is not announced again.
    /// </summary>
    [Fact]
    public void PauseReceiver_ForwardsPauseAndFocus_AsOnePause()
    {
        var pauses = new List<bool>();
        controller.OnGamePaused += pauses.Add;

        Engine.SetFocused(false);
        Engine.SetPaused(true);
        Engine.SetPaused(false);
        Engine.SetFocused(true);

        Assert.Equal([true, false], pauses);
    }

    [Fact]
    public void Quit_TearsTheGameDown_AndFlushesPendingWrites()
    {
        var store = (InMemoryPreferenceStore)Store;
        // Fetched before Quit so that the check afterwards looks at the manager that held the
        // pending write.
        var userData = UserDataManager.Instance;
        new UserDataInt("coins", 0).Value = 3;
        // Counted after the coin write, so the one extra save can only come from Quit.
        var saves = store.SaveCount;

        Engine.Quit();

        Assert.Equal(saves + 1, store.SaveCount);
        Assert.False(userData.PrefsAreDirty);
        Assert.True(GameController.GameWasDestroyed);
        Assert.Null(GameController.Instance);
    }
}
