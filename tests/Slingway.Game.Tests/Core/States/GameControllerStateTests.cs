/*
 * Pins down how GameController moves between states: requests, going back, vetoes, the history
 * list and the notifications around them. The constructor subscribes a recorder to both change
 * events, so tests can compare the exact sequence collected in heard, clearing it after their
 * setup steps. A request first raises the will-change event, where subscribers may veto it, and
 * going back takes the newest entry off the history and announces itself through the same two
 * events.
 */
using Slingway.Game.Core.States;
using static Slingway.Game.Core.States.GameState;

namespace Slingway.Game.Tests.Core.States;

public class GameControllerStateTests : RegistryTestBase
{
    private readonly GameController controller;
    private readonly List<string> heard = new();

    /// <summary>
    /// Runs before each test, so these recorders come ahead of the subscribers a test adds. The
    /// second one notes CurrentGameState while being notified, which shows that the switch is
    /// already done when subscribers hear of it.
    /// </summary>
    public GameControllerStateTests()
    {
        controller = GameController.Instance!;
        controller.OnGameStateWillChange += (GameState current, GameState next, ref bool prevent) => heard.Add($"will {current}>{next}");
        controller.OnGameStateChangedEvent += (state, args) => heard.Add($"changed {state}/{args.Length} now {controller.CurrentGameState}");
    }

    [Fact]
    public void NewController_IsInLaunch_WithNoLastState()
    {
        Assert.Equal(LAUNCH, controller.CurrentGameState);
        Assert.Null(controller.LastGameState);
        Assert.True(controller.GameStateChangeEnabled);
    }

    /// <summary>
    /// Entering a state again moves its entry to the end instead of adding a second one:
    /// TAP_TO_PLAY, SLING_SHOT, TAP_TO_PLAY leaves two entries, and LAUNCH is not among them. Going
    /// back drops TAP_TO_PLAY and announces SLING_SHOT with 0 arguments, although it was first
    /// entered with "settings".
    /// </summary>
    [Fact]
    public void Requests_KeepEachStateOnceByItsLatestEntry_AndGoingBackNotifiesWithNoArguments()
    {
        controller.SetGameState(TAP_TO_PLAY);
        controller.SetGameState(SLING_SHOT, "settings");
        controller.SetGameState(TAP_TO_PLAY);

        Assert.Equal([SLING_SHOT, TAP_TO_PLAY], controller.StatesHistory);
        Assert.Equal(SLING_SHOT, controller.LastGameState);

        heard.Clear();
        controller.SetLastGameState();
        Assert.Equal([SLING_SHOT], controller.StatesHistory);
        Assert.Equal(["will TAP_TO_PLAY>SLING_SHOT", "changed SLING_SHOT/0 now SLING_SHOT"], heard);

        heard.Clear();
        // With one entry left the call changes nothing and raises neither event.
        controller.SetLastGameState(); // nothing to go back to
        Assert.Empty(heard);
    }

    /// <summary>
    /// Not even the will-change event is raised, so subscribers cannot count on hearing about a
    /// repeated request.
    /// </summary>
    [Fact]
    public void RequestingTheCurrentState_NotifiesNobody()
    {
        controller.SetGameState(GAMEPLAY);
        heard.Clear();
        controller.SetGameState(GAMEPLAY);
        Assert.Empty(heard);
    }

    /// <summary>
    /// Assert.Same shows that the subscriber gets the very object passed to the request, wrapped in
    /// a one-element array.
    /// </summary>
    [Fact]
    public void ArgumentsReachTheChangeNotification()
    {
        object[]? received = null;
        controller.OnGameStateChangedEvent += (_, args) => received = args;
        var settings = new object();
        controller.SetGameState(LOADING, settings);
        Assert.Same(settings, Assert.Single(received!));
    }

    /// <summary>
    /// Subscribers share one flag by reference and run in the order they subscribed, so the value
    /// left by the last of them decides.
    /// </summary>
    [Fact]
    public void Veto_LeavesTheHistory_AndTheLastWriterDecides()
    {
        controller.SetGameState(GAMEPLAY);
        controller.OnGameStateWillChange += (GameState _, GameState next, ref bool prevent) => prevent = next == PAUSE;
        heard.Clear();

        controller.SetGameState(PAUSE);
        Assert.Equal(GAMEPLAY, controller.CurrentGameState);
        // The vetoed request was announced but never completed, so there is no "changed" entry.
        Assert.Equal(["will GAMEPLAY>PAUSE"], heard);

        // A later subscriber clearing the flag overrides an earlier veto.
        controller.OnGameStateWillChange += (GameState _, GameState _, ref bool prevent) => prevent = false;
        controller.SetGameState(PAUSE);
        Assert.Equal(PAUSE, controller.CurrentGameState);
    }

