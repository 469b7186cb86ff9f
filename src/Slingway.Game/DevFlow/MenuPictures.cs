/*
 * Builds pictures of the main menu by seeding a preference store and then driving the live menu
 * from a coroutine. Each entry's Prepare writes the stored values that put the player in the
 * wanted state, through Returning and sometimes Completed, and its routine goes through Menu,
 * which waits for the menu, performs an optional action and lets frames pass. The stored values
 * have to be in place before the game reads them, because Menu changes only what is on show: a
 * focused card, a page or a popup.
 */
using System.Collections;
using Slingway.Engine;
using Slingway.Engine.Prefs;
using Slingway.Engine.Resources;
using Slingway.Game.Core.States;
using Slingway.Game.Progression;
using Slingway.Game.UI.Menu;
using Slingway.Game.UI.Popups;

namespace Slingway.Game.DevFlow;

/// <summary>The main menu's screens for <c>--screen</c>: a returning player's menu, each state of a world card, the
/// settings and each popup.</summary>
public static class MenuPictures
{
    /// <summary>
    /// Page and Focus quietly do nothing when their part is absent, while the popup entries use
    /// null-forgiving access, so a menu without the rate popup or clear-data button throws instead
    /// of yielding a picture without it.
    /// </summary>
    public static IReadOnlyList<ScreenPicture> All { get; } =
    [
        new("menu", "The main menu of a returning player: the first world's card, play, the upgrade buttons.", _ => Menu(null))
            { Prepare = store => Returning(store, coins: 260), GallerySizes = [(720, 1280), (360, 640), (1280, 720)] },
        new("menu-world-locked", "A locked world's card: the lock over it and no play button.", _ => Menu(p => Focus(p, 1)))
            { Prepare = store => Returning(store, coins: 260) },
        new("menu-world-current", "The world being played: its chunks reached and its upgrade levels.", _ => Menu(null))
            { Prepare = store => { Returning(store, coins: 900); store.SetInt("meadow_" + ChunkProgress.KeySuffix, 2); store.SetInt("meadow_SlingShotUpgradable", 3); } },
        new("menu-world-completed", "A finished world: full progress and the play-again button.", _ => Menu(null))
            { Prepare = store => { Returning(store, coins: 900); Completed(store, celebrated: true); } },
        new("menu-world-celebration", "A world finished since the last visit celebrates on its card.", _ => Menu(null, settle: 150))
            { Prepare = store => { Returning(store, coins: 900); Completed(store, celebrated: false); }, Frames = 240 },
        new("menu-settings", "The settings page: sound, vibration, graphics, language, links and clear data.", _ => Menu(p => Page(p, MainMenuView.SettingsPage)))
            { Prepare = store => Returning(store, coins: 260) },
        new("menu-shop", "The shop page of the menu.", _ => Menu(p => Page(p, MainMenuView.ShopPage)))
            { Prepare = store => Returning(store, coins: 260) },
        new("popup-rate", "The rate-me popup with its five stars.", _ => Menu(p => { p.Rate!.isInReview = false; p.Rate.Show(); }))
            { Prepare = store => Returning(store, coins: 260) },
        new("popup-clear-data", "The question before every stored value is deleted.", _ => Menu(p => p.ClearDataButton!.GameObject.GetComponent<ClearDataAndExit>()!.Clicked()))
            { Prepare = store => Returning(store, coins: 260) },
        new("tutorial-upgrade", "A new menu visitor's first upgrade: the hand over the slingshot, the rest dimmed.", _ => Menu(null))
            { Prepare = store => Returning(store, coins: 0, tutorialDone: false) },
    ];

    /// <summary>A returning player with 260 coins and the upgrade tutorial done: the menu as most players see it.</summary>
    internal static void ReturningPlayer(IPreferenceStore store) => Returning(store, coins: 260);

    /// <summary>
    /// Without the tutorial flag the key is left unwritten rather than set to 0, which is how the
    /// tutorial picture gets a visitor who has not completed it.
    /// </summary>
    private static void Returning(IPreferenceStore store, int coins, bool tutorialDone = true)
    {
        store.SetInt(GameController.FirstTimeInitialisedKey, 1);
        store.SetInt(GameController.LaunchCountKey, 3);
        store.SetInt(GameController.LaunchCountLocalKey, 3);
        // The key is the enum member's name plus a suffix, "PLAYER_COINSCurrency", so renaming the
        // member changes the key that is written.
        store.SetInt(CurrencyType.PLAYER_COINS + "Currency", coins);
        if (tutorialDone) store.SetInt(UpgradeTutorial.CompletedKey, 1);
    }

    /// <summary>
    /// Call this after Returning, which supplies the general player values; this adds only the
    /// world's own. The keys are plain strings, some starting with "Meadow" and others with
    /// "meadow_", and the compiler will not notice if one stops matching its reader.
    /// </summary>
    private static void Completed(IPreferenceStore store, bool celebrated)
    {
        store.SetInt("MeadowisCompleted", 1);
        store.SetInt("MeadowcompleteCount", 1);
        store.SetInt("Canyonunlocked", 1);
        // The chunk count comes from the content, so the card still shows full progress when
        // chunks are added to the first world.
        store.SetInt("meadow_" + ChunkProgress.KeySuffix, FirstWorldChunks());
        // Leaving this key out marks the completion as not yet shown, which the celebration
        // picture depends on.
        if (celebrated) store.SetInt("meadow_shownCompletedAnimation", 1);
    }

    /// <summary>The first world's authored chunk count, read before the game starts (a finished world has played them all).</summary>
    private static int FirstWorldChunks() =>
        new ResourceStore(ContentLocator.Find()).LoadJson<WorldsConfigs>(WorldsConfigs.ResourcePath)?.Worlds.FirstOrDefault()?.LevelsConfig?.Config.ChunksCount
        ?? throw new InvalidOperationException($"{WorldsConfigs.ResourcePath} lists no world");

    /// <summary>
    /// The index is zero-based, so 1 is the second card; an index past the last card leaves the
    /// menu as it was.
    /// </summary>
    private static void Focus(MainMenuParts parts, int world)
    {
        if (parts.Worlds is { } w && world < w.Cards.Count) w.Cards[world].Focus();
    }

    private static void Page(MainMenuParts parts, int page) => parts.Scroll?.SetPage(page);

    /// <summary>Waits for the menu to be up and the loading page gone, then does <paramref name="then"/> and lets it settle.</summary>
    private static IEnumerator Menu(Action<MainMenuParts>? then, int settle = 30)
    {
        // A missing controller gives a null state, which matches neither menu state, so the wait
        // goes on. There is no time limit here.
        while (MainMenuParts.Current is not { } parts || GameController.Instance?.CurrentGameState is not (GameState.MAIN_MENU_PLAY or GameState.MAIN_MENU_BLOCK))
            yield return null;
        while (Slingway.Game.UI.Screens.LoadingPage.IsShowed) yield return null;
        // Current is read again because frames may have passed while the loading page was up.
        then?.Invoke(MainMenuParts.Current!);
        // Counted in frames, not seconds: the celebration asks for 150 instead of the default 30.
        for (int i = 0; i < settle; i++) yield return null;
    }
}
