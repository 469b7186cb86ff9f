/*
 * Plays two launches of the game that share nothing but a preference store. The first session wins
 * the opening chunk and collects its coins, then is disposed; the registry is reset and the real
 * bootstrap starts a second host over the same store. From its menu the test upgrades the
 * slingshot, buys and equips a car, and enters the level. The order matters, because each stage
 * checks what the one before it left behind.
 */
using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Engine.Prefs;
using Slingway.Engine.Resources;
using Slingway.Game.Core.States;
using Slingway.Game.DevFlow;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.Progression.Shop;
using Slingway.Game.Startup;
using Slingway.Game.UI.Menu;
using Slingway.Game.UI.Screens;

namespace Slingway.Game.Tests.UI.Menu;

/// <summary>
/// The loop through the real screens and levels over one store: a first launch plays the level and collects, the
/// relaunch opens the menu, an upgrade is bought with coins, a car is bought and equipped, and the next level flies
/// it with the stronger slingshot.
/// </summary>
public sealed class FullLoopTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Looked up on every read instead of being kept in a field, so after the registry reset it
    /// refers to the relaunched game's currency.
    /// </summary>
    private static Currency Wallet => Currency.GetCurrency(CurrencyType.PLAYER_COINS);

    [Fact]
    public void FirstLaunch_Level_Collect_Relaunch_Menu_Upgrade_BuyAndEquipACar_PlayWithIt()
    {
        var store = new InMemoryPreferenceStore();
        int collected;
        // Searches for a drag that wins instead of hard-coding one, so retuning the level does not
        // break the test unless the chunk becomes unwinnable.
        var win = LevelChecker.WinningDrag(0, 0) ?? throw new InvalidOperationException("the first chunk cannot be won");
        using (var session = LevelSession.Open(0, 0, preferences: store))
        {
            Assert.True(GameController.Instance!.IsFirstLaunch);
            // No button is tapped on the results here; with this flow installed the game leaves
            // GAME_OVER unaided, which the second wait below relies on.
            DevelopmentFlow.Install(session.Engine);
            Assert.Equal(ShotResult.Won, LevelShooter.Shoot(session, win.Angle, win.Fraction));
            session.Host.RunUntil(() => session.State == GameState.GAME_OVER, 5, "the results");
            session.Host.RunUntil(() => session.State != GameState.GAME_OVER, 5, "the reward to be paid");
            collected = Wallet.Amount;
            Assert.True(collected > 0);
        }

        // Clears what the first launch registered, so anything the relaunch remembers must have
        // come through the store.
        Registry.Reset();
        using var host = new HeadlessHost(ContentLocator.Find());
        GameBootstrap.Start(host.Engine, PlatformServices.InMemory(store), new GameStartOptions
        {
            IsBatchMode = true, StartFramework = false, DevelopmentFlow = false, Sounds = false,
        });
        host.RunUntil(() => MainMenuParts.Current is not null && GameController.Instance!.CurrentGameState == GameState.MAIN_MENU_PLAY && !LoadingPage.IsShowed,
            10, "the menu on the relaunch");
        var parts = MainMenuParts.Current!;
        // With 30 collected and an upgrade costing 50 the wallet must hold 50; with 80 collected
        // it stays at 80.
        var sling = UpgradablesConfig.Get(UpgradableType.SlingShot)!;
        // The first-upgrade guide tops the wallet up to the first upgrade when the run did not pay enough.
        Assert.Equal(Math.Max(collected, sling.UpgradeCost), Wallet.Amount);
        // Value, cost and coins are copied before the upgrade because all three may change with
        // it.
        float weaker = sling.Value;
        int cost = sling.UpgradeCost, coins = Wallet.Amount;
        parts.Upgrades.Single(b => b.type == UpgradableType.SlingShot).Upgrade();
        Assert.Equal(1, sling.Level);
        Assert.Equal(coins - cost, Wallet.Amount);
        Assert.True(sling.Value > weaker);

        var shop = ShopItems.GetShop(ShopItemsType.Cars);
        var tier = shop.Tiers[0];
        // Exactly the price, so the zero balance asserted below proves that the full price was
        // charged once.
        Wallet.Amount = tier.BuyRandomPrice;
        // The picker always answers 0, which makes the random purchase repeatable.
        var bought = shop.BuyRandom(tier, n => 0);
        Assert.Equal(RandomBuyOutcome.Bought, bought.Outcome);
        shop.EquipOnly(bought.Car!);
        Assert.Equal(0, Wallet.Amount);
        Assert.True(bought.Car!.IsBought && bought.Car.IsEquipped);

        parts.PlayButton!.OnClick.Invoke();
        // The "or" belongs to the pattern, so either state is accepted but a level instance is
        // needed in both cases.
        host.RunUntil(() => GameController.Instance!.CurrentGameState is GameState.SLING_SHOT or GameState.TAP_TO_PLAY && LevelBase.Instance is not null, 10,
            "the level");
        Assert.Equal(bought.Car.GamePlayPrefabPath, Registry.Get<IEquippedCarSource>()!.GameplayTemplate);
        Assert.NotNull(PlayerBallLoader.Instance?.PlayerBall);
        Assert.Equal(1, sling.Level);
        // Read from the store directly: the upgrade has to be saved, not just held in memory.
        Assert.True(store.GetInt("meadow_SlingShotUpgradable") == 1);
    }
}