    /// <summary>
    /// The will-change event is raised on the way back too, but its flag has no effect there. The
    /// vetoing handler is added after the two requests, which it would otherwise have blocked.
    /// </summary>
    [Fact]
    public void GoingBack_CannotBeVetoed()
    {
        controller.SetGameState(MAIN_MENU_PLAY);
        controller.SetGameState(STORE_COINS);
        controller.OnGameStateWillChange += (GameState _, GameState _, ref bool prevent) => prevent = true;
        controller.SetLastGameState();
        Assert.Equal(MAIN_MENU_PLAY, controller.CurrentGameState);
    }

    /// <summary>
    /// Entering DREAM_MACHINE drops the earlier entries and leaves it as the only one, so there is
    /// no state to go back to.
    /// </summary>
    [Fact]
    public void DreamMachine_ClearsTheHistory()
    {
        controller.SetGameState(MAIN_MENU_PLAY);
        controller.SetGameState(TAP_TO_PLAY);
        controller.SetGameState(DREAM_MACHINE);
        Assert.Equal([DREAM_MACHINE], controller.StatesHistory);
    }

    /// <summary>
    /// Two states are entered first so that going back would have a target. With the switch off,
    /// both calls return without raising the will-change event.
    /// </summary>
    [Fact]
    public void DisabledChanges_IgnoreRequestsAndGoingBack()
    {
        controller.SetGameState(MAIN_MENU_PLAY);
        controller.SetGameState(SHOP_BUY_ITEM);
        controller.GameStateChangeEnabled = false;
        heard.Clear();

        controller.SetGameState(GAMEPLAY);
        controller.SetLastGameState();

        Assert.Equal(SHOP_BUY_ITEM, controller.CurrentGameState);
        Assert.Empty(heard);
    }

    /// <summary>
    /// The throwing handler is subscribed ahead of the counting one. A plain delegate call would
    /// stop at the exception and leave after at 0; here it is logged and the next subscriber still
    /// runs.
    /// </summary>
    [Fact]
    public void FailingSubscriber_DoesNotStopTheOthers()
    {
        controller.OnGameStateChangedEvent += (_, _) => throw new InvalidOperationException("broken screen");
        var after = 0;
        controller.OnGameStateChangedEvent += (_, _) => after++;

        controller.SetGameState(GAME_OVER);

        Assert.Equal(1, after);
        Assert.Contains(Logged, l => l.Contains("broken screen"));
    }

    /// <summary>
    /// The outer handler adds an inner one on each change. The one added during LOADING is not
    /// called for LOADING but runs once for MAIN_MENU_PLAY, while the one added during that second
    /// change has to wait again, so late ends at 1.
    /// </summary>
    [Fact]
    public void SubscribingDuringANotification_TakesEffectFromTheNextOne()
    {
        var late = 0;
        controller.OnGameStateChangedEvent += (_, _) => controller.OnGameStateChangedEvent += (_, _) => late++;
        controller.SetGameState(LOADING);
        Assert.Equal(0, late);
        controller.SetGameState(MAIN_MENU_PLAY);
        Assert.Equal(1, late);
    }

    /// <summary>
    /// The second call does nothing, and reading Instance after the teardown gives null instead of
    /// creating a new controller.
    /// </summary>
    [Fact]
    public void TearDown_NotifiesOnce_AndLeavesNoController()
    {
        var destroyed = 0;
        controller.OnGameDestroyed += () => destroyed++;

        controller.GameDestroyed();
        controller.GameDestroyed();

        Assert.Equal(1, destroyed);
        Assert.True(GameController.GameWasDestroyed);
        Assert.Null(GameController.Instance);
    }

    /// <summary>
    /// Each state is checked alone and in a list beside GAMEPLAY; one popup state next to GAMEPLAY
    /// is enough for the list to count as popup.
    /// </summary>
    [Theory]
    [InlineData(STORE_COINS, true)]
    [InlineData(DEBUG_PANEL, true)]
    [InlineData(MAIN_MENU_PLAY, false)]
    [InlineData(LAUNCH, false)]
    public void PopupStates(GameState state, bool popup)
    {
        Assert.Equal(popup, GameStates.ItIsPopupState(state));
        Assert.Equal(popup, GameStates.ItIsPopupState([GAMEPLAY, state]));
    }

    /// <summary>
    /// The cast selects the list overload, which answers false for null instead of throwing.
    /// </summary>
    [Fact]
    public void PopupStates_OfNoList_IsFalse() => Assert.False(GameStates.ItIsPopupState((IReadOnlyList<GameState>?)null));

    /// <summary>
    /// The 36 states run from 0 to 35. Adding one means raising the count here, and it must not
    /// shift the numbers of the existing states.
    /// </summary>
    [Fact]
    public void StateNumbers_AreFixed()
    {
        Assert.Equal(36, Enum.GetValues<GameState>().Length);
        Assert.Equal(0, (int)LAUNCH);
        Assert.Equal(14, (int)STORE_COINS);
        Assert.Equal(26, (int)LOADING);
        Assert.Equal(31, (int)SLING_SHOT);
        Assert.Equal(35, (int)POWER_METER);
    }
}
