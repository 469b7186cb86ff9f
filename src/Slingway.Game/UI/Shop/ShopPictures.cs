using System.Collections;
using Slingway.Engine;
using Slingway.Engine.Prefs;
using Slingway.Engine.Resources;
using Slingway.Game.Core.States;
using Slingway.Game.DevFlow;
using Slingway.Game.Gameplay.Shop;
using Slingway.Game.Progression.Shop;

namespace Slingway.Game.UI.Shop;

/// <summary>The car shop's screens for <c>--screen</c>: the page of each tier, and a random buy's animation mid-way.</summary>
public static class ShopPictures
{
    public const int Coins = 2600;
    public const int SortOrder = 60;

    public static IReadOnlyList<ScreenPicture> All { get; } =
    [
        new("shop-tier1", "The car shop on the first tier: the equipped car in front, a second car owned, one still to win; the random buy's price.",
            Arrange(0)) { Prepare = Seed, Frames = LevelSettledFrames + 60, GallerySizes = [(720, 1280), (360, 640), (1280, 720)] },
        new("shop-tier2", "The car shop on the second tier: one car owned, two not yet (dark).", Arrange(1)) { Prepare = Seed, Frames = LevelSettledFrames + 60 },
        new("shop-tier3", "The car shop on the third tier: nothing owned yet, the price more than the wallet holds.", Arrange(2))
            { Prepare = Seed, Frames = LevelSettledFrames + 60 },
        new("shop-buy", "A random buy on the first tier half-way through the won car's animation.", ArrangeBuy) { Prepare = Seed, Frames = LevelSettledFrames + 90 },
    ];

    /// <summary>A player part-way through the catalogue: the first tier's second car and the second tier's first car owned.</summary>
    public static void Seed(IPreferenceStore store)
    {
        store.SetInt("PLAYER_COINSCurrency", Coins);
        var first = new List<string>();
        foreach (var (tier, index) in new[] { (0, 1), (1, 0) })
            first.Add(ShippedCarName(tier, index));
        foreach (var name in first) if (name.Length > 0) store.SetInt(name + "bought", 1);
    }

    /// <summary>Shows the shop on its own canvas over the first scene and returns its parts.</summary>
    public static CarShopPage.Parts Open(GameEngine engine)
    {
        var go = engine.CreateObject("ShopCanvas");
        UiBuilder.Canvas(go, SortOrder);
        var parts = CarShopPage.Build(engine, go.Transform);
        GameController.Instance?.SetGameState(GameState.MAIN_MENU_CARS_STORE);
        return parts;
    }

    /// <summary>Frames until the first level has come in and settled (its opening camera move included), with a margin.</summary>
    public const int LevelSettledFrames = 200;

    /// <summary>Until the first level waits for the player: the shop opens over a scene at rest.</summary>
    private static IEnumerator WaitForLevel()
    {
        while (GameController.Instance?.CurrentGameState is not (GameState.SLING_SHOT or GameState.TAP_TO_PLAY)) yield return null;
    }

    private static Func<GameEngine, IEnumerator> Arrange(int tier) => engine => ArrangeTier(engine, tier);

    private static IEnumerator ArrangeTier(GameEngine engine, int tier)
    {
        yield return WaitForLevel();
        var parts = Open(engine);
        yield return null;
        parts.Scroll.LerpToPage(tier);
    }

    private static IEnumerator ArrangeBuy(GameEngine engine)
    {
        yield return WaitForLevel();
        var parts = Open(engine);
        yield return null;
        // The stand's draw always lands on the first car left, so the picture is the same every time.
        parts.Container.Draw = _ => 0;
        parts.Container.BuyRandom();
        var stand = parts.Container.focusedCollection!;
        stand.CompleteTurnNow();
        CarBuyAnimation? animation = null;
        foreach (var car in stand.Items) if (car.IsBuying) animation = car.animator;
        while (animation is { IsPlaying: true, Progress: < 0.45f }) yield return null;
        if (animation is not null) animation.Paused = true;
    }

    private static string ShippedCarName(int tier, int index)
    {
        // The store is seeded before the engine starts: the catalogue is read straight from the content folder.
        var file = Path.Combine(ContentLocator.Find(), ShopItems.ResourcePathOf(ShopItemsType.Cars) + ".json");
        if (!File.Exists(file)) return "";
        var text = File.ReadAllText(file);
        var tiers = ShopItemsReader.Read(text, new List<string>());
        return tier < tiers.Count && index < tiers[tier].Items.Count ? tiers[tier].Items[index].AssetName : "";
    }
}
