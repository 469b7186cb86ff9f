using Slingway.Game.Core.Data;
using Slingway.Game.Core.States;
using Slingway.Game.Progression;
using Slingway.Game.Tests.UI.Menu;
using Slingway.Game.UI.Popups;

namespace Slingway.Game.Tests.UI.Popups;

/// <summary>Clear data and exit: asked first, then nothing of the old player survives, in the store or in memory.</summary>
public sealed class ClearDataTests : MenuTestBase
{
    private static readonly string[] PlayerKeys =
    [
        "PLAYER_COINSCurrency", "meadow_SlingShotUpgradable", GameController.LaunchCountKey, GameController.FirstTimeInitialisedKey,
        WorldsConfigs.CurrentWorldIndexKey, UpgradeTutorial.CompletedKey,
    ];

    [Fact]
    public void TheButtonAsksFirst_NoKeepsEverything()
    {
        var parts = OpenMenu();
        Wallet.Amount = 500;
        parts.ClearDataButton!.OnClick.Invoke();
        Assert.True(parts.Question!.IsShowed);
        parts.Question.NoClicked();
        Frames(2);
        Assert.False(Engine.QuitRequested);
        Assert.Equal(500, Store.GetInt("PLAYER_COINSCurrency"));
    }

    [Fact]
    public void Yes_WipesTheStore_ForgetsTheCachedValues_DropsLaterWrites_AndQuits()
    {
        var parts = OpenMenu();
        Wallet.Amount = 500;
        parts.Upgrades[0].Upgrade();
        Worlds.SetWorld(0);
        var launches = new UserDataInt(GameController.LaunchCountKey, 0);
        Assert.True(launches.Value > 0);
        Assert.All(PlayerKeys, k => Assert.True(Store.HasKey(k), k));

        parts.ClearDataButton!.OnClick.Invoke();
        parts.Question!.YesClicked();
        Assert.True(Engine.QuitRequested);
        Assert.All(PlayerKeys, k => Assert.False(Store.HasKey(k), k));
        // What the game held in memory reads as a new player's.
        Assert.Equal(0, Wallet.Amount);
        Assert.Equal(0, launches.Value);
        Assert.Equal(0, UpgradablesConfig.Get(UpgradableType.SlingShot)!.Level);

        // A write that comes after (a coin flight landing, the quit's own saves) never reaches the store.
        Wallet.Amount = 77;
        Host.Dispose();
        Assert.All(PlayerKeys, k => Assert.False(Store.HasKey(k), k));
    }
}
