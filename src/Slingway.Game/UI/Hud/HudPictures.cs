using System.Collections;
using Slingway.Engine;
using Slingway.Engine.Input;
using Slingway.Engine.Prefs;
using Slingway.Game.Core.States;
using Slingway.Game.DevFlow;
using Slingway.Game.Gameplay;
using Slingway.Game.Sdk;
using Slingway.Game.UI.Screens;

namespace Slingway.Game.UI.Hud;

/// <summary>The HUD's screens for <c>--screen</c>: a player with some coins, on the second chunk of the first world.</summary>
public static class HudPictures
{
    public const int Wallet = 1250;
    public const int Chunk = 1;

    public static IReadOnlyList<ScreenPicture> All { get; } =
    [
        new("hud", "The HUD while the level waits for a shot: wallet, the chunks' bar, the distance to the next checkpoint.",
            _ => LevelWaiting()) { Frames = 150, GallerySizes = [(720, 1280), (1280, 720)], Prepare = Player },
        new("hud-flight", "The HUD while the car flies: the coin multiplier badge and the skip button.",
            Flight) { Frames = 200, Prepare = Player },
        new("hud-info", "The info message over the HUD: no video to watch right now.",
            _ => Info()) { Frames = 170, Prepare = Player },
        new("hud-glacier", "The HUD in the third world, in that world's colours.",
            _ => LevelWaiting()) { Frames = 150, Prepare = store => Player(store, world: 2, "glacier_", "Glacier") },
        new("hud-won", "A won chunk: the bar's indicator steps on and the chunk's marker lights up.",
            Won) { Frames = 360, Prepare = Player },
    ];

    /// <summary>A player who has played the level before: no first-entry flight over the world, the second chunk up.</summary>
    public static void Player(IPreferenceStore store) => Player(store, 0, "meadow_", "Meadow");

    /// <summary>The same player in world <paramref name="world"/> (its data name and name as the worlds' file has them).</summary>
    public static void Player(IPreferenceStore store, int world, string dataName, string name)
    {
        store.SetInt("PLAYER_COINSCurrency", Wallet);
        store.SetInt(Progression.WorldsConfigs.CurrentWorldIndexKey, world);
        store.SetInt(name + "unlocked", 1);
        store.SetInt(dataName + Progression.ChunkProgress.KeySuffix, Chunk);
        store.SetInt(dataName + "LevelsConfigFirstLoad", 0);
        store.SetInt(name + "1wasLoaded", 1);
    }

    private static LevelScreens? Screens(GameEngine engine) => engine.FindObjectOfType<LevelScreens>();

    /// <summary>Waits for the level to wait for a shot with the loading page gone and the HUD settled.</summary>
    public static IEnumerator LevelWaiting()
    {
        var engine = Registry.Require<GameEngine>();
        while (GameController.Instance?.CurrentGameState is not (GameState.TAP_TO_PLAY or GameState.SLING_SHOT) || LoadingPage.IsShowed
               || Screens(engine)?.Current is not { Hud.TopPanel: { IsShowed: true, IsAnimating: false } })
            yield return null;
        // The bar's redraw.
        for (int i = 0; i < 5; i++) yield return null;
    }

    private static IEnumerator Flight(GameEngine engine)
    {
        yield return LevelWaiting();
        engine.Input.Source = new ScriptedInputSource();
        LevelShooter.QueueDrag(engine, 0f, 1f);
        while (GameController.Instance?.CurrentGameState != GameState.GAMEPLAY) yield return null;
        // As if the car had crossed a bonus strip.
        LevelStatistics.SetCoinsMultiplier(1.5f);
    }

    private static IEnumerator Won(GameEngine engine)
    {
        yield return LevelWaiting();
        engine.Input.Source = new ScriptedInputSource();
        // The drag the first world's recipe wins this chunk with.
        var win = DevFlow.Authoring.WorldRecipes.All[0].Chunks[Chunk];
        LevelShooter.QueueDrag(engine, win.Angle, win.Fraction);
        while (GameController.Instance?.CurrentGameState != GameState.GAME_OVER) yield return null;
    }

    private static IEnumerator Info()
    {
        yield return LevelWaiting();
        AdsConfig.Instance.ShowVideoNotAvailableInfo();
    }
}
